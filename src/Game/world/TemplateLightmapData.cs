/*
 * Gives a template's renderers their slots in the shared LightmapTable. OnAwake appends the
 * template's maps, records the first slot in m_globalLightmapsOffset and turns the local indices
 * in m_RendererInfo into table indices. OnDestroyed cuts those slots out and lowers the later
 * indices of the other instances in g_TemplateLightmapDataList, so list, table and renderers have
 * to change together. The length of m_Lightmaps at that moment decides how many slots go.
 */
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Appends its light maps at the end of the table and removes them when destroyed; the instances applied after it
/// move their indices down by as many slots.
/// </summary>
public sealed class TemplateLightmapData : Behaviour
{
    public enum RendererType
    {
        TypeMesh = 0,
        TypeTerrain = 1,
    }

    public sealed class RendererInfo
    {
        public RendererType rendererType;
        public TerrainRenderer? terrain;
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    public static bool usePropertyBlock = true;
    public static readonly List<TemplateLightmapData> g_TemplateLightmapDataList = new();

    public RendererInfo?[]? m_RendererInfo;
    public Texture2D?[] m_Lightmaps = [];
    public Texture2D?[] m_ShadowMasks = [];
    public bool m_BigTerrain;
    /// <summary>
    /// First table slot of this instance's maps; -1 until OnAwake has added them, which tells
    /// OnDestroyed there is nothing to take out.
    /// </summary>
    public int m_globalLightmapsOffset = -1;
    public int gridNum = 1, offsetX = -1, offsetZ = -1;

    private PropertyBlock? propBlock;

    public PropertyBlock PropertyBlock => propBlock ??= new PropertyBlock();

    public void SetGridNum(int value) => gridNum = value;
    public void SetOffsetX(int value) => offsetX = value;
    public void SetOffsetZ(int value) => offsetZ = value;

    protected override void OnAwake()
    {
        if (m_RendererInfo == null || m_RendererInfo.Length == 0) return;
        g_TemplateLightmapDataList.Add(this);
        // The count is read before the adds, so it is the slot that local index 0 lands on.
        int n = LightmapTable.Count;
        for (int i = 0; i < m_Lightmaps.Length; i++)
            LightmapTable.Add(new LightmapData { Color = m_Lightmaps[i], ShadowMask = i < m_ShadowMasks.Length ? m_ShadowMasks[i] : null });
        m_globalLightmapsOffset = n;
        ApplyRendererInfo(m_RendererInfo, n);
        if (m_BigTerrain) SetMaterialPropertyBlock(m_RendererInfo, PropertyBlock, offsetX, offsetZ, gridNum);
    }

    /// <summary>Points each renderer or terrain at offset + its local light map; the walk ends at the first info without a renderer.</summary>
    public static void ApplyRendererInfo(RendererInfo?[] infos, int lightmapOffsetIndex)
    {
        foreach (var info in infos)
        {
            // A terrain entry needs a live renderer here too, although its indices are written to
            // info.terrain; a dead target below only skips its own entry.
            if (info == null || !EngineObject.IsAlive(info.renderer)) return;
            Renderer? target = info.rendererType == RendererType.TypeTerrain ? info.terrain : info.renderer;
            if (!EngineObject.IsAlive(target)) continue;
            target.LightmapIndex = lightmapOffsetIndex + info.lightmapIndex;
            target.LightmapScaleOffset = info.lightmapOffsetScale;
        }
    }

    /// <summary>Gives the first terrain its splat tiling: tile (1 / g, 1 / g), offset (x / g, z / g).</summary>
    public static void SetMaterialPropertyBlock(RendererInfo?[] infos, PropertyBlock block, int x, int z, int gridNum)
    {
        if (!usePropertyBlock) return;
        foreach (var info in infos)
        {
            if (info == null || info.rendererType != RendererType.TypeTerrain) continue;
            if (!EngineObject.IsAlive(info.terrain)) return;
            info.terrain.GetPropertyBlock(block);
            // A float keeps 1 / g from being integer division. With gridNum 4, x 1 and z 2 the
            // vector is (0.25, 0.25, 0.25, 0.5).
            float g = gridNum;
            block.SetVector(TerrainRenderer.ControlTileOffset, new Vector4(1 / g, 1 / g, x / g, z / g));
            info.terrain.SetPropertyBlock(block);
            return;
        }
    }

    protected override void OnDestroyed()
    {
        g_TemplateLightmapDataList.Remove(this);
        if (m_globalLightmapsOffset == -1) return;
        int n = LightmapTable.Count, len = m_Lightmaps.Length;
        // A table shorter than this instance's own maps can't still hold them, and n - len would
        // be a negative list capacity.
        if (n < len) return;
        int offset = m_globalLightmapsOffset;
        var kept = new List<LightmapData>(n - len);
        for (int i = 0; i < n; i++)
            if (i < offset || i >= offset + len) kept.Add(LightmapTable.At(i)!);
        foreach (var other in g_TemplateLightmapDataList)
        {
            if (other.m_RendererInfo == null) continue;
            bool moved = false;
            foreach (var info in other.m_RendererInfo)
            {
                if (info == null) continue;
                Renderer? target = info.rendererType == RendererType.TypeTerrain ? info.terrain : info.renderer;
                // Indices below the removed range stay valid. With offset 2 and three maps, slots
                // 2 to 4 go, and a renderer on 5 moves to 2.
                if (!EngineObject.IsAlive(target) || target.LightmapIndex < offset) continue;
                target.LightmapIndex -= len;
                moved = true;
            }
            // The recorded start has to follow its renderers, or the other instance would later
            // cut the wrong slots from the table.
            if (moved) other.m_globalLightmapsOffset -= len;
        }
        LightmapTable.Reset(kept.ToArray());
    }

    /// <summary>
    /// Leaves the table and m_globalLightmapsOffset as they are; a later OnDestroyed then counts
    /// zero maps and removes no slots.
    /// </summary>
    public void ClearData()
    {
        m_RendererInfo = [];
        m_Lightmaps = [];
        m_ShadowMasks = [];
    }
}
