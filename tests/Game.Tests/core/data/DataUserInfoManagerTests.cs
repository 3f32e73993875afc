/*
 * Exercises the player data singleton without a running game: its paths, runes, reiki points,
 * countdowns, visibility rules, script mirrors and bus listeners. Most tests read M, change state
 * directly or send an event through EventMgr, and then look at the manager's members or at the
 * event log that Record fills. The constructor sets the server clock and resets the bus and the
 * manager, and Dispose undoes this, because all of it is static and would leak into the next test.
 * A test that sends events has to read M first, so that the manager is there to hear them.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Core.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class DataUserInfoManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LogCapture m_log = new();
    private readonly List<string> m_events = new();

    /// <summary>
    /// Reached by reflection because SetDeltaTime takes a server time and works out the difference
    /// itself, so it cannot take a saved difference back. The field is found by name; renaming it
    /// makes GetField return null, and the restore in Dispose then throws.
    /// </summary>
    private static readonly System.Reflection.FieldInfo s_delta =
        typeof(KBEngineTime).GetField("deltaTimeClientMinusServer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the old difference
    /// before SetDeltaTime overwrites it.
    /// </summary>
    private readonly long m_savedDelta = KBEngineTime.deltaTime;

    public DataUserInfoManagerTests()
    {
        // As after the base app's hello: the server's clock is the device's.
        KBEngineTime.SetDeltaTime(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // Both singletons start afresh, so listeners and player state from an earlier test cannot
        // reach this one.
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
    }

    /// <summary>
    /// xUnit builds a new object of this class for each test case, but the statics outlive it. The
    /// view manager and the clock difference are therefore put back here as well.
    /// </summary>
    public void Dispose()
    {
        m_host.Dispose();
        m_log.Dispose();
        EventMgr.ResetForTests();
        DataUserInfoManager.ResetForTests();
        ViewEntityManager.Instance = null;
        s_delta.SetValue(null, m_savedDelta);
    }

    /// <summary>
    /// Reads Instance on each use instead of keeping a reference, so it follows ResetForTests.
    /// </summary>
    private static DataUserInfoManager M => DataUserInfoManager.Instance;

    /// <summary>
    /// Logs an event as its bare name when it has no arguments, otherwise with them in brackets, as
    /// in EVENT_FIGHT_ON_PATHFINDING[False]. Listeners go on the current bus, so this only works
    /// after the bus reset in the constructor.
    /// </summary>
    private void Record(params EventDef[] ids)
    {
        foreach (var id in ids)
            EventMgr.Instance.RegistListener(id, args => m_events.Add(id + (args.Length > 0 ? "[" + string.Join(",", args) + "]" : "")));
    }

    /// <summary>
    /// The invariant culture keeps "12.5" readable on a machine whose decimal sign is a comma.
    /// </summary>
    private static Vector3 V(string s)
    {
        var p = s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    /// <summary>
    /// The empty string needs its own case: splitting it gives one empty piece, which V cannot
    /// parse.
    /// </summary>
    private static List<Vector3> Path(string s) => s.Length == 0 ? [] : s.Split(' ').Select(V).ToList();

    // Shown path before, appended path, continuous flag, shown path after.
    [Theory]
    [InlineData("", "0,0,0 0,0,25", false, "0,0,0 0,0,12.5 0,0,25")]
    [InlineData("", "0,0,0 0,0,35", false, "0,0,0 0,0,11.666667 0,0,23.333334 0,0,35")]
    [InlineData("", "0,0,0 0,0,18", false, "0,0,0 0,0,18")]
    [InlineData("", "0,0,0 0,0,15", false, "0,0,0 0,0,15")]
    [InlineData("", "0,0,0 20,4,0", false, "0,0,0 10,2,0 20,4,0")]
    [InlineData("", "0,0,0 0,100,1", false, "0,0,0 0,100,1")]
    [InlineData("", "5,0,5", false, "")]
    [InlineData("0,0,0", "0,0,25", true, "0,0,0 0,0,12.5")]
    [InlineData("0,0,0", "0,0,25 0,0,26", true, "0,0,0 0,0,12.5 0,0,25 0,0,26")]
    [InlineData("0,0,0", "0,0,25 0,0,26", false, "0,0,0 0,0,25 0,0,26")]
    [InlineData("", "0,0,0 0,0,25", true, "0,0,0 0,0,12.5 0,0,25")]
    [InlineData("0,0,0", "", true, "0,0,0")]
    public void AppendingAPathInsertsPointsOnLongStretches(string before, string path, bool continuous, string expected)
    {
        // A stretch of 25 becomes two pieces of 12.5 and one of 35 becomes three, while 15 and 18
        // stay whole. Height does not count towards the length, so the climb to 0,100,1 gets no
        // extra point, yet inserted points do share the height, as 10,2,0 shows. With the
        // continuous flag the gap from the last shown point is filled too. A path of a single
        // point never adds that point itself: from 0,0,0 to 0,0,25 only 0,0,12.5 arrives.
        var shown = Path(before);
        M.AppendPath(Path(path), shown, continuous);
        // A squared distance under 1e-6 means within 0.001 units; thirds such as 11.666667 are not
        // exact in floats.
        Assert.Equal(Path(expected), shown, (a, b) => Vector3.DistanceSquared(a, b) < 1e-6f);
    }

    [Fact]
    public void ResetClearsThePlayersStateButKeepsTheRunes()
    {
        _ = M;
        Record(EventDef.EVENT_UI_MAP_RESETMAPTAGDATA, EventDef.EVENT_UI_CLEARSTATISTICS, EventDef.EVENT_NOVICEGUIDE_RESTART);
        var m = M;
        m.runeInfoList.Add(new RUNE_VAL { spaceNo = 5 });
        m.ChallengePlayers.Add(7);
        m.UpdateRealReikiPointData([new REIKI_REGION { x = 1, z = 2 }]);
        m.UpdateExploredReikiPoint(3, 4);
        m.RaidLeftReliveTimes = 2;
        m.ReliveHereLeftTime = 999;
        m.CurMainMapNavData.m_navShowWayPath.Add(Vector3.One);
        m.NoviceGuideHelpHasShowedNameList.Add("page");
        m.ClientConfig = new() { ["k"] = 1 };
        // The reset reads the display switches from the settings store again: the 0 stored here
        // brings IsFxVisiable_Other out as false, while the damage switch, for which this test
        // stores nothing, comes out true.
        SettingsStore.SetInt(DataUserInfoManager.FxVisibleOtherKey, 0);

        m.ResetData();

        Assert.Equal("EVENT_UI_MAP_RESETMAPTAGDATA EVENT_UI_CLEARSTATISTICS EVENT_NOVICEGUIDE_RESTART", string.Join(" ", m_events));
        Assert.Single(m.runeInfoList);
        Assert.Empty(m.ChallengePlayers);
        Assert.Empty(m.realReikiPointDatas);
        Assert.Empty(m.exploredReikiPoints);
        Assert.Equal(-1, m.RaidLeftReliveTimes);
        // The raw field is checked because ReliveHereLeftTime subtracts the server's clock, so a
        // target of 0 would read as a large negative number.
        Assert.Equal(0, m.m_reliveHereTime);
        Assert.Empty(m.CurMainMapNavData.m_navShowWayPath);
        Assert.Empty(m.NoviceGuideHelpHasShowedNameList);
        // Like the runes, the client config survives the reset.
        Assert.NotNull(m.ClientConfig);
        Assert.False(m.IsFxVisiable_Other);
        Assert.True(m.IsDamageVisiable_SelfPet);
    }

    [Fact]
    public void ResetSwitchesOffHawkEyeAndTimeFreezeAndRestoresTheHud()
    {
        var m = M;
        var post = new SceneObject("Camera").Add<Nimbrel.PostProcess.PostProcessManager>();
        var hud = new SceneObject("Hud").Add<Game.Ui.UIHudManager>();
        // Hawk-eye vision switched on in a frozen dungeon: the frozen look waits for hawk-eye vision to end.
        post.CachedDunTimeFreezeFlag = true;
        post.IsInDunTimeFreeze = true;
        post.UseGlobalHawkEye = true;
        Assert.False(post.IsInDunTimeFreeze);
        // The bits start as 5, with the middle one clear, so the 7 expected after the reset shows
        // that it was switched back on.
        hud.curStateBits = 0b101;
        Record(EventDef.EVENT_CHANGEHAWKEYESTATE);

        m.ResetData();

        Assert.False(post.UseGlobalHawkEye);
        Assert.False(post.CachedDunTimeFreezeFlag);
        Assert.False(post.IsInDunTimeFreeze);
        Assert.Equal("EVENT_CHANGEHAWKEYESTATE", string.Join(" ", m_events));
        Assert.Equal(7, hud.curStateBits);
        Assert.True(hud.CanShowAllHuds());

        // With both components destroyed, the second ResetData checks that a reset also works when
        // no camera effects and no HUD exist.
        EngineObject.DestroyNow(post.Object);
        EngineObject.DestroyNow(hud.Object);
        Assert.Null(Nimbrel.PostProcess.PostProcessManager.Instance);
        m.ResetData();
    }

    [Fact]
    public void WritingAutoPathfindingFalseSendsTheEndEventsEveryTimeButNotFromInsideThem()
    {
        Record(EventDef.EVENT_PATHFIND_ENDPATHFIND, EventDef.EVENT_FIGHT_ON_PATHFINDING);
        // This listener writes false again while the end events are still being sent. If the
        // setter did not ignore such a nested write, the two would call each other without end.
        // The two outer writes must therefore give exactly two pairs of events, although the
        // second changes no value.
        EventMgr.Instance.RegistListener(EventDef.EVENT_PATHFIND_ENDPATHFIND, _ => M.IsAutoPathfinding = false);
        M.IsAutoPathfinding = true;
        Assert.Empty(m_events);
        M.IsAutoPathfinding = false;
        M.IsAutoPathfinding = false;
        Assert.Equal("EVENT_PATHFIND_ENDPATHFIND EVENT_FIGHT_ON_PATHFINDING[False] EVENT_PATHFIND_ENDPATHFIND EVENT_FIGHT_ON_PATHFINDING[False]",
            string.Join(" ", m_events));
    }

    [Fact]
    public void TheBusListenersKeepTheFlags()
    {
        Record(EventDef.EVENT_UI_SET_JOYSTIC_UP);
        var bus = EventMgr.Instance;
        var m = M;
        bus.SendEvent(EventDef.EVENT_NET_DELAY, [120]);
        // The flag may come as a number of either width: a long 1 switches riding on here, and an
        // int 0 switches it off below.
        bus.SendEvent(EventDef.EVENT_ON_GET_RIDE_ON_FOLLOW, [1L]);
        bus.SendEvent(EventDef.EVENT_NET_ON_DUNGEON_COMPLETED, []);
        Assert.Equal(120, m.NetDelay);
        Assert.True(m.m_isRidingInNavigation);
        Assert.True(m.m_isWaitingForExitDungeonAfterCompleted);

        // Leaving a space does three things at once: it sets the leaving flag, ends the wait after
        // a completed dungeon and releases the joystick through an event. Entering a scene then
        // clears the leaving flag.
        bus.SendEvent(EventDef.EVENT_NET_ON_LEAVE_SPACE_PLAYER, []);
        Assert.True(m.m_isLeavingSpace);
        Assert.False(m.m_isWaitingForExitDungeonAfterCompleted);
        Assert.Equal(["EVENT_UI_SET_JOYSTIC_UP"], m_events);
        bus.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, []);
        Assert.False(m.m_isLeavingSpace);
        bus.SendEvent(EventDef.EVENT_ON_GET_RIDE_ON_FOLLOW, [0]);
        Assert.False(m.m_isRidingInNavigation);
    }

    // Event, arguments from the scripts that do not fit, and the listener's name in the log line.
    public static TheoryData<EventDef, object[], string> BadArguments => new()
    {
        { EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, ["five", 2], "OnRemoveRuneIds" },
        { EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, [5], "OnRemoveRuneIds" },
        { EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, [5, 99999999999L], "OnRemoveRuneIds" },
        { EventDef.EVENT_NET_DELAY, ["slow"], "OnNetDelay" },
        { EventDef.EVENT_ON_GET_RIDE_ON_FOLLOW, [300], "OnGetRideOnFollow" },
        { EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, [42], "OnUpdateRuneIds" },
    };

    /// <summary>
    /// The rows cover different kinds of misfit: "five" is no number, [5] lacks the second
    /// argument, and 99999999999 is too large for an int. The listener has to log and return, since
    /// an exception must not keep later listeners from their event.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgumentsAreIgnoredWithALogLineAndTheDispatchGoesOn(EventDef id, object[] args, string listener)
    {
        var m = M;
        m.runeInfoList.Add(new RUNE_VAL { spaceNo = 5, runeIndex = 2 });
        int netDelay = m.NetDelay;
        bool later = false;
        // Registered after M was read, hence behind the manager's own listener; it only runs if
        // the dispatch gets past the failure.
        EventMgr.Instance.RegistListener(id, _ => later = true);

        EventMgr.Instance.SendEvent(id, args);

        Assert.True(later);
        Assert.Contains(m_log.Errors, e => e.Contains(listener) && e.Contains("bad event arguments"));
        Assert.Equal(netDelay, m.NetDelay);
        // The update event is left out because its listener replaces the whole list, so this test
        // asserts nothing about the old rune there.
        if (id != EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS) Assert.Single(m.runeInfoList);
    }

    [Fact]
    public void RunesFollowTheBusAndAreReadPerSpace()
    {
        var m = M;
        var a = new RUNE_VAL { spaceNo = 5, runeIndex = 2, runeIdList = [1] };
        var b = new RUNE_VAL { spaceNo = 5, runeIndex = 2, runeIdList = [9, 8] };
        var c = new RUNE_VAL { spaceNo = 5, runeIndex = 3 };
        var d = new RUNE_VAL { spaceNo = 6, runeIndex = 2 };
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, [new RUNE_INFO { runes = [a, b, c, d] }]);
        // The filter looks at the space alone and keeps the order of arrival; a and b share an
        // index and both stay.
        Assert.Equal([a, b, c], m.GetRuneInfo(5));

        // The arguments are space and index, and a number may come as text. Both a and b match 5
        // and 2 and go together, c differs in its index and d in its space.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, ["5", 2]);
        Assert.Equal([c, d], m.runeInfoList);

        // An update without a list counts as an empty one and clears the runes instead of
        // throwing.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, [new RUNE_INFO { runes = null! }]);
        Assert.Empty(m.runeInfoList);
        m.AddNewRune(a);
        Assert.Equal([a], m.GetRuneInfo(5));
    }

    [Fact]
    public void ARuneUpdateFromTheScriptsConvertsTheirTable()
    {
        using var lua = new Game.Tests.Core.Lua.LuaManagerFixture(m_host);
        lua.Write("GameMain.lua", "return {}");
        var env = lua.Start().GetRavelEnv()!;
        var m = M;
        // DoString returns all results of the chunk, and the table is the first. The conversion
        // has to reach into nested lists as well: runeIdList becomes integers, and the whole
        // numbers in position become floats.
        var table = env.DoString("return { runes = { { runeIndex = 2, spaceNo = 5, runeIdList = { 7, 8 }, position = { 1, 2, 3 } } } }")![0];

        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, [table!]);

        var rune = Assert.Single(m.GetRuneInfo(5));
        Assert.Equal(2, rune.runeIndex);
        Assert.Equal([7, 8], rune.runeIdList);
        Assert.Equal([1f, 2f, 3f], rune.position);
    }

    [Fact]
    public void ReikiRegionsKeepOnlyLivePointsAndSinglePointsNeedAnAnnouncedBlock()
    {
        var m = M;
        uint now = (uint)KBEngineTime.GetServerRealTimeS();
        // Timeouts are in server seconds, and the limit is inclusive: now + 5 and now itself are
        // kept, now - 5 is dropped, which leaves points 10 and 12. A region without points still
        // gets its entry, but an empty one.
        m.UpdateRealReikiPointData([
            new REIKI_REGION { x = 1, z = 2, posList = [new() { ID = 10, timeout = now + 5 }, new() { ID = 11, timeout = now - 5 }, new() { ID = 12, timeout = now }] },
            new REIKI_REGION { x = 3, z = 3 },
        ]);
        Assert.Equal([10, 12], m.realReikiPointDatas[(1, 2)].Keys.Order());
        Assert.Empty(m.realReikiPointDatas[(3, 3)]);

        // A new update for a block replaces its points instead of adding to them, so points 10 and
        // 12 are gone while the entry stays.
        m.UpdateRealReikiPointData([new REIKI_REGION { x = 1, z = 2 }]);
        Assert.Empty(m.realReikiPointDatas[(1, 2)]);

        // Keys and values are paired by position. Three keys against two values are refused as a
        // whole, so not even the first two pairs are stored.
        m.UpdateExploredReikiPoint([1, 2, 3], [7, 8]);
        Assert.Empty(m.exploredReikiPoints);
        m.UpdateExploredReikiPoint([1, 2], [7, 8]);
        // Block 2 is known from the call before with the value 8, which the single update replaces
        // with 9.
        m.UpdateExploredReikiPoint(2, 9);
        Assert.Equal(9u, m.exploredReikiPoints[2]);
    }

    [Fact]
    public void ReliveTimesCountDownFromAnAbsoluteServerTime()
    {
        var m = M;
        // The device clock stands, so a stall between setting and reading cannot cross a second.
        var saved = KBEngineTime.utcNow;
        var now = DateTime.UtcNow;
        KBEngineTime.utcNow = () => now;
        try
        {
            // The property is not symmetrical: it is given the server time in seconds at which the
            // wait ends, and it returns the seconds left until then. The result is not cut off at
            // zero, so a time already 10 seconds past reads as -10.
            m.ReliveHereLeftTime = KBEngineTime.GetServerRealTimeMS() / 1000 + 30;
            Assert.Equal(30, m.ReliveHereLeftTime);
            m.ReliveNearbyLeftTime = KBEngineTime.GetServerRealTimeMS() / 1000 - 10;
            Assert.Equal(-10, m.ReliveNearbyLeftTime);
        }
        finally { KBEngineTime.utcNow = saved; }
    }

    [Fact]
    public void ClientConfigChangesOnlyKeysItHas()
    {
        var m = M;
        // Until a config has arrived, reads answer null and writes are dropped without creating a
        // map. A value that is not a map leaves it at that.
        Assert.Null(m.GetClientConfig("a"));
        m.SetClientConfig("a", 1);
        Assert.Null(m.ClientConfig);
        m.onGetAllClientConfig("not a map");
        Assert.Null(m.ClientConfig);
        m.onGetAllClientConfig(new Dictionary<string, object> { ["a"] = 1 });
        // Only "a" is in the map that was received: its 1 becomes 2, while "b" is not added and
        // still reads as null.
        m.SetClientConfig("a", 2);
        m.SetClientConfig("b", 3);
        Assert.Equal(2, m.GetClientConfig("a"));
        Assert.Null(m.GetClientConfig("b"));
    }

    [Fact]
    public void TheLuaMirrorsAreLookedUpUntilTheScriptsSetThemAndAnswerThroughTheirTables()
    {
        using var lua = new Game.Tests.Core.Lua.LuaManagerFixture(m_host);
        lua.Write("GameMain.lua", "return {}");
        var env = lua.Start().GetRavelEnv()!;
        // A failed lookup must not be remembered, because the scripts may set their globals later;
        // the same properties find the tables after the DoString below. Once found, the mirror is
        // kept, and repeated reads give the same object.
        Assert.Null(M.luaPEXADataManager);
        Assert.Null(M.luaDataTaskInfoManager);

        env.DoString("""
            g_PEXADataManager = { GetSelloryDelegateInfo = function(self) return { shop = 'open' } end }
            g_DataTaskInfoManager = { IsTaskFinished = function(self, id) return id == 7 end }
            """);
        Assert.Equal("open", M.luaPEXADataManager!.GetSelloryDelegateInfo()["shop"]);
        Assert.True(M.luaDataTaskInfoManager!.IsTaskFinished(7));
        Assert.False(M.luaDataTaskInfoManager.IsTaskFinished(8));
        Assert.Same(M.luaPEXADataManager, M.luaPEXADataManager);
    }

    [Fact]
    public void RidingLayersStopCollidingOnlyWhileThePlayerRides()
    {
        // Reads M so that the manager exists and listens; nothing else in this test touches it
        // before the first event.
        _ = M;
        var player = new SceneObject("Player").Add<ViewAvatar>();
        player.IsRiding = true;
        ViewEntityManager.Instance = new ViewEntityManager { Player = player };
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, []);
        Assert.True(CollisionMatrix.IsIgnored(9, 15));
        // The collision rule is worked out again at each scene entry, so getting off takes effect
        // with the next event.
        player.IsRiding = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, []);
        Assert.False(CollisionMatrix.IsIgnored(9, 15));

        // Setting the property also tells the player's view, where true arrives as 1.
        M.IsRidingInNavigation = true;
        Assert.Equal(1, player.LastFollowRideFlag);
    }

    // Player position (none: no player view), whether a ground slab lies under it, expected answer.
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("0,2,0", true, false)]
    [InlineData("0,2,0", false, true)]
    [InlineData("50,2,0", true, true)]
    [InlineData("0,-600,0", true, true)]
    public void APlayerBelowTheWorldOrAboveNoGroundIsInAnIllegalArea(string? position, bool ground, bool expected)
    {
        // The slab is 1 high around y -0.5, so its top lies at 0, and it reaches 5 units to each
        // side. A player at 0,2,0 stands over it, one at 50,2,0 is past its edge, and one at
        // 0,-600,0 is far below it.
        if (ground)
        {
            var slab = new SceneObject("Ground") { Layer = (int)Game.Util.LayerName.Ground };
            slab.Transform.Position = new Vector3(0, -0.5f, 0);
            slab.Add<BoxCollider>().Size = new Vector3(10, 1, 10);
        }
        if (position != null)
        {
            var view = new SceneObject("Player").Add<ViewAvatar>();
            view.Transform.Position = V(position);
            ViewEntityManager.Instance = new ViewEntityManager { Player = view };
        }
        m_host.Step();
        Assert.Equal(expected, M.DeadInIllegalArea);
    }

    // Whose view: "none", "player", "monster", "pet" (host = the player), "other" (another player's entity);
    // whether others' effects are shown; whether a player entity exists; expected.
    [Theory]
    [InlineData("none", false, true, true)]
    [InlineData("player", false, true, true)]
    [InlineData("monster", false, true, true)]
    [InlineData("pet", false, true, true)]
    [InlineData("pet", false, false, false)]
    [InlineData("other", false, true, false)]
    [InlineData("other", true, true, true)]
    public void SkillEffectsOfOthersCanBeHiddenButNeverThePlayersOwn(string whose, bool othersShown, bool hasEntity, bool expected)
    {
        var playerView = new SceneObject("Player").Add<ViewAvatar>();
        // The pet's hostId of 100 matches the id of the player entity, which makes it the player's
        // own. Without a player entity there is nothing to match, so the same pet counts as
        // another's and is hidden.
        ViewEntityManager.Instance = new ViewEntityManager
        {
            Player = playerView,
            PlayerEntity = hasEntity ? new Avatar { id = 100, className = "Avatar" } : null,
        };
        M.IsFxVisiable_Other = othersShown;
        EntityCommon? entity = whose switch
        {
            "monster" => new EntityCommon { id = 5, classType = ClassType.Monster },
            "pet" => new EntityCommon { id = 6, classType = ClassType.Pet, hostId = 100 },
            "other" => new EntityCommon { id = 7, classType = ClassType.Avatar, hostId = 0 },
            _ => null,
        };
        ViewEntity? view = whose switch
        {
            "none" => null,
            "player" => playerView,
            _ => new SceneObject(whose).Add<ViewEntity>(),
        };
        // The player's view keeps no entity from this test, so it has to be recognised as the
        // player's view itself.
        if (view != null && entity != null) view.m_entity = entity;

        Assert.Equal(expected, M.SkillFxVisiable(view));
        if (whose != "player") Assert.Equal(expected, M.SkillFxVisiableOfEnity(entity));
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, true)]
    [InlineData(2, 0, true, false)]
    [InlineData(0, 1, false, true)]
    public void AutoCombatAndAiControlFollowThePlayerEntity(byte autoCombat, byte followCaptain, bool isAutoCombat, bool byAi)
    {
        Assert.False(M.IsAutoCombat);
        // The two answers differ on purpose: autoCombat 1 sets both, 2 counts as auto combat but
        // not as control by the AI, and following the captain alone is control by the AI without
        // auto combat.
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { autoCombat = autoCombat, followCaptain = followCaptain } };
        Assert.Equal(isAutoCombat, M.IsAutoCombat);
        Assert.Equal(byAi, M.IsManageredByAI);
    }

    [Fact]
    public void StoryTimelinesAreNotedAndDestroyedOnSceneInit()
    {
        var story = new SceneObject("Story01");
        var timeline = story.Add<TimelinePlayer>();
        timeline.Play();
        var bus = EventMgr.Instance;
        var m = M;
        bus.SendEvent(EventDef.EVENT_STORY_START, ["Story01"]);
        // A story started twice is noted once, and a name with no scene object behind it adds
        // nothing.
        bus.SendEvent(EventDef.EVENT_STORY_START, ["Story01"]);
        bus.SendEvent(EventDef.EVENT_STORY_START, ["Nothing"]);
        Assert.Equal([story], m.playableDirectorList);
        // Without an argument the scene event leaves the noted stories alone; only the call with
        // an argument clears them.
        bus.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, []);
        Assert.Single(m.playableDirectorList);
        bus.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [1]);
        Assert.Empty(m.playableDirectorList);
        Assert.False(story.SelfActive);
        Assert.False(timeline.IsPlaying);
        // The object is switched off at once but only destroyed with the next frame. The
        // comparison uses the engine's own equality, under which a destroyed object equals null
        // although the reference is still set, so Assert.Null would not do.
        m_host.Step();
        Assert.True(story == null);
    }

    [Fact]
    public void MainMenuRequestsAreCountedPerSource()
    {
        M.OnSetMainCityCanvasEnable("vem", true);
        M.OnSetMainCityCanvasEnable("vem", false);
        M.OnSetMainCityCanvasEnable("vem", false);
        // The record holds the requests to switch on first and those to switch off second, here
        // one and two.
        Assert.Equal([1, 2], M.m_callRecords["vem"]);
    }
}
