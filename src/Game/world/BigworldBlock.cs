/*
 * Runs one block of the open world as four small state machines, one per detail level, indexed
 * alike in m_objects, m_states and s_suffixes. UpdatePos compares the player's position with the
 * block and calls Load or Unload. Load puts a request into the static queue shared by all blocks,
 * CheckLoadQueue starts the head request, and OnLevelLoaded turns the result into an instance. A
 * request shares its LoadState object with the block, so changing the state is how a block cancels
 * or revives a load. Init must run before anything else, and Release ends the block once loads in
 * flight have come back.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.World;

/// <summary>
/// One 128 × 128 block of the open world with its four detail levels (LOD0, LOD1 and the two far-silhouette
/// layers), each loaded near the player through the shared one-at-a-time queue and dropped beyond its margin.
/// </summary>
public sealed partial class BigworldBlock : Behaviour
{
    public const string ConfigPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/BigworldConfig.asset";
    public const string TemplateFolder = "prefabs";
    public const string TemplateExtension = ".tmpl";

    public static string m_RootPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/{0}";
    /// <summary>
    /// Ids of blocks whose ground template turned out to be missing. Load marks their levels as
    /// Loaded without a request, so the miss is neither repeated nor logged again.
    /// </summary>
    public static readonly HashSet<int> m_InexistBlockIDs = new();
    /// <summary>
    /// The player's block index, written by UpdatePos and read by the shared queue to drop and sort
    /// requests.
    /// </summary>
    public static int m_playerIndexX, m_playerIndexZ;
    public static int m_lod0GridInterval = 1, m_baimo02GridInterval = 2, m_baimo03GridInterval = 3;
    public static readonly LoadReqQueue m_loadQueue = new(3);
    public static BigworldConfig? m_Config;
    public static TerrainVisibleTypeConfig? m_terrainVisibleConfig;
    /// <summary>
    /// Extra distance in world units the player must go past a level's range before it is dropped,
    /// so that walking to and fro over a block border does not load and unload it repeatedly.
    /// </summary>
    public static int m_BufferDis = 15;
    // A missing table is looked for once per entry into the open world, not by every block made: one logged error.
    private static bool s_configTried, s_terrainConfigTried;

    /// <summary>The LOD factor of scene models at the current performance level (1 leaves the authored heights).</summary>
    public static Func<float> SceneModelLod { get; set; } = () => 1f;

    /// <summary>Block template loads started and not yet completed; the queue keeps this at most 1.</summary>
    public static int LoadsInFlight => LoadReq.InFlight;

    /// <summary>
    /// The values index m_objects, m_states and s_suffixes, and Release casts 0 to 3 back to this
    /// type, so all of them must change together.
    /// </summary>
    private enum Level { Lod0 = 0, Lod1 = 1, Baimo02 = 2, Baimo03 = 3 }

    private static readonly string[] s_suffixes = ["", "_lod1", "_baimo02", "_baimo03"];

    public int m_X, m_Y;
    public Transform? m_Trans;
    public Transform? m_LOD0Terrain, m_LOD1Terrain;
    private readonly SceneObject?[] m_objects = new SceneObject?[4];
    private readonly LoadState[] m_states = [new(), new(), new(), new()];
    private bool m_listening;
    private readonly List<LodGroup> m_temporaryLodGroupList = new();
    public Dictionary<LodGroup, float[]>? m_baimo02Lods, m_baimo03Lods;

    public SceneObject? m_LOD0 => m_objects[0];
    public SceneObject? m_LOD1 => m_objects[1];
    public SceneObject? m_Baimo02 => m_objects[2];
    public SceneObject? m_Baimo03 => m_objects[3];
    public LoadState m_Lod0St => m_states[0];
    public LoadState m_Lod1St => m_states[1];
    public LoadState m_Baimo02St => m_states[2];
    public LoadState m_Baimo03St => m_states[3];

    /// <summary>
    /// Unique only while y stays between 0 and 99; BigMapLoader.IdToIndex relies on the same limit.
    /// </summary>
    public static int GetID(int x, int y) => x * 100 + y;

    /// <summary>
    /// Blocks are foldered in groups of 8 × 8, counted from 1: index 8 falls in group 1 and index 9
    /// in group 2. Block (12, 5) at LOD1 gives "2_1/prefabs/_bigworld_12_5_lod1".
    /// </summary>
    private static string GetName(int x, int y, Level level) =>
        string.Format("{0}_{1}", (x - 1) / 8 + 1, (y - 1) / 8 + 1) + "/" + TemplateFolder + "/" + string.Format("_bigworld_{0}_{1}", x, y) + s_suffixes[(int)level];

    public static string GetLod0Name(int x, int y) => GetName(x, y, Level.Lod0);
    public static string GetLod1Name(int x, int y) => GetName(x, y, Level.Lod1);
    public static string GetBaimo02Name(int x, int y) => GetName(x, y, Level.Baimo02);
    public static string GetBaimo03Name(int x, int y) => GetName(x, y, Level.Baimo03);

    public static string GetTemplatePath(string name) => string.Format(m_RootPath, name) + TemplateExtension;

    public int GetID() => GetID(m_X, m_Y);

    public void Init(int x, int y, float playerX, float playerY, Transform root)
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
        EventMgr.Instance.RegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, OnQualitySettingRefresh);
        m_listening = true;
        if (m_Config == null && !s_configTried)
        {
            s_configTried = true;
            m_Config = BigworldConfig.Load(ConfigPath);
        }
        if (m_terrainVisibleConfig == null && !s_terrainConfigTried)
        {
            s_terrainConfigTried = true;
            m_terrainVisibleConfig = TerrainVisibleTypeConfig.Load(TerrainVisibleTypeConfig.ConfigPath);
            m_terrainVisibleConfig?.Init();
        }
        m_Trans = Object.Transform;
        m_Trans.SetParent(root, false);
        // Set after parenting, so the block stands at the world origin whatever the root's
        // position is, not at its own cell.
        m_Trans.Position = System.Numerics.Vector3.Zero;
        m_X = x;
        m_Y = y;
        // The indices and states must be set before UpdatePos, which measures from m_X and m_Y and
        // may queue loads at once.
        foreach (var s in m_states) s.value = LoadStateEnum.None;
        UpdatePos(playerX, playerY);
        // OnDestroyed sends the matching released event with the same id; BigObjectManager counts
        // on the pair.
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, [GetID()]);
    }

    /// <summary>
    /// Chooses levels by block index but drops them by distance from the block's centre, which
    /// leaves a margin between the two. An index difference grows from r to r + 1 when the player
    /// is (r + 0.5) * 128 units from the centre, and Beyond asks for m_BufferDis more. For r = 2
    /// that is 320 units against 335.
    /// </summary>
    public void UpdatePos(float playerPosX, float playerPosY)
    {
        // Stored before any Load below, because queueing a request can start or drop requests by
        // these indices straight away.
        m_playerIndexX = BigMapLoader.IndexOf(playerPosX);
        m_playerIndexZ = BigMapLoader.IndexOf(playerPosY);
        int dx = Math.Abs(m_X - m_playerIndexX), dz = Math.Abs(m_Y - m_playerIndexZ);
        float ex = MathF.Abs((m_X - 0.5f) * 128 - playerPosX), ez = MathF.Abs((m_Y - 0.5f) * 128 - playerPosY);
        bool Beyond(int r)
        {
            double t = (r + 0.5) * 128 + m_BufferDis;
            return ex >= t || ez >= t;
        }
        int g = BigMapLoader.m_groundGridInterval;
        if (dx <= 1 && dz <= 1) LoadLod0();
        else if (dx <= g && dz <= g)
        {
            // While a LOD0 instance exists, LOD1 is not asked for until the player is 207 units
            // from the centre on one axis. LOD0 is not unloaded here: it stays until LOD1 arrives
            // and OnLevelLoaded swaps them.
            if (m_objects[0] == null || Beyond(1)) LoadLod1();
        }
        else
        {
            UnloadLod0();
            if (Beyond(g)) UnloadLod1();
        }
        if (dx <= 2 && dz <= 2) LoadBaimo02();
        else if (Beyond(2)) UnloadBaimo02();
        if (dx <= 3 && dz <= 3) LoadBaimo03();
        else if (Beyond(3)) UnloadBaimo03();
    }

    public void LoadLod0() => Load(Level.Lod0);

    public void UnloadLod0() => Unload(Level.Lod0);

    public void LoadLod1() => Load(Level.Lod1);

    public void UnloadLod1() => Unload(Level.Lod1);

    public void LoadBaimo02() => Load(Level.Baimo02);

    public void UnloadBaimo02() => Unload(Level.Baimo02);

    public void LoadBaimo03() => Load(Level.Baimo03);

    public void UnloadBaimo03() => Unload(Level.Baimo03);

    /// <summary>
    /// A level marked Loaded without an instance, as after a missing template, still counts as
    /// held. This keeps BigMapLoader from removing the block while the player is near.
    /// </summary>
    public bool IsValid()
    {
        for (int i = 0; i < 4; i++)
            if (m_objects[i] != null || m_states[i].value != LoadStateEnum.None) return true;
        return false;
    }

    /// <summary>
    /// None counts as over, since it means the level is not wanted or not listed. Queued, loading
    /// and DestroyWhenLoaded levels do not.
    /// </summary>
    public bool LoadOver()
    {
        foreach (var s in m_states)
            if (s.value is not (LoadStateEnum.None or LoadStateEnum.Loaded)) return false;
        return true;
    }

    public bool InRange(int centerX, int centerY, int rangeInterval) => Math.Abs(m_X - centerX) <= rangeInterval && Math.Abs(m_Y - centerY) <= rangeInterval;

    /// <summary>
    /// True as well when the table is missing or does not list the block, because no LOD0 will ever
    /// come and a waiting caller would hang.
    /// </summary>
    public bool IsLod0Loaded => m_Lod0St.value == LoadStateEnum.Loaded || !(m_Config?.HasBlock(m_X, m_Y) ?? false);

    public bool IsLod0RealLoaded => m_Lod0St.value == LoadStateEnum.Loaded;

    /// <summary>
    /// Without the table no level exists, so Load and Unload both do nothing. LOD0 and LOD1 share
    /// one entry.
    /// </summary>
    private bool Has(Level level) => m_Config != null && level switch
    {
        Level.Lod0 or Level.Lod1 => m_Config.HasBlock(m_X, m_Y),
        Level.Baimo02 => m_Config.HasBaimo02(m_X, m_Y),
        _ => m_Config.HasBaimo03(m_X, m_Y),
    };

    /// <summary>
    /// Copied into the request when it is queued; a later change of the interval does not reach
    /// requests already waiting.
    /// </summary>
    private static int RangeOf(Level level) => level switch
    {
        Level.Lod0 => m_lod0GridInterval,
        Level.Lod1 => BigMapLoader.m_groundGridInterval,
        Level.Baimo02 => m_baimo02GridInterval,
        _ => m_baimo03GridInterval,
    };

    private string PathOf(Level level) => GetTemplatePath(GetName(m_X, m_Y, level));

    private void Load(Level level)
    {
        if (!Has(level)) return;
        var st = m_states[(int)level];
        // The level is wanted again while its load is still in flight: taking back the destroy
        // mark keeps that load instead of starting a second.
        if (st.value == LoadStateEnum.DestroyWhenLoaded) { st.value = LoadStateEnum.Loading; return; }
        if (st.value != LoadStateEnum.None || m_objects[(int)level] != null) return;
        if (m_InexistBlockIDs.Contains(GetID())) { st.value = LoadStateEnum.Loaded; return; }
        // Set before queueing, since CheckLoadQueue discards a request in any state but this one.
        // A cancelled request may still be waiting with the same LoadState; whichever comes first
        // loads, and the other is discarded when it reaches the head.
        st.value = LoadStateEnum.QueueForLoading;
        LoadReqEnqueue(PathOf(level), m_X, m_Y, RangeOf(level), st, LoadedCallback(level));
    }

    // Made apart from Load, whose early returns run for every block every frame: a lambda there would capture the
    // level on each call, loaded or not.
    private AsyncLoadCallback LoadedCallback(Level level) => (r, _) => OnLevelLoaded(level, r);

    private void Unload(Level level)
    {
        if (!Has(level)) return;
        var st = m_states[(int)level];
        switch (st.value)
        {
            // A started load is not stopped; OnLevelLoaded sees the mark and gives the asset back.
            case LoadStateEnum.Loading: st.value = LoadStateEnum.DestroyWhenLoaded; return;
            // The request itself stays in the queue and is discarded when it reaches the head.
            case LoadStateEnum.QueueForLoading: st.value = LoadStateEnum.None; return;
            case LoadStateEnum.Loaded: break;
            default: return;
        }
        WorldAssets.Unload(PathOf(level), true);
        var obj = m_objects[(int)level];
        if (obj != null)
        {
            // Done while the instance still exists and before it is handed over for destruction.
            if (level == Level.Lod0) RefreshLightmap(null);
            if (EngineObject.IsAlive(obj)) GODestroyQueue.Instance.HandleCmd(obj);
        }
        m_objects[(int)level] = null;
        if (level == Level.Lod0) m_LOD0Terrain = null;
        if (level == Level.Lod1) m_LOD1Terrain = null;
        if (level == Level.Baimo02) m_baimo02Lods = null;
        if (level == Level.Baimo03) m_baimo03Lods = null;
        st.value = LoadStateEnum.None;
    }

    private void OnLevelLoaded(Level level, AsyncLoadResult result)
    {
        var st = m_states[(int)level];
        // A block destroyed while its load was in flight (its scene unloaded) only gives the asset back. Its
        // request must not stay Loading or DestroyWhenLoaded at the queue's head, or no block would load again.
        if (!EngineObject.IsAlive(this))
        {
            st.value = LoadStateEnum.None;
            WorldAssets.Unload(PathOf(level), true);
            return;
        }
        bool ground = level is Level.Lod0 or Level.Lod1;
        if (ground)
        {
            // The other ground level goes only now that this one has arrived, so the block keeps
            // its ground during the wait.
            var other = level == Level.Lod0 ? Level.Lod1 : Level.Lod0;
            if (m_states[(int)other].value == LoadStateEnum.Loaded) Unload(other);
        }
        if (result.m_oAssetObject is not ObjectTemplate template)
        {
            // Counts as loaded so that UpdatePos does not ask for it every frame. Only a missing
            // ground template puts the whole block on the inexistent list; a missing far layer
            // just stays empty.
            st.value = LoadStateEnum.Loaded;
            if (ground && m_InexistBlockIDs.Add(GetID()))
                Dbg.ERROR_MSG("BigworldBlock: block " + GetID() + " has no template at " + PathOf(level) + "; it stays empty");
            return;
        }
        var old = st.value;
        // Must come before the Unload below, which gives the asset back only from the Loaded
        // state.
        st.value = LoadStateEnum.Loaded;
        if (old == LoadStateEnum.DestroyWhenLoaded)
        {
            Unload(level);
            return;
        }
        var instance = SceneObject.Instantiate(template, m_Trans);
        instance.Name = GetName(m_X, m_Y, level);
        m_objects[(int)level] = instance;
        if (ground)
        {
            // Looked up by the block's own indices, such as "_terrain_12_5"; it may be null, and
            // ResetTerrainVisible then passes over it.
            var terrain = instance.Transform.FindPath(string.Format("_terrain_{0}_{1}", m_X, m_Y));
            if (level == Level.Lod0) m_LOD0Terrain = terrain; else m_LOD1Terrain = terrain;
            ResetTerrainVisible();
        }
        else
        {
            // Recorded before RefreshLod changes the heights, as this is the only moment the
            // authored values can be read.
            var lods = RecordLods(instance);
            if (level == Level.Baimo02) m_baimo02Lods = lods; else m_baimo03Lods = lods;
            MyUtils.RefreshLod(instance, SceneModelLod(), null);
        }
        MyUtils.RefreshShader(instance);
    }

    // The heights as loaded, so a later quality change scales these and not the already scaled ones.
    private Dictionary<LodGroup, float[]> RecordLods(SceneObject instance)
    {
        var lods = new Dictionary<LodGroup, float[]>();
        instance.FindAllInTree(m_temporaryLodGroupList);
        foreach (var group in m_temporaryLodGroupList)
        {
            var levels = group.GetLods();
            var heights = new float[levels.Length];
            for (int i = 0; i < levels.Length; i++) heights[i] = levels[i].ScreenRelativeTransitionHeight;
            lods[group] = heights;
        }
        // The list is reused between calls; clearing it keeps it from holding on to groups that
        // are later destroyed.
        m_temporaryLodGroupList.Clear();
        return lods;
    }

    /// <summary>
    /// The state must already be QueueForLoading, and the player index current, as the queue is
    /// checked at once.
    /// </summary>
    public static void LoadReqEnqueue(string name, int x, int z, int range, LoadState state, AsyncLoadCallback cb)
    {
        m_loadQueue.Enqueue(new LoadReq { assetName = name, xIndex = x, zIndex = z, existRange = range, loadSt = state, callback = cb });
        CheckLoadQueue();
    }

    /// <summary>Starts the next load unless one is in flight; requests out of their range or no longer wanted leave.</summary>
    public static void CheckLoadQueue()
    {
        // The head stays in the queue while its load is in flight, and this condition then ends
        // the loop. That is what limits loading to one at a time.
        while (m_loadQueue.Peek() is { } head && head.loadSt.value is not (LoadStateEnum.Loading or LoadStateEnum.DestroyWhenLoaded))
        {
            if (head.loadSt.value == LoadStateEnum.QueueForLoading)
            {
                // The larger of the two axis differences counts, matching the square windows in
                // UpdatePos. A LOD0 request (range 1) for block (10, 10) is dropped when the
                // player is in (13, 10), as 3 > 1.
                if (Math.Max(Math.Abs(head.xIndex - m_playerIndexX), Math.Abs(head.zIndex - m_playerIndexZ)) <= head.existRange)
                {
                    head.loadSt.value = LoadStateEnum.Loading;
                    head.Load();
                    return;
                }
                // Back to None, so UpdatePos can queue the level again when the player returns.
                head.loadSt.value = LoadStateEnum.None;
            }
            m_loadQueue.Dequeue();
            // Sorted only after the head has left, when no load is in flight, so a running request
            // is not moved from its place.
            SortQueue();
        }
    }

    /// <summary>Lets the next block made look for a table that was missing again (a new entry into the open world).</summary>
    public static void ForgetMissingConfigs() => s_configTried = s_terrainConfigTried = false;

    public static void SortQueue() => m_loadQueue.Sort(m_playerIndexX, m_playerIndexZ);

    /// <summary>Drops every waiting request; a load in flight stays alone, to be given back when it completes.</summary>
    public static void ClearAllLoadRequest()
    {
        // Dropped requests keep their QueueForLoading state, and Load would ignore those levels.
        // The blocks must therefore be forgotten along with the queue, as
        // BigMapLoader.ClearMapInfo does.
        if (m_loadQueue.Count == 0) return;
        var head = m_loadQueue.Dequeue()!;
        m_loadQueue.Clear();
        if (head.loadSt.value == LoadStateEnum.Loading)
        {
            head.loadSt.value = LoadStateEnum.DestroyWhenLoaded;
            m_loadQueue.Enqueue(head);
        }
    }

    public void Release()
    {
        for (int i = 0; i < 4; i++) Unload((Level)i);
        // A load in flight still needs a living block to hand its result to, so destruction waits
        // in ReleaseCR until each marked level has come back.
        if (m_states.Any(s => s.value == LoadStateEnum.DestroyWhenLoaded)) StartRoutine(ReleaseCR());
        else if (EngineObject.IsAlive(Object)) GODestroyQueue.Instance.HandleCmd(Object);
        StopListening();
    }

    private IEnumerator ReleaseCR()
    {
        while (m_states.Any(s => s.value == LoadStateEnum.DestroyWhenLoaded)) yield return null;
        if (EngineObject.IsAlive(Object)) GODestroyQueue.Instance.HandleCmd(Object);
    }

    private void StopListening()
    {
        // Release and OnDestroyed both come here; the flag makes the second call do nothing.
        if (!m_listening) return;
        m_listening = false;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED, OnVisibleTypeChanged);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_REFRESH_QUALITY_SETTING, OnQualitySettingRefresh);
    }

    protected override void OnDestroyed()
    {
        StopListening();
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, [GetID()]);
    }

    private void OnVisibleTypeChanged(object[] args) => ResetTerrainVisible();

    /// <summary>
    /// Only the two far layers are rescaled, as ground levels have no recorded heights. The
    /// callback gives RefreshLod the means to put a group's authored heights back.
    /// </summary>
    private void OnQualitySettingRefresh(object[] args)
    {
        float f = SceneModelLod();
        if (m_objects[2] is { } near && EngineObject.IsAlive(near)) MyUtils.RefreshLod(near, f, g => RestoreLods(m_baimo02Lods, g));
        if (m_objects[3] is { } far && EngineObject.IsAlive(far)) MyUtils.RefreshLod(far, f, g => RestoreLods(m_baimo03Lods, g));
    }

    private static void RestoreLods(Dictionary<LodGroup, float[]>? recorded, LodGroup group)
    {
        // A group that was not recorded keeps the heights it has.
        if (recorded == null || !recorded.TryGetValue(group, out var heights)) return;
        var levels = group.GetLods();
        for (int i = 0; i < levels.Length && i < heights.Length; i++) levels[i].ScreenRelativeTransitionHeight = heights[i];
        group.SetLods(levels);
    }

    /// <summary>Shows or hides both terrains by the block's visibility class; without the table they stay as made.</summary>
    public void ResetTerrainVisible()
    {
        if (m_terrainVisibleConfig == null) return;
        bool visible = GameSceneManager.IsSceneObjectVisible(m_terrainVisibleConfig.GetVisibleType(m_X, m_Y));
        if (m_LOD0Terrain is { } t0 && EngineObject.IsAlive(t0)) t0.Object.Activate(visible);
        if (m_LOD1Terrain is { } t1 && EngineObject.IsAlive(t1)) t1.Object.Activate(visible);
    }
}
