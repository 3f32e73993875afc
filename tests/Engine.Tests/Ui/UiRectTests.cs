/*
 * Checks rectangle geometry on a headless 2400 by 1080 window: canvas scaling, anchors, size
 * changes, copying and mapping screen points to local ones. Each test builds its own objects and
 * reads the results at once, without stepping a frame, so geometry has to be current as soon as a
 * property is set. xUnit creates a new instance for each test, which gives each one its own host,
 * and disposes it afterwards.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public class UiRectTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { WindowWidth = 2400, WindowHeight = 1080, InlineWorkers = true });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A blend of 1 scales by window height and 0 by width. The default of 1 gives a scale of 1
    /// here, so the other tests can treat canvas units as pixels.
    /// </summary>
    private static UiRect Canvas(float blend = 1)
    {
        var root = UiRect.CreateObject("Canvas");
        root.Object.Add<UiScaler>().WidthHeightBlend = blend;
        root.Object.Add<Canvas>();
        return root;
    }

    [Fact]
    public void ScalerReferenceMatchesHeight()
    {
        var root = Canvas();
        Assert.Equal(new Vector2(2400, 1080), root.Rect.Size);
        // Matching width scales by 2400 / 1920 = 1.25, so the canvas is 1080 / 1.25 = 864 units
        // high.
        var byWidth = Canvas(0);
        Assert.Equal(1080 / (2400 / 1920f), byWidth.Rect.Height, 2);
    }

    [Fact]
    public void StretchedChildFillsItsAnchorsAndCornersFollow()
    {
        var root = Canvas();
        var child = UiRect.CreateObject("panel", root);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        // With zero offsets the edges lie exactly on the anchors: full width and half of 1080.
        child.OffsetMin = Vector2.Zero;
        child.OffsetMax = Vector2.Zero;
        Assert.Equal(new Vector2(2400, 540), child.Rect.Size);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corners run clockwise from the bottom left, and the canvas's own bottom-left corner is
        // the world origin.
        Assert.Equal(new Vector3(0, 0, 0), corners[0]);
        Assert.Equal(new Vector3(0, 540, 0), corners[1]);
        Assert.Equal(new Vector3(2400, 540, 0), corners[2]);
        Assert.Equal(new Vector3(2400, 0, 0), corners[3]);
    }

    [Fact]
    public void SizeKeepingAnchorsAndAnchoredPosition()
    {
        var root = Canvas();
        var child = UiRect.CreateObject("box", root);
        child.AnchoredPosition = new Vector2(10, 20);
        child.SetSizeKeepingAnchors(0, 300);
        // Axis 2 does not exist for a rectangle; the call must be ignored, leaving the height at
        // its default of 100.
        child.SetSizeKeepingAnchors(2, 999);
        Assert.Equal(new Vector2(300, 100), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.AnchoredPosition);
        // Default anchors and pivot are centred, so the position is the canvas centre plus the
        // anchored offset. The box then spans x from 1060 to 1360, which holds 1210 but not 1400.
        // The null camera means the points are already in canvas space.
        Assert.Equal(new Vector3(1200 + 10, 540 + 20, 0), child.Position);
        Assert.True(UiGeometry.RectContainsScreenPoint(child, new Vector2(1210, 560), null));
        Assert.False(UiGeometry.RectContainsScreenPoint(child, new Vector2(1400, 560), null));
    }

    /// <summary>
    /// The clone must carry a UiRect rather than a plain transform, or its size and anchors would
    /// be lost.
    /// </summary>
    [Fact]
    public void CopiesKeepTheRectKind()
    {
        var root = Canvas();
        var child = UiRect.CreateObject("box", root);
        child.SizeDelta = new Vector2(33, 44);
        var copy = SceneObject.Instantiate(child.Object, root);
        var rect = Assert.IsType<UiRect>(copy.Transform);
        Assert.Equal(new Vector2(33, 44), rect.SizeDelta);
    }

    /// <summary>
    /// The screen centre projects along the camera's axis onto the plane's pivot at the origin, so
    /// the local point is zero within rounding.
    /// </summary>
    [Fact]
    public void CameraCanvasPointMapping()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var plane = UiRect.CreateObject("plane");
        plane.SizeDelta = new Vector2(4, 4);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(UiGeometry.ScreenPointToLocalPointInRectangle(plane, centre, cam, out var local));
        Assert.True(local.Length() < 1e-3f);
    }
}
