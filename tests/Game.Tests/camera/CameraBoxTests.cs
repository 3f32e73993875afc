/*
 * Checks how camera boxes are read from map records, streamed in around the player and announced
 * on the event bus. Box and Point fill m_entities, which the replaced CameraNeighbours hooks hand
 * to the manager. Manager.Init then reads the records, and WalkTo moves the player and steps
 * frames so that cells load and boxes notice who stands in them. The enter and exit events end up
 * in m_sent in the order they were sent. The manager, the bus and the hooks are process-wide, so
 * Dispose has to undo what the constructor and the tests set.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class CameraBoxTests : IDisposable
{
    private readonly CameraWorld m_world = new();
    /// <summary>
    /// Both categories need their key from the start, even when empty: the MapEntities hook indexes
    /// this directly and would throw on a missing one.
    /// </summary>
    private readonly Dictionary<string, List<MapEntity>> m_entities = new() { ["CameraBox"] = [], ["PositionPoint"] = [] };
    private readonly List<(EventDef Id, int Box, Transform Target)> m_sent = new();
    /// <summary>
    /// Kept in fields because unregistering needs the same delegates that were registered.
    /// </summary>
    private readonly EventDelegate m_onEnter, m_onExit;
    private GameSceneType m_sceneType = GameSceneType.ST_In_MainCity;

    public CameraBoxTests()
    {
        // The hook reads the field on each call, so a test can change the scene type after
        // construction and the next Init sees it.
        CameraNeighbours.CurrentSceneType = () => m_sceneType;
        CameraNeighbours.MapEntities = (_, category) => m_entities[category];
        m_world.WithPlayer();
        // The mover gives the player the body that boxes detect; the bystander in a later test
        // gets one for the same reason.
        m_world.Player.Object.Add<CharacterMover>();
        m_onEnter = a => m_sent.Add((EventDef.EVENT_ON_ENTER_CAMERABOX, (int)a[0], (Transform)a[1]));
        m_onExit = a => m_sent.Add((EventDef.EVENT_ON_EXIT_CAMERABOX, (int)a[0], (Transform)a[1]));
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_ON_ENTER_CAMERABOX, m_onEnter);
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_ON_EXIT_CAMERABOX, m_onExit);
    }

    public void Dispose()
    {
        // Boxes go first, while the listeners, the hooks and the world they may still use are in
        // place.
        foreach (var box in Manager.m_cameraBoxMap.Values) box.Enabled = false;
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_ON_ENTER_CAMERABOX, m_onEnter);
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_ON_EXIT_CAMERABOX, m_onExit);
        CameraNeighbours.CurrentSceneType = () => GameSceneType.ST_Not_In_Scene;
        CameraNeighbours.MapEntities = (map, category) => ConfigDataMPMap.Instance.GetMapEntitiesByCategory(map, category);
        CameraNeighbours.ViewByTemplateId = _ => null;
        m_world.Dispose();
    }

    private CameraBoxManager Manager => CameraBoxManager.Instance;

    /// <summary>
    /// Props are strings, as the manager parses them, and numbers are written in the invariant
    /// culture so that a decimal comma cannot creep in. When props is given it replaces the whole
    /// set, and taskCheck, target and size are then ignored.
    /// </summary>
    private void Box(int id, Vector3 at, string taskCheck, int target, float size = 6, Dictionary<string, string>? props = null) =>
        m_entities["CameraBox"].Add(new MapEntity
        {
            ID = id, EntityID = id + 1000, Position = at, Dir = 30,
            Props = props ?? new()
            {
                ["ScaleX"] = size.ToString(System.Globalization.CultureInfo.InvariantCulture), ["ScaleY"] = "4", ["ScaleZ"] = "6",
                ["TargetEntityID"] = target.ToString(System.Globalization.CultureInfo.InvariantCulture), ["TaskCheck"] = taskCheck,
            },
        });

    private void Point(int id, Vector3 at) => m_entities["PositionPoint"].Add(new MapEntity { ID = id, Position = at });

    /// <summary>
    /// The player jumps to p without crossing what lies between; the frames after it let the
    /// manager load cells and the boxes react.
    /// </summary>
    private void WalkTo(Vector3 p, int frames = 2)
    {
        m_world.Player.Transform.Position = p;
        m_world.Step(frames);
    }

    /// <summary>
    /// The first number is the operator and each following term is a task and the state it must
    /// have: 0 wants all terms to hold, 1 any, -1 not all, -2 none. Without terms, all and none
    /// hold while any and not all fail. For example, "-1;1001,0;1002,4" holds because task 1002 is
    /// in state 0, not 4. An empty check or an unknown operator such as 7 never holds.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("-1", false)]
    [InlineData("-2", true)]
    [InlineData("0;1001,0;1002,0", true)]
    [InlineData("0;1001,0;1002,4", false)]
    [InlineData("1;1001,4;1002,0", true)]
    [InlineData("-1;1001,0;1002,4", true)]
    [InlineData("-2;1001,4;1002,0", false)]
    [InlineData("7;1001,0", false)]
    public void TaskConditionsHoldByTheirOperator(string check, bool holds)
    {
        Box(1, new Vector3(50, 0, 50), check, 9);
        Manager.Init(16);
        WalkTo(new Vector3(10, 0, 10));
        Assert.Equal(holds, Manager.m_cameraBoxMap[1].m_taskDone); // every task stands in state 0 here
    }

    [Fact]
    public void RecordsStreamInAThreeByThreeWindowOfHundredUnitCells()
    {
        // Box 1 and the point lie in cell (1, 1), box 2 in cell (2, 0). Box 3 has a negative x,
        // outside the grid, so it is reported at Init and never loaded.
        Box(1, new Vector3(150, 0, 150), "0", 9);
        Box(2, new Vector3(250, 0, 50), "0", 9);
        Box(3, new Vector3(-150, 0, 20), "0", 9);
        Point(9, new Vector3(190, 3, 120));
        using var log = m_world.Host.LogCapture;
        Manager.Init(16);
        Assert.Contains(log.Entries, e => e.Message.Contains("box 3") && e.Message.Contains("never loads"));
        // From cell (0, 0) the window reaches cell 1, so box 2 in cell 2 stays out. At x 250 it
        // covers cells 1 to 3 and holds both; at x 350 it covers 2 to 4 and box 1 is dropped.
        WalkTo(new Vector3(50, 0, 50));
        Assert.Equal([1], Manager.m_cameraBoxMap.Keys.Order());
        Assert.True(Manager.m_positionPointMap.ContainsKey(9));
        var box = Manager.m_cameraBoxMap[1];
        Assert.Equal("1", box.Object.Name);
        Assert.Equal(new Vector3(6, 4, 6), box.Transform.LocalScale);
        Assert.Equal(30, box.Transform.EulerAngles.Y, 2);
        WalkTo(new Vector3(250, 0, 50));
        Assert.Equal([1, 2], Manager.m_cameraBoxMap.Keys.Order());
        WalkTo(new Vector3(350, 0, 50));
        Assert.Equal([2], Manager.m_cameraBoxMap.Keys.Order());
        Assert.False(EngineObject.IsAlive(box));
        // The record outlives its destroyed box; its IsValid flag is what says that no box stands
        // for it.
        Assert.False(Manager.m_cameraBoxInMap[0].IsValid);
    }

    [Fact]
    public void ThePlayerInABoxAnnouncesItsPointAndLeavingTakesItBack()
    {
        Box(5, new Vector3(20, 0, 20), "0", 9);
        Point(9, new Vector3(40, 10, 60));
        Manager.Init(16);
        WalkTo(new Vector3(0, 0, 0));
        Assert.Empty(m_sent);
        WalkTo(new Vector3(20, 0, 21));
        var point = Manager.m_positionPointMap[9];
        Assert.Equal([(EventDef.EVENT_ON_ENTER_CAMERABOX, 5, point)], m_sent);
        WalkTo(new Vector3(21, 0, 20), 5); // staying sends nothing more
        Assert.Single(m_sent);
        WalkTo(new Vector3(0, 0, 0));
        Assert.Equal((EventDef.EVENT_ON_EXIT_CAMERABOX, 5, point), m_sent[^1]);
        Assert.Equal(2, m_sent.Count);
    }

    [Fact]
    public void AMissingTargetIsAnnouncedOnceItExists()
    {
        // No point has this id, so the target can only come from the view lookup. The box stays
        // silent, keeps asking while the player stands in it, and announces on the first frame the
        // view exists.
        Box(5, new Vector3(20, 0, 20), "0", 70001);
        Manager.Init(16);
        WalkTo(new Vector3(20, 0, 20));
        Assert.Empty(m_sent);
        var npc = new SceneObject("npc");
        CameraNeighbours.ViewByTemplateId = id => id == 70001 ? npc.Add<Game.Entity.ViewNPC>() : null;
        m_world.Step();
        Assert.Equal(npc.Transform, Assert.Single(m_sent).Target);
    }

    /// <summary>
    /// A box drops its state when any collider leaves, not just the player's. The player is still
    /// inside, so the stay check announces again, and listeners get two enters with no exit between
    /// them.
    /// </summary>
    [Fact]
    public void AnotherColliderLeavingMakesTheBoxForgetAndAnnounceAgain()
    {
        Box(5, new Vector3(20, 0, 20), "0", 9);
        Point(9, new Vector3(40, 10, 60));
        Manager.Init(16);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(20, 0, 19);
        other.Add<CharacterMover>();
        WalkTo(new Vector3(20, 0, 21));
        Assert.Single(m_sent);
        other.Transform.Position = new Vector3(-300, 0, 0);
        m_world.Step(2);
        Assert.Equal(2, m_sent.Count);
        Assert.All(m_sent, s => Assert.Equal(EventDef.EVENT_ON_ENTER_CAMERABOX, s.Id));
    }

    [Fact]
    public void ATaskUpdateThatBreaksTheConditionSendsTheExit()
    {
        Box(5, new Vector3(20, 0, 20), "0;1001,0", 9);
        Point(9, new Vector3(40, 10, 60));
        Manager.Init(16);
        WalkTo(new Vector3(20, 0, 21));
        Assert.Single(m_sent);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, [new TASK_CLIENT_VAL { taskId = 2002, stat = 4 }]);
        Assert.Single(m_sent); // a task no term names changes nothing
        // The term wants state 0, so state 4 breaks it and the exit goes out during this call,
        // without a frame in between.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, [new TASK_CLIENT_VAL { taskId = 1001, stat = 4 }]);
        Assert.Equal(EventDef.EVENT_ON_EXIT_CAMERABOX, m_sent[^1].Id);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_DELETE, [new List<uint> { 1001 }]);
        m_world.Step();
        Assert.Equal(EventDef.EVENT_ON_ENTER_CAMERABOX, m_sent[^1].Id); // back in state 0: the stay check announces
        // An argument of the wrong type is ignored: the count stays at enter, exit, enter.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_TASK_ON_UPDATE_CLIENT, ["not a record"]);
        Assert.Equal(3, m_sent.Count);
    }

    /// <summary>
    /// Null removes the property. The others fail to parse: a word for a size, a fraction for an
    /// id, a term without its state, a word for the operator. An unknown number as operator is
    /// different: that box loads and its condition just never holds.
    /// </summary>
    [Theory]
    [InlineData("ScaleX", null)]
    [InlineData("ScaleY", "tall")]
    [InlineData("TargetEntityID", "9.5")]
    [InlineData("TaskCheck", null)]
    [InlineData("TaskCheck", "0;1001")]
    [InlineData("TaskCheck", "and;1001,4")]
    public void ABrokenRecordIsSkippedWithALineNamingMapAndId(string prop, string? value)
    {
        var props = new Dictionary<string, string> { ["ScaleX"] = "6", ["ScaleY"] = "4", ["ScaleZ"] = "6", ["TargetEntityID"] = "9", ["TaskCheck"] = "0" };
        if (value is null) props.Remove(prop); else props[prop] = value;
        Box(4, new Vector3(20, 0, 20), "0", 9, props: props);
        Box(5, new Vector3(30, 0, 20), "0", 9);
        using var log = m_world.Host.LogCapture;
        Manager.Init(16);
        Assert.Contains(log.Entries, e => e.Message.Contains("map 16") && e.Message.Contains("box 4") && e.Message.Contains(prop));
        // One broken record must not cost the map its others.
        Assert.Equal([5], Manager.m_cameraBoxInMap.Select(b => b.ID));
    }

    [Theory]
    [InlineData(GameSceneType.ST_In_BigWorldDungeon, true)]
    [InlineData(GameSceneType.ST_In_Dungeon, true)]
    [InlineData(GameSceneType.ST_In_Line, true)]
    [InlineData(GameSceneType.ST_In_MainCity, true)]
    [InlineData(GameSceneType.ST_Not_In_Scene, false)]
    [InlineData(GameSceneType.ST_In_SmallWorld, false)]
    [InlineData(GameSceneType.ST_In_Dungeon_Normal, false)]
    [InlineData(GameSceneType.ST_In_Jail, false)]
    public void BoxesStandOnlyInTheFourSceneTypesThatHaveThem(GameSceneType type, bool boxes)
    {
        Box(5, new Vector3(20, 0, 20), "0", 9);
        Point(9, new Vector3(40, 10, 40));
        m_sceneType = type;
        Manager.Init(16);
        WalkTo(new Vector3(20, 0, 20));
        Assert.Equal(boxes ? 1 : 0, Manager.m_cameraBoxMap.Count);
        Assert.Equal(boxes ? 1 : 0, Manager.m_positionPointMap.Count);
    }

    [Fact]
    public void OtherSceneTypesAndAMissingPlayerLeaveNoBoxes()
    {
        Box(5, new Vector3(20, 0, 20), "0", 9);
        Manager.Init(16);
        WalkTo(new Vector3(20, 0, 20));
        Assert.Single(Manager.m_cameraBoxMap);
        m_sceneType = GameSceneType.ST_In_SmallWorld;
        Manager.Init(16);
        // Init itself drops the boxes of the previous scene, before a frame has run.
        Assert.Empty(Manager.m_cameraBoxMap);
        m_world.Step();
        Assert.Empty(Manager.m_cameraBoxMap);
        m_sceneType = GameSceneType.ST_In_MainCity;
        // Fills the cells again, so that the check after the next Init has something to lose.
        Manager.Init(16);
        Game.Entity.ViewEntityManager.Instance!.PlayerEntity = null;
        Manager.Init(16);
        Assert.Empty(Manager.objsSet); // the old cells go even so
        m_world.Step();
        Assert.Empty(Manager.m_cameraBoxMap);
    }
}
