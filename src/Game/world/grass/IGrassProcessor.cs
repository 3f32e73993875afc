using Engine;

namespace Game.World;

/// <summary>Finds the terrain renderer and light map a tile's grass materials sample, and puts them into those materials.</summary>
public interface IGrassProcessor
{
    Texture2D? LightMap { get; }

    void RefreshGrassMatInfo(Material material);

    bool IsLightmapChanged();

    void ProcessLightMap();

    void ProcessTerrainInfo();

    bool Initialized();
}
