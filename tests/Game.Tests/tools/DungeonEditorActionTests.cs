/*
 * Exercises DungeonEditorAction, which turns an event id and its text settings into a typed
 * description, together with the state machine that hosts such actions and the type lookup by
 * name. The event tables come from the checked-in configs, so the expected types, keys and order
 * depend on that content. Each test gets its own instance, whose constructor points the static
 * tables at those configs and whose Dispose clears them again.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Tools;

namespace Game.Tests.Tools;

[Collection(GlobalStateCollection.Name)]
public sealed class DungeonEditorActionTests : IDisposable
{
    /// <summary>
    /// Old tables are cleared before the new load path is set, so nothing cached by an earlier test
    /// is read. The trailing slash is added by hand because Path.Combine leaves none.
    /// </summary>
    public DungeonEditorActionTests()
    {
        ConfigSerializer.RegisterMessagePack();
        ConfigDataMP.ClearConfigs();
        var configs = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", "configs", "mp") + "/";
        ConfigDataMP.SetLoadInfo(configs, null, "", "chs");
        // With an empty hook, whatever calls it leaves the load path set above as it is.
        DungeonEditorAction.InitTables = () => { };
    }

    /// <summary>
    /// The configs and the global state are static and would leak into later tests; sharing a
    /// collection also keeps its tests from running at the same time.
    /// </summary>
    public void Dispose()
    {
        ConfigDataMP.ClearConfigs();
        GlobalState.ResetAll();
    }

    [Fact]
    public void AnActionDescribesItsEventFromTheTablesInTheirOrder()
    {
        var action = new DungeonEditorAction { eventId = 0, monsterID = "3001,3002", num = 4, moveAni = MoveAni.run02 };
        var data = action.GetData(null)!;
        Assert.Equal("spawnMonster", data["type"]);
        var e = Assert.IsType<Dictionary<string, object?>>(data["event"]);
        // Compares the keys as a sequence, so their order counts as well as their presence.
        Assert.Equal(["monsterID", "num", "moveAni"], e.Keys);
        Assert.Equal(new List<long> { 3001, 3002 }, e["monsterID"]);
        Assert.Equal(4, e["num"]);
        Assert.Equal(MoveAni.run02, e["moveAni"]);
    }

    /// <summary>
    /// Event 0 takes monsterID, which is left unset here; the result is null rather than a
    /// description lacking that key.
    /// </summary>
    [Fact]
    public void AnEmptyIdSettingVoidsTheWholeDescription() =>
        Assert.Null(new DungeonEditorAction { eventId = 0 }.GetData(null));

    [Fact]
    public void ARandomTriggerGivesItsParsedWeightsAndItsIdListByDefaultZero()
    {
        var action = new DungeonEditorAction { eventId = 1, eventID = "7" };
        var e = (Dictionary<string, object?>)action.GetData(null)!["event"]!;
        // An unset randomArray still yields one weight of 0, not an empty list. The same action is
        // then changed and asked again, so GetData must read its fields afresh on each call.
        Assert.Equal(new List<float> { 0f }, e["randomArray"]);
        action.randomArray = "0.25,0.75";
        e = (Dictionary<string, object?>)action.GetData(null)!["event"]!;
        Assert.Equal(new List<float> { 0.25f, 0.75f }, e["randomArray"]);
    }

    [Fact]
    public void AnEventWithoutValuesYieldsOnlyItsTypeAndAMissingEventNothing()
    {
        var data = new DungeonEditorAction { eventId = 2 }.GetData(null)!;
        Assert.Equal("dungeonDone", data["type"]);
        Assert.Empty((Dictionary<string, object?>)data["event"]!);
        // An unknown event id gives null, unlike a known event without parameters, which gives its
        // type and an empty dictionary.
        Assert.Null(new DungeonEditorAction { eventId = 999 }.GetData(null));
    }

    [Fact]
    public void ATextIdSettingBecomesAListOfLongs()
    {
        var e = (Dictionary<string, object?>)new DungeonEditorAction { eventId = 3, targetEntityId = "3,5", cameraId = 9 }.GetData(null)!["event"]!;
        Assert.Equal(new List<long> { 3, 5 }, e["targetEntityId"]);
        Assert.Equal(9, e["cameraId"]);
    }

    [Fact]
    public void TheStateMachineMakesActionsByClassNameAndMovesOnEvents()
    {
        var fsm = new FsmStateMachine();
        // The transition names "spawn" before that state exists, so targets must be resolved by
        // name later, not when On is called.
        var idle = fsm.AddState("idle").On("go", "spawn");
        var spawn = fsm.AddState("spawn");
        Assert.IsType<DungeonEditorAction>(spawn.Add(nameof(DungeonEditorAction)));
        Assert.Null(spawn.Add("NoSuchActionClass"));
        fsm.Start("idle");
        // An event without a transition returns false and leaves idle active, which the next line
        // needs for "go" to work.
        Assert.False(fsm.SendEvent("unknown"));
        Assert.True(fsm.SendEvent("go"));
        Assert.Same(spawn, fsm.Active);
        Assert.Same(spawn, spawn.Actions[0].State);
        Assert.Empty(idle.Actions);
    }

    [Fact]
    public void TheDirectoryFindsTheGameTypesByTheirNames()
    {
        // A bare class name is enough for a game type, and a name with its namespace works too;
        // unknown and empty names give null instead of throwing.
        Assert.Equal(typeof(Game.Entity.ViewAvatar), TypeDirectory.Find("ViewAvatar"));
        Assert.Equal(typeof(string), TypeDirectory.Find("System.String"));
        Assert.Null(TypeDirectory.Find("NoSuchTypeAnywhere"));
        Assert.Null(TypeDirectory.Find(""));
    }
}
