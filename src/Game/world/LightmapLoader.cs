/*
 * Puts light maps that a component carries into the shared LightmapTable and points its own
 * renderers at the slots they landed in. On awake the table gets its one-time reset, then
 * realIndexs records the slot found or filled for each carried map, and the renderers are set
 * through that record. On destruction the same record says which slots to give back, after a
 * search below the parent for other loaders that still list them.
 */
using System.Numerics;
using Engine;
using Game.Net;

namespace Game.World;

/// <summary>
/// Carries its light maps itself, places them in the table (the same texture shares a slot, else the first free
/// slot, else a new one), sets its renderers, and frees on destruction the slots no sibling loader uses.
/// </summary>
public sealed class LightmapLoader : Behaviour
{
    public sealed class RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>The table has been reset once; never cleared.</summary>
    public static bool m_initialized { get => LightMapLoaderForAB.LegacyInitialised; set => LightMapLoaderForAB.LegacyInitialised = value; }

    public RendererInfo?[]? m_RendererInfo;
    public Texture2D?[] m_Lightmaps = [];
    public Texture2D?[] m_LightDirs = [];
    public Texture2D?[] m_LightMasks = [];
    /// <summary>
    /// Table slot by local light-map number. Null means this loader holds no slots, as when it has
    /// no renderer infos, and OnDestroyed then frees nothing.
    /// </summary>
    public int[]? realIndexs;

    private readonly List<LightmapLoader> m_siblings = new();

    public int[]? RealIndex => realIndexs;

    protected override void OnAwake()
    {
        if (!m_initialized)
        {
            m_initialized = true;
            var def = LightMapLoaderForAB.LoadDefaultLightMap();
            LightmapTable.Reset(new LightmapData { Color = def, ShadowMask = def });
        }
        realIndexs = null;
        if (m_RendererInfo == null || m_RendererInfo.Length == 0) return;
        realIndexs = new int[m_Lightmaps.Length];
        for (int i = 0; i < m_Lightmaps.Length; i++)
        {
            // With two maps, the first already in slot 3 and the second new while slot 1 is free,
            // realIndexs becomes {3, 1}, and a renderer with local index 1 gets table index 1.
            int k = LightmapTable.IndexOf(m_Lightmaps[i]);
            if (k < 0)
            {
                var entry = new LightmapData { Color = m_Lightmaps[i], ShadowMask = i < m_LightMasks.Length ? m_LightMasks[i] : null };
                k = LightmapTable.FirstFree();
                if (k < 0) k = LightmapTable.Add(entry);
                else LightmapTable.Set(k, entry);
            }
            realIndexs[i] = k;
        }
        int outside = 0;
        foreach (var info in m_RendererInfo)
        {
            if (info == null || !EngineObject.IsAlive(info.renderer)) continue;
            // The unsigned cast turns -1 into 4294967295, so one comparison rejects both negative
            // and too large indices.
            if ((uint)info.lightmapIndex >= (uint)realIndexs.Length)
            {
                outside++;
                continue;
            }
            info.renderer.LightmapIndex = realIndexs[info.lightmapIndex];
            info.renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }
        if (outside > 0) Dbg.ERROR_MSG("LightmapLoader " + Object.Name + ": " + outside + " renderers name a light map it does not carry; they keep their index");
    }

    protected override void OnDestroyed()
    {
        if (realIndexs == null || realIndexs.Length == 0) return;
        var parent = Object.Transform.Parent;
        foreach (int k in realIndexs)
        {
            if (parent != null && EngineObject.IsAlive(parent.Object) && SiblingUses(parent.Object, k)) continue;
            // The table may have been reset to fewer entries since awake, so a recorded slot can
            // lie past its end.
            if (k < LightmapTable.Count) LightmapTable.Free(k);
        }
        realIndexs = null;
    }

    private bool SiblingUses(SceneObject parent, int k)
    {
        parent.FindAllInTree(m_siblings, includeInactive: true);
        bool used = false;
        // The search finds this loader too, so it is passed over. A destroyed sibling has set
        // realIndexs to null and no longer counts, which leaves the last user to free the slot.
        foreach (var other in m_siblings)
            if (!ReferenceEquals(other, this) && other.realIndexs != null && Array.IndexOf(other.realIndexs, k) >= 0) used = true;
        m_siblings.Clear();
        return used;
    }

    /// <summary>
    /// Leaves realIndexs alone, so OnDestroyed can still give back the slots.
    /// </summary>
    public void ClearData()
    {
        m_RendererInfo = [];
        m_Lightmaps = [];
        m_LightMasks = [];
    }
}
