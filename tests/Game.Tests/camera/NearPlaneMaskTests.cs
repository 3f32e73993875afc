/*
 * Checks the quads that stand for UI elements just in front of the main camera's near plane, where
 * they hide the world behind the UI. The constructor sets up a perspective main camera carrying
 * the mask and an orthographic UI camera, which the mask reaches through a static hook that
 * Dispose restores. Source makes an element with a mask source on it, a host step lets the mask
 * update, and QuadOf then gives the quad for that source, or null when it has none.
 */
using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Tests.Cameras;

[Collection(GlobalStateCollection.Name)]
public sealed class NearPlaneMaskTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_main, m_ui;
    private readonly NearPlaneMask m_mask;
    private readonly Func<Camera?> m_savedUi = CameraNeighbours.GetUICamera;
    private readonly Vector3[] m_corners = new Vector3[4];

    public NearPlaneMaskTests()
    {
        // At a height of 1080 and an orthographic size of 540 one UI unit is one pixel, so the
        // visible area runs from -960 to 960 across and from -540 to 540 up.
        Screen.SetResolution(1920, 1080, false);
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.Transform.Position = new Vector3(10, 5, -20);
        main.Transform.EulerAngles = new Vector3(15, 30, 0);
        m_main = main.Add<Camera>();
        m_main.FieldOfView = 45;
        m_main.Near = 0.3f;
        m_main.Far = 1000;
        var ui = new SceneObject("UICamera");
        ui.Transform.Position = new Vector3(0, 0, -100);
        m_ui = ui.Add<Camera>();
        m_ui.Orthographic = true;
        m_ui.OrthographicSize = 540;
        CameraNeighbours.GetUICamera = () => m_ui;
        m_mask = main.Add<NearPlaneMask>();
        m_mask.SetMainCamera(m_main);
        m_host.Step();
    }

    public void Dispose()
    {
        CameraNeighbours.GetUICamera = m_savedUi;
        m_host.Dispose();
    }

    private NearPlaneMaskSource Source(Vector2 at, Transform? parent = null)
    {
        var rect = UiRect.CreateObject("element", parent);
        rect.SizeDelta = new Vector2(200, 100);
        rect.Position = new Vector3(at, 0);
        return rect.Object.Add<NearPlaneMaskSource>();
    }

    [Fact]
    public void TheMaskDepthLiesJustInFrontOfTheNearPlane()
    {
        Assert.Equal(0.005f, NearPlaneMask.MaskDepth, 6);
        var p = Vector4.Transform(new Vector4(0.2f, -0.3f, NearPlaneMask.MaskDepth, 1), m_main.InverseProjection);
        // With near 0.3 and far 1000, depth 0.005 lies at 300 / (1000 - 0.005 * 999.7) = 0.3015 in
        // view space. The division by W undoes the perspective.
        Assert.Equal(0.3015f, p.Z / p.W, 4);
    }

    [Fact]
    public void TheQuadCoversTheElementAsTheMainCameraSeesIt()
    {
        var source = Source(new Vector2(300, 200));
        m_host.Step();
        var quad = m_mask.QuadOf(source)!;
        Assert.True(quad.Object.ActiveInTree);
        Assert.Equal(NearPlaneMask.MaskLayer, quad.Object.Layer);
        Assert.False(quad.ShadowCasting || quad.ReceiveShadows);
        // As a child of the main camera the quad moves along with it.
        Assert.Same(m_main.Transform, quad.Transform.Parent);
        ((UiRect)source.Transform).GetWorldCorners(m_corners);
        var vertices = quad.SharedMesh!.Vertices;
        for (int i = 0; i < 4; i++)
        {
            // The vertices are added without the quad's rotation, so they have to be offsets along
            // the world axes although the camera is turned.
            var world = quad.Transform.Position + vertices[i];
            var seen = m_main.WorldToScreenPoint(world);
            var element = m_ui.WorldToScreenPoint(m_corners[i]);
            // The two cameras give different depths, so only the pixel position is compared.
            Assert.True(Vector2.Distance(new(seen.X, seen.Y), new(element.X, element.Y)) < 0.05f, $"corner {i}: {seen} against {element}");
            Assert.InRange(Vector3.Transform(world, m_main.WorldToCamera).Z, 0.3014f, 0.3016f);
        }
        // Both triangles start at corner 0 and share the diagonal from 0 to 2.
        Assert.Equal([0, 1, 2, 0, 2, 3], quad.SharedMesh.Triangles);
    }

    // Off screen by the rules: the first corner right of or above the screen, or the third left of or below it.
    [Theory]
    [InlineData(1200, 0, false)]
    [InlineData(0, 700, false)]
    [InlineData(-1200, 0, false)]
    [InlineData(0, -700, false)]
    [InlineData(900, 0, true)]   // partly on screen
    [InlineData(0, 0, true)]
    public void AQuadOffScreenKeepsItsEntryButIsOff(float x, float y, bool shown)
    {
        // The element starts in the middle and gets its quad there, so the move tests an entry
        // that already exists. At x = 900 the 200 wide element still reaches inside the edge at
        // 960; at 1200 it lies beyond.
        var source = Source(Vector2.Zero);
        m_host.Step();
        source.Transform.Position = new Vector3(x, y, 0);
        m_host.Step();
        var quad = m_mask.QuadOf(source);
        Assert.NotNull(quad);
        Assert.Equal(shown, quad.Object.ActiveInTree);
    }

    [Fact]
    public void AFadedParentGroupHidesTheQuadAndRestoringShowsIt()
    {
        var panel = UiRect.CreateObject("panel");
        var group = panel.Object.Add<UiGroup>();
        var source = Source(Vector2.Zero, panel);
        m_host.Step();
        var quad = m_mask.QuadOf(source)!;
        group.Alpha = 0;
        m_host.Step();
        // Fading takes the entry away altogether, unlike moving off screen, where the entry stays
        // and the quad is just inactive.
        Assert.Null(m_mask.QuadOf(source));
        Assert.False(quad.Object.ActiveInTree);
        Assert.Empty(m_mask.CurrentQuads);
        group.Alpha = 1;
        m_host.Step();
        Assert.True(m_mask.QuadOf(source)!.Object.ActiveInTree);
        Assert.Same(quad, m_mask.QuadOf(source));   // back from the pool
    }

    [Fact]
    public void SwitchingTheMainCameraOffAndOnTakesTheQuadsAwayAndBack()
    {
        var a = Source(new Vector2(-300, 0));
        var b = Source(new Vector2(300, 0));
        m_host.Step(2);   // the first show, then the one the enabling asked for
        Assert.Equal(2, m_mask.CurrentQuads.Count);
        // Depth only, one material for all: the quads hide the world behind the UI and show nothing themselves.
        var material = m_mask.QuadOf(a)!.Object.Get<MeshRenderer>()!.SharedMaterial!;
        Assert.True(material.DepthOnly);
        Assert.Same(material, m_mask.QuadOf(b)!.Object.Get<MeshRenderer>()!.SharedMaterial);
        // Switching the camera off deactivates the quads, and switching it on brings them back
        // without touching the sources.
        m_main.Enabled = false;
        m_host.Step();
        Assert.All(m_mask.CurrentQuads, q => Assert.False(q.Object.ActiveInTree));
        m_main.Enabled = true;
        m_host.Step();
        Assert.True(m_mask.QuadOf(a)!.Object.ActiveInTree);
        Assert.True(m_mask.QuadOf(b)!.Object.ActiveInTree);
    }

    [Fact]
    public void ASecondMaskDoesNotReplaceTheFirstAndADisabledSourceHides()
    {
        // The mask made in the constructor holds the instance already, so a later one must leave
        // it alone.
        var other = new SceneObject("other").Add<NearPlaneMask>();
        m_host.Step();
        Assert.Same(m_mask, NearPlaneMask.Instance);
        Assert.NotSame(other, NearPlaneMask.Instance);
        var source = Source(Vector2.Zero);
        m_host.Step();
        // No frame runs before the checks: disabling a source has to take its quad away at once.
        source.Enabled = false;
        Assert.Null(m_mask.QuadOf(source));
        Assert.False(source.IsMaskVisible);
    }
}
