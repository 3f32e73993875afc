/*
 * Tests the small scene tools on a headless host: immediate-mode controls, the load test buttons,
 * the grid world loader, the map widget, the test walker and the orbit camera. Pointer tests
 * follow one pattern: PointAt places the mouse, a button goes down or up, and a host step lets the
 * components see it, so a click takes two steps. Other tests call the component directly and read
 * its public state. The world loader keeps its state in static members and is cleared before use.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Tools;

namespace Game.Tests.Tools;

/// <summary>Draws one frame of a button each frame and counts its clicks.</summary>
public sealed class ButtonProbe : Behaviour
{
    public int Clicks, Held;
    public bool Toggle;
    public float Slider = 0.5f;

    /// <summary>
    /// Immediate controls exist only for the frame in which they are called. Toggle and slider
    /// return their new value, which must be stored and passed back next frame or the change is
    /// lost.
    /// </summary>
    protected override void OnUpdate()
    {
        if (ImmediateGui.Button(new Rect(10, 10, 100, 40), "press")) Clicks++;
        if (ImmediateGui.RepeatButton(new Rect(10, 60, 100, 40), "hold")) Held++;
        Toggle = ImmediateGui.Toggle(new Rect(10, 110, 100, 30), Toggle, "toggle");
        Slider = ImmediateGui.HorizontalSlider(new Rect(10, 150, 200, 20), Slider, 0, 2);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class TestSceneComponentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    // The interface's y runs down from the top; the pointer's runs up from the bottom.
    private void PointAt(float x, float y) => m_host.ScriptedInput.MoveMouse(new Vector2(x, Screen.Height - y));

    [Fact]
    public void ImmediateControlsAreListedEachFrameAndAnswerThePointer()
    {
        var probe = new SceneObject("probe").Add<ButtonProbe>();
        m_host.Step(1);
        // The items are listed in the order of the calls in the probe's update.
        Assert.Equal([ImmediateGuiKind.Button, ImmediateGuiKind.RepeatButton, ImmediateGuiKind.Toggle, ImmediateGuiKind.Slider], ImmediateGui.Items.Select(i => i.Kind));
        Assert.Equal("press", ImmediateGui.Items[0].Text);

        // Pressing makes the button hot without a click; the click is counted on release over it.
        PointAt(50, 30);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        Assert.Equal(0, probe.Clicks);
        Assert.True(ImmediateGui.Items[0].Hot);
        m_host.ScriptedInput.MouseUp(MouseButton.Left);
        m_host.Step(1);
        Assert.Equal(1, probe.Clicks);

        PointAt(50, 80);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        // The repeat button answers in each of the three frames it is held, and the frame of the
        // release adds nothing.
        m_host.Step(3);
        m_host.ScriptedInput.MouseUp(MouseButton.Left);
        m_host.Step(1);
        Assert.Equal(3, probe.Held);

        PointAt(50, 120);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        m_host.ScriptedInput.MouseUp(MouseButton.Left);
        m_host.Step(1);
        Assert.True(probe.Toggle);

        PointAt(160, 160);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        // The track runs from x = 10 to 210, so 160 lies at 150 / 200 = 0.75 of it, and 0.75 of
        // the range 0 to 2 is 1.5.
        Assert.Equal(1.5f, probe.Slider, 3);
        // Still four after many frames: the list is rebuilt each frame and does not grow.
        Assert.Equal(4, ImmediateGui.Items.Count);
    }

    [Fact]
    public void TheLoadTestDrawsItsFourButtonsDownTheLeftEdge()
    {
        new SceneObject("load").Add<TestLoadPerformance>();
        m_host.Step(1);
        var buttons = ImmediateGui.Items.Where(i => i.Kind == ImmediateGuiKind.Button).ToList();
        Assert.Equal(["SyncLoad", "AsyncLoad", "ABLoad", "ABAsyncLoad"], buttons.Select(b => b.Text));
        Assert.Equal([0f, 50f, 100f, 150f], buttons.Select(b => b.Rect.Y));
        Assert.All(buttons, b => Assert.Equal(new Vector2(100, 50), b.Rect.Size));
    }

    [Fact]
    public void UnloadTwiceDestroysNothingMore()
    {
        var ab = new SceneObject("ab").Add<TestAB>();
        m_host.Step(1);
        PointAt(100, 200);
        for (int i = 0; i < 2; i++)
        {
            m_host.ScriptedInput.MouseDown(MouseButton.Left);
            m_host.Step(1);
            m_host.ScriptedInput.MouseUp(MouseButton.Left);
            m_host.Step(1);
        }
        Assert.Empty(ab.Created);
    }

    /// <summary>
    /// The expected names fit cells of 50 units numbered by rounding up, plus one neighbour on each
    /// side. 60 gives cell 2 and so 1 to 3; 399 gives cell 8, where 9 lies outside the world; 0
    /// gives cell 0, which leaves only its neighbour 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { "_bigworld_1_1" })]
    [InlineData(60f, 60f, new[] { "_bigworld_1_1", "_bigworld_1_2", "_bigworld_1_3", "_bigworld_2_1", "_bigworld_2_2", "_bigworld_2_3", "_bigworld_3_1", "_bigworld_3_2", "_bigworld_3_3" })]
    [InlineData(399f, 399f, new[] { "_bigworld_7_7", "_bigworld_7_8", "_bigworld_8_7", "_bigworld_8_8" })]
    public void TheWorldLoaderKeepsTheCellsRoundThePosition(float x, float z, string[] cells)
    {
        BigWorldTestLoader.ClearMapInfo();
        BigWorldTestLoader.LoadMap(new Vector3(x, 0, z));
        // Both sides are sorted, as the order of loading is not part of the rule.
        Assert.Equal(cells.OrderBy(c => c, StringComparer.Ordinal), BigWorldTestLoader.m_curLoadedNodeName.OrderBy(c => c, StringComparer.Ordinal));
    }

    [Fact]
    public void MovingWithinACellLoadsNothingAndMovingOnUnloadsTheCellsLeftBehind()
    {
        int made = 0;
        // Stands in for cell content that cannot be loaded, and counts how often a cell is really
        // made.
        BigWorldTestLoader.MissingCell = name =>
        {
            made++;
            return new SceneObject(name);
        };
        BigWorldTestLoader.ClearMapInfo();
        BigWorldTestLoader.LoadMap(new Vector3(60, 0, 60));
        // (99, 51) is still in cell 2 on both axes, so the count stays at 9.
        BigWorldTestLoader.LoadMap(new Vector3(99, 0, 51));
        Assert.Equal(9, made);
        // x = 160 falls in cell 4, which needs 3 to 5. The three cells at 3 are kept and the six
        // at 4 and 5 are new: 9 + 6 = 15.
        BigWorldTestLoader.LoadMap(new Vector3(160, 0, 60));
        Assert.DoesNotContain("_bigworld_1_1", BigWorldTestLoader.m_curLoadedNodeName);
        Assert.Equal(15, made);
        // The name is looked up after one more frame, which lets the unloaded object's destruction
        // take effect.
        m_host.Step(1);
        Assert.Null(SceneObject.FindByName("_bigworld_1_1"));
    }

    [Fact]
    public void TheMapInfoNamesThePositionTheChunkAndTheBlock()
    {
        var map = new SceneObject("map").Add<SimpleMapUI>();
        map.Init(8192, 8192, null);
        map.ShowMaster(new Vector3(1500.7f, 0, 300.2f));
        // Coordinates are cut to whole numbers and grid numbers count from 1: 1500 / 1024 gives 1,
        // shown as 2, and 1500 / 128 gives 11, shown as 12.
        Assert.Equal("Position 1500,300    1024:2,1    128:12,3", map.MapInfo);
        var world = new Vector3(1000, 0, 5000);
        var back = map.MapToWorld(map.WorldToMap(world));
        Assert.Equal(world.X, back.X, 2);
        Assert.Equal(world.Z, back.Z, 2);
    }

    [Fact]
    public void TheMapsWidgetsShowTheRouteHideTogetherAndTheMapPictureTakesTheClick()
    {
        var holder = new SceneObject("map");
        var map = holder.Add<SimpleMapUI>();
        // Map size, drawn size and world size are all 400, so one pixel is one world unit and the
        // offset is the only shift.
        map.m_mapWidth = map.m_mapHeight = map.m_drawSize = 400;
        map.m_offset = new Vector3(100, 50, 0);
        map.CreateWidgets(holder.Transform);
        Vector3? clicked = null;
        map.Init(400, 400, p => clicked = p);
        Assert.NotNull(map.m_mainMap?.Texture);
        Assert.False(map.m_imgSrcNode!.Object.ActiveInTree);

        // The hidden source node serves as the first marker, and the other two are added beside it
        // under the same parent.
        map.ShowNodes([new Vector3(10, 0, 10), new Vector3(20, 0, 20), new Vector3(30, 0, 30)]);
        Assert.Equal(3, map.NodeMarkers.Count);
        Assert.Same(map.m_imgSrcNode, map.NodeMarkers[0]);
        Assert.All(map.NodeMarkers, n => Assert.True(n.Object.ActiveInTree));
        Assert.All(map.NodeMarkers, n => Assert.Same(map.m_imgSrcNode.Transform.Parent, n.Transform.Parent));
        // A shorter route keeps the surplus markers for later use and only deactivates them.
        map.ShowNodes([new Vector3(50, 0, 50)]);
        Assert.Equal([true, false, false], map.NodeMarkers.Select(n => n.Object.ActiveInTree));
        map.ShowTarget(new Vector3(50, 0, 50));

        m_host.ScriptedInput.PressKey(Key.M);
        m_host.Step(1);
        m_host.ScriptedInput.ReleaseKey(Key.M);
        Assert.False(map.IsVisible);
        Assert.All(new[] { map.m_imgMaster!, map.m_imgTarget!, map.NodeMarkers[0] }, w => Assert.False(w.Object.ActiveInTree));
        m_host.ScriptedInput.PressKey(Key.M);
        m_host.Step(1);
        m_host.ScriptedInput.ReleaseKey(Key.M);
        Assert.True(map.IsVisible);
        // Showing the map again must not wake the two surplus markers: master, target and the
        // first marker return, the rest stay off.
        Assert.Equal([true, true, true, false, false], new[] { map.m_imgMaster!, map.m_imgTarget! }.Concat(map.NodeMarkers).Select(w => w.Object.ActiveInTree));

        // The picture's middle is the world's middle; a click beside the picture reaches nobody.
        PointAt(300, 250);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        m_host.ScriptedInput.MouseUp(MouseButton.Left);
        m_host.Step(1);
        // The pointer at (300, 250) less the offset (100, 50) is (200, 200), the centre of a 400
        // by 400 map.
        Assert.Equal(new Vector3(200, 0, 200), clicked);
        clicked = null;
        // x = 60 is left of the picture, which begins at 100.
        PointAt(60, 250);
        m_host.ScriptedInput.MouseDown(MouseButton.Left);
        m_host.Step(1);
        m_host.ScriptedInput.MouseUp(MouseButton.Left);
        m_host.Step(1);
        Assert.Null(clicked);
    }

    [Fact]
    public void AFlyClickMovesTheWalkerAtOnceAndShowNodeReportsEachFragmentDone()
    {
        var walker = new SceneObject("walker").Add<TestNavigation>();
        walker.m_clickType = ClickType.Fly;
        m_host.Step(1);
        walker.OnMapClick(new Vector3(30, 0, 40));
        Assert.Equal(new Vector3(30, 0, 40), walker.Transform.Position);
        Assert.Empty(walker.Route);

        walker.m_clickType = ClickType.ShowNode;
        walker.OnMapClick(new Vector3(5, 0, 5));
        bool? done = null;
        // In ShowNode mode the callback fires during the call, so no host step is needed; both
        // points are recorded and the walker stays where the fly click put it.
        walker.MoveToPointWithPathFinding(default, [new Vector3(31, 0, 41), new Vector3(35, 0, 45)], 1, ok => done = ok, true, false);
        Assert.True(done);
        Assert.Equal(2, walker.ShownWayPoints.Count);
        Assert.Equal(new Vector3(30, 0, 40), walker.Transform.Position);
    }

    [Fact]
    public void AMoveWalkerFollowsItsRouteAndReportsTheEnd()
    {
        var walker = new SceneObject("walker").Add<TestNavigation>();
        m_host.Step(1);
        bool? done = null;
        walker.MoveToPointWithPathFinding(default, [new Vector3(0, 0, 0), new Vector3(3, 0, 0)], 1, ok => done = ok, true, false);
        // Ninety steps of 1/30 s give the walker 3 s for 3 units, and the end is compared to one
        // decimal place.
        m_host.Step(90, 1f / 30f);
        Assert.True(done);
        Assert.Equal(3f, walker.Transform.Position.X, 1);
    }

    /// <summary>
    /// One wheel unit moves the camera by 10 from the starting 25: 1 gives 15 and 2 gives 5, while
    /// -20 would give 225 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(-20f, 100f)]
    [InlineData(2f, 5f)]
    public void TheOrbitCameraClampsItsDistance(float wheel, float expected)
    {
        var cam = new SceneObject("cam").Add<NavCamera>();
        cam.m_distance = 25;
        cam.Step(wheel, 0, 0);
        Assert.Equal(expected, cam.m_distance);
    }

    [Fact]
    public void MouseLookIgnoresTheDeadZoneAndClampsThePitch()
    {
        var cam = new SceneObject("cam").Add<NavCamera>();
        cam.m_lock = true;
        cam.m_pitch = 0;
        // 0.09 is inside the dead zone and leaves the yaw alone, whereas 1 turns it by 0.3. The
        // vertical axis is inverted, so -1000 drives the pitch up to its limit of 90.
        cam.Step(0, 0.09f, 0);
        Assert.Equal(0f, cam.m_yaw);
        cam.Step(0, 1f, -1000f);
        Assert.Equal(0.3f, cam.m_yaw, 5);
        Assert.Equal(90f, cam.m_pitch);
    }
}
