using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Navigation;
using Game.Net;
using Game.Resources;
using Game.Util;
using Game.World;
using DynamicLoader = Game.World.Bigworld.DynamicLoader;

namespace Game.Entity;

/// <summary>
/// Brings the patrol NPCs of the current map to life near the player: the world's distance culler reports each
/// placement's band, a placement is spawned within the load distance d and removed beyond d + 10, and every frame
/// the spawned ones take their patrol step. The views are kept here, apart from the server's, by config id.
/// </summary>
public sealed partial class ClientPatrolNPCManager : Behaviour
{
    public const float BandHysteresis = 10;
    public const int SpawnPriority = 2;
    private const float NpcRadius = 0.38f, NpcHeight = 2f;

    private static readonly HashSet<string> s_loggedMissing = new(StringComparer.Ordinal);

    /// <summary>The first manager that woke; later ones leave it.</summary>
    public static ClientPatrolNPCManager? Instance { get; private set; }

    public readonly Dictionary<int, ViewEntity> m_entities = new(256);
    public List<ClientPatrolNPCInfo>? m_npcsInMap;
    public readonly List<ClientPatrolNPCInfo> m_activeNpcs = new(256);
    public DynamicLoader? m_dynamicLoader;
    public uint m_lastMapId;
    public bool m_isInited;

    private bool m_listening;
    private EventDelegate? m_onCamera, m_onScene;

    // One request record per placement, reused by its every spawn: a player running across the bands spawns and
    // removes NPCs all the time, and a fresh callback per spawn would be garbage each time.
    private readonly Dictionary<ClientPatrolNPCInfo, SpawnRequest> m_requests = new(ReferenceEqualityComparer.Instance);

    private sealed class SpawnRequest
    {
        public readonly Action<ObjectTemplate?> Done;
        public NPC_NPC Row = NPC_NPCs.Empty;
        public string Path = "";
        public Vector3 Position;
        // Counts the placement's spawns: a body still being built for an older one is dropped.
        public int Generation;
        // The first spawn of a placement is logged; its returns as the player runs to and fro are not.
        public bool Logged;

        public SpawnRequest(ClientPatrolNPCManager manager, ClientPatrolNPCInfo info) =>
            Done = template => manager.OnModelArrived(info, this, template);
    }

    /// <summary>Asks for a model template by path with the placement's request id; the answer is the template or null.</summary>
    public static Action<string, long, Action<ObjectTemplate?>> ModelRequest { get; set; } = static (path, uid, done) =>
    {
        var pool = ResPoolManager.Instance;
        if (pool == null) { done(null); return; }
        // A cancelled request answers nothing: its placement left, and a spawn asked for since has its own answer.
        pool.SpawnAsync(path, uid, typeof(ObjectTemplate), null, ResPoolManager.PoolType.None,
            (r, _) => { if (!r.m_cancelled) done(r.m_oAssetObject as ObjectTemplate); }, SpawnPriority);
    };

    /// <summary>Drops the queued model requests of a request id.</summary>
    public static Action<long> ModelCancel { get; set; } = static uid => ResPoolManager.Instance?.CancelSpawn(uid);

    /// <summary>The manager, made on its own object kept across scene loads when the scene has none.</summary>
    public static ClientPatrolNPCManager Ensure()
    {
        if (Instance is { } m && EngineObject.IsAlive(m)) return m;
        var o = new SceneObject(nameof(ClientPatrolNPCManager));
        o.KeepAcrossLoads();
        return o.Add<ClientPatrolNPCManager>();
    }

