/*
 * Drives one NavCrossSceneManager per test through trips within a map, between lines and between
 * maps, and checks the requests it makes and the walks it starts. The constructor replaces the
 * static collaborators with fakes before creating the manager and placing a player; Dispose sets
 * the statics again. A test positions the player with PlaceIn, starts a journey with Trip, then
 * plays the server itself by invoking the stored success callback and sending the scene event.
 * LastWalk exposes the newest walk, so a test can read its target and end it through its callback.
 * As the events, player and fakes are shared statics, space changes must come before the event
 * that announces them.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Net;
using Game.Tests.Util;
using Game.Util;

namespace Game.Tests.Navigation;

/// <summary>
/// The cross-map navigator and its space actions over fake space requests and map data; walks are seen as the
/// path-find commands they start (their planning is held behind a load).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class NavCrossSceneManagerTests : IDisposable
{
    private const uint World = 1, BigDungeon = 20, Dungeon = 30, AutoDungeon = 31, Home = 40, Jail = 6001, GuildMap = 7000, Battle = 50, Field = 60;

    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body overwrites
    /// MyUtils.Config; Dispose would otherwise have nothing to restore.
    /// </summary>
    private readonly IMyUtilsConfig m_savedConfig = MyUtils.Config;
    private readonly FakeRequests m_requests = new();
    private readonly FakeSpaceConfig m_space = new();
    /// <summary>
    /// Holds the argument array of each message event, so the count is the number of tips shown and
    /// element 0 of an entry is the tip's first argument.
    /// </summary>
    private readonly List<object[]> m_tips = new();
    private readonly NavCrossSceneManager m_nav;
    /// <summary>
    /// Null only until the constructor's PlaceIn call, which builds the player before a test body
    /// runs.
    /// </summary>
    private ViewAvatar m_player = null!;

    public NavCrossSceneManagerTests()
    {
        GlobalState.ResetAll();
        // Pretends a scene is loading for the whole test, so a started walk stays pending and a
        // test decides its outcome by calling the command's callback with true or false.
        PathFindCommand.IsLoadingScene = () => true;
        var cfg = new FakeUtilsConfig();
        // Only type, sub-type and tag vary; the other fields stay 0. World, Jail and Battle share
        // type 6 and differ only by sub-type, Dungeon and AutoDungeon only by tag, so changing one
        // of these numbers changes which rule a test exercises.
        void Row(uint map, int type, int sub, int tag = 0) => cfg.GamePlay[map] = new GamePlayFields(type, sub, tag, 0, 0, 0, 0, 0, 0, 0, 0);
        Row(World, 6, 1);
        Row(BigDungeon, 1, 0);
        Row(Dungeon, 2, 0);
        Row(AutoDungeon, 2, 0, 1);
        Row(Home, 3, 1);
        Row(Jail, 6, 2);
        Row(GuildMap, 7, 0);
        Row(Battle, 6, 3);
        Row(Field, 5, 0);
        MyUtils.Config = cfg;
        NavCrossSceneManager.Requests = m_requests;
        NavCrossSceneManager.SpaceConfig = m_space;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a => m_tips.Add(a));
        // Created only after the statics above are replaced, so nothing the manager looks up
        // through them can reach the real requests or config.
        m_nav = new SceneObject("nav").Add<NavCrossSceneManager>();
        PlaceIn(10002);
    }

    /// <summary>
    /// Restores MyUtils.Config from the saved reference but gives the other statics new default
    /// objects. The two guild-battle hooks go back to "no battle" and map 0 here because some tests
    /// replace them and do not clean up themselves.
    /// </summary>
    public void Dispose()
    {
        MyUtils.Config = m_savedConfig;
        NavCrossSceneManager.Requests = new PlayerSpaceRequests();
        NavCrossSceneManager.SpaceConfig = new ConfigDataMPNavSpaceConfig();
        NavCrossSceneManager.IsInGuildBattleState = () => false;
        NavCrossSceneManager.GetGuildBattleMapId = _ => 0;
        // Looks the manager up at each call rather than now; with no manager the null-conditional
        // gives null, and the comparison with true turns that into "not loading".
        PathFindCommand.IsLoadingScene = () => NavCrossSceneManager.Instance?.IsSceneLoading == true;
        ViewEntityManager.Instance = null;
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// The first call builds the player and registers it; later calls change only space and
    /// position, so guild ids, flags and owner ids set by a test survive. Without a position the
    /// player goes back to (100, 0, 100). No event is sent, so a test that needs the manager to
    /// notice the move must send one afterwards.
    /// </summary>
    private void PlaceIn(uint spaceNo, Vector3? at = null)
    {
        if (m_player == null)
        {
            var go = new SceneObject("player");
            m_player = go.Add<ViewAvatar>();
            m_player.isPlayer = true;
            var entity = new Avatar { gbId = 900 };
            m_player.m_entity = entity;
            ViewEntityManager.Instance = new ViewEntityManager { Player = m_player, PlayerEntity = entity };
        }
        m_player.m_entity!.spaceNo = spaceNo;
        m_player.Transform.Position = at ?? new Vector3(100, 0, 100);
    }

    /// <summary>
    /// Stands in for the server: a call is written down as text and nothing else happens until the
    /// test invokes Pending, which plays the accepted request.
    /// </summary>
    private sealed class FakeRequests : INavSpaceRequests
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Success callback of the latest request only, as a second request replaces it. It is null
        /// until the first one, so invoking it in a test that made no request throws.
        /// </summary>
        public Action? Pending;

        private void Record(string call, Action onSuccess)
        {
            Calls.Add(call);
            Pending = onSuccess;
        }

        public void ApplySwitchLine(int lineNo, Action onSuccess, bool skipQuery, bool auto) => Record($"switch {lineNo} {skipQuery} {auto}", onSuccess);
        public void ApplyEnterWorldLine(int lineNo, Action onSuccess, bool skipQuery, bool auto, int desTelId) =>
            Record($"world {lineNo} {skipQuery} {auto} {desTelId}", onSuccess);
        public void ApplyEnterMyHome(Action onSuccess, bool skipQuery, bool auto) => Record("my home", onSuccess);
        public void ApplyVisitHome(ulong playergbId, Action onSuccess, bool skipQuery, bool auto) => Record($"visit {playergbId}", onSuccess);
        /// <summary>
        /// Only the uuid enters the text; the names and flags are dropped, so a test cannot tell
        /// from Calls whether they were passed on.
        /// </summary>
        public void ApplyEnterGuild(ulong guildUUID, Action onSuccess, bool skipQuery, string? guildName, string? taskName, bool auto) =>
            Record($"guild {guildUUID}", onSuccess);
        public void ReqEnterTaskTargetDungeon(uint mapId, uint taskId, Action onSuccess, bool skipQuery) => Record($"task dungeon {mapId} {taskId}", onSuccess);
    }

    /// <summary>
    /// Unseeded lookups answer 0, an empty list or null, which lets a test describe a map without
    /// data by simply not adding any.
    /// </summary>
    private sealed class FakeSpaceConfig : INavSpaceConfig
    {
        public readonly Dictionary<uint, int> TeleportNpc = new();
        public readonly Dictionary<(uint, string), List<MapEntity>> Categories = new();
        public readonly Dictionary<(uint, int), MapEntity> Entities = new();

        public int GetTeleportNpc(uint mapId) => TeleportNpc.GetValueOrDefault(mapId);
        public IReadOnlyList<MapEntity> GetMapEntitiesByCategory(uint mapId, string category) =>
            Categories.TryGetValue((mapId, category), out var l) ? l : new List<MapEntity>();
        public MapEntity? GetMapEntity(uint mapId, int entityId) => Entities.GetValueOrDefault((mapId, entityId));
        /// <summary>
        /// Answers with the length of the key instead of a configured number, so a tip built from
        /// this value reveals which key was asked for.
        /// </summary>
        public int GetMatchConfigInt(string key) => key.Length;
    }

    /// <summary>
    /// Reads a shared slot that keeps its last value. Tests set LastStarted to null before a step
    /// when they must prove that this step, and not an earlier one, started a walk.
    /// </summary>
    private PathFindCommand? LastWalk => CommandFactory.Instance.LastStarted;

    /// <summary>
    /// Passes -1 as the line, so a trip gets a specific line only through m_nav.NavLineNo, which a
    /// test sets beforehand.
    /// </summary>
    private void Trip(uint map, Vector3 pos, Action? onstart = null, Action<bool, object?>? onfinish = null, bool byServer = false, object? param = null) =>
        m_nav.NavigateToPosition(map, pos, -1, onstart, onfinish, false, param, byServer, false, false);

    /// <summary>
    /// Twelve counts objects, not classes: the rows name six classes, and seven of the rows expect
    /// DungeonSpaceAction. Distinct is needed because several keys may lead to one object.
    /// </summary>
    [Theory]
    [InlineData(GameSceneType.ST_In_MainCity, nameof(BigWorldSpaceAction))]
    [InlineData(GameSceneType.ST_In_BigWorldDungeon, nameof(BigWorldDungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_Guild, nameof(GuildSpaceAction))]
    [InlineData(GameSceneType.ST_In_SmallWorld, nameof(SmallWorldSpaceAction))]
    [InlineData(GameSceneType.ST_In_Dungeon, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_BattleField, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_Jail, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_Tower, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_Marriage, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_GuildLeagueMain, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_GuildLeagueDeputy, nameof(DungeonSpaceAction))]
    [InlineData(GameSceneType.ST_In_GuildBattle, nameof(GuildBattleSpaceAction))]
    public void TheSpaceActionTableHasTwelveObjectsSharingOneOpenWorldAction(GameSceneType key, string action)
    {
        Assert.Equal(action, m_nav.m_spaceActions[key].GetType().Name);
        Assert.Equal(12, m_nav.m_spaceActions.Values.Distinct().Count());
        var hub = m_nav.m_spaceActions[GameSceneType.ST_In_MainCity];
        // GetField finds public fields only and gives null for a class that has none of this name;
        // such a class passes the next check. A class that does hold the field must hold the very
        // object stored under the main-city key, not an equal one.
        var held = m_nav.m_spaceActions[key].GetType().GetField("m_bigWorldSpaceAction")?.GetValue(m_nav.m_spaceActions[key]);
        Assert.True(held == null || ReferenceEquals(held, hub));
    }

    [Fact]
    public void TheFirstManagerIsTheOneAndALaterOneStaysInert()
    {
        var later = new SceneObject("nav2").Add<NavCrossSceneManager>();
        Assert.Same(m_nav, NavCrossSceneManager.Instance);
        Assert.True(later.IsInert);
        Assert.Empty(later.m_spaceActions);
        // The starting state before a trip: no line chosen, moving allowed, and the path list
        // already sized for 512 points.
        Assert.Equal((-1, true, 512), (m_nav.m_pathFindingLineNo, m_nav.m_needMove, m_nav.m_pathPointsList.Capacity));
    }

    /// <summary>
    /// One trip raises the counter to 2, so a start callback given to this leg must tolerate being
    /// run again. The player is already on map 1 and no line is asked, hence no request.
    /// </summary>
    [Fact]
    public void OnTheOwnLineTheOpenWorldLegCallsTheStartTwiceAndWalks()
    {
        int starts = 0;
        Trip(World, new Vector3(300, 0, 300), () => starts++);
        Assert.Equal(2, starts);
        Assert.Equal(new Vector3(300, 0, 300), LastWalk!.Target);
        Assert.Empty(m_requests.Calls);
        Assert.Equal(World, m_nav.m_currentNavMapId);
    }

    [Fact]
    public void AnotherLineIsSwitchedToAndWalkedOnOnlyAfterTheNextSceneIsReady()
    {
        m_nav.NavLineNo = 3;
        Trip(World, new Vector3(300, 0, 300));
        Assert.Equal(["switch 3 True False"], m_requests.Calls);
        Assert.Null(m_nav.NavLineNo);
        Assert.Equal(3, m_nav.m_pathFindingLineNo);
        m_requests.Pending!();
        // The accepted request only arms the wait. Walking now would happen in the scene being
        // left, so the command appears after the scene-finish event below.
        Assert.Null(LastWalk);
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventMgr.EmptyArgs);
        Assert.Equal(new Vector3(300, 0, 300), LastWalk!.Target);
    }

    /// <summary>
    /// The request is accepted first so that a wait exists to be cleared; the scene-finish event
    /// that follows would otherwise start the walk, as the test above shows.
    /// </summary>
    [Fact]
    public void ClearingTheSpaceChangeListenersEndsAWaitSilently()
    {
        m_nav.NavLineNo = 3;
        Trip(World, new Vector3(300, 0, 300));
        m_requests.Pending!();
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventMgr.EmptyArgs);
        Assert.Null(LastWalk);
    }

    [Theory]
    // Same map, own line or any line: walks at once.
    [InlineData(-1, false, true)]
    // Another map: nothing at all.
    [InlineData(-1, true, false)]
    public void TheJailLegWalksOnlyOnItsOwnMap(int line, bool mapChanged, bool walks)
    {
        // Calls the action directly, so mapChanged comes from the row and not from the player, who
        // still stands on 10002. This isolates the leg's own decision from the manager's choice of
        // leg.
        m_nav.m_spaceActions[GameSceneType.ST_In_Dungeon].ToJail(line, Jail, new Vector3(5, 0, 5), 1, null, null, false, mapChanged);
        Assert.Equal(walks, LastWalk != null);
        Assert.Empty(m_requests.Calls);
    }

    /// <summary>
    /// The expected distances follow from the longer side times 0.7071, plus 30: 100 by 60 gives
    /// 70.71 + 30 = 100.71, swapping the sides gives the same, and 10 by 10 gives 7.071 + 30 =
    /// 37.071.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 0f, 100.71f)]
    [InlineData(60f, 100f, 3f, 100.71f)]
    [InlineData(10f, 10f, 0f, 37.071f)]
    public void TheGuildBattleExitPointLiesTheHalfDiagonalPlusThirtyTowardTheTarget(float width, float length, float y, float distance)
    {
        var player = new Vector3(10, y, 20);
        // The target lies straight ahead in z but 50 high. X stays 10 and Y stays the player's
        // own, so the height difference neither tilts the direction nor shortens the distance.
        var exit = GuildBattleSpaceAction.ExitPoint(player, new Vector3(10, 50, 500), width, length);
        Assert.Equal(distance, exit.Z - player.Z, 3);
        Assert.Equal((10f, y), (exit.X, exit.Y));
    }

    /// <summary>
    /// The player leaves the battle map for World while a battle runs. With no map size to compute
    /// an exit point from, the first walk already has the trip's own target.
    /// </summary>
    [Fact]
    public void WithoutMapInfoTheGuildBattleLegGoesOnAtOnce()
    {
        PlaceIn(Battle * 10000 + 1);
        NavCrossSceneManager.IsInGuildBattleState = () => true;
        NavCrossSceneManager.GetGuildBattleMapId = _ => Battle;
        Trip(World, new Vector3(300, 0, 300));
        Assert.Equal(new Vector3(300, 0, 300), LastWalk!.Target);
    }

    [Fact]
    public void ABigWorldDungeonTripWalksToTheRebornPointAsksForEntryAndWalksOnAfterEnteringThatMap()
    {
        // This point lies in the open world and is the goal of the first walk; the trip's own
        // target (5, 0, 6) only makes sense inside the dungeon and is kept for the second walk.
        m_space.Categories[(BigDungeon, BigWorldSpaceAction.RebornPosCategory)] = [new MapEntity { Position = new Vector3(40, 0, 40) }];
        m_nav.NavTaskId = 77;
        var finished = new List<bool>();
        Trip(BigDungeon, new Vector3(5, 0, 6), onfinish: (ok, _) => finished.Add(ok));
        // The task id is already cleared here, yet 77 appears in the request below: the trip took
        // its own copy at the start, so a later change of the field cannot alter a trip under way.
        Assert.Null(m_nav.NavTaskId);
        Assert.Equal(new Vector3(40, 0, 40), LastWalk!.Target);
        LastWalk.Callback!(true);
        Assert.Equal(["task dungeon 20 77"], m_requests.Calls);
        m_requests.Pending!();
        CommandFactory.Instance.LastStarted = null;
        // The space must change before the event, because the trip goes on only if the player
        // really arrived on the wanted map.
        PlaceIn(BigDungeon);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [BigDungeon, 0]);
        Assert.Equal(new Vector3(5, 0, 6), LastWalk!.Target);
        LastWalk.Callback!(true);
        // A single entry shows that the end of the first walk is not reported; the caller hears of
        // the trip only when the walk inside the dungeon ends.
        Assert.Equal([true], finished);
    }

    [Fact]
    public void AnEntryThatLandsElsewhereEndsTheTripWithMapZero()
    {
        m_space.Categories[(BigDungeon, BigWorldSpaceAction.RebornPosCategory)] = [new MapEntity { Position = new Vector3(40, 0, 40) }];
        m_nav.NavTaskId = 77;
        Trip(BigDungeon, new Vector3(5, 0, 6));
        LastWalk!.Callback!(true);
        m_requests.Pending!();
        CommandFactory.Instance.LastStarted = null;
        // Entry was granted for map 20 but the player appears in map 30, so the stored second walk
        // must be dropped and the current map id reset to 0.
        PlaceIn(Dungeon);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [Dungeon, 0]);
        Assert.Null(LastWalk);
        Assert.Equal(0u, m_nav.m_currentNavMapId);
    }

    [Fact]
    public void FromADungeonTheOpenWorldIsEnteredFirst()
    {
        PlaceIn(Dungeon);
        // With this flag set the request carries skipQuery True. The linked trip from the same
        // dungeon further below leaves the flag alone and its request carries False.
        DataUserInfoManager.Instance.m_isWaitingForExitDungeonAfterCompleted = true;
        Trip(World, new Vector3(300, 0, 300));
        Assert.Equal(["world -1 True True 0"], m_requests.Calls);
        m_requests.Pending!();
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, EventMgr.EmptyArgs);
        Assert.Equal(new Vector3(300, 0, 300), LastWalk!.Target);
    }

    [Theory]
    // From the jail, home, guild, main-city and guild-battle targets are refused with "prison out".
    [InlineData(Jail * 10000 + 1, Home, "clientNavigationPrisonOut", null)]
    [InlineData(Jail * 10000 + 1, World, "clientNavigationPrisonOut", null)]
    [InlineData(10002, Jail, "clientNavigationPrisonIn", null)]
    [InlineData(10002, Field, "clientNavigationIllegalGeneral", null)]
    // A big-world dungeon's linked position is the same position on map 1, on the player's line.
    [InlineData(Dungeon, BigDungeon, null, "world -1 False True 0")]
    public void LinkedPositionsFollowTheJailAndMapTypeRules(uint space, uint map, string? message, string? request)
    {
        PlaceIn(space);
        m_nav.NavigateToLinkedPosition(map, new Vector3(7, 0, 7), -1, null, null, false, null, false);
        // The tip's first argument is the key's length from the fake config: 25 for PrisonOut, 24
        // for PrisonIn and 30 for IllegalGeneral, so the three messages cannot be confused. Single
        // also rules out a second tip.
        if (message != null) Assert.Equal(message.Length, Assert.Single(m_tips)[0]);
        else Assert.Empty(m_tips);
        if (request != null) Assert.Equal([request], m_requests.Calls);
    }

    [Fact]
    public void ALinkedBigWorldDungeonPositionFromTheOpenWorldKeepsTheLine()
    {
        PlaceIn(10002);
        m_nav.NavigateToLinkedPosition(BigDungeon, new Vector3(7, 0, 7), -1, null, null, false, null, false);
        Assert.Equal(new Vector3(7, 0, 7), LastWalk!.Target);
        Assert.Equal(2, m_nav.m_pathFindingLineNo);
    }

    /// <summary>
    /// Field has type 5, for which there is no leg. Being on that map already is enough to walk,
    /// and the one-shot fields then stay for the next trip; from another map the same target starts
    /// nothing but still uses the fields up.
    /// </summary>
    [Fact]
    public void ASameMapTargetWithoutALegIsWalkedDirectlyAndKeepsTheOneShotFields()
    {
        PlaceIn(Field);
        Action<uint, Action, bool, bool> enter = (_, _, _, _) => { };
        m_nav.m_enterDungeonCallback = enter;
        m_nav.NavTaskId = 5;
        Trip(Field, new Vector3(8, 0, 8));
        Assert.Equal(new Vector3(8, 0, 8), LastWalk!.Target);
        Assert.Same(enter, m_nav.m_enterDungeonCallback);
        Assert.Equal(5u, m_nav.NavTaskId);
        // On another map, nothing happens, and the fields are cleared.
        CommandFactory.Instance.LastStarted = null;
        PlaceIn(10002);
        Trip(Field, new Vector3(8, 0, 8));
        Assert.Null(LastWalk);
        Assert.Null(m_nav.NavTaskId);
        Assert.Null(m_nav.m_enterDungeonCallback);
    }

    /// <summary>
    /// From an auto dungeon a server-driven trip sends no request; it parks itself in
    /// m_navigateToPosition until the scene changes. Only one trip can be parked: the second
    /// replaces the first, so the walk goes to (2, 0, 2) and never to (1, 0, 1).
    /// </summary>
    [Fact]
    public void AServerDrivenExitFromAnAutoDungeonWaitsForTheNextSceneAndANewTripDropsIt()
    {
        PlaceIn(AutoDungeon);
        Trip(World, new Vector3(1, 0, 1), byServer: true);
        var first = m_nav.m_navigateToPosition;
        Trip(World, new Vector3(2, 0, 2), byServer: true);
        Assert.NotSame(first, m_nav.m_navigateToPosition);
        Assert.Empty(m_requests.Calls);
        PlaceIn(10002);
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, EventMgr.EmptyArgs);
        Assert.Null(m_nav.m_navigateToPosition);
        Assert.Equal(new Vector3(2, 0, 2), LastWalk!.Target);

        // Armed again, then an ordinary trip makes it stale: the scene switch re-plans nothing.
        PlaceIn(AutoDungeon);
        Trip(World, new Vector3(3, 0, 3), byServer: true);
        PlaceIn(AutoDungeon);
        Trip(AutoDungeon, new Vector3(4, 0, 4));
        Assert.Null(m_nav.m_navigateToPosition);
        // Forgets a walk the ordinary trip may have started, so that a walk seen after the event
        // could come only from the parked trip.
        CommandFactory.Instance.LastStarted = null;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, EventMgr.EmptyArgs);
        Assert.Null(LastWalk);
    }

    [Fact]
    public void AFlyingPlayerIsLandedBeforeTheTripReportsAndAFailedWalkReportsAtOnce()
    {
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(100, -0.5f, 100);
        // The box is centred at -0.5 and 1 high, so its top is at 0, the height at which the
        // player must end up. Physics.Sync has to follow before the landing can find it.
        ground.Add<BoxCollider>().Size = new Vector3(50, 1, 50);
        Physics.Sync();
        PlaceIn(10002, new Vector3(100, 10, 100));
        m_player.IsFlying = true;
        var finished = new List<(bool, object?)>();
        Trip(World, new Vector3(110, 0, 110), onfinish: (ok, p) => finished.Add((ok, p)), param: "p");
        // The same callback is run with both outcomes. A failure is reported immediately with the
        // caller's parameter, while a success first lands the player from height 10, so the list
        // still has one entry until the host has been stepped.
        LastWalk!.Callback!(false);
        Assert.Equal([(false, (object?)"p")], finished);
        LastWalk.Callback!(true);
        Assert.Single(finished);
        m_host.Step(60);
        Assert.False(m_player.IsFlying);
        Assert.Equal((true, (object?)"p"), finished[^1]);
        Assert.Equal(0f, m_player.Transform.Position.Y, 3);
    }

    [Fact]
    public void TheWatchStopsAnAutomaticWalkLandingElsewhereAndIgnoresShortEvents()
    {
        int interrupts = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_PATHFIND_INTERRUPT, _ => interrupts++);
        // Sets up a trip to World by hand, without starting one, so only the watch on the
        // enter-scene event can react.
        m_nav.m_currentNavMapId = World;
        DataUserInfoManager.Instance.IsAutoPathfinding = true;
        // One argument instead of two: the event is ignored although the map is the wrong one,
        // which the two-argument event with the same map below shows by interrupting.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [Dungeon]);
        Assert.Equal(0, interrupts);
        // Between main-city and guild-battle lines the walk goes on.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [Battle * 10000 + 2, 0]);
        Assert.Equal(0, interrupts);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [Dungeon, 0]);
        Assert.Equal(1, interrupts);
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
    }

    [Theory]
    // The loaded own home: walked at once.
    [InlineData("home", Home, Home, "")]
    // The own guild's space with uuid 0: walked at once; from the open world the entry is asked with uuid 0.
    [InlineData("guild", GuildMap, GuildMap, "")]
    [InlineData("guild", 10002u, GuildMap, "guild 0")]
    // A guild-battle target on the battle map the player is on: walked at once.
    [InlineData("battle", Battle * 10000 + 1, Battle, "")]
    // A main-city target inside a running guild battle's area becomes that battle's map, walked from the open world.
    [InlineData("battle", 10002u, World, "")]
    public void LegsIntoTheSpaceThePlayerIsInWalkAtOnce(string kind, uint space, uint map, string request)
    {
        PlaceIn(space);
        var entity = m_player.m_entity!;
        // Matches the player's gbId 900, which makes the loaded home the player's own. The two
        // guild ids below are equal for the same reason: the guild space entered is the player's
        // guild.
        entity.homeSpaceOwnerGbId = 900;
        entity.guildUUID = entity.curEnterGuildUUID = 55;
        if (kind == "battle")
        {
            NavCrossSceneManager.IsInGuildBattleState = () => true;
            NavCrossSceneManager.GetGuildBattleMapId = _ => Battle;
        }
        Trip(map, new Vector3(9, 0, 9));
        Assert.Equal(request == "" ? [] : [request], m_requests.Calls);
        // Comparing the missing target of a null LastWalk gives false, so one line covers both
        // outcomes: either the walk has the trip's target, or a request was made and no such walk
        // exists.
        Assert.Equal(request == "", LastWalk?.Target == new Vector3(9, 0, 9));
        // Although the target is treated as the battle's map, the recorded map id stays the one
        // the caller asked for.
        if (kind == "battle" && space == 10002u) Assert.Equal(1u, m_nav.m_currentNavMapId);
    }

    /// <summary>
    /// The foreign guild id 77 counts only together with a task name. Without one the request goes
    /// out with uuid 0 and the extra id is the player's own guild, 55; the unused fields are not
    /// consumed.
    /// </summary>
    [Fact]
    public void AGuildIdWithoutATaskNameLeadsToTheOwnGuildAndKeepsTheThreeFields()
    {
        m_player.m_entity!.guildUUID = 55;
        m_nav.NavGuildUUID = 77;
        m_nav.NavGuildName = "g";
        Trip(GuildMap, new Vector3(9, 0, 9));
        Assert.Equal(["guild 0"], m_requests.Calls);
        Assert.Equal((77ul, "g", 55ul), (m_nav.NavGuildUUID!.Value, m_nav.NavGuildName, m_nav.m_currentNavExtraId));
    }

    [Fact]
    public void ATripThatOnlyShowsItsRouteLeavesTheMoveFlagDown()
    {
        m_nav.NavigateToPosition(World, new Vector3(9, 0, 9), -1, null, null, false, null, false, false, true);
        Assert.False(m_nav.m_needMove);
        var lists = new List<object[]>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_NAV_POINT_LIST, a => lists.Add(a));
        // With the flag down the player's view publishes the points once and returns without
        // switching automatic walking on, which is what turns a walk into a mere display.
        m_player.MoveToPointWithPathFinding(new Vector3(9, 0, 9), [new Vector3(9, 0, 9)], 1, _ => { }, true, true);
        Assert.Single(lists);
        Assert.False(DataUserInfoManager.Instance.IsAutoPathfinding);
    }

    [Fact]
    public void AMapPointTheGridMarksUnwalkableGivesTheUnreachableTip()
    {
        m_nav.NavigateToMapPosition(true, World, new Vector3(-5, 0, -5), -1, null, null, false, null, false);
        Assert.Single(m_tips);
        Assert.Null(LastWalk);
    }

    [Fact]
    public void TheDisplayRouteOfANearPointIsThatPointAndARepeatHandsBackTheSameList()
    {
        new SceneObject("builder").Add<NavMeshBuilderController>();
        // Undoes the constructor's permanent load for this test, since the display route is
        // computed here and not just requested.
        PathFindCommand.IsLoadingScene = () => false;
        List<Vector3>? first = null, second = null;
        m_nav.GetNavigationToPostionPathAsync(new Vector3(100.5f, 0, 100.5f), l => first = l);
        m_nav.GetNavigationToPostionPathAsync(new Vector3(100.5f, 0, 100.5f), l => second = l);
        Assert.Equal([new Vector3(100.5f, 0, 100.5f)], first!);
        // The list is shared, not copied: a caller that keeps it will see it emptied or refilled
        // by the next route request.
        Assert.Same(first, second);
        // A far point with no waypoint graph: none, and the endpoints are forgotten with the emptied list.
        List<Vector3>? far = [];
        m_nav.GetNavigationToPostionPathAsync(new Vector3(900, 0, 900), l => far = l);
        Assert.Null(far);
        Assert.Empty(m_nav.m_pathPointsList);
        // Asks for the earlier point again after the failure. If the old endpoints were still
        // remembered, the repeat would hand back the emptied list instead of the one-point route.
        m_nav.GetNavigationToPostionPathAsync(new Vector3(100.5f, 0, 100.5f), l => second = l);
        Assert.Equal([new Vector3(100.5f, 0, 100.5f)], second!);
    }
}
