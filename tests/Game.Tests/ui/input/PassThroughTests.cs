/*
 * Checks components that let a touch act beyond the element it landed on: UIPassEvent,
 * OnGraphicRaycastTrigger, IgnorOverUIElement and UINoMeshImage. The tests place boxes on canvases
 * with chosen sorting orders, step the host once, and then press through the PointerRouter or call
 * the component directly. Two EventMgr events are collected in m_outside and m_swipes, where the
 * number of entries and their arguments are the result. Gestures and EventMgr are global, so
 * Dispose renews them.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class PassThroughTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PointerRouter m_router;
    /// <summary>
    /// Listeners store the raw argument array of each event, so a test can check both how often it
    /// came and what it carried.
    /// </summary>
    private readonly List<object[]> m_outside = new();
    private readonly List<object[]> m_swipes = new();

    public PassThroughTests()
    {
        EventMgr.ResetForTests();
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_TRIGGER_GRAPHIC_RAYCAST, m_outside.Add);
        EventMgr.Instance.RegistListener(EventDef.EVENT_CAMERA_ENABLE_CAMERA_SWIPE, m_swipes.Add);
    }

    public void Dispose()
    {
        Gestures.Current = new Gestures();
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    /// <summary>
    /// Makes a separate root canvas, so the sorting order alone ranks it against the others in a
    /// test.
    /// </summary>
    private static UiRect Canvas(string name, int order)
    {
        var c = UiRect.CreateObject(name);
        c.Object.Add<Canvas>()!.SortingOrder = order;
        return c;
    }

    private static UiRect Box(string name, UiRect parent, Vector2 at, Vector2 size)
    {
        var r = UiRect.CreateObject(name, parent);
        r.SizeDelta = size;
        r.Position = new Vector3(at, 0);
        r.Object.Add<UiImage>();
        return r;
    }

    /// <summary>
    /// Press and release come at the same point with no frame between them, which the router takes
    /// as a click.
    /// </summary>
    private void Click(Vector2 at)
    {
        m_router.Process(at, true, 0);
        m_router.Process(at, false, 0);
    }

    [Fact]
    public void AClickOnThePassElementRunsOnTheButtonWhoseChildImageLiesBelow()
    {
        var canvas = Canvas("Canvas", 0);
        var button = UiRect.CreateObject("Button", canvas);
        button.Position = new Vector3(200, 200, 0);
        int clicks = 0;
        button.Object.Add<UiButton>()!.Clicked!.AddListener(() => clicks++);
        // The button has no graphic itself. The icon is what gets hit, so the click has to climb
        // from the child to the button.
        Box("Icon", button, new Vector2(200, 200), new Vector2(100, 100));
        var cover = Box("Cover", canvas, new Vector2(200, 200), new Vector2(300, 300));
        cover.Object.Add<UIPassEvent>();
        m_host.Step();
        Click(new Vector2(200, 200));
        Assert.Equal(1, clicks);
        // The cover spans 50 to 350 on both axes and the icon 150 to 250. The point (320, 320) is
        // on the cover but off the icon, so nothing below takes the click.
        Click(new Vector2(320, 320));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The panel's canvas has order 5. A press on the panel itself or on a canvas of order 9 is not
    /// reported, while one on order 5 or 1 is, and so is one that hits no element.
    /// </summary>
    [Theory]
    [InlineData("own", false, false)]
    [InlineData("scene", true, true)]
    [InlineData("higher", false, false)]
    [InlineData("same", true, false)]
    [InlineData("lower", true, false)]
    public void APressOutsideThePanelIsReportedUnlessAPanelAboveTookIt(string where, bool reported, bool onScene)
    {
        var panelCanvas = Canvas("Panel", 5);
        // Row lies inside Body at the same point, so the press on the panel lands on an element
        // two levels below its canvas.
        Box("Row", Box("Body", panelCanvas, new Vector2(100, 100), new Vector2(100, 100)), new Vector2(100, 100), new Vector2(50, 50));
        var trigger = panelCanvas.Object.Add<OnGraphicRaycastTrigger>()!;
        Box("Higher", Canvas("Top", 9), new Vector2(400, 100), new Vector2(100, 100));
        Box("Same", Canvas("Beside", 5), new Vector2(400, 400), new Vector2(100, 100));
        Box("Lower", Canvas("Under", 1), new Vector2(100, 400), new Vector2(100, 100));
        m_host.Step();
        var at = where switch
        {
            "own" => new Vector2(100, 100),
            "higher" => new Vector2(400, 100),
            "same" => new Vector2(400, 400),
            "lower" => new Vector2(100, 400),
            _ => new Vector2(700, 700),
        };
        trigger.OnPress(at);
        Assert.Equal(reported ? 1 : 0, m_outside.Count);
        if (!reported) return;
        Assert.Same(panelCanvas.Object, m_outside[0][0]);
        // The second argument is null when the press hit no element; on another panel it carries a
        // value.
        Assert.Equal(onScene, m_outside[0][1] == null);
    }

    [Fact]
    public void ADragStartingOnTheElementTurnsTheFingerIntoASceneDragOnce()
    {
        var canvas = Canvas("Canvas", 0);
        Box("Pad", canvas, new Vector2(200, 200), new Vector2(200, 200)).Object.Add<IgnorOverUIElement>();
        m_host.Step();
        Gestures.Current = new Gestures();
        // The finger starts as being over the UI, so the false checked below must come from the
        // drag. It has to begin before the router's press for the component to find it.
        Gestures.Current.BeginTouch(0, new Vector2(200, 200), overUi: true);
        var finger = Gestures.Current.FindFinger(0)!;
        m_router.Process(new Vector2(200, 200), true, 0);
        // A move of 40 units is enough to start a drag, which clears the finger's UI flag and
        // sends one swipe event.
        m_router.Process(new Vector2(240, 200), true, 0);
        Assert.False(finger.IsOverUi);
        Assert.Single(m_swipes);
        m_router.Process(new Vector2(240, 200), false, 0);
        // A second drag on the same element adds no event, so the count stays at 1.
        m_router.Process(new Vector2(200, 200), true, 0);
        m_router.Process(new Vector2(250, 200), true, 0);
        Assert.Single(m_swipes);
    }

    [Fact]
    public void ANoMeshImageDrawsNothingButCatchesTheTouch()
    {
        var canvas = Canvas("Canvas", 0);
        var r = UiRect.CreateObject("Blocker", canvas);
        r.SizeDelta = new Vector2(100, 100);
        r.Position = new Vector3(300, 300, 0);
        var image = r.Object.Add<UINoMeshImage>()!;
        m_host.Step();
        // An empty mesh means nothing is drawn, yet the hit test must still list the image, since
        // it goes by the rectangle.
        Assert.Equal(0, image.Mesh.VertexCount);
        Assert.Contains(m_router.HitTestAll(new Vector2(300, 300)), h => h.Graphic == image);
    }
}
