/*
 * Tests the normal course of scene switches: event order, requests that overtake each other, the
 * choice and timing of the loading panel, jumps within one scene, and visibility around the air
 * land. The rig supplies maps, loading rows, a player and a fake clock, and records each event
 * with its time. An enter event starts a switch, SyncFinished releases its wait for the server,
 * and Finish or Step runs the frames. Timing tests advance 0.1 seconds a frame, so their upper
 * bounds allow a few frames beyond the exact value. Visibility depends on the static IsOnAirLand,
 * which these tests set directly or change through events.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class GameSceneManagerTests : IDisposable
{
    private readonly SceneSwitchRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Builds an expected entry as an event id with its first argument; null stands for an event
    /// sent without arguments.
    /// </summary>
    private static (EventDef, object?) E(EventDef id, object? first = null) => (id, first);

    [Fact]
    public void TheFullSwitchSendsItsEventsInOrderBehindTheLoadingPanelAndEnds() => AssertFullSwitch(r, Unloaded);

    /// <summary>
    /// Static and free of the class's own state: the rig and the list of unloaded scenes are passed
    /// in, so the same check can run on another set-up.
    /// </summary>
    internal static void AssertFullSwitch(SceneSwitchRig r, List<string> Unloaded)
    {
        // The sync is reported before the enter event, so the switch finds it done and does not
        // wait.
        r.SyncFinished();
        r.Enter(5L, 0L);
        Assert.True(r.Scenes.IsLoadingScene());
        Assert.True(r.Finish());

        // First reduces each argument to something comparable, a space number or a scene name. The
        // whole list is then compared, so an extra, missing or misplaced event fails.
        var order = r.Events.Select(e => (e.id, First(e))).ToList();
        Assert.Equal(
        [
            E(EventDef.EVENT_FIGHT_INIT_SCENE, "5"), E(EventDef.EVENT_UI_MSG_CLEAN, true), E(EventDef.EVENT_UI_HIDEOPTION),
            E(EventDef.EVENT_UI_DESTROY_ALL_UI), E(EventDef.EVENT_UI_DESTROY_ALL_HUD), E(EventDef.EVENT_UI_SHOW_UI, "UILoadingPanel"),
            E(EventDef.EVENT_ENGINE_LOADSCENEFINISHED, SceneSwitchRig.Town), E(EventDef.EVENT_SET_CAMERA_MODE, GameSceneManager.CameraFreeMode),
            E(EventDef.EVENT_UI_SHOW_UI, "UIMainCityPanel"), E(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH), E(EventDef.EVENT_UI_MSG_SHOWONLOADOVER),
            E(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, "5"), E(EventDef.EVENT_UI_HIDE_UI, "UILoadingPanel"),
        ], order);
        // The panel's name comes first and the loading row's id second; the first show event is
        // the loading panel's, ahead of the main city's.
        Assert.Equal(1000u, r.Events.First(e => e.id == EventDef.EVENT_UI_SHOW_UI).args![1]);
        Assert.Empty(r.Events.First(e => e.id == EventDef.EVENT_UI_DESTROY_ALL_HUD).args ?? []);

        Assert.False(r.Scenes.IsLoadingScene());
        Assert.Equal(SceneSwitchRig.Town, SceneSystem.Active.Name);
        // The switch passes through an empty scene: the old scene goes first, then the empty one
        // once the target is in place.
        Assert.Equal(["start", "empty"], Unloaded);
        Assert.Equal(Game.Util.GameSceneType.ST_In_MainCity, r.Scenes.GetCurSceneType());
        Assert.Equal(5u, r.Scenes.GetCurSceneSpaceNo());
        Assert.True(r.Scenes.ReadyForCreateViewEntity);
        Assert.Null(SceneObject.FindByName("start-object"));
        var view = ViewEntityManager.Instance!.Player!;
        Assert.Same(r.Scenes.GetEntityTransformRoot(), view.Transform.Parent);
        // The camera has to follow the transform of the player's new view, which therefore exists
        // before the camera event goes out.
        Assert.Same(view.Transform, r.Events.First(e => e.id == EventDef.EVENT_SET_CAMERA_MODE).args![1]);
        // These roots must belong to the new scene; one left in the old scene would have gone with
        // it.
        foreach (var root in new[] { "EntityTransRoot", "EffectRoot", "ReikiGatheringPointManager" })
            Assert.Same(SceneSystem.Active, SceneObject.FindByName(root)!.Scene);
        // The map root carries the nav-mesh builder and its controller, which stays across loads.
        Assert.NotNull(SceneObject.FindByName("MapRoot")!.Get<Game.Navigation.NavMeshBuilderController>());
        Assert.Null(r.Scenes.LastMapLoadingName);
        Assert.NotNull(TimeStampAnimation.m_getTimeMs);
    }

    private List<string> Unloaded { get; } = new();


    /// <summary>
    /// The field and property initializers run before this body, so the rig already stands when the
    /// handler is added and unloads during its set-up are not counted.
    /// </summary>
    public GameSceneManagerTests() => SceneSystem.SceneUnloaded += s => Unloaded.Add(s.Name);

    // The request's space number stands for the request, a scene for its name, a transform for "some object".
    private static object? First((EventDef id, object[]? args, double time) e) => e.args is not { Length: > 0 } a ? null : a[0] switch
    {
        DataLevelSendInfo d => d.SpaceNo.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Scene s => s.Name,
        var v => v,
    };

    [Fact]
    public void TwoEnterEventsDuringASwitchOnlyTheLaterIsSwitchedToAtTheNextCheckpoint()
    {
        r.Map(9, SceneSwitchRig.Cave, mainCity: false);
        // No sync is reported yet, so this switch stays open while the two later requests arrive.
        r.Enter(5u, 0u);                   // waits for the server's data sync
        r.Host.Step(9);                    // the reclamation, the scene's activation, its start, the player's plate, body and the view's two halves take a frame each before the wait
        // Raised by hand so that the next lines can show that the enter event itself lowers it,
        // without a frame in between.
        r.Scenes.ReadyForCreateViewEntity = true;
        r.Enter(8u, 5u);
        Assert.False(r.Scenes.ReadyForCreateViewEntity);
        // Replaces the pending request for 8. A single pending request is kept, not a queue.
        r.Enter(9u, 8u);
        r.Host.Step(3);
        // Without the sync the running switch reaches no checkpoint, so the current space is still
        // 5.
        Assert.Equal(5u, r.Scenes.GetCurSceneSpaceNo());
        Assert.False(r.Scenes.ReadyForCreateViewEntity);
        r.SyncFinished();
        Assert.True(r.Finish());

        var switched = r.Events.Where(e => e.id == EventDef.EVENT_FIGHT_INIT_SCENE).Select(e => ((DataLevelSendInfo)e.args![0]).SpaceNo);
        // 5 and 9 were announced and 8 never was. Just 9 reports a finish, because the switch to 5
        // is given up at the checkpoint.
        Assert.Equal([5u, 9u], switched);
        Assert.Equal([9u], r.Events.Where(e => e.id == EventDef.EVENT_FIGHT_INIT_SCENE_FINISH).Select(e => ((DataLevelSendInfo)e.args![0]).SpaceNo));
        Assert.Equal(SceneSwitchRig.Cave, SceneSystem.Active.Name);
        Assert.Equal(9u, r.Scenes.GetCurSceneSpaceNo());
    }

    /// <summary>
    /// In turn: no arguments, an empty list, one number, the same number as a long and as a double,
    /// and text in place of a number. The fourth case shows that spaces are compared by value, not
    /// by boxed type.
    /// </summary>
    public static TheoryData<object[]?> IgnoredEnterEvents => new() { null, Array.Empty<object>(), new object[] { 5L }, new object[] { 5L, 5.0 }, new object[] { "x", 0L } };

    [Theory]
    [MemberData(nameof(IgnoredEnterEvents))]
    public void AnEnterEventWithoutTwoDifferentSpaceNumbersChangesNothing(object[]? args)
    {
        // Sent straight through the event manager, since the rig's helper takes two values and
        // could not produce the shorter lists.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, args!);
        Assert.False(r.Scenes.IsLoadingScene());
        Assert.Empty(r.Events);
        Assert.Equal(Game.Util.GameSceneType.ST_Not_In_Scene, r.Scenes.GetCurSceneType());
    }

    [Theory]
    // target's loading row: its fake flag (-1: no such row); previous map: 0 none, its fx flag; target's fx flag → id chosen
    [InlineData(0, 0u, 0, 0, 2000u)]
    [InlineData(-1, 0u, 0, 0, 2000u)]
    [InlineData(1, 0u, 1, 1, 1000u)]
    [InlineData(1, 8u, 1, 1, 2000u)]
    [InlineData(1, 8u, 0, 1, 1000u)]
    [InlineData(1, 8u, 1, 0, 1000u)]
    public void TheLoadingRowIsTheMapsUnlessItIsAFakeLoadingWithoutTwoFxMaps(int fake, uint previousMap, int previousFx, int targetFx, uint expected)
    {
        // A flag of -1 leaves row 2000 out, while the map still names it. The chosen id then stays
        // 2000 although row 1000's panel is shown.
        if (fake >= 0) r.Config.Loadings[2000] = new SceneLoadingRow(2000, 0, "UILoadingPanel_2", 0, fake);
        if (previousMap != 0)
        {
            // The previous map has to be visited for real, so that the switch leaves a map whose
            // fx flag it can compare with the target's. A fake row is kept when both flags are 1,
            // and otherwise gives way to row 1000.
            r.Map(previousMap, SceneSwitchRig.Cave, mainCity: false, fxLoading: previousFx);
            r.EnterAndFinish(previousMap);
        }
        r.Map(6, SceneSwitchRig.Town, mainCity: true, loading: 2000, fxLoading: targetFx);
        // Drops the events of the first visit; the search for the first shown panel would
        // otherwise find that one.
        r.Events.Clear();
        r.EnterAndFinish(6, previousMap);

        Assert.Equal(expected, r.Scenes.CurrentRequest!.LoadingId);
        // An absent row shows row 1000's panel, with id 1000.
        var shown = r.Events.First(e => e.id == EventDef.EVENT_UI_SHOW_UI).args!;
        Assert.Equal(fake < 0 || expected == 1000 ? new object[] { "UILoadingPanel", 1000u } : ["UILoadingPanel_2", 2000u], shown);
    }

    /// <summary>
    /// The expected time is the larger of the two: a minimum of 3 outlasts a load of 1, while a
    /// load of 4 is not lengthened by it.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0, 3.0)]
    [InlineData(0, 1.0, 1.0)]
    [InlineData(3, 4.0, 4.0)]
    public void TheLoadingPanelStaysForTheRowsMinimumTimeOnTheFakeClock(int minSeconds, double loadSeconds, double expected)
    {
        r.Config.Loadings[1000] = r.Config.Loadings[1000] with { Time = minSeconds };
        // Entered without a sync, which holds the load open for as long as the test wants.
        r.Enter(5u, 0u);
        double start = GameTime.RealSinceStartup;
        // The load takes as long as the server's data sync.
        while (GameTime.RealSinceStartup - start < loadSeconds - 1e-9) r.Host.Step(1, 0.1f);
        r.SyncFinished();
        Assert.True(r.Host.StepUntil(() => !r.Scenes.IsLoadingScene(), 200, 0.1f));
        // The camera event marks the end of the wait, as it follows both the load and the minimum
        // time.
        double loaded = r.Events.First(e => e.id == EventDef.EVENT_SET_CAMERA_MODE).time - start;
        // The upper bound allows three and a half frames of 0.1 seconds for the steps around the
        // wait.
        Assert.InRange(loaded, expected, expected + 0.35);
    }

    [Fact]
    public void TheLoadingBarOnlyMovesOnAndIsFullWhenThePanelGoes()
    {
        r.Config.Loadings[1000] = r.Config.Loadings[1000] with { Time = 2 };
        r.SyncFinished();
        r.Enter(5u, 0u);
        var seen = new List<float>();
        // Starts at a value the bar never takes, so a hide event that did not arrive fails the
        // last check.
        float atHide = -1;
        EventDelegate onHide = _ => atHide = r.Scenes.LoadingProgress;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_HIDE_UI, onHide);
        // Stops at 200 frames, or 20 seconds on the fake clock, so a hung switch ends in the check
        // below and not in an endless loop.
        for (int i = 0; i < 200 && r.Scenes.IsLoadingScene(); i++)
        {
            r.Host.Step(1, 0.1f);
            seen.Add(r.Scenes.LoadingProgress);
        }
        // The event manager is shared, so the handler is removed before the checks, any of which
        // could end the test.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_HIDE_UI, onHide);
        Assert.False(r.Scenes.IsLoadingScene());
        // A list equal to its own sorted copy never falls; equal neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
        // The minimum time's wait keeps the bar moving, frame after frame, not only at the steps.
        Assert.True(seen.Distinct().Count() > 10, $"the bar took {seen.Distinct().Count()} positions");
        Assert.Equal(1f, atHide);
    }

    [Fact]
    public void APanelSwitchInOneSceneWaitsOutTheRestOfItsMinimumTime()
    {
        r.EnterAndFinish(5);
        // This row shows its panel within one scene and asks for at least 3 seconds. Map 6 uses
        // the same scene as map 5, so there is no load to fill that time.
        r.Config.Loadings[3000] = new SceneLoadingRow(3000, 1, "UILoadingPanel_3", 3, 0);
        r.Map(6, SceneSwitchRig.Town, mainCity: true, loading: 3000);
        r.Events.Clear();
        r.Enter(6u, 5u);
        double start = GameTime.RealSinceStartup;
        Assert.True(r.Host.StepUntil(() => !r.Scenes.IsLoadingScene(), 200, 0.1f));
        Assert.Equal(["UILoadingPanel_3", 3000u], r.Events.First(e => e.id == EventDef.EVENT_UI_SHOW_UI).args!);
        Assert.InRange(r.Events.First(e => e.id == EventDef.EVENT_FIGHT_INIT_SCENE_FINISH).time - start, 3.0, 3.35);
        // Nothing was loaded, so the delay measured above comes from the minimum time alone.
        Assert.DoesNotContain(EventDef.EVENT_ENGINE_LOADSCENEFINISHED, r.Ids);
        Assert.Equal(EventDef.EVENT_UI_REFRESH_MAINCITY, r.Ids.Last());
    }

    /// <summary>
    /// The distance is taken over the ground: (5, 5) is about 7 units and (60, 0) is 60, while a
    /// climb of 1000 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, false, false)]      // near
    [InlineData(60, 0, 0, false, true)]      // farther than the 50 units of "teleportLodingDistance"
    [InlineData(0, 1000, 0, false, false)]   // straight up: the height never counts
    [InlineData(3, 0, 3, true, true)]        // near, but the block there is not loaded
    public void AJumpInOneSceneShowsTheLoadingPanelOnlyWhenFarOrUnloaded(float dx, float dy, float dz, bool unloaded, bool panel)
    {
        r.EnterAndFinish(5);
        var from = r.Player.position;
        var to = from + new Vector3(dx, dy, dz);
        // Marks the target's block as not loaded, which calls for the panel even at about 4 units.
        if (unloaded) BigMapLoader.Instance.m_unloadedForTests.Add(BigMapLoader.BlockIdOf(to));
        // The player is moved before the enter event, so that the switch can compare the new place
        // with the old.
        r.Player.position = to;
        r.Events.Clear();
        r.EnterAndFinish(6, 5);

        Assert.Equal(panel, r.Events.Any(e => e.id == EventDef.EVENT_UI_SHOW_UI && e.args![0] is "UILoadingPanel"));
        Assert.Equal(panel, r.Events.Any(e => e.id == EventDef.EVENT_UI_HIDE_UI && e.args![0] is "UILoadingPanel"));
        Assert.DoesNotContain(EventDef.EVENT_ENGINE_LOADSCENEFINISHED, r.Ids);
        // Single also demands exactly one camera event, with or without a panel, and its transform
        // must belong to the player's view.
        Assert.Same(ViewEntityManager.Instance!.Player, r.Events.Where(e => e.id == EventDef.EVENT_SET_CAMERA_MODE).Select(e => ((Transform)e.args![1]).Object.Get<ViewAvatar>()).Single());
        Assert.Equal(6u, r.Scenes.GetCurSceneSpaceNo());
    }

    /// <summary>
    /// The three flags are the results on the air land (1), elsewhere (0) and undetermined (-1).
    /// Undetermined gives the same answer as elsewhere in each row, so an object shown on the air
    /// land alone stays hidden until the place is known.
    /// </summary>
    [Theory]
    [InlineData(SceneVisibleType.Normal, false, true, true)]
    [InlineData(SceneVisibleType.UpShowDownShow, true, true, true)]
    [InlineData(SceneVisibleType.UpHideDownHide, false, false, false)]
    [InlineData(SceneVisibleType.UpShowDownHide, true, false, false)]
    [InlineData(SceneVisibleType.UpHideDownShow, false, true, true)]
    public void SceneObjectsShowByTheirClassAndWhetherThePlayerIsOnTheAirLand(SceneVisibleType type, bool onAirLand, bool elsewhere, bool undetermined)
    {
        GameSceneManager.IsOnAirLand = 1;
        Assert.Equal(onAirLand, GameSceneManager.IsSceneObjectVisible(type));
        GameSceneManager.IsOnAirLand = 0;
        Assert.Equal(elsewhere, GameSceneManager.IsSceneObjectVisible(type));
        GameSceneManager.IsOnAirLand = -1;
        Assert.Equal(undetermined, GameSceneManager.IsSceneObjectVisible(type));
    }

    [Fact]
    public void EnteringAndLeavingTheAirLandsEnvironmentTellsTheHoldersOnce()
    {
        r.EnterAndFinish(5);
        // Entering a space settles the state from undetermined to 0, so the first area change
        // below is a real one.
        Assert.Equal(0, GameSceneManager.IsOnAirLand);
        r.Events.Clear();
        // The air land's id is sent twice, the second time as a long, then two other areas. Four
        // events give two announcements, 1 and 0, as a repeat of the same state is not passed on.
        foreach (var area in new object[] { GameSceneManager.AIR_LAND_ENV_ID, (long)GameSceneManager.AIR_LAND_ENV_ID, 83000001, 83000002 })
            EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, [area]);
        Assert.Equal([1, 0], r.Events.Where(e => e.id == EventDef.EVENT_BIGWORLD_VISIBLETYPE_CHANGED).Select(e => e.args![0]));
        // Set by hand so that the reset has something to undo; it returns to -1, undetermined, and
        // not to 0.
        GameSceneManager.IsOnAirLand = 1;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_RESET_DATA, EventMgr.EmptyArgs);
        Assert.Equal(-1, GameSceneManager.IsOnAirLand);
        Assert.True(GameSceneManager.IsSceneObjectVisible(SceneVisibleType.Normal));
    }
}
