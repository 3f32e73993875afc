using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Nimbrel.PostProcess;
using Game.Util;

namespace Game.Features;

/// <summary>
/// Keeps the open world's spirit-energy points in step around the player: it asks the server which configured points
/// of the chunks near the player are real, forgets chunks whose points ran out, shows every configured point that is
/// not real as a decoy in a small window of chunks, and, while hawk-eye vision is on, a road mark over each real point
/// of a wider window. At most one decoy spawn, one mark load and one removal of each kind start per frame. The newbie
/// map's one point and its mark are kept apart.
/// </summary>
// State, wake-up and the per-frame update.
public sealed partial class ReikiGatheringPointManager : EventBehaviour
{
    /// <summary>One configured point of a map.</summary>
    public sealed class ReikiPointData
    {
        public int id;
        public int entityId;
        public Vector3 position;
        public (int x, int y) posIndex;
        public string? customID;
        public float rotation;

        /// <summary>The arguments of the leave its view announces, kept for the decoys that take the point in turn.</summary>
        public object[]? leaveArgs;
    }

    public const float ChunkFactor = 0.0078125f;
    public const int PointLayer = 14;
    public const uint WorldMapId = 1;

    /// <summary>Seconds a decoy spawn may take before its point counts as free to be tried again.</summary>
    public const float SpawnTimeOut = 10;

    public int range = 2;
    private int camouflagePointRange = 1;
    private readonly Dictionary<(int x, int z), List<ReikiPointData>> reikiPointConfig = new();
    private readonly Dictionary<(int x, int z), List<ViewReikiPoint>> camouflagePoints = new();
    private readonly Queue<ReikiPointData> addCamouflagePointQueue = new();
    private readonly Queue<ViewReikiPoint> removeCamouflagePointQueue = new();
    private readonly Dictionary<int, bool> camouflagePointExistFlag = new();
    private readonly Dictionary<int, bool> camouflagePointLoadFlag = new();
    private readonly Dictionary<(int x, int z), List<SceneObject>> roadMarks = new();
    private readonly Queue<ReikiPointData> addroadMarkQueue = new();
    private readonly Queue<SceneObject> removeRoadMarkQueue = new();
    private readonly Dictionary<int, bool> roadMarkExistFlag = new();
    private readonly Dictionary<int, bool> roadMarkLoadFlag = new();
    private SceneObject? root;
    private int curX, curZ;
    private ReikiPointData? xsReikiPointConfig;
    private ViewReikiPoint? xsReikiPoint;
    private SceneObject? xsRoadMark;
    private bool xsReikiPointExistFlag, xsReikiPointLoadFlag, xsRoadMarkExistFlag, xsRoadMarkLoadFlag;
    private readonly List<Renderer> roadMarkRenderers = new();
    private readonly List<Renderer> tempRenderers = new();
    private readonly string className = "lingqiPoint";

    /// <summary>How many switched-off decoys are kept for reuse; a decoy removed beyond that is destroyed.</summary>
    public const int DecoyPoolSize = 64;

    // Decoys that left the window wait here switched off, by their template path, until a decoy of the same path
    // is wanted again; every decoy made here remembers its path. The chunk lists are reused the same way.
    private readonly Dictionary<string, Stack<ViewReikiPoint>> m_idleDecoys = new(StringComparer.Ordinal);
    private readonly Dictionary<ViewReikiPoint, string> m_decoyPaths = new();
    private int m_idleDecoyCount;
    private readonly Stack<List<ViewReikiPoint>> m_pointLists = new();
    private readonly Stack<List<SceneObject>> m_markLists = new();

    private readonly List<ushort> m_request = new(50);
    private readonly List<(int x, int z)> m_expired = new(25);
    private bool m_destroyed;

    /// <summary>The map entities of a class in a map, copied out of the shared lookup list; replaceable for tests.</summary>
    public static Func<uint, string, List<MapEntity>> MapEntities { get; set; } = DefaultMapEntities;

    /// <summary>Hawk-eye vision: the post-process manager's flag.</summary>
    public bool IsHawkeyeOn => PostProcessManager.Instance is { } post && IsAlive(post) && post.UseGlobalHawkEye;

    /// <summary>The chunk of a world position as the player's is counted: each quotient rounded down.</summary>
    public static (int x, int z) PlayerChunk(Vector3 p) => ((int)MathF.Floor(p.X * ChunkFactor), (int)MathF.Floor(p.Z * ChunkFactor));

    // The server numbers chunks in 16 bits; the real-point table is keyed as the answers name them.
    private static (int x, int z) Key(int x, int z) => ((ushort)x, (ushort)z);

