using System.Collections;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.World;

/// <summary>
/// The grass of one terrain tile: a 128 × 128 grid of cells decoded from the tile's packed records, shown in a
/// dithered circle around the player and swept in 32 slices, one at most every 0.03 s, so a frame's cost stays bounded.
/// </summary>
public sealed partial class TerrainDetailData : EventBehaviour
{
    public const int m_gridCount = 128;
    public const int m_terrainWidth = 128;
    public const int m_showArrayLength = 100;
    public const int m_loopCountDelta = 4;
    public const float m_updateInterval = 0.03f;
    public const string m_assetFormat = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/BaseMap/_terrain_{0}_basemap_diffuse.png";
    public const string m_grassFormat = "Assets/Res/art/scenes/grass/template/{0}" + AssetPaths.TemplateExtension;

    public static bool GrassEnable = true;
    public static bool m_forceHide;
    public static bool m_forceShow;
    private static readonly List<float> m_randomReults = new();
    private static EventMgr? s_listeningOn;

    // Grass templates that loaded as nothing, reported once for the whole world rather than once per tile.
    private static readonly HashSet<string> m_logCache = new(StringComparer.Ordinal);

    public List<DetailTemplateGroup> templates = new();
    public int gridLength, width, height;
    public byte[]? detailDatas;

    // Until its records are decoded a component reads the one empty grid every component shares; it is never written.
    private static readonly DetailInfo?[,] s_noDetails = new DetailInfo?[m_gridCount, m_gridCount];
    private DetailInfo?[,] m_detailInfo = s_noDetails;
    private bool[,] m_showInfo = new bool[m_gridCount, m_gridCount];
    private bool m_hasShowInfo;
    private readonly Dictionary<DetailInfo, LoadInfo> m_loadingInfos = new();
    private readonly List<DetailInfo> m_loadingRMList = new();
    private IGrassProcessor? m_grassProcessor;
    public Transform? m_target;
    private Texture2D? m_baseMap;
    private string m_assetName = "";
    private bool m_lightMapSet;
    private bool m_terrainProcessed;
    private readonly Dictionary<string, Material> m_sharedMaterials = new(CustomOrdinalStringComparer.m_Comparer);
    private int m_randomIndex;
    private float m_maxRandromCount = 128;
    private int m_loopIndex;
    private float m_lastUpdateTime;
    private bool? m_isAirisland;

    static TerrainDetailData() => EnsureListeners();

    // Once per bus: the show and hide switches are process-wide and belong to no tile.
    private static void EnsureListeners()
    {
        var bus = EventMgr.Instance;
        if (ReferenceEquals(s_listeningOn, bus)) return;
        s_listeningOn = bus;
        bus.RegistListener(EventDef.EVENT_SHOW_GRASS, _ => m_forceHide = false);
        bus.RegistListener(EventDef.EVENT_HIDE_GRASS, _ => m_forceHide = true);
    }

    public IGrassProcessor? GrassProcessor => m_grassProcessor;
    public Texture2D? BaseMap => m_baseMap;
    public string AssetName => m_assetName;
    public IReadOnlyDictionary<string, Material> SharedMaterials => m_sharedMaterials;
    public int LoadsInFlight => m_loadingInfos.Count;

    public DetailInfo? GetDetail(int x, int z) => (uint)x < m_gridCount && (uint)z < m_gridCount ? m_detailInfo[x, z] : null;

    public bool IsShown(int x, int z) => (uint)x < m_gridCount && (uint)z < m_gridCount && m_showInfo[x, z];

    public bool IsAirisland => m_isAirisland ??= Object.Name.IndexOf("override", StringComparison.Ordinal) > 0;

    /// <summary>The shared list's next number at this tile's own cursor.</summary>
    public float NextRandom
    {
        get
        {
            if (m_randomReults.Count == 0) return 0;
            float v = m_randomReults[m_randomIndex % m_randomReults.Count];
            m_randomIndex = (m_randomIndex + 1) % m_randomReults.Count;
            return v;
        }
    }

