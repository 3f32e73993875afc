/*
 * Checks that the scene manager survives bad input and failing steps without leaving a switch half
 * done or a loading panel on screen. Faults are planted before the switch, as a missing row, a
 * throwing builder or callback, or a cleared entity list, and the log capture shows how they were
 * reported. The rune tests send drop events after a switch, since drops are stored under the
 * current space, and then read the manager's list of rune objects. That list reuses hidden
 * objects, so its order and length matter as much as its contents.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class GameSceneManagerFaultTests : IDisposable
{
    private readonly SceneSwitchRig r = new();
    /// <summary>
    /// Created after the rig and disposed before it, so it captures what the manager logs during a
    /// test but not the rig's own start and end.
    /// </summary>
    private readonly LogCapture m_log = new();

    public void Dispose()
    {
        m_log.Dispose();
        r.Dispose();
    }

    [Theory]
    [InlineData(9u, null, false)]              // a map without a row names no scene
    [InlineData(10u, "field_none", false)]     // no scene of that name
    [InlineData(11u, "field_broken", true)]    // a scene file that does not decode
    public void ARequestForASceneThatCannotLoadIsRefusedBeforeAnythingUnloads(uint map, string? scene, bool fileChecked)
    {
        // A null scene leaves the map without a row, which is the first case.
        if (scene != null) r.Map(map, scene, mainCity: true);
        r.EnterAndFinish(map);

        Assert.Equal("start", SceneSystem.Active.Name);
        Assert.NotNull(SceneObject.FindByName("start-object"));
        // A refusal must also drop the request; otherwise the manager would still name a space
        // that was never entered.
        Assert.Null(r.Scenes.CurrentRequest);
        Assert.False(r.Scenes.IsLoadingScene());
        // The file is read on a worker after the switch has announced itself; nothing else has gone out.
        Assert.Equal(fileChecked ? [EventDef.EVENT_FIGHT_INIT_SCENE] : Array.Empty<EventDef>(), r.Ids);
        // One log entry has to name the map and say that it was refused, so that the fault can be
        // traced to its row.
        Assert.Contains(m_log.Errors, e => e.Contains($"scene switch to map {map}", StringComparison.Ordinal) && e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneFileIsLoadedThroughTheEnginesSceneFiles()
    {
        // No builder is registered here for this name, so the scene has to come from a file; the
        // object "Filed" shows that its content was built too.
        r.Map(12, "field_filed", mainCity: true);
        r.EnterAndFinish(12);
        Assert.Equal("field_filed", SceneSystem.Active.Name);
        Assert.NotNull(SceneObject.FindByName("Filed"));
        Assert.Equal(EventDef.EVENT_UI_HIDE_UI, r.Ids.Last());
    }

    [Fact]
    public void ASceneWhoseBuildFailsStillEndsItsSwitchWithThePanelHidden()
    {
        // The name is registered, so the check before unloading passes and the failure comes
        // during the build. By then the switch can no longer be refused and has to run to its end.
        SceneSystem.Register("field_bad", _ => throw new InvalidOperationException("broken scene builder"));
        r.Map(13, "field_bad", mainCity: true);
        r.EnterAndFinish(13);

        Assert.False(r.Scenes.IsLoadingScene());
        Assert.Equal(["UILoadingPanel"], r.Events.Last(e => e.id == EventDef.EVENT_UI_HIDE_UI).args!);
        Assert.Contains(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, r.Ids);
        Assert.Null(r.Scenes.LastMapLoadingName);
    }

    [Fact]
    public void AGuardedStepThatThrowsIsLoggedByNameAndTheSwitchGoesOn()
    {
        // The callback runs as a guarded step of the switch: its exception is logged with the
        // step's name, and the later steps, the hiding of the panel last, still run.
        r.Scenes.OnLoadFinished = _ => throw new InvalidOperationException("script failure");
        r.EnterAndFinish(5);
        Assert.Contains(m_log.Entries, e => e.Message.Contains("\"load-finished callback\"", StringComparison.Ordinal) && e.Message.Contains("script failure", StringComparison.Ordinal));
        Assert.Equal(EventDef.EVENT_UI_HIDE_UI, r.Ids.Last());
    }

    [Fact]
    public void TheManagerListensOnceHoweverOftenItIsEnabled()
    {
        // Each round takes the listeners off and puts them back. If one were added twice, the
        // single enter event below would announce the scene more than once.
        for (int i = 0; i < 3; i++)
        {
            r.Scenes.Enabled = false;
            r.Scenes.Enabled = true;
        }
        r.EnterAndFinish(5);
        Assert.Single(r.Ids, id => id == EventDef.EVENT_FIGHT_INIT_SCENE);
        Assert.Single(r.Ids, id => id == EventDef.EVENT_ENGINE_LOADSCENEFINISHED);

        // Disabled, it hears no enter event; the engine's scene loads still reach it.
        r.Scenes.Enabled = false;
        r.Enter(8u, 5u);
        Assert.False(r.Scenes.IsLoadingScene());
        SceneSystem.LoadNow(SceneSwitchRig.Cave);
        // The first of the two came from the switch to 5, the second from the direct load.
        Assert.Equal(2, r.Ids.Count(id => id == EventDef.EVENT_ENGINE_LOADSCENEFINISHED));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreStoryWithoutARowOrWithoutItsAssetLowersItsFlagAndTheSwitchEnds(bool withRow)
    {
        // The guide constant names story 42. Without a row nothing can be looked up; with one, the
        // lookup succeeds and the asset it names is missing.
        r.Config.GuideInts[tutorConst_guideConfig.int_PreCinemaplay] = 42;
        if (withRow) r.Config.Stories[42] = new SceneStoryRow("Assets/Res/design/story/missing.tmpl", null);
        DataUserInfoManager.Instance.ShowPreStory = true;
        r.EnterAndFinish(5);
        Assert.False(DataUserInfoManager.Instance.ShowPreStory);
        // An error is expected exactly when the row exists: a missing row is passed over without
        // this message, while a missing asset is reported.
        Assert.Equal(withRow, m_log.Errors.Any(e => e.Contains("could not be loaded", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds the event's three arguments in the order the manager reads them: position as a list
    /// of three floats, group id, rune ids.
    /// </summary>
    private static void Drop(float x, int group, params int[] ids) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_DROP_RUNE_IDS, [new List<float> { x, 0, 0 }, group, ids.ToList()]);

    [Fact]
    public void ADropReusesAHiddenRuneObjectAndMakesANewOneOtherwise()
    {
        r.EnterAndFinish(5);
        Drop(1, 100, 1, 2);
        // A new rune object is looked for after a frame has run. The reuse of a hidden one further
        // down is checked without a step.
        r.Host.Step();
        var first = Assert.Single(r.Scenes.RuneList);
        first.HideRune();
        // Two drops with one hidden object: the first takes it over with a new name, place, group
        // and rune list, and the second finds none hidden and gets an object of its own.
        Drop(2, 101, 3);
        Drop(3, 102, 4);
        Assert.Equal("Rune_101", first.Object.Name);
        Assert.Equal(new Vector3(2, 0, 0), first.Transform.Position);
        Assert.Equal(101, first.m_groupId);
        Assert.Equal([3], first.m_runeList!);
        Assert.True(first.Object.ActiveInTree);
        r.Host.Step();
        Assert.Equal(2, r.Scenes.RuneList.Count);
        Assert.Equal("Rune_102", r.Scenes.RuneList[1].Object.Name);
        // Each drop is stored under the current space.
        Assert.Equal([100, 101, 102], DataUserInfoManager.Instance.GetRuneInfo(5).Select(x => x.runeIndex));

        // Malformed drops are ignored.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_DROP_RUNE_IDS, [new List<float> { 1, 2, 3 }, 7]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_DROP_RUNE_IDS, ["here", 7, new List<int>()]);
        r.Host.Step();
        Assert.Equal(2, r.Scenes.RuneList.Count);
    }

    [Fact]
    public void ASpawnWithTwoStoredRunesOverFiveObjectsMovesTwoAndHidesTheRest()
    {
        r.EnterAndFinish(5);
        for (int i = 0; i < 5; i++) Drop(i, 200 + i, i);
        r.Host.Step();
        Assert.Equal(5, r.Scenes.RuneList.Count);
        // Runes are stored by space, so a number of its own keeps these two apart from the five
        // dropped in space 5.
        const uint space = 4_000_777;
        DataUserInfoManager.Instance.AddNewRune(new RUNE_VAL { spaceNo = space, runeIndex = 1, runeIdList = [11], position = [10, 1, 10] });
        DataUserInfoManager.Instance.AddNewRune(new RUNE_VAL { spaceNo = space, runeIndex = 2, runeIdList = [12], position = [20, 2, 20] });

        r.Scenes.SpawnSceneRune(space);
        var runes = r.Scenes.RuneList;
        // Stored runes take over the objects from the front of the list, in the order they were
        // added.
        Assert.Equal(["Rune_1", "Rune_2"], runes.Take(2).Select(x => x.Object.Name));
        Assert.Equal(new Vector3(20, 2, 20), runes[1].Transform.Position);
        // The list keeps its five objects. The three left over are hidden and lose their group,
        // -1, which leaves them free for later drops.
        Assert.Equal([true, true, false, false, false], runes.Select(x => x.Object.ActiveInTree));
        Assert.All(runes.Skip(2), x => Assert.Equal(-1, x.m_groupId));

        // A space without stored runes hides them all.
        r.Scenes.SpawnSceneRune(4_000_778);
        Assert.All(r.Scenes.RuneList, x => Assert.False(x.Object.ActiveInTree));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASwitchInOneSceneWithoutAPlayerEntityEndsWithThePanelHidden(int panelInSameScene)
    {
        // Space 5 is entered with the player present, so the view exists; the entity is taken away
        // just before the second switch, which stays in the same scene.
        r.EnterAndFinish(5);
        r.Config.Loadings[1000] = r.Config.Loadings[1000] with { ActiveInSameScene = panelInSameScene };
        KBEngineApp.app!.entities.Clear();
        r.Events.Clear();
        r.Enter(6u, 5u);
        // The wait is bounded, so a switch that hung on the missing player would fail here instead
        // of stalling the test.
        Assert.True(r.Finish(10));
        // The hide event is expected exactly when the loading row shows its panel within one
        // scene; with the flag at 0 no panel was shown, so none is hidden.
        Assert.Equal(panelInSameScene > 0, r.Events.Any(e => e.id == EventDef.EVENT_UI_HIDE_UI && e.args![0] is "UILoadingPanel"));
        Assert.Null(r.Scenes.LastMapLoadingName);
        Assert.Contains(m_log.Entries, e => e.Message.Contains("no player entity", StringComparison.Ordinal));
    }
}
