/*
 * Drives the radar chart, the floating tip, the player-name label and the calendar picker against
 * a headless engine. Test classes hold a HeadlessHost, or a Lua fixture for the script test, and
 * release it in Dispose, so scene objects are built only while an engine runs. A typical test
 * builds a canvas tree, adds the widget, feeds it data and calls Step before reading what the
 * frame produced: mesh, batch or text. Tests that touch process-wide state join the
 * GlobalStateCollection, which keeps them from running in parallel with one another.
 */
using System.Numerics;
using Engine;
using Game.Net;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Ui.Widgets;

public sealed class RadarWidgetTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds a square radar under its own canvas and steps once, so the widget has been through a
    /// frame before it receives data. The width matters to callers: half of it is the distance that
    /// a value of 1 reaches, 100 by default.
    /// </summary>
    private RadarWidget Radar(float width = 200)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Radar", canvas);
        rect.SizeDelta = new Vector2(width, width);
        var radar = rect.Object.Add<RadarWidget>();
        m_host.Step();
        return radar;
    }

    [Fact]
    public void ATriangleOfValuesIsFilledOverItsFadingOutline()
    {
        var radar = Radar();
        radar.SetRadarData(0, [1f, 0.5f, 0f]);
        m_host.Step();
        var mesh = radar.Mesh;
        // One centre, three outline corners (1 to 3) and three value corners (4 to 6) make seven
        // vertices. Both fans share vertex 0, so the index list below holds the outline's three
        // triangles first and the value triangles after them, drawn on top.
        Assert.Equal(7, mesh.VertexCount);
        Assert.Equal(Vector2.Zero, mesh.GetVertex(0).Position);
        Assert.Equal(0.9f, mesh.GetVertex(0).Color.A, 4);
        Assert.Equal(0f, mesh.GetVertex(2).Color.A);
        AssertNear(new Vector2(0, 100), mesh.GetVertex(4).Position);
        // The second corner points to 210 degrees. Its value 0.5 gives a radius of 50, so x is -50
        // * cos 30 = -43.3 and y is -50 * sin 30 = -25. The third value, 0, falls on the centre.
        AssertNear(new Vector2(-43.3f, -25), mesh.GetVertex(5).Position);
        AssertNear(Vector2.Zero, mesh.GetVertex(6).Position);
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 1, 0, 4, 5, 0, 5, 6, 0, 6, 4], mesh.Indices);
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector2.Zero, v.Uv));
        Assert.False(radar.m_needRedraw);
    }

    [Fact]
    public void TheGraphicsOwnColourDoesNotTintTheChart()
    {
        var radar = Radar();
        radar.Color = new Color(1, 0, 0, 0.5f);
        radar.SetRadarData(0, [1f, 1f, 1f]);
        m_host.Step();
        // The colour is read from the batch rather than the mesh, so a tint applied after the mesh
        // was built would show here too.
        var batch = Assert.Single(UiSystem.Current.Batches, b => b.Graphic == radar);
        Assert.Equal(new Color(0.255f, 0.255f, 0.51f, 0.9f), batch.Vertices[0].Color);
    }

    [Fact]
    public void AQuadRunsOverTheCornersOfTheGraphic()
    {
        var radar = Radar(100);
        radar.SetRadarData(1, [1f, 1f, 0.5f, 0.5f]);
        // Corners run anticlockwise from the top left. With half a width of 50, the values of 1
        // reach 50 on both axes and the values of 0.5 reach 25. No Step is needed, because
        // SetRadarData fills the list itself.
        Assert.Equal([new(-50, 50), new(-50, -50), new(25, -25), new(25, 25)], radar.m_topVertext);
    }

    // Too few values for the type are ignored; the types without an outline draw only the centre.
    [Theory]
    [InlineData(1, 3, 3, 7)]
    [InlineData(2, 5, 0, 1)]
    [InlineData(3, 6, 0, 1)]
    public void OnlyATriangleOrQuadWithEnoughValuesChangesTheChart(int type, int count, int outline, int vertices)
    {
        var radar = Radar();
        // A valid triangle goes in first, to tell an ignored call from one that clears. Type 1
        // with three values leaves the 3 outline points and 7 vertices standing, while types 2 and
        // 3 empty the outline and leave a single vertex without indices.
        radar.SetRadarData(0, [1f, 1f, 1f]);
        radar.SetRadarData(type, Enumerable.Repeat(1f, count).ToList());
        m_host.Step();
        Assert.Equal(outline, radar.m_standardVertex.Count);
        Assert.Equal(vertices, radar.Mesh.VertexCount);
        if (vertices == 1) Assert.Equal(0, radar.Mesh.IndexCount);
    }

    [Fact]
    public void AMissingListIsIgnored()
    {
        var radar = Radar();
        radar.SetRadarData(0, null);
        Assert.Empty(radar.m_topVertext);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}

