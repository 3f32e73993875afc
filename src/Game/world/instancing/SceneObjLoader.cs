using System.Collections;
using Engine;
using Game.Config;
using Game.Net;
using Game.World.Bigworld;

namespace Game.World;

/// <summary>
/// The instanced grass, trees, bushes and props of one chunk or scene: reads its instancing data file, makes one
/// group per drawable type and one object per placed item, and files the objects into the band loaders that
/// show and hide them. The work is spread over frames: five types a step, a frame's pause every 1,000 items.
/// </summary>
public sealed partial class SceneObjLoader : Behaviour
{
    public const int FRAME_LOAD_COUNT = 5;
    public const int FRAME_SET_ITEM_COUNT = 1000;

    /// <summary>Loader i covers band bounds 6i to 6i + 6; the 13 bounds leave room for two.</summary>
    public const int MaxLoaders = 2;

    /// <summary>Where the data files and assets come from; tests give their own.</summary>
    public static IInstancingAssetSource Assets { get; set; } = new ResLoadInstancingAssets();

    public int m_objCount;
    public int[] m_chunkId = new int[2];
    public string m_configPath = "";

    public readonly List<Bigworld.DynamicLoader> m_loader = new();
    [NonSerialized] public List<GPUInstancingGroup> m_gpuInstancingGroups = new();
    [NonSerialized] public GPUInstancingDataMP? m_configData;

    private readonly List<GPUInstancingGroup> m_batch = new();
    private readonly Dictionary<(string, Type), EngineObject?> m_assets = new();
    private int m_pendingLoads;
    private bool m_configLoaded;
    private int m_placedThisFrame;
    private int m_placedFrame = -1;

    public int ObjCount => m_objCount;
    public int Chunkx => m_chunkId.Length > 0 ? m_chunkId[0] - 1 : -1;
    public int Chunky => m_chunkId.Length > 1 ? m_chunkId[1] - 1 : -1;
    public int TypeIndex => 1;

    /// <summary>The most types one step turned into groups, and the most items placed in one frame, since start.</summary>
    public int MostTypesInAStep { get; private set; }
    public int MostItemsInAFrame { get; private set; }

    /// <summary>Whether the loading routine has run to its end.</summary>
    public bool IsLoaded { get; private set; }

    protected override void OnAwake() => RegisterListeners();

    protected override void OnStart() => StartRoutine(LoadRoutine());

    protected override void OnDisabled()
    {
        foreach (var l in m_loader) l.Dispose();
        m_loader.Clear();
        foreach (var g in m_gpuInstancingGroups) g.Dispose();
        m_gpuInstancingGroups.Clear();
        UnregisterListeners();
        // Meshes, materials and textures are shared by the chunks around; the asset cache frees them once unused.
        m_assets.Clear();
        if (m_configLoaded) Assets.Unload(m_configPath);
        m_configLoaded = false;
        m_configData = null;
    }

    private IEnumerator LoadRoutine()
    {
        var mgr = GPUInstancingMgr.Instance;
        if (mgr == null || !mgr.SupportsInstancing || string.IsNullOrEmpty(m_configPath)) yield break;

        byte[]? bytes = null;
        bool found = false;
        var path = m_configPath;
        m_pendingLoads++;
        Assets.Load(path, typeof(TextAsset), asset =>
        {
            m_pendingLoads--;
            if (asset is not TextAsset text) return;
            found = true;
            // Arriving after the chunk went, the file is handed back at once, since no disable will release it.
            if (!ActiveAndEnabled) { Assets.Unload(path); return; }
            bytes = text.Bytes;
            m_configLoaded = true;
        });
        while (m_pendingLoads > 0) yield return null;
        if (!found)
        {
            Dbg.WARNING_MSG("SceneObjLoader: no instancing data at " + path);
            yield break;
        }
        if (!m_configLoaded) yield break;
        var decode = Worker.Run(() => GPUInstancingDataReader.Read(bytes, path));
        while (!decode.IsDone) yield return null;
        if (!ActiveAndEnabled || decode.Result is not { } data) yield break;
        m_configData = data;

        int total = 0;
        foreach (var t in data.m_datas) total += t?.m_items.Count ?? 0;
        CreateLoaders(data.m_counts, total);
        OnCameraSwitching([]);
        var levels = GPUInstancingLevels.Current();
        m_gpuInstancingGroups = new List<GPUInstancingGroup>(data.m_datas.Count);

        int index = 0;
        while (index < data.m_datas.Count)
        {
            int n = Math.Min(FRAME_LOAD_COUNT, data.m_datas.Count - index);
            for (int j = 0; j < n; j++) RequestAssets(data.m_datas[index + j]);
            while (m_pendingLoads > 0) yield return null;
            if (!ActiveAndEnabled) yield break;

            int made = 0;
            for (int j = 0; j < n; j++)
                if (MakeGroup(data.m_datas[index + j]) is { } group)
                {
                    m_gpuInstancingGroups.Add(group);
                    m_batch.Add(group);
                    made++;
                }
            MostTypesInAStep = Math.Max(MostTypesInAStep, made);

            int placed = 0;
            foreach (var group in m_batch)
            {
                foreach (var item in group.m_type.m_items)
                {
                    var obj = new GPUInstancingObj(item, group, -1);
                    SetBandWindow(obj, group.m_type, levels);
                    FileObj(obj, item);
                    CountPlaced();
                    if (++placed % FRAME_SET_ITEM_COUNT == 0)
                    {
                        yield return null;
                        if (!ActiveAndEnabled) { m_batch.Clear(); yield break; }
                    }
                }
            }
            m_batch.Clear();
            index += n;
        }
        ReportRefusals();
        IsLoaded = true;
    }

