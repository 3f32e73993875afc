/*
 * Replaces the manager's template loader with one that only queues requests in m_loads, so each
 * test decides when, in what order and with what result a load ends. A delivered home is built
 * once both its data and the scene notice have arrived, in either order; each building then asks
 * for its template, and the callback places a copy under m_root. The load-finished event goes to
 * m_finished after the last building of a delivery. Other tests call CreateBuilding or the
 * handlers for other players' edits directly, which skips that hand-over.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Util;
using Shape = Game.Features.DoraZaduBuildingManager.PieceShape;

namespace Game.Tests.Features;

/// <summary>
/// The home's building objects from code-built templates whose loads finish when the test says: the data and
/// scene hand-over, positions in eighths, layers, the load-finished event, floor panels, barriers and other
/// players' edits, with the late and doubled loads.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HomeObjectsTests : IDisposable
{
    /// <summary>
    /// Floor is an instance id whose item is 27000006; the other three serve as both instance and
    /// item id.
    /// </summary>
    private const uint Floor = 5001, Table = 101, Wall = 102, Rug = 103;
    private readonly HeadlessHost m_host = new();
    private readonly DoraZaduBuildingManager m_home = new();
    private readonly List<(string Path, Action<object?> Done)> m_loads = new();
    private readonly List<object[]> m_finished = new();
    private readonly SceneObject m_root = new(DoraZaduBuildingManager.FieldRootName);
    private readonly SceneObject m_template;
    /// <summary>
    /// The InOwnHome hook reads this on every call, so a test can turn the home into a visited one
    /// midway.
    /// </summary>
    private bool m_own = true;

    /// <summary>
    /// The hooks are set after the reset so that they outlast it. They describe the player's own,
    /// unattacked home; tests that need another situation override them before building.
    /// </summary>
    public HomeObjectsTests()
    {
        GlobalState.ResetAll();
        DoraZaduBuildingManager.Shapes = id => id switch
        {
            // The base floor's instances map to 27000006 by the id rule.
            27000006 => new Shape(true, 0, 0, 10, 10, [DoraZaduBuildingManager.BaseFloorSideType], [5], 1, 0.5f, "Assets/Res/art/home/floor"),
            Table => new Shape(true, 2, 1, 4, 2, [5], null, 0, 1, "Assets/Res/art/home/table"),
            Wall => new Shape(true, 1, 2, 4, 2, [DoraZaduBuildingManager.BaseFloorSideType], [6], 1, 3, "Assets/Res/art/home/wall"),
            Rug => new Shape(true, 1, 3, 2, 2, [5], null, 0, 3, "Assets/Res/art/home/rug"),
            _ => default,
        };
        // Nothing completes by itself: a building appears only when a test runs the stored
        // callback.
        DoraZaduBuildingManager.TemplateLoader = (path, done) => m_loads.Add((path, done));
        MyUtils.PlayerEntitySource = () => new Avatar { id = 1 };
        m_home.InOwnHome = () => m_own;
        m_home.InHomeSpace = () => true;
        m_home.DetailedSpace = () => GameSceneDetailType.SelfSmallWorld;
        m_home.InAttackedHome = () => false;
        EventMgr.Instance.RegistListener(EventDef.EVENT_DORAZADU_BUILDING_LOAD_FINISHED, m_finished.Add);

        // A piece: a mesh body, "ground" with a mesh inside, "camera_push" and a child the player tags.
        m_template = new SceneObject("piece");
        // Each child stands for one layer rule that the first test checks: a mesh, a ground part
        // with and without a mesh, a camera blocker and a tagged child.
        var body = new SceneObject("body");
        body.Transform.SetParent(m_template.Transform, false);
        body.Add<MeshRenderer>();
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(m_template.Transform, false);
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(ground.Transform, false);
        inner.Add<MeshRenderer>();
        new SceneObject("step").Transform.SetParent(ground.Transform, false);
        new SceneObject("camera_push").Transform.SetParent(m_template.Transform, false);
        var tagged = new SceneObject("seat") { Tag = "Player" };
        tagged.Transform.SetParent(m_template.Transform, false);
        // Copies take over the inactive state, so a test that needs physics on a building has to
        // activate it.
        m_template.Activate(false);
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    private static List<object?> Place(object x, object y, object z, object rot) => [new List<object?> { x, y, z }, rot];

    /// <summary>
    /// Takes the queue's content and empties it before running the callbacks, so a load requested
    /// from within one waits for the next call and doesn't disturb the loop.
    /// </summary>
    private void Complete()
    {
        var loads = m_loads.ToList();
        m_loads.Clear();
        foreach (var (_, done) in loads) done(m_template);
    }

    /// <summary>
    /// A table resting on a base floor, linked from both sides and sent as strings. The table's
    /// (16, 8, -24) is in eighths and stands for (2, 1, -3).
    /// </summary>
    private void DeliverOwnHome() => m_home.OnHandleEndGetData([(short)1, new Dictionary<string, object?>
    {
        ["compInfo"] = new Dictionary<string, object?> { ["5001"] = Place("0", "0", "0", "0"), ["101"] = Place("16", "8", "-24", "270") },
        ["rely"] = new Dictionary<string, object?> { ["101"] = new List<object?> { "5001" } },
        ["beRely"] = new Dictionary<string, object?> { ["5001"] = new List<object?> { "101" } },
    }]);

    [Fact]
    public void DataBeforeTheSceneBuildsAtTheSceneLoadWithPositionsInEighthsAndTheLayersOfTheirParts()
    {
        DeliverOwnHome();
        // Data alone starts no load; the manager keeps it until the scene is there.
        Assert.Empty(m_loads);
        m_home.OnHandleLoadSceneFinish([]);
        Assert.Equal(2, m_loads.Count);
        Assert.Contains(m_loads, l => l.Path == "Assets/Res/art/home/table.tmpl");
        Complete();
        var table = m_home.AllBuilding[Table];
        Assert.Equal("101", table.Name);
        Assert.Same(m_root.Transform, table.Transform.Parent);
        Assert.Equal(new Vector3(2, 1, -3), table.Transform.LocalPosition);
        Assert.Equal(270, table.Transform.LocalEulerAngles.Y, 3);
        var t = table.Transform;
        Assert.Equal((int)LayerName.Obstacle, table.Layer);
        Assert.Equal((int)LayerName.DontReflect, t.FindPath("body")!.Object.Layer);
        Assert.Equal((int)LayerName.Ground, t.FindPath("ground")!.Object.Layer);
        // Both children lie under "ground", but only the one without a mesh takes the Ground
        // layer; the mesh one goes to DontReflect.
        Assert.Equal((int)LayerName.Ground, t.FindPath("ground/step")!.Object.Layer);
        Assert.Equal((int)LayerName.DontReflect, t.FindPath("ground/inner")!.Object.Layer);
        Assert.Equal((int)LayerName.Camera_Push, t.FindPath("camera_push")!.Object.Layer);
        Assert.NotEqual((int)LayerName.Obstacle, t.FindPath("seat")!.Object.Layer);
        // 381 once, after the last of the delivery, saying the home is the player's own.
        Assert.Equal([true], Assert.Single(m_finished));
        Assert.Equal([Floor], m_home.BaseFloorList.Select(o => uint.Parse(o.Name)));
        Assert.Equal([Table], m_home.AllIDData[Table]);
    }

    [Fact]
    public void TheSceneBeforeTheDataBuildsAsTheDataComes()
    {
        m_home.OnHandleLoadSceneFinish([]);
        // The early scene notice is remembered in this flag. Once the data joins it, both flags
        // are cleared, so the same pair can't start a second build.
        Assert.True(m_home.m_enterHome);
        DeliverOwnHome();
        Assert.False(m_home.m_enterHome || m_home.m_getHomeData);
        Assert.Equal(2, m_loads.Count);
        Complete();
        Assert.Equal(2, m_home.AllBuilding.Count);
        Assert.Single(m_finished);
    }

    [Fact]
    public void ALoadFinishingAfterTheSpaceChangedOrForABuildingAlreadyShownDestroysItsCopy()
    {
        m_home.OnHandleLoadSceneFinish([]);
        DeliverOwnHome();
        // The space changes while two loads are pending, so their callbacks must add no building.
        m_home.OnHandleEnterScene([2u, 1u]);
        Complete();
        Assert.Empty(m_home.AllBuilding);
        // Destruction takes effect in the next step, so the children are counted after it.
        m_host.Step(1);
        Assert.Equal(0, m_root.Transform.ChildCount);

        m_home.CreateBuilding(Table, Table, Vector3.Zero, 0, false);
        // Holds back the first callback, so that a second request for the same id can be made
        // while the first is still open. Of the two copies only the one that arrives first may
        // stay.
        var first = m_loads.Single().Done;
        m_loads.Clear();
        m_home.CreateBuilding(Table, Table, Vector3.Zero, 0, false);
        first(m_template);
        Complete();
        m_host.Step(1);
        Assert.Equal(1, m_root.Transform.ChildCount);
        // Made again once another player's removal took it away.
        m_home.OnHandleOtherRemove([Table]);
        m_home.CreateBuilding(Table, Table, Vector3.Zero, 0, false);
        // The removal freed the id, so a new request goes out; an id still counted as shown or
        // loading would leave the queue empty.
        Assert.Single(m_loads);
    }

    [Fact]
    public void AMissingTemplateLeavesTheRecordWithoutAnObjectAndSendsNoLoadFinished()
    {
        DeliverOwnHome();
        m_home.OnHandleLoadSceneFinish([]);
        // One load fails and the other succeeds. Both records stay, but the delivery never counts
        // as complete, so the event isn't sent even after the good load.
        m_loads[0].Done(null);
        m_loads[1].Done(m_template);
        Assert.Single(m_home.AllBuilding);
        Assert.Equal(2, m_home.MyBuildingData.Count);
        Assert.Empty(m_finished);
    }

    [Fact]
    public void AVisitedHomesDeliveryReplacesTheOwnObjectsAndBuildsOnceTheSceneIsReady()
    {
        DeliverOwnHome();
        m_home.OnHandleLoadSceneFinish([]);
        Complete();
        // Forgets the own home's event, so that the single one checked at the end belongs to the
        // visit.
        m_finished.Clear();
        // Set before the delivery, because the event carries whether the home is the player's own.
        m_own = false;
        m_home.OnHandleEndGetData([(short)2, new Dictionary<string, object?> { ["102"] = Place("8", "0", "8", "90") }]);
        Assert.Empty(m_home.MyBuildingData);
        Assert.Empty(m_home.AllBuilding);
        // The data type changed, so the root is looked up again: the scene's load notice builds the visit.
        Assert.Empty(m_loads);
        m_home.OnHandleLoadSceneFinish([]);
        Complete();
        Assert.Equal(new Vector3(1, 0, 1), m_home.AllBuilding[Wall].Transform.LocalPosition);
        Assert.Equal([false], Assert.Single(m_finished));
    }

    [Fact]
    public void NoFieldRootMakesNoObject()
    {
        // An inactive root isn't found, so no load is even requested.
        m_root.Activate(false);
        m_home.CreateBuilding(Table, Table, Vector3.Zero, 0, false);
        Assert.Empty(m_loads);
        Assert.Null(m_home.GetBuildingRoot());
    }

    /// <summary>
    /// The panel's height is the stored height divided by 8 plus half the shape's height value of
    /// 3, and its key is that height in eighths. Stored 0 gives 1.5 and key 12; stored 8 gives 1 +
    /// 1.5 = 2.5 and key 20. The rug has the same height value but isn't a structure, so it gets no
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(Wall, 0, 12u, 1.5f)]
    [InlineData(Wall, 8, 20u, 2.5f)]
    [InlineData(Rug, 0, null, 0f)]
    [InlineData(Table, 0, null, 0f)]
    public void AStructuresFloorPanelLiesAtTheHeightOfItsTop(uint piece, int posY, uint? key, float height)
    {
        m_home.CreateFloorPanel(piece, posY);
        if (key is not { } k)
        {
            Assert.Empty(m_home.AllFloorPanel);
            return;
        }
        var panel = m_home.AllFloorPanel[k];
        Assert.Equal(new Vector3(0, height, 0), panel.Transform.LocalPosition);
        Assert.Equal((int)LayerName.Building, panel.Layer);
        // A very thin trigger: it can be detected at that height without blocking movement.
        var box = panel.Get<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector3(128, 0.01f, 128), box.Size);
        Assert.Equal(DoraZaduBuildingManager.PanelRootName, panel.Transform.Parent!.Object.Name);
        // One panel per height.
        m_home.CreateFloorPanel(piece, posY);
        Assert.Single(m_home.AllFloorPanel);
    }

    /// <summary>
    /// These edits arrive one at a time as numbers in eighths, so (16, 0, 8) is placed at (2, 0,
    /// 1). They belong to no delivery, which is why neither a visit record nor a load-finished
    /// event may result.
    /// </summary>
    [Fact]
    public void OtherPlayersBuildsMovesAndRemovalsChangeObjectsOnlyAndNeverSendTheLoadFinished()
    {
        m_own = false;
        m_home.OnHandleOtherBuild([Wall, new List<object?> { 16L, 0L, 8L }, 90L]);
        Complete();
        var wall = m_home.AllBuilding[Wall];
        Assert.Equal(new Vector3(2, 0, 1), wall.Transform.LocalPosition);
        m_home.OnHandleOtherMove([Wall, new List<object?> { 0L, 8L, 0L }, 180L]);
        Assert.Equal(new Vector3(0, 1, 0), wall.Transform.LocalPosition);
        Assert.Equal(180, wall.Transform.LocalEulerAngles.Y, 3);
        // A position that isn't a list makes the whole move void: the wall keeps the place it had.
        m_home.OnHandleOtherMove([Wall, "not a list", 0L]);
        Assert.Equal(new Vector3(0, 1, 0), wall.Transform.LocalPosition);
        m_home.OnHandleOtherRemove([Wall]);
        Assert.Empty(m_home.AllBuilding);
        Assert.Empty(m_home.VisitBuildingData);
        Assert.Empty(m_finished);
    }

    /// <summary>
    /// A barrier needs both an attack and a building on the ground: a stored height of 16, which is
    /// 2 units up, gets none.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 16f, false)]
    public void AGroundBuildingInAHomeUnderAttackGetsItsBarrier(bool attacked, float storedY, bool barrier)
    {
        m_home.InAttackedHome = () => attacked;
        m_home.CreateBuilding(Wall, Wall, new Vector3(0, storedY, 0), 0, false);
        Complete();
        var made = m_home.AllBuilding[Wall].Transform.FindPath(DoraZaduBuildingManager.BarrierName);
        Assert.Equal(barrier, made != null);
        if (made == null) return;
        // Being 6 high round a centre at 2.5, the barrier reaches from 0.5 below the wall's origin
        // to 5.5 above it.
        Assert.Equal(new Vector3(0, 2.5f, 0), made.LocalPosition);
        Assert.Equal(new Vector3(5, 6, 3), made.LocalScale);
        Assert.NotNull(made.Object.Get<HomeBuildingBarrier>());
        Assert.NotNull(made.Object.Get<BoxCollider>());
    }

    [Fact]
    public void ThePlayersCapsuleRunningIntoABarrierShowsTheWallHitEffectOnThatSide()
    {
        m_home.InAttackedHome = () => true;
        m_home.CreateBuilding(Wall, Wall, Vector3.Zero, 0, false);
        Complete();
        // The code-built template is kept inactive; a loaded building stands active.
        m_home.AllBuilding[Wall].Activate(true);
        var barrier = m_home.AllBuilding[Wall].Transform.FindPath(DoraZaduBuildingManager.BarrierName)!.Object.Get<HomeBuildingBarrier>()!;
        Assert.Equal((int)LayerName.Obstacle, barrier.Object.Layer);
        var fx = new SceneObject("wall hit");
        fx.Transform.SetParent(barrier.Transform, false);
        fx.Activate(false);
        // The barrier shows a hit by moving, turning and activating this node, so it starts
        // inactive.
        barrier.m_fxRoot = fx.Transform;

        // The player runs north into the box (5 wide, 3 deep round the origin): the effect shows on its south side.
        var player = new SceneObject("player").Add<Game.Entity.ViewAvatar>();
        player.isPlayer = true;
        var mover = player.Object.Add<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 2;
        player.Transform.Position = new Vector3(0, 1, -3);
        // Physics has to take in the new position before the move is swept against the barrier.
        m_host.Step(1);
        // Unhindered, the move would end at z = -1, beyond the barrier's south face at -1.5, so
        // the capsule must touch it.
        mover.Move(new Vector3(0, 0, 2));
        Assert.True(fx.SelfActive, $"the player stopped at {player.Transform.Position}");
        Assert.Equal(-1.5f, fx.Transform.Position.Z, 2);
        Assert.Equal(0, fx.Transform.LocalEulerAngles.Y, 1);

        // Another player's capsule touching it shows nothing.
        fx.Activate(false);
        // Everything but isPlayer is put back as it was, so the missing effect can only come from
        // that flag.
        player.isPlayer = false;
        player.Transform.Position = new Vector3(0, 1, -3);
        m_host.Step(1);
        mover.Move(new Vector3(0, 0, 2));
        Assert.False(fx.SelfActive);
    }

    /// <summary>
    /// The direction is that of the movement, so the side hit is the opposite one. Moving along +x
    /// meets the face at -5 / 2 = -2.5 and turns the effect by 90 degrees; along +z it is -3 / 2 =
    /// -1.5 with no turn.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -2.5f, 0, 90f)]
    [InlineData(-1, 0, 2.5f, 0, 270f)]
    [InlineData(0, 1, 0, -1.5f, 0f)]
    [InlineData(0, -1, 0, 1.5f, 180f)]
    public void AHitShowsTheEffectOnTheSideThatWasHit(float dx, float dz, float ox, float oz, float yaw)
    {
        var (offset, got) = HomeBuildingBarrier.HitSide(new Vector3(dx, 0, dz), Vector3.Zero, new Vector3(5, 6, 3));
        Assert.Equal(yaw, got);
        Assert.Equal(ox, offset.X, 3);
        Assert.Equal(oz, offset.Z, 3);
    }

    [Fact]
    public void BuildModeShowsTheBaseFloorAndRemovingAllKeepsTheSurround()
    {
        // The item id is passed separately because the base floor's instance id, 5001, differs
        // from its item.
        m_home.CreateBuilding(Floor, 27000006, Vector3.Zero, 0, false);
        Complete();
        var floor = m_home.BaseFloorList.Single();
        // Outside build mode the base floor is kept but hidden. Switching the mode on must also
        // reach floors that were made earlier.
        Assert.False(floor.SelfActive);
        m_home.IsBuildMode = true;
        Assert.True(floor.SelfActive);
        m_home.IsPreBuildMode = m_home.IsEditMode = true;
        // Ends the pre-build and edit modes, whose target may be among the removed buildings, but
        // leaves build mode itself on.
        m_home.RemoveAllBuilding();
        Assert.Empty(m_home.AllBuilding);
        Assert.Empty(m_home.BaseFloorList);
        Assert.False(m_home.IsPreBuildMode || m_home.IsEditMode);
        Assert.True(m_home.IsBuildMode);
    }
}
