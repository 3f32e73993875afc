namespace Game.World;

// The block holds the light-map index map of its levels' loaders and re-points the renderers below it.
public sealed partial class BigworldBlock : ILightmapIndexSorter
{
    private readonly List<RendererLightMapInfo> m_temporaryRendererLightMapInfos = new();

    public int[]? m_LightMapIndex { get; set; }

    public void RefreshLightmap(int[]? lightmapIndex) =>
        LightmapIndexSorter.RefreshBelow(this, Object, lightmapIndex, m_temporaryRendererLightMapInfos);
}
