namespace Game.Config;

/// <summary>One mesh and material drawn instanced; asset references are project paths of the engine layer.</summary>
public sealed class GPUInstancingType
{
    public string? m_meshPath;
    public short m_meshIndex;
    public string? m_materialPath;
    public bool m_receiveShadows;
    public int m_layer;
    public bool m_baked;
    public byte m_type;
    public byte m_lod;
    public string? m_lightmapPath;
    public List<TexutreProp> m_textureProps = new();
    public List<Vector4Prop> m_vectorProps = new();
    public List<GPUInstancingItem> m_items = new();
}
