namespace Game.World;

/// <summary>Holds the light-map index map of the loaders below it and re-points the renderers below it through that map.</summary>
public interface ILightmapIndexSorter
{
    int[]? m_LightMapIndex { get; set; }

    void RefreshLightmap(int[]? lightmapIndex);
}
