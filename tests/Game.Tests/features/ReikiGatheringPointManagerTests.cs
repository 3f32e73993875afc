/*
 * Runs the spirit-energy point manager frame by frame around a player placed by chunk, with the
 * world's points, the clock, the asset loads and the server's answers supplied by the test. The
 * manager watches a window of five by five chunks and asks the server, through the recorded Lua
 * avatar, for those with no answer in DataUserInfoManager. Once answers are in, points that are
 * not real get decoys, and real ones get road marks while hawk-eye vision is on. A test therefore
 * sets up points, position and answers first, creates the manager, steps the host, and then reads
 * requests, decoys or marks. Later answers take effect through the real-position event.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Resources;
using Game.Tests.Entity;
using Game.Tests.Navigation;
using Game.Util;
using Nimbrel.PostProcess;

namespace Game.Tests.Features;

/// <summary>
/// The spirit-energy point manager round a walking player, with map entities, templates and the server's answers
/// made here: what it asks the server for, which decoys and road marks it shows, one per frame, and what it does
/// when points run out or loads fail.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ReikiGatheringPointManagerTests : IDisposable
{
    private const string PointModel = "Assets/Res/art/reiki/point.prefab";
    private const string MarkPath = "Assets/Res/art/fx/road_mark.prefab";
    private static readonly DateTime Device = new(2026, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    private readonly Avatar m_entity;
    /// <summary>
    /// Calls made on the avatar's Lua side, in order; Requests reads the position queries out of
    /// it.
    /// </summary>
    private readonly List<(string name, object?[] args)> m_script;
    private readonly List<MapEntity> m_world = new();
    private readonly SceneObject m_pointTemplate, m_markTemplate;
    /// <summary>
    /// The clock the manager sees. Stepping the host does not move it, so a point expires only when
    /// a test advances it.
    /// </summary>
    private DateTime m_now = Device;
    /// <summary>
    /// Read at the moment of each load, so a test can make loads fail and later succeed without
    /// replacing the hooks.
    /// </summary>
    private bool m_markLoads = true, m_pointLoads = true;
    /// <summary>
    /// Stays null until Manager is first called, which lets a test finish its world before the
    /// manager's first frame.
    /// </summary>
    private ReikiGatheringPointManager? m_manager;

    public ReikiGatheringPointManagerTests()
    {
        GlobalState.ResetAll();
        KBEngineTime.utcNow = () => m_now;
        // With no offset, server time equals m_now, the same clock that Later builds its timeouts
        // from.
        KBEngineTime.SetOffsetMs(0);
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.isPlayer = true;
        m_entity = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua, spaceNo = 1 }.InWorld();
        m_player.m_entity = m_entity;
        m_views.Player = m_player;
        m_views.PlayerEntity = m_entity;
        MyUtils.Config = new SheetConfig().Set("plunder_set", "xsLingqiPoint_spaceNo", "6002");
        MyUtils.UiVisibleRule = _ => true;
        // Only map 1 has points, so setting the player's spaceNo to another number amounts to
        // leaving the world map. The copy keeps the manager from holding the test's own list.
        ReikiGatheringPointManager.MapEntities = (map, _) => map == 1 ? new List<MapEntity>(m_world) : new List<MapEntity>();
        ReikiGatheringPointManager.PointTemplatePath = _ => PointModel;
        ReikiGatheringPointManager.RoadMarkPath = () => MarkPath;
        m_pointTemplate = new SceneObject("point");
        // The templates are switched off so that they do not act as live objects in the scene
        // themselves.
        m_pointTemplate.Activate(false);
        m_markTemplate = new SceneObject("mark");
        m_markTemplate.Activate(false);
        // The load is already done when it returns; a failure is a finished result with a null
        // asset, not an exception. Paths other than the point model fail as well.
        ObjectPoolManager.s_loadAsync = path => new AsyncLoadResult { m_bIsDone = true, m_strAssetName = path, m_oAssetObject = m_pointLoads && path == PointModel ? m_pointTemplate : null };
        // The callback runs before the method returns, so the caller must cope with a result that
        // arrives inside its own call.
        ReikiGatheringPointManager.LoadTemplate = (path, done) =>
        {
            var r = new AsyncLoadResult { m_bIsDone = true, m_strAssetName = path, m_oAssetObject = m_markLoads ? m_markTemplate : null };
            done(r, null!);
            return r;
        };
    }

    /// <summary>
    /// The static references go before the host, so nothing global still points at scene objects
    /// when the host is disposed.
    /// </summary>
    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// The entity id is 900 plus the point id, which keeps the two apart in assertions: point 2
    /// must show up as 902.
    /// </summary>
    private void Point(int id, float x, float z) => m_world.Add(new MapEntity { ID = id, EntityID = 900 + id, ClassName = "lingqiPoint", Position = new Vector3(x, 0, z), CustomID = "" });

    /// <summary>
    /// Chunks are 128 units wide, so chunk 10 runs from 1280 to 1408 and its centre is 1344.
    /// </summary>
    private static float Centre(int chunk) => chunk * 128 + 64;

    /// <summary>
    /// The first call creates the component, and Decoys and Marks go through here too, so where a
    /// test first calls it decides what the manager finds at its start.
    /// </summary>
    private ReikiGatheringPointManager Manager() => m_manager ??= new SceneObject("ReikiGatheringPointManager").Add<ReikiGatheringPointManager>();

    private void StandIn(int cx, int cz) => m_player.Transform.Position = new Vector3(Centre(cx), 0, Centre(cz));

    /// <summary>
    /// Replaces the chunk's whole answer. With no points given it still counts as answered, which
    /// means that the chunk has no real points; a missing key means that the server must be asked.
    /// </summary>
    private static void Answer(int x, int z, params (int id, uint timeout)[] points) =>
        DataUserInfoManager.Instance.realReikiPointDatas[((ushort)x, (ushort)z)] = points.ToDictionary(p => p.id, p => new REIKI_POS_VAL { ID = p.id, timeout = p.timeout, index = p.id });

    /// <summary>
    /// Unix seconds, the unit of the server's timeout; m_now is in UTC, so no local offset enters.
    /// </summary>
    private uint Later(int seconds) => (uint)(new DateTimeOffset(m_now).ToUnixTimeSeconds() + seconds);

    /// <summary>
    /// Each request is one flat list of x, z, x, z and so on, so a chunk takes two numbers.
    /// </summary>
    private List<List<ushort>> Requests() => m_script.Where(c => c.name == nameof(LuaAvatar.getReikisPos)).Select(c => (List<ushort>)c.args[0]!).ToList();

    private int Decoys() => Manager().CamouflagePoints.Values.Sum(l => l.Count);

    private int Marks() => Manager().RoadMarks.Values.Sum(l => l.Count);

    [Fact]
    public void AStepIntoTheNextColumnAsksOnlyForItsFiveUnansweredChunksInOrder()
    {
        // Answers the full window around chunk 10, columns and rows 8 to 12, so the first frames
        // have nothing to ask.
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        StandIn(10, 10);
        Manager();
        m_host.Step(2);
        Assert.Empty(Requests());
        StandIn(11, 10);
        m_host.Step(1);
        var request = Assert.Single(Requests());
        // Around chunk 11 the window covers columns 9 to 13; only column 13 is new, with rows 8 to
        // 12.
        Assert.Equal(new ushort[] { 13, 8, 13, 9, 13, 10, 13, 11, 13, 12 }, request);
        // Nothing is refreshed until the answer.
        Assert.Equal(0, Decoys());
    }

    [Fact]
    public void AChunkBelowZeroIsAskedForByItsLowSixteenBitsAndAPointThereTruncates()
    {
        m_player.Transform.Position = new Vector3(-10, 0, 10);
        Manager();
        m_host.Step(1);
        var request = Assert.Single(Requests());
        // Nothing is answered, so all 25 chunks are asked for, two numbers each.
        Assert.Equal(50, request.Count);
        // The player is in chunk (-1, 0), so the window starts at (-3, -2); as ushorts these are
        // 65536 - 3 = 65533 and 65536 - 2 = 65534.
        Assert.Equal(new ushort[] { 65533, 65534 }, request.Take(2));
        Assert.Contains(request.Chunk(2), pair => pair[0] == 65535 && pair[1] == 0);
        // The two roundings differ below zero: -10 / 128 truncates to 0 for a point but floors to
        // -1 for the player.
        Assert.Equal((0, 0), ReikiGatheringPointManager.GetReikiPointConfig(new MapEntity { Position = new Vector3(-10, 0, 10) }).posIndex);
        Assert.Equal((-1, 0), ReikiGatheringPointManager.PlayerChunk(new Vector3(-10, 0, 10)));
    }

    [Fact]
    public void AfterTheAnswerDecoysSpawnOnePerFrameAndRealPointsGetNone()
    {
        Point(1, Centre(10), Centre(10));
        Point(2, Centre(10) + 5, Centre(10));
        Point(3, Centre(11), Centre(10));
        Point(4, Centre(9), Centre(11));
        Point(5, Centre(10), Centre(9));
        StandIn(10, 10);
        Manager();
        m_host.Step(1);
        Assert.Single(Requests());
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        // Overwrites the empty answer for that chunk and makes point 5 real, which is why the
        // decoy count stops at four.
        Answer(10, 9, (5, Later(600)));
        // Storing answers alone does not announce them; the event tells the manager to refresh.
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_REAL_POS_UPDATE, []);
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            m_host.Step(1);
            counts.Add(Decoys());
        }
        // Four decoys take four frames, and the two spare frames show that no fifth follows.
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        var shown = Manager().CamouflagePoints.Values.SelectMany(l => l).Select(v => v.m_reikiPosID).Order().ToList();
        Assert.Equal([1, 2, 3, 4], shown);
        Assert.All(Manager().CamouflagePoints.Values.SelectMany(l => l), v => Assert.Equal(ReikiGatheringPointManager.PointLayer, v.Object.Layer));
        // No road marks without hawk-eye vision.
        Assert.Equal(0, Marks());
    }

    [Fact]
    public void WithHawkEyeOnRoadMarksStandOverTheRealPointsAndGoWhenItIsOff()
    {
        Point(1, Centre(10), Centre(10));
        Point(2, Centre(12), Centre(11));
        Point(3, Centre(9), Centre(9));
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        Answer(10, 10, (1, Later(600)));
        Answer(12, 11, (2, Later(600)));
        var post = new SceneObject("post").Add<PostProcessManager>();
        Manager();
        m_host.Step(2);
        Assert.Equal(0, Marks());
        post.UseGlobalHawkEye = true;
        // Marks appear one per frame, so two of them need more than a single step.
        m_host.Step(3);
        Assert.Equal(2, Marks());
        var names = Manager().RoadMarks.Values.SelectMany(l => l).Select(m => m.Name).Order().ToList();
        // A mark's object is named after its point's id, which is how the check at the end can
        // look it up in the scene.
        Assert.Equal(["1", "2"], names);
        Assert.Equal(new Vector3(Centre(12), 0, Centre(11)), Manager().RoadMarks[(12, 11)][0].Transform.Position);
        post.UseGlobalHawkEye = false;
        // The list empties as soon as vision is switched off, with no frame between; the objects
        // themselves are looked for only after further frames.
        Assert.Equal(0, Marks());
        m_host.Step(3);
        Assert.Null(SceneObject.FindByName("1"));
        Assert.Null(SceneObject.FindByName("2"));
    }

    [Fact]
    public void AnExpiredPointForgetsItsChunkAndAsksAgainInTheSameFrame()
    {
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        Answer(11, 10, (7, Later(5)));
        Manager();
        m_host.Step(3);
        Assert.Empty(Requests());
        // One second past the 5-second timeout of point 7.
        m_now = m_now.AddSeconds(6);
        m_host.Step(1);
        var request = Assert.Single(Requests());
        // Only the expired chunk is asked for; the other 24 keep their answers.
        Assert.Equal(new ushort[] { 11, 10 }, request);
        Assert.False(DataUserInfoManager.Instance.realReikiPointDatas.ContainsKey((11, 10)));
    }

    [Fact]
    public void AFailedRoadMarkLoadLetsThePointGoSoTheNextRefreshTriesAgain()
    {
        Point(1, Centre(10), Centre(10));
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        Answer(10, 10, (1, Later(600)));
        var post = new SceneObject("post").Add<PostProcessManager>();
        Manager();
        m_host.Step(1);
        m_markLoads = false;
        post.UseGlobalHawkEye = true;
        m_host.Step(2);
        Assert.Equal(0, Marks());
        // A point still flagged as loading would be skipped by the next refresh, so the flag must
        // fall when the load fails.
        Assert.False(Manager().Loading(1).mark);
        m_markLoads = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_REAL_POS_UPDATE, []);
        m_host.Step(2);
        Assert.Equal(1, Marks());
    }

    [Fact]
    public void ADecoySpawnThatGivesNothingLetsThePointGoSoTheNextRefreshTriesAgain()
    {
        Point(1, Centre(10), Centre(10));
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        // Set before the manager exists, so its very first spawn already comes back empty.
        m_pointLoads = false;
        Manager();
        m_host.Step(3);
        Assert.Equal(0, Decoys());
        Assert.False(Manager().Loading(1).decoy);
        m_pointLoads = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_REAL_POS_UPDATE, []);
        m_host.Step(2);
        Assert.Equal(1, Decoys());
    }

    [Fact]
    public void ADecoySpawnThatHangsPastTheTimeOutLetsThePointGo()
    {
        Point(1, Centre(10), Centre(10));
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        // This result is never marked done, which is different from a failed load: only the
        // time-out can release the point.
        var hung = new AsyncLoadResult();
        ObjectPoolManager.s_loadAsync = _ => hung;
        Manager();
        m_host.Step(30);
        Assert.True(Manager().Loading(1).decoy);
        // Turns the time-out into frames at 30 a second, with 5 more as a margin.
        m_host.Step((int)(ReikiGatheringPointManager.SpawnTimeOut * 30) + 5);
        Assert.False(Manager().Loading(1).decoy);
        Assert.Equal(0, Decoys());
    }

    [Fact]
    public void ADecoyWhosePointBecomesRealGoesAndLeavingTheWorldMapEmptiesBothWindows()
    {
        Point(1, Centre(10), Centre(10));
        Point(2, Centre(11), Centre(10));
        StandIn(10, 10);
        for (int x = 8; x <= 12; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        Manager();
        m_host.Step(4);
        Assert.Equal(2, Decoys());
        // Point 1 now counts as real, so its decoy must go while that of point 2 stays.
        Answer(10, 10, (1, Later(600)));
        EventMgr.Instance.SendEvent(EventDef.EVENT_REIKI_REAL_POS_UPDATE, []);
        m_host.Step(2);
        Assert.Equal([2], Manager().CamouflagePoints.Values.SelectMany(l => l).Select(v => v.m_reikiPosID));
        m_entity.spaceNo = 7;
        m_host.Step(3);
        Assert.Equal(0, Decoys());
        Assert.Equal((0, 0), Manager().CurrentChunk);
    }

    [Fact]
    public void ADecoyThatLeavesTheWindowIsSwitchedOffAndTheNextWantedDecoyTakesIt()
    {
        Point(1, Centre(10), Centre(10));
        // Lies in chunk (13, 10), outside the first window of 8 to 12. The odd offsets make its
        // position differ from a chunk centre, so a reused decoy left in the wrong place would
        // show.
        Point(2, Centre(13) + 7, Centre(10) - 9);
        StandIn(10, 10);
        // Answers reach to column 18 because the player later stands in chunk 16, whose window
        // ends there; no move has to wait for the server.
        for (int x = 8; x <= 18; x++)
            for (int z = 8; z <= 12; z++) Answer(x, z);
        Manager();
        m_host.Step(3);
        var first = Assert.Single(Manager().CamouflagePoints.Values.SelectMany(l => l));
        Assert.Equal(1, first.m_reikiPosID);

        // Three chunks east: the first point's decoy leaves (switched off in the next frame, which spawns the second
        // point's decoy) and comes back as the second point's.
        StandIn(13, 10);
        m_host.Step(1);
        Assert.Equal(0, Decoys());
        m_host.Step(3);
        var second = Assert.Single(Manager().CamouflagePoints.Values.SelectMany(l => l));
        Assert.Same(first, second);
        Assert.True(second.Object.ActiveInTree);
        Assert.Equal((2, 902), (second.m_reikiPosID, second.m_reikiID));
        Assert.False(second.isReal);
        Assert.Equal(new Vector3(Centre(13) + 7, 0, Centre(10) - 9), second.Transform.Position);
        Assert.Equal(0, Manager().IdleDecoyCount);
        // A reused decoy must not gain a second trigger child when it is set up again.
        Assert.Single(second.Transform.Children, c => c.Object.Name == ViewReikiPoint.TriggerChildName);
        Assert.Equal((false, false), Manager().Loading(2));

        // On east again, nothing is wanted: the decoy waits switched off.
        StandIn(16, 10);
        // The window is now columns 14 to 18, so point 2 in column 13 has left it.
        m_host.Step(2);
        Assert.Equal(0, Decoys());
        Assert.Equal(1, Manager().IdleDecoyCount);
        Assert.False(first.Object.ActiveInTree);
        Assert.True(EngineObject.IsAlive(first));

        // A scene change out of the world map lets the kept decoys go as well.
        m_entity.spaceNo = 7;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, []);
        Assert.Equal(0, Manager().IdleDecoyCount);
        // The idle count drops at once, but the object is checked as destroyed only after another
        // frame.
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(first));
    }
}