    protected override void OnAwake()
    {
        if (Instance == null || !EngineObject.IsAlive(Instance)) Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (m_listening)
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVNET_CAMERA_SWITCHING, m_onCamera!);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_NOVICEGUIDE_INIT, m_onCamera!);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onScene!);
            m_listening = false;
        }
        m_dynamicLoader?.Dispose();
        m_dynamicLoader = null;
        m_builds.Clear();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Sets up the patrol NPCs of a map; the scene switch runs it to its end. The first call starts the file load.</summary>
    public IEnumerator Init(uint mapId)
    {
        var config = ClientPatrolNPCConfigManager.Instance;
        if (!m_isInited)
        {
            if (!config.Inited && !config.Loading) config.LoadConfigs();
            Listen();
        }
        while (!config.Inited) yield return null;
        float d = ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_clientNpcAOI) ?? 0;
        if (m_dynamicLoader == null)
        {
            m_dynamicLoader = new DynamicLoader([d, d + BandHysteresis]) { LogRefusals = false };
            OnCameraSwitching(null);
        }
        m_dynamicLoader.Clear();
        InitNPCItems(mapId);
        m_isInited = true;
        m_lastMapId = mapId;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"patrol NPCs: map {mapId} has {m_npcsInMap?.Count ?? 0} placements, spawned within {d}"));
    }

    private void Listen()
    {
        if (m_listening) return;
        m_listening = true;
        m_onCamera ??= OnCameraSwitching;
        m_onScene ??= OnSceneChange;
        EventMgr.Instance.RegistListener(EventDef.EVNET_CAMERA_SWITCHING, m_onCamera);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NOVICEGUIDE_INIT, m_onCamera);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onScene);
    }

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;

    public void InitNPCItems(uint mapId)
    {
        if (ViewEntityManager.Instance == null || (MyUtils.PlayerEntitySource() == null && PlayerView == null)) return;
        m_npcsInMap = ClientPatrolNPCConfigManager.Instance.ClientNPCs.TryGetValue(mapId, out var list) ? list : null;
        if (m_npcsInMap == null || m_dynamicLoader == null) return;
        if (m_npcsInMap.Count > 0) WarmSpawnCode();
        m_dynamicLoader.SetMaxCount(m_npcsInMap.Count);
        foreach (var info in m_npcsInMap) m_dynamicLoader.AddObj(info);
    }

    // The code a patrol NPC's spawn runs, compiled while the map loads: otherwise the first NPC met, on a session
    // without the runtime's compile record, stalls its frame for the runtime to compile some eighty methods.
    private static void WarmSpawnCode() => CodeWarmUp.Prepare(
        typeof(ClientPatrolNPCManager), typeof(ClientPatrolNPC), typeof(ClientPatrolNPCFactory), typeof(ClientNpcAI),
        typeof(PatrolLoopMove), typeof(PatrolMath), typeof(DistanceTrigger), typeof(IdleState), typeof(MonsterMoveState),
        typeof(MonsterMoveSkillState), typeof(ConflictTable), typeof(StateData), typeof(SimplePatrolLoopMoveConfig),
        typeof(NPC_NPC), typeof(Game.Ui.UIHUDControl));

    public void NpcEnterWorld(ClientPatrolNPCInfo info)
    {
        info.InWorld = true;
        if (m_activeNpcs.Contains(info)) return;
        m_activeNpcs.Add(info);
        var (row, found) = ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)info.m_baseConfig.NPCId) ?? (NPC_NPCs.Empty, false);
        // Without its NPC record the placement stays in the world with no body.
        if (!found) return;
        var pos = NavUtility.GetTopestGroundPos(info.Position, out var ground, 5000) ? ground : info.Position;
        string path = row.m_resource ?? "";
        if (!m_requests.TryGetValue(info, out var request)) m_requests[info] = request = new SpawnRequest(this, info);
        request.Row = row;
        request.Path = path;
        request.Position = pos;
        request.Generation++;
        ModelRequest(path, ClientPatrolNPC.ResLoadQueueUID(info.Id), request.Done);
    }

    // The body is built over the next frames, a step at a time under the build budget (see Build).
    private void OnModelArrived(ClientPatrolNPCInfo info, SpawnRequest request, ObjectTemplate? template)
    {
        if (!EngineObject.IsAlive(this) || !info.InWorld || !m_activeNpcs.Contains(info)) return;
        if (template == null)
        {
            if (s_loggedMissing.Add(request.Path)) Log.Error($"Patrol NPC {info.Id}: its model \"{request.Path}\" did not load; it has no body");
            return;
        }
        m_builds.Add(Build(info, request, request.Generation, request.Row, request.Position, template));
    }

    public void NpcLeaveWorld(ClientPatrolNPCInfo info)
    {
        info.InWorld = false;
        m_activeNpcs.Remove(info);
        ModelCancel(ClientPatrolNPC.ResLoadQueueUID(info.Id));
        if (!m_entities.Remove(info.Id, out var view)) return;
        if (EngineObject.IsAlive(view)) EngineObject.DestroyNow(view.Object);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, info.RemoveEventArgs);
    }

    /// <summary>Releases every spawned placement, last first, and readies the map's placements for the next map; the cached walks stay.</summary>
    public void UnloadCurrentNPCs()
    {
        for (int i = m_activeNpcs.Count - 1; i >= 0; i--)
            if (i < m_activeNpcs.Count) m_activeNpcs[i].Release();
        m_activeNpcs.Clear();
        m_entities.Clear();
        m_requests.Clear();
        m_builds.Clear();
        if (m_npcsInMap != null)
            foreach (var info in m_npcsInMap) info.Reset();
    }

    public void OnSceneChange(object[] args)
    {
        m_dynamicLoader?.Dispose();
        m_dynamicLoader = null;
        UnloadCurrentNPCs();
    }

    public void OnCameraSwitching(object[]? args)
    {
        if (m_dynamicLoader == null) return;
        var camera = args is { Length: > 0 } && args[0] is Camera c ? c : MainCamera.Instance;
        if (camera == null || !EngineObject.IsAlive(camera)) return;
        m_dynamicLoader.SetTargetCamera(camera);
        var player = PlayerView;
        m_dynamicLoader.SetDistanceReferencePoint(player != null && ReferenceEquals(camera, MainCamera.Instance) ? player.Transform : camera.Transform);
    }

    protected override void OnUpdate()
    {
        if (m_builds.Count > 0)
        {
            using var step = FrameTimes.Measure(FrameTimes.EntityCreation);
            m_builds.Run();
        }
        Execute();
    }

    /// <summary>The patrol step of every spawned placement, in list order.</summary>
    public void Execute()
    {
        if (!m_isInited || m_activeNpcs.Count == 0 || ViewEntityManager.Instance == null || PlayerView == null) return;
        for (int i = 0; i < m_activeNpcs.Count; i++)
            if (m_activeNpcs[i].entity is { } view && EngineObject.IsAlive(view)) view.Execute();
    }

    public void RefreshLod(int classType, ViewEntity view, bool isPlayer)
    {
        float factor = Render.PerformanceLevelManager.Instance.GetLodLevelInfo().Row?.m_NPCLod ?? 1;
        MyUtils.RefreshLod(view, factor > 0 ? factor : 1);
    }

    public void CheckHawkEyeState()
    {
        var mode = LimitLoadManager.World.UseGlobalHawkEye ? HawkEyeMode.Normal : HawkEyeMode.None;
        foreach (var info in m_activeNpcs)
            if (info.entity is { } view && EngineObject.IsAlive(view))
                LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(view.Object, mode, false, 0, false, Vector3.Zero);
    }

    /// <summary>The nearest client NPC that can be talked to within the distance, by horizontal distance; the squared distance with it.</summary>
    public (ClientPatrolNPC? npc, float sqrDistance) GetNearestNpc(ViewEntity? player, float checkDistance)
    {
        ClientPatrolNPC? best = null;
        float bestSqr = float.MaxValue;
        if (player == null || !EngineObject.IsAlive(player)) return (null, bestSqr);
        float limit = checkDistance * checkDistance;
        foreach (var view in m_entities.Values)
        {
            if (!ClientPatrolNPC.IsInteractivePatrolNpc(view) || !EngineObject.IsAlive(view)) continue;
            float s = MathTool.GetDistanceSqr(view.Transform.Position, player.Transform.Position);
            if (s > limit) continue;
            if (s < bestSqr)
            {
                bestSqr = s;
                best = (ClientPatrolNPC)view;
            }
        }
        return (best, bestSqr);
    }

    public ViewEntity? GetViewEntityByID(int id) => m_entities.TryGetValue(id, out var v) && EngineObject.IsAlive(v) ? v : null;

    public void SetShowAllHUD(bool show)
    {
        foreach (var view in m_entities.Values)
            if (EngineObject.IsAlive(view) && view.m_hudBarObj is { } hud && EngineObject.IsAlive(hud)) hud.Activate(show);
    }
}