    private static Dictionary<(int x, int z), Dictionary<int, REIKI_POS_VAL>> RealPoints => DataUserInfoManager.Instance.realReikiPointDatas;

    private static Dictionary<int, REIKI_POS_VAL>? RealPointsOf(int x, int z) => RealPoints.TryGetValue(Key(x, z), out var p) ? p : null;

    private static bool IsReal(int x, int z, int id) => RealPointsOf(x, z) is { } points && points.ContainsKey(id);

    private static Avatar? PlayerEntity => FeaturePlayer.Entity();

    /// <summary>The player's current chunk as last seen in the world map.</summary>
    public (int x, int z) CurrentChunk => (curX, curZ);

    /// <summary>The configured points of a chunk, none when it has none.</summary>
    public IReadOnlyList<ReikiPointData>? ConfiguredPoints(int x, int z) => reikiPointConfig.TryGetValue((x, z), out var l) ? l : null;

    /// <summary>The decoy views shown, by chunk.</summary>
    public IReadOnlyDictionary<(int x, int z), List<ViewReikiPoint>> CamouflagePoints => camouflagePoints;

    /// <summary>The road marks shown, by chunk.</summary>
    public IReadOnlyDictionary<(int x, int z), List<SceneObject>> RoadMarks => roadMarks;

    /// <summary>The newbie point's view and road mark, none while they are not shown.</summary>
    public (ViewReikiPoint? point, SceneObject? mark) Newbie => (xsReikiPoint, xsRoadMark);

    /// <summary>The switched-off decoys kept for reuse.</summary>
    public int IdleDecoyCount => m_idleDecoyCount;

    /// <summary>Whether a decoy or a road mark of the point id has a spawn or load in flight.</summary>
    public (bool decoy, bool mark) Loading(int id) => (camouflagePointLoadFlag.ContainsKey(id), roadMarkLoadFlag.ContainsKey(id));

