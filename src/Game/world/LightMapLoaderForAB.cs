using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Game.Core;
using Game.Net;
using Game.Resources;

namespace Game.World;

/// <summary>
/// Loads a template's light maps by path and places them in the light-map table at stable slots: a slot that
/// already holds the same texture is shared (counted), else the first free slot is reused, else one is appended.
/// The index map goes to the nearest holder above, which re-points the renderers below it.
/// </summary>
public sealed class LightMapLoaderForAB : Behaviour
{
    public const string DefaultLightMapPath = "Assets/Res/defaultRes/defaultLightMap.tga";

    public sealed class LightMapUseInfo
    {
        public int Index;
        public bool Share;
    }

    public sealed class LightMapSharedInfo
    {
        public string TexResName = "";
        public string DirResName = "";
        public int SharedCount;
    }

    // The table belongs to an engine context, so the slot records and the reset flag do too (one of each in the client).
    private sealed class TableState
    {
        public readonly Dictionary<int, LightMapSharedInfo> Shares = new();
        public bool Initialised;
        public bool Subscribed;
        public bool LegacyInitialised;
        public bool DefaultMissingLogged;
    }

    private static readonly ConditionalWeakTable<EngineContext, TableState> s_states = new();
    private static TableState State => s_states.GetValue(EngineContext.Current, _ => new TableState());

    /// <summary>The slots placed by these loaders, by table index.</summary>
    public static Dictionary<int, LightMapSharedInfo> g_globalLightMapShareInfos => State.Shares;

    /// <summary>The table has been reset to the default entry since the last scene unload.</summary>
    public static bool g_initialzed { get => State.Initialised; set => State.Initialised = value; }

    /// <summary>The <see cref="LightmapLoader"/> reset, done once.</summary>
    internal static bool LegacyInitialised { get => State.LegacyInitialised; set => State.LegacyInitialised = value; }

    public string[] m_lightMapPaths = [];
    public string[] m_lightDirPaths = [];
    public int[]? m_indexMap;
    public readonly List<LightMapUseInfo> m_lightMapUseInfos = new();
    public Texture2D?[] m_lightMaps = [];
    public Texture2D?[] m_LightDirs = [];
    public readonly Queue<AsyncLoadResult> m_loadOperations = new();
    private readonly List<string> m_loadPaths = new();
    public bool m_loaded;
    public bool m_waitToUnload;

    protected override void OnAwake()
    {
        for (int i = 0; i < m_lightMapPaths.Length; i++)
            if (m_lightMapPaths[i] != null) m_lightMapPaths[i] = m_lightMapPaths[i].Replace(".exr", ".png", StringComparison.Ordinal);
        if (g_initialzed) return;
        g_initialzed = true;
        LightmapTable.Reset(new LightmapData { Color = LoadDefaultLightMap() });
        var state = State;
        // One subscription for the table's lifetime; its handler uses no loader, so it outlives them all.
        if (!state.Subscribed)
        {
            state.Subscribed = true;
            SceneSystem.SceneUnloaded += OnSceneUnload;
        }
    }

    /// <summary>The default light map of slot 0, or null (logged once) when it cannot be loaded.</summary>
    internal static Texture2D? LoadDefaultLightMap()
    {
        if (WorldAssets.LoadSync(DefaultLightMapPath, typeof(Texture2D)) is Texture2D tex) return tex;
        var state = State;
        if (!state.DefaultMissingLogged)
        {
            state.DefaultMissingLogged = true;
            Dbg.ERROR_MSG("LightMapLoaderForAB: no default light map at " + DefaultLightMapPath + "; slot 0 stays empty");
        }
        return null;
    }

    protected override void OnStart() => LoadAndExecute();

    protected override void OnDestroyed()
    {
        TryUnloadLightMap();
        // The load routine ends with this component, so loads still out would hold their textures for good:
        // they are given back as they finish.
        if (m_loadOperations.Count == 0) return;
        var pending = m_loadOperations.ToArray();
        var paths = m_loadPaths.ToArray();
        m_loadOperations.Clear();
        GlobalRoutineHost.StartRoutine(ReleaseWhenDone(pending, paths));
    }

    private static IEnumerator ReleaseWhenDone(AsyncLoadResult[] pending, string[] paths)
    {
        for (int i = 0; i < pending.Length; i++)
        {
            while (!pending[i].m_bIsDone) yield return null;
            if (pending[i].m_oAssetObject != null && i < paths.Length) WorldAssets.Unload(paths[i], false);
        }
    }

    public static void OnSceneUnload(Scene scene) => g_initialzed = false;