public sealed class UIFloatUICtrlTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // How far the tip's right edge passes the screen's right edge; a single pixel flips it.
    [Theory]
    [InlineData(-40, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void ATipOpensRightUnlessItsEdgeWouldLeaveTheScreen(float over, float pivotX)
    {
        var cam = new SceneObject("UICamera").Add<Camera>();
        // Centring the camera and making its orthographic size half the screen height maps one
        // world unit to one pixel, so the widths set below can be counted in pixels.
        cam.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, -10);
        cam.Orthographic = true;
        cam.OrthographicSize = Screen.Height / 2f;
        var canvasRect = UiRect.CreateObject("Canvas");
        var canvas = canvasRect.Object.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenCamera;
        canvas.WorldCamera = cam;
        var anchor = UiRect.CreateObject("Item", canvasRect);
        anchor.SizeDelta = new Vector2(100, 50);
        var tip = UiRect.CreateObject("Tip", anchor);
        tip.SizeDelta = new Vector2(10, 40);
        // The component is added while the tip is inactive, so switching it on is what places the
        // tip, with its size already set.
        tip.Object.Activate(false);
        var ctrl = tip.Object.Add<UIFloatUICtrl>();
        tip.Object.Activate(true);
        Assert.Equal(0, tip.Pivot.X);
        Assert.Equal(new Vector2(1, tip.AnchorMin.Y), tip.AnchorMax);
        // With a pivot of 0 the tip's position is its left edge. A width of Screen.Width - screenX
        // therefore ends exactly on the screen's right edge, and over moves it from there.
        float screenX = UiGeometry.WorldToScreenPoint(cam, tip.Position).X;

        tip.SizeDelta = new Vector2(Screen.Width - screenX + over, 40);
        // Placement happens on enabling, so the tip is switched off and on to make it judge the
        // new width.
        tip.Object.Activate(false);
        tip.Object.Activate(true);
        Assert.Equal(pivotX, tip.Pivot.X);
        // Pivot and anchor swap together: opening right is pivot 0 at the item's right edge
        // (anchor 1), opening left is pivot 1 at its left edge (anchor 0).
        Assert.Equal(1 - pivotX, tip.AnchorMin.X);
    }

    [Fact]
    public void WithoutAWorldCameraTheTipStaysAsLaidOut()
    {
        var canvasRect = UiRect.CreateObject("Canvas");
        canvasRect.Object.Add<Canvas>();
        var tip = UiRect.CreateObject("Tip", canvasRect);
        tip.Pivot = new Vector2(0.5f, 0.5f);
        tip.Object.Add<UIFloatUICtrl>();
        m_host.Step();
        Assert.Equal(new Vector2(0.5f, 0.5f), tip.Pivot);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class LoadPlayerNameTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// The static source is captured before a test replaces it and put back in Dispose; otherwise
    /// later tests would see this test's player.
    /// </summary>
    private readonly Func<EntityCommon?> m_saved = MyUtils.PlayerEntitySource;

    public void Dispose()
    {
        MyUtils.PlayerEntitySource = m_saved;
        m_host.Dispose();
    }

    [Theory]
    [InlineData("tester", "tester")]
    [InlineData(null, "-")]
    public void TheTextShowsThePlayersNameOnceThePlayerExists(string? player, string shown)
    {
        // A null name stands for a player that does not exist yet: the source returns null and the
        // label must keep the "-" it was given.
        MyUtils.PlayerEntitySource = () => player == null ? null : new Avatar { name = player };
        var rect = UiRect.CreateObject("Name");
        rect.Object.Add<Canvas>();
        var text = rect.Object.Add<UiText>();
        text.Text = "-";
        rect.Object.Add<LoadPlayerName>();
        m_host.Step();
        Assert.Equal(shown, text.Text);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class ScriptReachedWidgetTests : IDisposable
{
    private readonly Game.Tests.Core.Lua.LuaManagerFixture fx = new();
    private readonly Game.Core.RavelManager mgr;

    public ScriptReachedWidgetTests()
    {
        fx.Write("GameMain.lua", "return {}");
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AScriptFillsARadarFromATableAndHearsThePickedDate()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Radar", canvas);
        rect.SizeDelta = new Vector2(200, 200);
        var radar = rect.Object.Add<RadarWidget>();
        var root = new SceneObject("Root");
        var picker = new SceneObject("Calendar", root.Transform).Add<CalendarPanel>();
        var env = mgr.GetRavelEnv()!;
        env.Global.Set("radar", radar);
        env.Global.Set("picker", picker);
        env.DoString("""
            radar:SetRadarData(0, {1, 0.5, 0})
            picked = ''
            local owner = {}
            picker:OnSelectCallbackForLua(owner, function(t, y, m, d) picked = (t == owner and 'owner ' or '') .. y .. '-' .. m .. '-' .. d end)
            """, "widgets");
        picker.m_curYear = 1990;
        picker.Confirm();
        Assert.Equal(3, radar.m_topVertext.Count);
        // The value 0.5 puts the second corner at y = -25, so multiplying by -2 gives 50. This
        // shows that the Lua table arrived as a list in its order.
        Assert.Equal(50, radar.m_topVertext[1].Y * -2, 2);
        // The "owner " prefix appears only if the callback's first argument is the very table that
        // was registered. Only the year is set here; month and day are the picker's own starting
        // values.
        Assert.Equal("owner 1990-1-1", env.Global.Get<string>("picked"));
    }
}

public sealed class UIFloatUICtrlNestedCanvasTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ATipInANestedCanvasUsesTheOuterCanvassCamera()
    {
        var cam = new SceneObject("UICamera").Add<Camera>();
        cam.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, -10);
        cam.Orthographic = true;
        cam.OrthographicSize = Screen.Height / 2f;
        var outer = UiRect.CreateObject("Canvas");
        var canvas = outer.Object.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenCamera;
        canvas.WorldCamera = cam;
        var panel = UiRect.CreateObject("Panel", outer);
        // The inner canvas gets no camera of its own. A tip that looked only at its nearest canvas
        // would find none and stay as laid out, so the pivot 0 and anchor 1 below prove that the
        // outer one was used.
        panel.Object.Add<Canvas>();
        var anchor = UiRect.CreateObject("Item", panel);
        var tip = UiRect.CreateObject("Tip", anchor);
        tip.SizeDelta = new Vector2(10, 40);
        tip.Object.Add<UIFloatUICtrl>();
        m_host.Step();
        Assert.Equal((0f, 1f), (tip.Pivot.X, tip.AnchorMin.X));
    }
}
