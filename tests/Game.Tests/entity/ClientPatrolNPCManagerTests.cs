/*
 * Drives ClientPatrolNPCManager in a headless host to check how patrol NPCs are placed per map,
 * spawned and removed by distance, built over frames, walked and talked to. The constructor sets
 * up a small world with ground, camera, player and config sheets. A typical test then writes
 * patrol data with Patrols, positions the player, runs the manager's set-up through Init, steps
 * frames and looks the NPC up with View. Model loading goes through the static ModelRequest and
 * ModelCancel hooks, which tests replace to answer at once, late or with nothing. Because the
 * managers and hooks are static, Dispose has to put them back before another test runs.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Config.Readers.Own;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests swap static instances
/// and hooks, so running them beside another class that uses the same statics would mix their
/// state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClientPatrolNPCManagerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second, which binary floats hold exactly, so 8 steps make one second and a
    /// walker at speed 1 covers one unit in them.
    /// </summary>
    private const float Dt = 0.125f;
    /// <summary>
    /// Written to the const sheet as the load distance. Player distances in the tests are chosen
    /// around it: 15 is inside, 25 lies in the gap, 35 and 60 are beyond.
    /// </summary>
    private const int Aoi = 20;
    /// <summary>
    /// The first NPC's row has common dialog 700; the silent one's row has none, so it can talk
    /// only if its placement brings a dialog of its own.
    /// </summary>
    private const int NpcId = 30, SilentNpcId = 31;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;
    private readonly List<long> m_requests = new();
    private readonly ObjectTemplate m_template = new("npc.tmpl", new TemplateNode { Name = "npc" });
    /// <summary>
    /// Field initializers run before the constructor body and before a test replaces the hook, so
    /// this holds the delegate to be restored in Dispose.
    /// </summary>
    private readonly Action<long> m_cancel = ClientPatrolNPCManager.ModelCancel;

    public ClientPatrolNPCManagerTests()
    {
        TestEntities.Ground();
        TestEntities.MainCamera();
        ViewEntityManager.Instance = m_views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1 }.InWorld();
        m_views.Player = m_player;
        // Both config managers are static, so they are pointed at this test's folder and emptied;
        // otherwise data loaded by an earlier test could answer in place of the sheets written
        // below.
        ClientPatrolNPCConfigManager.Instance.SetLoadInfo(m_tables.Folder, null, "", "chs");
        ClientPatrolNPCConfigManager.Instance.Unload();
        ConfigDataMPMap.Instance.SetLoadInfo(m_tables.Folder, null, "", "chs");
        ConfigDataMPMap.Instance.ClearCache();
        // Answers inside the request itself, so by default no frame passes between asking for a
        // model and having it. The recorded ids let a test prove that a request was made, or that
        // none was.
        ClientPatrolNPCManager.ModelRequest = (_, uid, done) => { m_requests.Add(uid); done(m_template); };
        Table("NPC_NPC.txt", new NPC_NPCs
        {
            m_items =
            {
                [NpcId] = new NPC_NPC { m_Id = NpcId, m_name = "Villager", m_resource = "npc.tmpl", m_Scale = 1, m_commonDialog = 700 },
                [SilentNpcId] = new NPC_NPC { m_Id = SilentNpcId, m_name = "Quiet", m_resource = "npc.tmpl", m_Scale = 1 },
            },
        });
        m_tables.Sheet("const_const.txt", ints: new() { [const_const.int_clientNpcAOI] = Aoi });
        var spots = new MapEntityCollection { m_mapEntities = new() };
        // Spots 10 and 11 are 0 and 2 units from the origin, 12 is 3.1 away, just past the talking
        // distance of 3 used below, and 13 is about 70 away, far outside the load distance. Dir 90
        // is the yaw a spawned body is expected to have.
        foreach (var (id, pos) in new[] { (10, Vector3.Zero), (11, new Vector3(2, 0, 0)), (12, new Vector3(3.1f, 0, 0)), (13, new Vector3(50, 0, 50)) })
            spots.m_mapEntities[id] = new MapEntity { ID = id, CustomID = ClientPatrolNPCConfigManager.ActNpcCustomId, Position = pos, Dir = 90 };
        // Same position as spot 10 but with another CustomID, so a placement that refers to it
        // must be dropped because of the kind of point and not because of where it is.
        spots.m_mapEntities[14] = new MapEntity { ID = 14, CustomID = "other", Position = Vector3.Zero };
        Table("dun_bigWorld.txt", spots);
    }

    public void Dispose()
    {
        // The manager goes first, while the host, the view manager and the hooks it may use during
        // destruction are still in place. The alive check covers a test that never created one, or
        // one already destroyed.
        if (ClientPatrolNPCManager.Instance is { } manager && EngineObject.IsAlive(manager)) EngineObject.DestroyNow(manager.Object);
        // Left answering with null so that a later request cannot reach this test's template or
        // its request list.
        ClientPatrolNPCManager.ModelRequest = static (_, _, done) => done(null);
        ClientPatrolNPCManager.ModelCancel = m_cancel;
        ClientPatrolNPCConfigManager.Instance.Unload();
        ConfigDataMPMap.Instance.ClearCache();
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private ClientPatrolNPCManager Manager => ClientPatrolNPCManager.Instance!;

    /// <summary>
    /// Writes one table in the plain MessagePack form. A second call with the same file name
    /// replaces the file, which is how a test swaps in its own NPC rows before Init.
    /// </summary>
    private void Table<T>(string file, T table) =>
        File.WriteAllBytes(m_tables.Folder + "chs/" + file, MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));

    private void Patrols(ClientNPCData data) => File.WriteAllBytes(m_tables.Folder + "chs/" + ClientNPCDataFile.FileName, ClientNPCDataFile.Write(data));

    /// <summary>
    /// With no maps given the placement belongs to map 1, the map Init uses by default.
    /// </summary>
    private static SimplePatrolNPCBaseConfig Base(int id, int npcId = NpcId, params uint[] maps) =>
        new() { Id = id, NPCId = npcId, NPCTitle = "title", MapId = maps.Length > 0 ? [.. maps] : [1], IsShowName = true };

    /// <summary>
    /// Makes one base record and one idle record per pair, joined by id and kept in the order
    /// given. Nothing is sorted here, so Idle((2, 10), (1, 11)) yields descending ids, which the
    /// unsorted file case relies on.
    /// </summary>
    private static ClientNPCData Idle(params (int id, int spot)[] npcs) => new()
    {
        baselist = npcs.Select(n => Base(n.id)).ToList(),
        idleList = npcs.Select(n => new SimplePatrolIdleConfig { Id = n.id, MapEntityId = n.spot, LeisureCD = 10, LeisureCDShake = 1 }).ToList(),
    };

    /// <summary>
    /// Runs the set-up routine to its end, allowing at most 100 frames (12.5 seconds of game time)
    /// so that a routine that never finishes fails with a message instead of hanging. Patrol data
    /// and the player's position should be set before the call, as spawning can begin during these
    /// frames.
    /// </summary>
    private void Init(uint map = 1)
    {
        var manager = ClientPatrolNPCManager.Ensure();
        // A clock that stands still: the build budget never runs out, so a body is built in one update.
        manager.Builds.Clock = static () => 0;
        GlobalRoutineHost.StartRoutine(manager.Init(map));
        // The loop ends at once if m_isInited is already true, so a second Init on the same
        // manager needs the flag cleared first.
        for (int i = 0; i < 100 && !manager.m_isInited; i++) m_host.Step(1, Dt);
        Assert.True(manager.m_isInited, "the patrol NPCs' set-up never finished");
    }

    /// <summary>
    /// Steps two frames after the move so that the distance change is noticed and acted on before
    /// the caller asserts.
    /// </summary>
    private void PlayerAt(float x, float z = 0)
    {
        m_player.Transform.Position = new Vector3(x, 0, z);
        m_host.Step(2, Dt);
    }

    /// <summary>
    /// Gives null both when the id has no finished body and when the entity found is of another
    /// type.
    /// </summary>
    private ClientPatrolNPC? View(int id) => Manager.GetViewEntityByID(id) as ClientPatrolNPC;

    // The sphere's surface is 1 nearer than its centre: within 21 of the centre is band 0, from 31 on is band 2.
    [Fact]
    public void AnNpcIsSpawnedWithinTheLoadDistanceKeptInTheGapAndRemovedBeyondIt()
    {
        Patrols(Idle((1, 10)));
        m_player.Transform.Position = new Vector3(15, 0, 0);
        Init();
        // Listens only from here on, so the removals counted below cannot include anything sent
        // during set-up.
        using var bus = new BusRecorder(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY);
        m_host.Step(2, Dt);
        var first = View(1);
        Assert.NotNull(first);
        Assert.Equal("1", first!.Object.Name);
        Assert.Equal(ClientPatrolNPC.NpcLayer, first.Object.Layer);
        Assert.Equal(90, first.Transform.EulerAngles.Y, 2);
        Assert.Equal(("Villager", "title", 700), (first.NPCName, first.NPCTitle, first.GetDefaultDialogID()));
        Assert.Equal([ClientPatrolNPC.ResLoadQueueUID(1)], m_requests);
        // 25 lies between 21 and 31: a body that already exists is kept, and Assert.Same shows
        // that it was not rebuilt.
        PlayerAt(25);
        Assert.Same(first, View(1));
        PlayerAt(35);
        Assert.Null(View(1));
        Assert.Equal([1], bus.Of(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY).Select(a => (int)a[0]));
        // The same distance as before, now reached from outside, spawns nothing. The gap keeps
        // whatever state the placement had, so a player standing near the border does not make the
        // NPC flicker.
        PlayerAt(25);
        Assert.Null(View(1));
        PlayerAt(15);
        Assert.NotNull(View(1));
        Assert.NotSame(first, View(1));
    }

    // A placement comes and goes many times as the player runs to and fro: every body is named by its id, every
    // removal reports that id, and only its first spawn is logged.
    [Fact]
    public void APlacementSpawnedAgainAndAgainKeepsItsNameAndRemovalEventAndLogsOnce()
    {
        Patrols(Idle((1, 10), (2, 11)));
        m_player.Transform.Position = new Vector3(15, 0, 0);
        // Opened before Init because the first spawn, the one that is logged, can happen during
        // set-up.
        using var log = new Game.Tests.Login.LogCapture();
        Init();
        using var bus = new BusRecorder(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY);
        var bodies = new List<ClientPatrolNPC>();
        for (int round = 0; round < 3; round++)
        {
            PlayerAt(15);
            bodies.Add(View(1)!);
            Assert.Equal(["1", "2"], new[] { View(1)!.Object.Name, View(2)!.Object.Name });
            // NPC 1 is then 60 away and NPC 2 is 58 away, both past 31, so each round removes the
            // two bodies.
            PlayerAt(60);
            Assert.Null(View(1));
        }
        Assert.Equal(3, bodies.Distinct().Count());
        // Sorted before comparing, because the order in which the two NPCs are removed within a
        // round is not part of the rule: three rounds give three removals per id.
        Assert.Equal([1, 1, 1, 2, 2, 2], bus.Of(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY).Select(a => (int)a[0]).Order());
        Assert.Single(log.Lines, l => l.Contains("patrol NPC 1 spawned", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("patrol NPC 2 spawned", StringComparison.Ordinal));
    }

    // The pool's model arrives a few frames after the request; a placement that leaves and comes back meanwhile has
    // its first request cancelled and gets exactly one body, from the request still standing.
    [Fact]
    public void APlacementThatLeavesAndReturnsBeforeItsModelArrivesGetsOneBody()
    {
        // Stands in for a slow pool: requests wait here until the test calls done, and a cancel
        // drops them by uid.
        var pending = new List<(long uid, Action<ObjectTemplate?> done)>();
        ClientPatrolNPCManager.ModelRequest = (_, uid, done) => pending.Add((uid, done));
        ClientPatrolNPCManager.ModelCancel = uid => pending.RemoveAll(p => p.uid == uid);
        Patrols(Idle((1, 10)));
        m_player.Transform.Position = new Vector3(15, 0, 0);
        using var log = new Game.Tests.Login.LogCapture();
        Init();
        m_host.Step(2, Dt);
        Assert.Single(pending);
        PlayerAt(60);
        Assert.Empty(pending);
        PlayerAt(15);
        // The new request carries the same uid as the cancelled one, since the uid comes from the
        // placement's id. Had the first not been cancelled, two entries would be waiting here and
        // Single would fail.
        var (uid, done) = Assert.Single(pending);
        Assert.Equal(ClientPatrolNPC.ResLoadQueueUID(1), uid);
        done(m_template);
        m_host.Step(1, Dt);
        Assert.NotNull(View(1));
        Assert.Single(Manager.m_entities);
        // A cancelled request must not be reported as a model that failed to load.
        Assert.DoesNotContain(log.Lines, l => l.Contains("did not load", StringComparison.Ordinal));
    }

    // A body is built a step a frame when each step uses up the frame's budget: it is not found, and fires
    // nothing, until its last step; a placement that leaves while its body is half built leaves nothing behind.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyIsBuiltOverFramesAndAHalfBuiltOneIsUndoneWhenItsPlacementLeaves(bool leaves)
    {
        var pending = new List<(long uid, Action<ObjectTemplate?> done)>();
        ClientPatrolNPCManager.ModelRequest = (_, uid, done) => pending.Add((uid, done));
        ClientPatrolNPCManager.ModelCancel = uid => pending.RemoveAll(p => p.uid == uid);
        Patrols(Idle((1, 10)));
        m_player.Transform.Position = new Vector3(15, 0, 0);
        Init();
        // Every look at the clock is a step's worth of time later: one step a frame.
        long now = 0;
        // Each reading is one second of stopwatch ticks after the last, so the first step of a
        // frame already exceeds the budget and the rest waits for the next frame. It is set after
        // Init, which installs the frozen clock.
        Manager.Builds.Clock = () => now += System.Diagnostics.Stopwatch.Frequency;
        m_host.Step(2, Dt);
        var (_, done) = Assert.Single(pending);
        using var bus = new BusRecorder(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY);
        done(m_template);
        // Searches the scene by name rather than asking the manager, so it also sees a body that
        // is still being built and that View does not yet return.
        static int Bodies() => SceneObject.FindByName("1") is { } body && EngineObject.IsAlive(body) ? 1 : 0;
        int updates = 0;
        for (; updates < 20 && View(1) == null; updates++)
        {
            m_host.Step(1, Dt);
            // Two frames into a build that takes four: the scene object exists, but the loop
            // condition has just shown that View does not find it.
            if (leaves && updates == 1)
            {
                Assert.Equal(1, Bodies());
                PlayerAt(60);
                break;
            }
        }
        if (leaves)
        {
            // Four more frames are enough for a whole build, so a build that had survived the
            // removal would have shown itself by now.
            m_host.Step(4, Dt);
            Assert.Null(View(1));
            Assert.Empty(Manager.m_entities);
            Assert.Equal(0, Bodies());
            Assert.Equal(0, Manager.Builds.Count);
            // The body was never finished, so listeners must not hear of the removal of an entity
            // they could not have found.
            Assert.Empty(bus.Of(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY));
            return;
        }
        // The number of build steps at one step a frame; adding or merging a step in the build
        // changes this count.
        Assert.Equal(4, updates);
        Assert.Equal(1, Bodies());
        Assert.Equal(("Villager", "title"), (View(1)!.NPCName, View(1)!.NPCTitle));
        Assert.Same(View(1), Manager.m_activeNpcs.Single().entity);
    }

    [Fact]
    public void AFirstReportInTheGapSpawnsNothing()
    {
        Patrols(Idle((1, 10)));
        m_player.Transform.Position = new Vector3(25, 0, 0);
        Init();
        m_host.Step(3, Dt);
        Assert.Null(View(1));
        // Not even the model is requested: a placement first seen in the gap counts as outside
        // until the player comes within the load distance.
        Assert.Empty(m_requests);
        PlayerAt(15);
        // The body is built in the manager's update after the culler's report.
        m_host.Step(1, Dt);
        Assert.NotNull(View(1));
    }

    /// <summary>
    /// The sum wraps as a 32-bit int before it is widened to long: 1 + 2147483647 becomes
    /// -2147483648, and 100 + 2147483647 becomes -2147483549. Id 0 is the one case here that does
    /// not wrap.
    /// </summary>
    [Theory]
    [InlineData(1, -2147483648L)]
    [InlineData(0, 2147483647L)]
    [InlineData(100, -2147483549L)]
    public void TheRequestIdIsTheIdPlusTheLargestIntWrapped(int id, long expected)
    {
        Assert.Equal(expected, ClientPatrolNPC.ResLoadQueueUID(id));
        var view = new SceneObject("npc").Add<ClientPatrolNPC>();
        view.m_id = id;
        Assert.Equal(expected, view.GetResLoadQueueUID());
    }

    [Fact]
    public void AWalkerRemovedMidLegComesBackWhereItWasTowardTheSamePoint()
    {
        Patrols(new ClientNPCData
        {
            baselist = [Base(2)],
            loopMoveList = [new SimplePatrolLoopMoveConfig { Id = 2, Points = [Vector3.Zero, new(8, 0, 0), new(8, 0, 8)], IdleTimes = [0, 0, 0], Speeds = [1, 1, 1] }],
        });
        m_player.Transform.Position = new Vector3(0, 0, 5);
        Init();
        // 24 steps are 3 seconds, so at speed 1 the walker should be near X = 3; the range of 2 to
        // 4 leaves room for the frames spent on set-up and spawning.
        m_host.Step(24, Dt);
        var walked = View(2)!.Position;
        Assert.InRange(walked.X, 2, 4);
        PlayerAt(0, 60);
        Assert.Null(View(2));
        PlayerAt(0, 5);
        var again = View(2)!;
        var walk = again.Object.Get<PatrolLoopMove>()!;
        // The walker can go on for the two frames of PlayerAt before it is removed, up to 0.25
        // units at speed 1, hence the tolerance of 0.3.
        Assert.True(Vector3.Distance(walked, walk.CachedPosition) < 0.3f, $"resumed at {walk.CachedPosition}, left at {walked}");
        // Still heading for the second point; a walk restarted from its first point would have
        // lost this leg.
        Assert.Equal(new Vector3(8, 0, 0), walk.CachedTarget);
    }

    /// <summary>
    /// Spot 12 is 3.1 away and outside the limit of 3, so the answer is null with float.MaxValue.
    /// Spot 11 is 2 away and comes back with the squared distance, 4.
    /// </summary>
    [Theory]
    [InlineData(12, null)]
    [InlineData(11, 4f)]
    public void TheNearestTalkingNpcIsFoundWithinTheDistance(int spot, float? squared)
    {
        Patrols(Idle((1, spot)));
        m_player.Transform.Position = Vector3.Zero;
        Init();
        m_host.Step(2, Dt);
        // Shows that the NPC is there, so a null answer below can only come from the distance.
        Assert.NotNull(View(1));
        var (npc, sqr) = Manager.GetNearestNpc(m_player, 3);
        if (squared is { } s)
        {
            Assert.Same(View(1), npc);
            Assert.Equal(s, sqr, 3);
        }
        else
        {
            Assert.Null(npc);
            Assert.Equal(float.MaxValue, sqr);
        }
    }

    [Fact]
    public void OnePlacementPerMapAndOnlyTheFirstOfAnIdOnOneMap()
    {
        using var log = new Game.Tests.Login.LogCapture();
        var data = new ClientNPCData
        {
            baselist = [Base(1, NpcId, 1, 5), Base(2), Base(3)],
            idleList = [new() { Id = 1, MapEntityId = 10 }, new() { Id = 2, MapEntityId = 14 }],
            loopMoveList = [new() { Id = 1, Points = [new(9, 0, 9)], IdleTimes = [0], Speeds = [1] }],
            randomMoveList = [new() { Id = 3, MapEntityId = 13, Range = 3, Speed = 1 }],
        };
        // Parses directly, without manager or host frames, as only the resulting lists per map are
        // of interest.
        ClientPatrolNPCConfigManager.Instance.ParseConfig(data);
        var all = ClientPatrolNPCConfigManager.Instance.ClientNPCs;
        // Map 1: the idle placement of 1 (its loop record is a second placement of the id, refused) and the wanderer
        // 3; 2 stands at a map entity that is no act-NPC point.
        Assert.Equal([1, 3], all[1].Select(p => p.Id));
        Assert.NotNull(all[1][0].m_idleConfig);
        Assert.Null(all[1][0].m_loopMoveConfig);
        Assert.Equal([1], all[5].Select(p => p.Id));
        Assert.NotNull(all[5][0].m_idleConfig);
        // Each map gets an object of its own, though both are built from the same records and
        // stand at the same position.
        Assert.NotSame(all[1][0], all[5][0]);
        Assert.Equal(all[1][0].Position, all[5][0].Position);
        // The loop record of NPC 1 is refused once for map 1 and once for map 5, which makes two
        // lines.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("placed twice", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Missing has no case in the switch, so no file is written. The last two kinds are readable
    /// MessagePack whose content breaks a rule: ids out of order, or a loop without a point to walk
    /// to.
    /// </summary>
    public enum BadFile { Missing, Empty, Corrupt, Unsorted, LoopWithoutPoints }

    [Theory]
    [InlineData(BadFile.Missing)]
    [InlineData(BadFile.Empty)]
    [InlineData(BadFile.Corrupt)]
    [InlineData(BadFile.Unsorted)]
    [InlineData(BadFile.LoopWithoutPoints)]
    public void AFileThatCannotBeUsedLeavesTheWorldWithoutPatrolNpcsAndGoesOn(BadFile kind)
    {
        using var log = new Game.Tests.Login.LogCapture();
        string path = m_tables.Folder + "chs/" + ClientNPCDataFile.FileName;
        switch (kind)
        {
            case BadFile.Empty: File.WriteAllBytes(path, []); break;
            case BadFile.Corrupt: File.WriteAllBytes(path, [0xC1, 0x93, 0x01]); break;
            case BadFile.Unsorted:
                var data = Idle((2, 10), (1, 11));
                // Serialized directly instead of through Patrols, so the test alone decides what
                // reaches the disk.
                File.WriteAllBytes(path, MessagePackSerializer.Serialize(data, ConfigSerializer.Options));
                break;
            case BadFile.LoopWithoutPoints:
                var loop = new ClientNPCData { baselist = [Base(2)], loopMoveList = [new() { Id = 2, Points = [], IdleTimes = [], Speeds = [] }] };
                File.WriteAllBytes(path, MessagePackSerializer.Serialize(loop, ConfigSerializer.Options));
                break;
        }
        m_player.Transform.Position = Vector3.Zero;
        // Init also asserts that set-up finishes, so a bad file must not stop the routine.
        Init();
        m_host.Step(3, Dt);
        Assert.Empty(m_requests);
        Assert.Empty(ClientPatrolNPCConfigManager.Instance.ClientNPCs);
        Assert.Contains(log.Lines, l => l.Contains(ClientNPCDataFile.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void AMapWithoutPlacementsCompletesAndASceneSwitchRemovesTheSpawned()
    {
        Patrols(Idle((1, 10)));
        m_player.Transform.Position = Vector3.Zero;
        // The placement belongs to map 1 only, so set-up for map 2 has nothing to load and must
        // still complete.
        Init(2);
        m_host.Step(3, Dt);
        Assert.Empty(m_requests);
        // Without this the next Init would see the old flag and pass before the routine for map 1
        // had run.
        Manager.m_isInited = false;
        Init(1);
        m_host.Step(2, Dt);
        Assert.NotNull(View(1));
        // No frame is stepped before the asserts, so the clean-up has to happen within the event
        // call itself.
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, []);
        Assert.Null(View(1));
        Assert.Empty(Manager.m_activeNpcs);
        Assert.Null(Manager.m_dynamicLoader);
    }

    [Fact]
    public void AModelThatDoesNotLoadIsReportedOnceByPath()
    {
        using var log = new Game.Tests.Login.LogCapture();
        ClientPatrolNPCManager.ModelRequest = (_, _, done) => done(null);
        Patrols(new ClientNPCData
        {
            baselist = [Base(1), Base(2)],
            idleList = [new() { Id = 1, MapEntityId = 10 }, new() { Id = 2, MapEntityId = 11 }],
        });
        Table("NPC_NPC.txt", new NPC_NPCs { m_items = { [NpcId] = new NPC_NPC { m_Id = NpcId, m_resource = "gone/npc_missing.tmpl" } } });
        m_player.Transform.Position = Vector3.Zero;
        Init();
        m_host.Step(3, Dt);
        Assert.Null(View(1));
        // Both placements use the same NPC row and so the same path; the second failure must not
        // repeat the message.
        Assert.Single(log.Lines, l => l.Contains("gone/npc_missing.tmpl", StringComparison.Ordinal));
        // The placements stay active although neither has a body.
        Assert.Equal(2, Manager.m_activeNpcs.Count);
    }

    [Fact]
    public void AClientNpcWithoutADialogCannotBeSelectedAndOneWithItsOwnOpensThePanelAtAnyDistance()
    {
        Patrols(new ClientNPCData
        {
            baselist = [Base(1, SilentNpcId), new() { Id = 2, NPCId = SilentNpcId, MapId = [1], DialogId = 7 }],
            idleList = [new() { Id = 1, MapEntityId = 10 }, new() { Id = 2, MapEntityId = 11 }],
        });
        m_player.Transform.Position = Vector3.Zero;
        Init();
        m_host.Step(2, Dt);
        using var bus = new BusRecorder(EventDef.EVENT_UI_SHOW_UI);
        var silent = View(1)!;
        Assert.False(silent.CanInteract());
        silent.OnSelectNpc(true, m_player.Position);
        // Selection is refused by the NPC itself, so callers that skip CanInteract cannot select
        // it either.
        Assert.False(silent.m_isSelected);
        var talking = View(2)!;
        Assert.Equal(7, talking.GetDefaultDialogID());
        talking.ShowNPCFunction(true, true, 50, null);
        var shown = Assert.Single(bus.Of(EventDef.EVENT_UI_SHOW_UI));
        Assert.Equal(ViewNPCBase.DialogPanel, shown[0]);
        var info = Assert.IsType<ShowDialogInfo>(shown[1]);
        Assert.False(info.CanAuto);
    }

    [Fact]
    public void ASelectedWalkerStopsTurnsToThePlayerAndWalksOnWhenLetGo()
    {
        Patrols(new ClientNPCData
        {
            baselist = [Base(2)],
            loopMoveList = [new SimplePatrolLoopMoveConfig { Id = 2, Points = [Vector3.Zero, new(8, 0, 0)], IdleTimes = [0, 0], Speeds = [1, 1] }],
        });
        m_player.Transform.Position = new Vector3(0, 0, 2);
        Init();
        m_host.Step(8, Dt);
        var npc = View(2)!;
        npc.OnSelectNpc(true, m_player.Position);
        // Read after selecting, so the exact comparison one second later shows that the walker has
        // not moved at all.
        var at = npc.Position;
        m_host.Step(8, Dt);
        Assert.Equal(at, npc.Position);
        npc.OnSelectNpc(false, Vector3.Zero);
        // Yaw 90 faces along +X, toward the next point (8, 0, 0). It is checked before any step,
        // so the heading must be restored by the call that lets go.
        Assert.Equal(90, npc.Transform.EulerAngles.Y, 1);
        m_host.Step(8, Dt);
        // One second at speed 1 gives about one unit; half of that is asked for, to leave room for
        // a delayed start.
        Assert.True(npc.Position.X > at.X + 0.5f);
    }
}