    public void LoadAndExecute()
    {
        if (m_waitToUnload)
        {
            m_waitToUnload = false;
            return;
        }
        if (m_loaded) return;
        m_loaded = true;
        m_indexMap = new int[m_lightMapPaths.Length];
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        int n = m_lightMapPaths.Length;
        m_lightMaps = new Texture2D?[n];
        m_LightDirs = new Texture2D?[n];
        m_loadPaths.Clear();
        for (int i = 0; i < n; i++)
            if (!string.IsNullOrEmpty(m_lightMapPaths[i])) StartLoad(m_lightMapPaths[i]);
        // A direction map has a colour map's local number; one listed past the colour maps has no place to go.
        for (int i = 0; i < DirCount; i++)
            if (!string.IsNullOrEmpty(m_lightDirPaths[i])) StartLoad(m_lightDirPaths[i]);
        foreach (var op in m_loadOperations)
            while (!op.m_bIsDone) yield return null;

        if (m_waitToUnload)
        {
            m_loadOperations.Clear();
            m_loadPaths.Clear();
            m_loaded = false;
            m_waitToUnload = false;
            yield break;
        }
        for (int i = 0; i < n; i++)
        {
            if (string.IsNullOrEmpty(m_lightMapPaths[i])) continue;
            m_lightMaps[i] = m_loadOperations.Dequeue().m_oAssetObject as Texture2D;
            if (m_lightMaps[i] == null) Dbg.ERROR_MSG("LightMapLoaderForAB: light map " + m_lightMapPaths[i] + " cannot be loaded; its renderers use the default light map");
        }
        for (int i = 0; i < DirCount; i++)
            if (!string.IsNullOrEmpty(m_lightDirPaths[i])) m_LightDirs[i] = m_loadOperations.Dequeue().m_oAssetObject as Texture2D;
        m_loadOperations.Clear();
        m_loadPaths.Clear();
        Execute();
    }

    private void StartLoad(string path)
    {
        m_loadPaths.Add(path);
        m_loadOperations.Enqueue(WorldAssets.LoadAsync(path, typeof(Texture2D), null));
    }

    private int DirCount => Math.Min(m_lightDirPaths.Length, m_lightMapPaths.Length);

    public void Execute()
    {
        m_lightMapUseInfos.Clear();
        m_indexMap ??= new int[m_lightMapPaths.Length];
        for (int i = 0; i < m_lightMaps.Length && i < m_indexMap.Length; i++)
        {
            string dir = i < m_lightDirPaths.Length ? m_lightDirPaths[i] ?? "" : "";
            var tex = m_lightMaps[i];
            // A light map that did not load takes no slot: matched with a free slot it would give that slot
            // another loader's names to release. Its renderers use the default light map.
            if (!EngineObject.IsAlive(tex))
            {
                m_indexMap[i] = 0;
                continue;
            }
            int k = LightmapTable.IndexOf(tex);
            if (k >= 0)
            {
                AddGlobalLightMapSharedInfo(k, m_lightMapPaths[i], dir);
                m_lightMapUseInfos.Add(new LightMapUseInfo { Index = k, Share = true });
            }
            else
            {
                var entry = new LightmapData { Color = tex, Direction = m_LightDirs[i] };
                k = LightmapTable.FirstFree();
                if (k < 0) k = LightmapTable.Add(entry);
                else LightmapTable.Set(k, entry);
                m_lightMapUseInfos.Add(new LightMapUseInfo { Index = k, Share = false });
                AddGlobalLightMapSharedInfo(k, m_lightMapPaths[i], dir);
            }
            m_indexMap[i] = k;
        }
        RefreshRendererIndex(m_indexMap);
    }

    public void AddGlobalLightMapSharedInfo(int index, string texResName, string dirResName)
    {
        var shares = g_globalLightMapShareInfos;
        if (!shares.TryGetValue(index, out var info))
            shares[index] = info = new LightMapSharedInfo { TexResName = texResName ?? "", DirResName = dirResName ?? "" };
        info.SharedCount++;
    }

    public void RefreshRendererIndex(int[]? lightmapIndex)
    {
        if (!EngineObject.IsAlive(Object)) return;
        LightmapIndexSorter.FindHolder(Object)?.RefreshLightmap(lightmapIndex);
    }

    public void TryUnloadLightMap()
    {
        if (m_loadOperations.Count > 0)
        {
            m_waitToUnload = true;
            return;
        }
        DoUnloadLightMap();
    }

    /// <summary>Gives back this loader's uses; the last use of a slot releases its assets and frees it (never slot 0).</summary>
    public void DoUnloadLightMap()
    {
        var shares = g_globalLightMapShareInfos;
        foreach (var use in m_lightMapUseInfos)
        {
            int k = use.Index;
            if (!shares.TryGetValue(k, out var info)) continue;
            if (info.SharedCount != 1)
            {
                info.SharedCount--;
                continue;
            }
            if (k != 0 && k < LightmapTable.Count)
            {
                Unload(info.TexResName);
                if (!string.IsNullOrEmpty(info.DirResName)) Unload(info.DirResName);
                LightmapTable.Free(k);
            }
            shares.Remove(k);
        }
        m_lightMapUseInfos.Clear();
        m_loaded = false;
        RefreshRendererIndex(null);
    }

    public void Unload(string resName)
    {
        if (!string.IsNullOrEmpty(resName)) WorldAssets.Unload(resName, false);
    }

    public static string GetBundleName(string assetName) => assetName.ToLowerInvariant().Replace('/', '-').Replace('.', '-');
}
