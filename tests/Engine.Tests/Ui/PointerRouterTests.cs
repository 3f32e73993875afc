/*
 * Checks how pointer input finds its target on a canvas and becomes press, release, click and drag
 * events. The constructor builds an event system with a router and a canvas with a hit tester.
 * Most tests then place boxes and feed the router directly through Gesture, reading the order of
 * events from a Recorder. The text field test instead scripts mouse and keys on the host and steps
 * it, so its input takes the full path through the frame.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class PointerRouterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PointerRouter m_router;
    private readonly UiRect m_canvas;

    public PointerRouterTests()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        m_canvas = UiRect.CreateObject("Canvas");
        m_canvas.Object.Add<Canvas>();
        // Hits depend on this component and on the canvas: with either disabled, the boxes receive
        // nothing.
        m_canvas.Object.Add<UiHitTester>();
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>A 100 × 100 image whose centre sits at the given screen point.</summary>
    private UiRect Box(string name, Vector2 centre, Transform? parent = null)
    {
        var rect = UiRect.CreateObject(name, parent ?? m_canvas);
        rect.SizeDelta = new Vector2(100, 100);
        // Position is set after parenting and isn't relative to the parent, so a child given its
        // parent's centre covers it exactly.
        rect.Position = new Vector3(centre, 0);
        rect.Object.Add<UiImage>();
        return rect;
    }

    private sealed class Recorder : AllEventsHandler
    {
        public readonly List<string> Seen = new();
        public bool Throw;
        public override void OnPress(PointerEvent e) => Seen.Add("press");
        public override void OnRelease(PointerEvent e) => Seen.Add("release");
        /// <summary>
        /// The click is noted before the throw, so a failing handler still shows how often it was
        /// reached.
        /// </summary>
        public override void OnClick(PointerEvent e) { Seen.Add("click"); if (Throw) throw new InvalidOperationException("boom"); }
        public override void OnDragStart(PointerEvent e) => Seen.Add("drag-start");
        public override void OnDrag(PointerEvent e) => Seen.Add("drag");
        public override void OnDragEnd(PointerEvent e) => Seen.Add("drag-end");
    }

    /// <summary>
    /// Each step is one call to the router with no host step between, so a click needs a step with
    /// the button down and then one with it up.
    /// </summary>
    private void Gesture(params (float x, float y, bool down)[] steps)
    {
        foreach (var (x, y, down) in steps) m_router.Process(new Vector2(x, y), down, 0);
    }

    /// <summary>
    /// The box spans 450 to 550. Moving 5 or 9 pixels still counts as a click; moving 200 starts a
    /// drag, which drops the click and ends after the release.
    /// </summary>
    [Theory]
    [InlineData(500f, 505f, new[] { "press", "release", "click" })]
    [InlineData(500f, 700f, new[] { "press", "drag-start", "drag", "release", "drag-end" })]
    [InlineData(500f, 509f, new[] { "press", "release", "click" })]
    public void AClickNeedsTheReleaseOverThePressTargetWithoutADrag(float from, float to, string[] expected)
    {
        var rec = Box("b", new Vector2(500, 500)).Object.Add<Recorder>();
        Gesture((from, 500, true), (to, 500, true), (to, 500, false));
        Assert.Equal(expected, rec.Seen);
    }

    [Fact]
    public void ACatchAllHandlerKeepsTheClickFromTheParentsButton()
    {
        var parent = Box("parent", new Vector2(500, 500));
        var clicks = 0;
        parent.Object.Add<UiButton>().Clicked!.AddListener(() => clicks++);
        var child = Box("child", new Vector2(500, 500), parent);
        child.Object.Add<Recorder>();
        // The child covers the parent, and its handler takes the click although it does nothing
        // but record it.
        Gesture((500, 500, true), (500, 500, false));
        Assert.Equal(0, clicks);
        // Destroyed at once, since no host step runs before the next gesture and the child must no
        // longer be hit.
        EngineObject.DestroyNow(child.Object);
        Gesture((500, 500, true), (500, 500, false));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("canvas")]
    [InlineData("tester")]
    [InlineData("group")]
    public void SwitchedOffCanvasesTestersAndGroupsTakeNoHits(string off)
    {
        var box = Box("b", new Vector2(500, 500));
        var rec = box.Object.Add<Recorder>();
        switch (off)
        {
            case "canvas": m_canvas.Object.Get<Canvas>()!.Enabled = false; break;
            case "tester": m_canvas.Object.Get<UiHitTester>()!.Enabled = false; break;
            // The group sits on the box itself, so the canvas and tester stay on and only this box
            // lets the pointer through.
            default: box.Object.Add<UiGroup>().BlocksHits = false; break;
        }
        Gesture((500, 500, true), (500, 500, false));
        Assert.Empty(rec.Seen);
        Assert.False(m_router.IsPointerOverUi(new Vector2(500, 500)));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheInputGoesOn()
    {
        var capture = m_host.LogCapture;
        var rec = Box("b", new Vector2(500, 500)).Object.Add<Recorder>();
        rec.Throw = true;
        // Two complete clicks: the second arrives only if the exception in the first left the
        // router able to go on.
        Gesture((500, 500, true), (500, 500, false), (500, 500, true), (500, 500, false));
        Assert.Equal(2, rec.Seen.Count(s => s == "click"));
        Assert.Contains(capture.Entries, e => e.Message.Contains("IClickHandler", StringComparison.Ordinal));
    }

    [Fact]
    public void AFieldTakesTypedTextEditsAndTabsOn()
    {
        var input = (ScriptedInput)m_host.ScriptedInput;
        var a = Box("a", new Vector2(300, 300)).Object.Add<UiTextInput>();
        var b = Box("b", new Vector2(700, 300)).Object.Add<UiTextInput>();
        b.IsPassword = true;
        input.MoveMouse(new Vector2(300, 300));
        input.MouseDown(MouseButton.Left);
        // This step delivers the press, which focuses field a before any text is typed.
        m_host.Step();
        input.MouseUp(MouseButton.Left);
        // The extra x is there for Backspace to remove, which leaves "tester".
        input.Type("testerx");
        m_host.Step();
        input.PressKey(Key.Backspace);
        m_host.Step();
        input.ReleaseKey(Key.Backspace);
        // Tab moves the focus from a to b, so the text typed next lands in b without a mouse
        // press.
        input.PressKey(Key.Tab);
        m_host.Step();
        input.ReleaseKey(Key.Tab);
        input.Type("<b>pw");
        m_host.Step();
        Assert.Equal("tester", a.Text);
        Assert.Equal("<b>pw", b.Text);
        // One bullet for each of the five characters of "<b>pw": the tag is plain input and is
        // masked like the rest.
        Assert.Equal("•••••", b.DisplayText);
        Assert.True(b.IsFocused);
        Assert.False(a.IsFocused);
    }
}