    // One error for the file, however many items and loaders it overfilled.
    private void ReportRefusals()
    {
        int refused = 0;
        foreach (var l in m_loader) refused += l.RefusedCount;
        if (refused == 0) return;
        Dbg.ERROR_MSG("SceneObjLoader: " + m_configPath + " holds more items than its loaders' counts (" + string.Join(", ", m_loader.Select(l => l.Capacity))
            + "); " + refused + " filings were left out");
    }

    private void CountPlaced()
    {
        int frame = GameTime.FrameCount;
        if (frame != m_placedFrame) { m_placedFrame = frame; m_placedThisFrame = 0; }
        MostItemsInAFrame = Math.Max(MostItemsInAFrame, ++m_placedThisFrame);
    }

    private void CreateLoaders(List<int> counts, int totalItems)
    {
        int loaders = counts.Count;
        if (loaders > MaxLoaders)
        {
            // A third loader would need band bounds past the 13 that exist; its items stay with the first two.
            Dbg.ERROR_MSG("SceneObjLoader: " + m_configPath + " asks for " + loaders + " band loaders; only " + MaxLoaders + " are made");
            loaders = MaxLoaders;
        }
        for (int i = 0; i < loaders; i++)
        {
            var distances = new float[GPUInstancingObj.BandsPerLoader + 1];
            Array.Copy(DrawInstancedMgr.CullingGroupDis, GPUInstancingObj.BandsPerLoader * i, distances, 0, distances.Length);
            var loader = new Bigworld.DynamicLoader(distances);
            // No loader needs room for more items than the file holds, whatever it announces.
            loader.SetMaxCount(Math.Clamp(counts[i], 0, totalItems));
            loader.SetBeginIndex(GPUInstancingObj.BandsPerLoader * i);
            loader.LogRefusals = false;
            m_loader.Add(loader);
        }
        for (int i = 0; i + 1 < m_loader.Count; i++) m_loader[i].SetHasOuterLoader(true);
    }

    /// <summary>Files an object into loaders 0 up to the one its farthest band reaches, those that exist.</summary>
    private void FileObj(GPUInstancingObj obj, GPUInstancingItem item)
    {
        int last = Math.Max(0, item.m_maxDis - 1) / GPUInstancingObj.BandsPerLoader;
        for (int i = 0; i <= last && i < m_loader.Count; i++) m_loader[i].AddObj(obj);
    }

    /// <summary>The window of an item's object under the given limits: its bands, pulled nearer and capped by kind.</summary>
    public static void SetBandWindow(GPUInstancingObj obj, GPUInstancingType type, GPUInstancingLevels levels)
    {
        var (min, max) = BandWindow(obj.m_data, type, levels);
        obj.SetMinMax(min, max);
    }

    public static (int min, int max) BandWindow(GPUInstancingItem item, GPUInstancingType type, GPUInstancingLevels levels)
    {
        int kind = KindOf(type);
        int lodOff = levels.GpuLod[kind];
        int far = (type.m_lod & (byte)GPULodType.Last) != 0 ? Math.Max((int)item.m_maxDis, 3) : item.m_maxDis - lodOff;
        return (item.m_minDis - lodOff, Math.Min(levels.GpuMax[kind], far));
    }

    // A kind beyond the four known ones is read as "other", the kind with the most general limits.
    private static int KindOf(GPUInstancingType type) => type.m_type < GPUInstancingLevels.KindCount ? type.m_type : (int)GPUObjType.Other;

    private void RequestAssets(GPUInstancingType? type)
    {
        if (type == null) return;
        if (type.m_type == (byte)GPUObjType.Grass) type.m_receiveShadows = true;
        if (type.m_items.Count == 0) return;
        Request(type.m_meshPath, typeof(Mesh));
        Request(type.m_materialPath, typeof(Material));
        if (type.m_baked) Request(type.m_lightmapPath, typeof(Texture2D));
        foreach (var p in type.m_textureProps) Request(p.m_propValue, typeof(Texture2D));
    }

    private void Request(string? path, Type type)
    {
        if (string.IsNullOrEmpty(path) || m_assets.ContainsKey((path, type))) return;
        m_assets[(path, type)] = null;
        m_pendingLoads++;
        Assets.Load(path, type, asset =>
        {
            m_pendingLoads--;
            m_assets[(path, type)] = asset;
        });
    }

    private T? Loaded<T>(string? path) where T : EngineObject =>
        !string.IsNullOrEmpty(path) && m_assets.TryGetValue((path, typeof(T)), out var a) && EngineObject.IsAlive(a) ? a as T : null;

    /// <summary>A group for a type with a mesh, a material, a light map when baked, and items; none otherwise.</summary>
    private GPUInstancingGroup? MakeGroup(GPUInstancingType? type)
    {
        if (type == null || type.m_items.Count == 0) return null;
        var mesh = Loaded<Mesh>(type.m_meshPath);
        var material = Loaded<Material>(type.m_materialPath);
        var lightmap = type.m_baked ? Loaded<Texture2D>(type.m_lightmapPath) : null;
        if (mesh == null || material == null || (type.m_baked && lightmap == null)) return null;
        var textures = new Texture2D?[type.m_textureProps.Count];
        for (int i = 0; i < textures.Length; i++) textures[i] = Loaded<Texture2D>(type.m_textureProps[i].m_propValue);
        return new GPUInstancingGroup(type, mesh, material, lightmap, textures);
    }
}