    protected override void OnAwake()
    {
        root = new SceneObject("Root");
        root.Transform.SetParent(Transform, false);
        ReadConfig();
        RegistListener(EventDef.EVENT_REIKI_REAL_POS_UPDATE, OnRealPosUpdate);
        RegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, OnHawkeyeChange);
        RegistListener(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, OnTaskUpdate);
        RegistListener(EventDef.EVENT_UI_CHANGE_LEVEL, OnLevelChange);
        RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, OnInitScene);
        RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnInitSceneFinish);
    }

    protected override void OnDestroyed()
    {
        m_destroyed = true;
        UnRegistListener(EventDef.EVENT_REIKI_REAL_POS_UPDATE, OnRealPosUpdate);
        UnRegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, OnHawkeyeChange);
        UnRegistListener(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, OnTaskUpdate);
        UnRegistListener(EventDef.EVENT_UI_CHANGE_LEVEL, OnLevelChange);
        UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, OnInitScene);
        UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnInitSceneFinish);
    }

    private static List<MapEntity> DefaultMapEntities(uint mapId, string className)
    {
        try
        {
            return new List<MapEntity>(ConfigDataMPMap.Instance.GetMapEntitiesByCategory(mapId, className));
        }
        catch (Exception ex)
        {
            Log.Error($"spirit points: the map entities of map {mapId} cannot be read ({ex.Message}); it has no points");
            return new List<MapEntity>();
        }
    }

    private void ReadConfig()
    {
        reikiPointConfig.Clear();
        foreach (var entity in MapEntities(WorldMapId, className))
        {
            var data = GetReikiPointConfig(entity);
            if (!reikiPointConfig.TryGetValue((data.posIndex.x, data.posIndex.y), out var list))
                reikiPointConfig[(data.posIndex.x, data.posIndex.y)] = list = new List<ReikiPointData>();
            list.Add(data);
        }
        var text = MyUtils.Config.GetSheetString("plunder_set", "xsLingqiPoint_spaceNo");
        if (!uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uint newbieMap))
        {
            Log.Warning($"spirit points: the newbie map id \"{text}\" is not a number; there is no newbie point");
            return;
        }
        foreach (var entity in MapEntities(newbieMap, className)) xsReikiPointConfig = GetReikiPointConfig(entity);
    }

    /// <summary>The point data of a map entity; its chunk is the position's quotients truncated towards zero.</summary>
    public static ReikiPointData GetReikiPointConfig(MapEntity entity) => new()
    {
        id = entity.ID,
        entityId = entity.EntityID,
        position = entity.Position,
        rotation = entity.Dir,
        customID = entity.CustomID,
        posIndex = ((int)(entity.Position.X * ChunkFactor), (int)(entity.Position.Z * ChunkFactor)),
    };

    protected override void OnUpdate()
    {
        if (removeCamouflagePointQueue.Count > 0) RemoveDecoy(removeCamouflagePointQueue.Dequeue());
        if (removeRoadMarkQueue.Count > 0) DestroyMark(removeRoadMarkQueue.Dequeue());
        var player = PlayerEntity;
        if (player == null) return;
        if (!MyUtils.SpaceInWorldLine(player.spaceNo))
        {
            if (roadMarks.Count > 0) RefreshRoadMark();
            if (camouflagePoints.Count > 0) RefreshCamouflagePoints();
            curX = curZ = 0;
            return;
        }
        if (addCamouflagePointQueue.Count > 0)
        {
            var point = addCamouflagePointQueue.Dequeue();
            camouflagePointLoadFlag[point.id] = true;
            AddCamouflagePoint(point, false);
        }
        if (addroadMarkQueue.Count > 0)
        {
            var point = addroadMarkQueue.Dequeue();
            roadMarkLoadFlag[point.id] = true;
            AddRoadMark(point, false);
        }
        var view = ViewEntityManager.Instance?.Player;
        if (view == null || !IsAlive(view))
        {
            WarmRequestListAhead(player);
            return;
        }
        var (x, z) = PlayerChunk(view.Transform.Position);
        if (x == curX && z == curZ)
        {
            CheckTimeOut();
            return;
        }
        curX = x;
        curZ = z;
        RequireRealPointData();
    }

    // Frames of the switch (the player's entity there, its view not yet) before the request list is warmed.
    private const int WarmAfterFrames = 10;
    private int m_framesBeforeWarm = WarmAfterFrames;
    private bool m_requestListWarmed;

    /// <summary>Whether the scripts' reading of a request list has been compiled ahead of the first request.</summary>
    public bool RequestListWarmed => m_requestListWarmed;

    // The first request hands the scripts a list whose count and items they read and write into a message stream:
    // the host functions for those are compiled on their first call, some ten milliseconds in the frame of the
    // player's first update. Some frames into the switch, behind the loading panel, a list of one goes the same way
    // once, into a stream that is not sent, so that they are ready.
    private const string WarmUpChunk = """
        local DefValue = require("KBEngine/DefValue")
        return function(list)
            local out = {}
            for i = 0, list.Count - 1 do out[#out + 1] = list[i] end
            local stream = CS.Ravel.LuaMemStream()
            DefValue.Write(stream:GetMemStreamPtr(), 0, "list of uint16", out, "warm-up")
        end
        """;

    private void WarmRequestListAhead(Avatar player)
    {
        if (m_requestListWarmed || --m_framesBeforeWarm > 0) return;
        m_requestListWarmed = true;
        if ((player.luaAvatar as Ravel.LuaInterfaceBridge)?.Table.luaEnv is not { } env) return;
        try
        {
            if (env.DoString(WarmUpChunk, "reiki request warm-up")?[0] is Ravel.LuaFunction read)
            {
                read.Call(new List<ushort> { 0 });
                read.Dispose();
            }
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Warning($"spirit points: the request list could not be warmed: {ex.Message}");
        }
    }

    private void RequireRealPointData()
    {
        m_request.Clear();
        for (int x = curX - range; x <= curX + range; x++)
            for (int z = curZ - range; z <= curZ + range; z++)
            {
                if (RealPointsOf(x, z) != null) continue;
                m_request.Add((ushort)x);
                m_request.Add((ushort)z);
            }
        if (m_request.Count == 0)
        {
            RefreshRoadMark();
            RefreshCamouflagePoints();
            return;
        }
        if (PlayerEntity?.luaAvatar is not { } lua)
        {
            Log.Warning("spirit points: the player has no script avatar; the real points are not asked for");
            return;
        }
        try
        {
            // The scripts may keep the list; they get their own.
            lua.getReikisPos(new List<ushort>(m_request));
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"spirit points: getReikisPos failed in the entity script: {ex.Message}");
        }
    }

    private void CheckTimeOut()
    {
        int r = Math.Max(range, camouflagePointRange);
        long now = KBEngineTime.GetServerRealTimeS();
        m_expired.Clear();
        for (int x = curX - r; x <= curX + r; x++)
            for (int z = curZ - r; z <= curZ + r; z++)
            {
                if (RealPointsOf(x, z) is not { } points) continue;
                foreach (var p in points.Values)
                {
                    if (now <= p.timeout) continue;
                    m_expired.Add(Key(x, z));
                    break;
                }
            }
        if (m_expired.Count == 0) return;
        foreach (var key in m_expired) RealPoints.Remove(key);
        RequireRealPointData();
    }
}
