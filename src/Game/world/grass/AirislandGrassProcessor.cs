using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// The grass of a floating-island tile samples the one light map of the main island's terrain, over that terrain's
/// bounds, while its base map stays the tile's own.
/// </summary>
public sealed class AirislandGrassProcessor : DefaultGrassProcessor
{
    public const string MainIslandTag = "39_45";

    private static Texture2D? s_lightmap;
    private static Renderer? m_islandTerrainRenderer;
    private static Vector4 m_islandTerrainBoundsInfo;
    private static Vector4 s_lightmapVertUVInfo;

    private readonly bool m_isMainIsland;

    public AirislandGrassProcessor(Transform transform) : base(transform) =>
        m_isMainIsland = transform.Object.Name.IndexOf(MainIslandTag, StringComparison.Ordinal) > 0;

    public bool IsMainIsland => m_isMainIsland;

    public override Texture2D? LightMap => s_lightmap;

    public override void ProcessTerrainInfo()
    {
        base.ProcessTerrainInfo();
        if (!m_isMainIsland) return;
        var terrain = m_transform.Parent?.FindPath("baimo02")?.FindPath("Terrain");
        if (terrain == null || terrain.ChildCount == 0) return;
        m_islandTerrainRenderer = terrain.GetChild(0).Object.Get<Renderer>();
        if (m_islandTerrainRenderer != null) m_islandTerrainBoundsInfo = BoundsInfo(m_islandTerrainRenderer);
        s_lightmapVertUVInfo = new Vector4(0.49499f, 0.841683f, 0.164329f, 0.705411f);
    }

    public override void ProcessLightMap()
    {
        if (!m_isMainIsland || !EngineObject.IsAlive(m_islandTerrainRenderer)) return;
        int index = m_islandTerrainRenderer!.LightmapIndex;
        if (index < 0 || index >= LightmapTable.Count) return;
        s_lightmap = LightmapTable.At(index)?.Color;
    }

    // The index is never recorded here, so an island terrain on a slot other than 0 reports a change every frame
    // and the tile redoes its terrain and light-map steps each frame, as the island tiles always have.
    public override bool IsLightmapChanged()
    {
        if (!EngineObject.IsAlive(s_lightmap) || !EngineObject.IsAlive(m_islandTerrainRenderer)) return true;
        return m_lightmapIndex != m_islandTerrainRenderer!.LightmapIndex;
    }

    public override bool Initialized() => EngineObject.IsAlive(s_lightmap) && EngineObject.IsAlive(m_islandTerrainRenderer);

    public override void RefreshGrassMatInfo(Material material)
    {
        material.SetTexture("_LightMap", s_lightmap);
        material.SetVector("_IndexForLightmap", m_islandTerrainBoundsInfo);
        if (EngineObject.IsAlive(m_islandTerrainRenderer)) material.SetVector("_LightMapUV", m_islandTerrainRenderer!.LightmapScaleOffset);
        material.SetVector("_VertUVForLightmap", s_lightmapVertUVInfo);
        material.SetVector("_IndexForBasemap", m_terrainBoundsInfo);
    }

    internal static void ResetShared()
    {
        s_lightmap = null;
        m_islandTerrainRenderer = null;
        m_islandTerrainBoundsInfo = default;
        s_lightmapVertUVInfo = default;
    }
}
