namespace Game.World;

// Stands in for the block's light-map index holding: the index map is kept; the renderers are not re-pointed yet.
public sealed partial class BigworldBlock
{
    public int[]? m_LightMapIndex { get; set; }

    public void RefreshLightmap(int[]? lightmapIndex) => m_LightMapIndex = lightmapIndex;
}
