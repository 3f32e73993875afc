namespace Game.Config;

/// <summary>The instanced vegetation of the open world, a data asset of the engine layer (not a MessagePack file).</summary>
public sealed class GPUInstancingDataMP
{
    public List<GPUInstancingType> m_datas = new();

    /// <summary>One count per streaming loader of the vegetation, each that loader's maximum.</summary>
    public List<int> m_counts = new();
}