    protected override void OnAwake()
    {
        EnsureListeners();
        if (detailDatas != null) DoDeserialize();
    }

    protected override void OnStart()
    {
        m_assetName = string.Format(m_assetFormat, Object.Name.Replace("_grass_", "", StringComparison.Ordinal));
        detailDatas = null;
        if (m_randomReults.Count == 0)
            for (int i = 0; i < (int)m_maxRandromCount; i++) m_randomReults.Add(EngineRandom.Value);
        m_showInfo = new bool[m_gridCount, m_gridCount];
        StartRoutine(LoadBaseMap());
        m_grassProcessor = IsAirisland ? new AirislandGrassProcessor(Transform) : new DefaultGrassProcessor(Transform);
    }

    private IEnumerator LoadBaseMap()
    {
        var op = ResLoad.AsyncLoadAsset(m_assetName, typeof(Texture2D), null, null);
        while (!op.m_bIsDone) yield return null;
        m_baseMap = op.m_oAssetObject as Texture2D;
    }

    /// <summary>Decodes the packed cell records into the grid; a later record for a cell replaces an earlier one.</summary>
    public void DoDeserialize()
    {
        m_detailInfo = DecodeRecords(detailDatas ?? [], out int outside);
        if (outside > 0)
            Dbg.WARNING_MSG("TerrainDetailData::DoDeserialize: " + Object.Name + ": " + outside + " grass records lie outside the 128 × 128 grid; skipped");
    }

    /// <summary>The 128 × 128 grid of the whole 6-byte records in <paramref name="bytes"/>; those naming a cell beyond it are counted in <paramref name="outside"/>.</summary>
    public static DetailInfo?[,] DecodeRecords(ReadOnlySpan<byte> bytes, out int outside)
    {
        var grid = new DetailInfo?[m_gridCount, m_gridCount];
        outside = 0;
        for (int at = 0; at + DetailInfo.RecordSize <= bytes.Length; at += DetailInfo.RecordSize)
        {
            var d = DetailInfo.Decode(bytes.Slice(at, DetailInfo.RecordSize));
            // A byte holds up to 255; a cell beyond the 128 × 128 grid is damaged data, not a place to grow grass.
            if (d.x >= m_gridCount || d.z >= m_gridCount)
            {
                outside++;
                continue;
            }
            grid[d.x, d.z] = d;
        }
        return grid;
    }

    protected override void OnUpdate()
    {
        if (!GrassEnable || m_grassProcessor == null) return;
        using var step = FrameTimes.Measure(FrameTimes.Streaming);
        // An island tile that starts after the main island has found the shared light map sees no change, yet
        // still needs its own terrain's bounds for its base map: the first frame always does the terrain step.
        if (!m_terrainProcessed || m_grassProcessor.IsLightmapChanged())
        {
            m_terrainProcessed = true;
            m_lightMapSet = false;
            m_grassProcessor.ProcessTerrainInfo();
            m_grassProcessor.ProcessLightMap();
        }
        if (!m_grassProcessor.Initialized()) return;
        if (m_target != null && !EngineObject.IsAlive(m_target)) m_target = null;
        if (m_target == null && ViewEntityManager.Instance?.Player is { } player && EngineObject.IsAlive(player)) m_target = player.Transform;
        if (m_target == null || !EngineObject.IsAlive(m_baseMap)) return;
        if (!m_lightMapSet)
        {
            m_lightMapSet = true;
            foreach (var m in m_sharedMaterials.Values) m.SetTexture("_LightMap", m_grassProcessor.LightMap);
        }
        FinishLoads();
        float now = (float)GameTime.Elapsed;
        if (now - m_lastUpdateTime >= m_updateInterval)
        {
            UpdateDistance();
            m_lastUpdateTime = now;
        }
    }

    internal static void ResetForTests()
    {
        GrassEnable = true;
        m_forceHide = false;
        m_forceShow = false;
        m_randomReults.Clear();
        m_logCache.Clear();
        s_listeningOn = null;
        AirislandGrassProcessor.ResetShared();
    }

    internal static IReadOnlyList<float> SharedRandoms => m_randomReults;
}
