namespace Game.Config;

/// <summary>Chunk content kept as a data asset of the engine layer (not a MessagePack file).</summary>
public sealed class ChunkData
{
    public List<CommonResItem> Items = new();
    public List<SceneVisibleType> VisibleTypes = new();
    public List<string> Names = new();
    public List<int> Counts = new();
}
