/*
 * Ties a tile's grass materials to its terrain's light map. ProcessTerrainInfo finds the renderer,
 * ProcessLightMap uses it to look up the texture, and RefreshGrassMatInfo writes the results into
 * a material, so they belong in that order. IsLightmapChanged tells when the lookup has to be
 * repeated.
 */
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>The grass of an ordinary tile samples the light map of the tile's own terrain over that terrain's bounds.</summary>
public class DefaultGrassProcessor : IGrassProcessor
{
    protected readonly Transform m_transform;
    protected Renderer? m_terrainRenderer;
    protected Texture2D? m_lightmap;
    protected int m_lightmapIndex;
    protected Vector4 m_terrainBoundsInfo;
    protected Vector4 m_lightmapVertUVInfo;

    public DefaultGrassProcessor(Transform transform) => m_transform = transform;

    public virtual Texture2D? LightMap => m_lightmap;

    protected static Vector4 BoundsInfo(Renderer r)
    {
        var b = r.Bounds;
        // Packs minimum corner and full size on the ground plane. Extents are half sizes, so x
        // from 10 to 30 gives 10 and 2 * 10 = 20.
        return new Vector4(b.Min.X, b.Min.Z, 2 * b.Extents.X, 2 * b.Extents.Z);
    }

    public virtual void ProcessTerrainInfo()
    {
        m_lightmapVertUVInfo = new Vector4(0, 1, 0, 1);
        var parent = m_transform.Parent;
        if (parent == null) return;
        foreach (var child in parent.Children)
        {
            // The terrain is a sibling of the grass transform. The first name match ends the
            // search, even if it has no renderer.
            if (!child.Object.Name.StartsWith("_terrain", StringComparison.Ordinal)) continue;
            m_terrainRenderer = child.Object.Get<Renderer>();
            if (m_terrainRenderer != null) m_terrainBoundsInfo = BoundsInfo(m_terrainRenderer);
            return;
        }
    }

    public virtual void ProcessLightMap()
    {
        if (!EngineObject.IsAlive(m_terrainRenderer)) return;
        int index = m_terrainRenderer!.LightmapIndex;
        if (index < 0 || index >= LightmapTable.Count) return;
        // Index and texture are stored together, so IsLightmapChanged can spot a renderer whose
        // slot has since moved.
        m_lightmapIndex = index;
        m_lightmap = LightmapTable.At(index)?.Color;
    }

    public virtual bool IsLightmapChanged()
    {
        // A missing map or renderer counts as changed.
        if (!EngineObject.IsAlive(m_lightmap) || !EngineObject.IsAlive(m_terrainRenderer)) return true;
        return m_lightmapIndex != m_terrainRenderer!.LightmapIndex;
    }

    public virtual bool Initialized() => EngineObject.IsAlive(m_lightmap);

    public virtual void RefreshGrassMatInfo(Material material)
    {
        material.SetTexture("_LightMap", m_lightmap);
        material.SetVector("_IndexForLightmap", m_terrainBoundsInfo);
        if (m_terrainRenderer != null) material.SetVector("_LightMapUV", m_terrainRenderer.LightmapScaleOffset);
        material.SetVector("_VertUVForLightmap", m_lightmapVertUVInfo);
        material.SetVector("_IndexForBasemap", m_terrainBoundsInfo);
    }
}
