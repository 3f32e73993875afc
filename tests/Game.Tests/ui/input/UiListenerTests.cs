/*
 * Compares the UI listener components by what they report and by what they let through to a
 * parent. The constructor places a 60 by 60 cell in the middle of a 300 by 300 list, and Drag and
 * Tap send fixed pointer sequences that start on the cell. A DragProbe on the list counts what
 * bubbles up. Other tests cover keyboard selection, enable notifications, and handlers that fail
 * in C# or in Lua, where later input must still arrive.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Tests.Ui;

/// <summary>Stands for a scroll list: counts the drags and clicks that bubble up to it.</summary>
public sealed class DragProbe : Behaviour, IDragStartHandler, IDragHandler, IDragEndHandler, IClickHandler
{
    /// <summary>
    /// Start, move and end all add to this one counter, so a drag with two moves counts 4.
    /// </summary>
    public int Drags;
    public int Clicks;
    public void OnDragStart(PointerEvent e) => Drags++;
    public void OnDrag(PointerEvent e) => Drags++;
    public void OnDragEnd(PointerEvent e) => Drags++;
    public void OnClick(PointerEvent e) => Clicks++;
}

[Collection(GlobalStateCollection.Name)]
public sealed class UiListenerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();
    private readonly PointerRouter m_router;
    private readonly UiRect m_list;
    private readonly UiRect m_cell;

    public UiListenerTests()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        m_list = UiRect.CreateObject("list", canvas);
        m_list.SizeDelta = new Vector2(300, 300);
        m_list.Position = new Vector3(200, 200, 0);
        m_list.Object.Add<UiImage>();
        m_cell = UiRect.CreateObject("cell", m_list);
        // The cell spans 170 to 230 around (200, 200), so a drag that ends at x = 260 is released
        // outside it but still over the list.
        m_cell.SizeDelta = new Vector2(60, 60);
        m_cell.Object.Add<UiImage>();
    }

    public void Dispose()
    {
        m_env.Dispose();
        m_host.Dispose();
    }

    private void Drag()
    {
        // One frame passes before input, so objects and components the test has just added are
        // taken up by the host first.
        m_host.Step();
        m_router.Process(new Vector2(200, 200), true, 0);
        m_router.Process(new Vector2(230, 200), true, 0);
        m_router.Process(new Vector2(260, 200), true, 0);
        m_router.Process(new Vector2(260, 200), false, 0);
    }

    private void Tap()
    {
        m_host.Step();
        m_router.Process(new Vector2(200, 200), true, 0);
        m_router.Process(new Vector2(200, 200), false, 0);
    }

    /// <summary>
    /// The first two components take drags and clicks for themselves, leaving the list with 0. With
    /// UIEventListener the list sees 4 drag calls, one start, two moves and one end, and 1 click,
    /// which comes from Tap.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIEventTriggerListener), 0, 0)]
    [InlineData(nameof(UIEventTrigger), 0, 0)]
    [InlineData(nameof(UIEventListener), 4, 1)]
    public void OnlyThePressAndReleaseListenerLetsDragsAndClicksReachTheList(string kind, int drags, int clicks)
    {
        var list = m_list.Object.Add<DragProbe>();
        var downs = 0;
        switch (kind)
        {
            case nameof(UIEventTriggerListener): UIEventTriggerListener.Get(m_cell.Object).onDown = _ => downs++; break;
            case nameof(UIEventTrigger): UIEventTrigger.Get(m_cell.Object).onDown = _ => downs++; break;
            default: m_cell.Object.Add<UIEventListener>().onPointerDown = _ => downs++; break;
        }
        Drag();
        Tap();
        // One press comes from Drag and one from Tap, so each kind of listener hears both whatever
        // it lets through.
        Assert.Equal(2, downs);
        Assert.Equal(drags, list.Drags);
        Assert.Equal(clicks, list.Clicks);
    }

    [Fact]
    public void GetOnAnObjectWithATriggerReturnsItAndAddsNothing()
    {
        var a = UIEventTrigger.Get(m_cell.Object);
        Assert.Same(a, UIEventTrigger.Get(m_cell.Object));
        var all = new List<UIEventTrigger>();
        m_cell.Object.GetAll(all);
        Assert.Single(all);
    }

    [Fact]
    public void ATriggerReportsThePointersDataThroughEveryKindOfTheDrag()
    {
        var seen = new List<string>();
        var t = UIEventTrigger.Get(m_cell.Object);
        t.onDown = e => seen.Add($"down {e!.Position.X}");
        t.onBeginDrag = e => seen.Add($"begin {e!.PressPosition.X}");
        t.onDrag = e => seen.Add($"drag {e!.Position.X}");
        t.onEndDrag = e => seen.Add($"end {e!.Position.X}");
        t.onUp = e => seen.Add($"up {e!.Position.X}");
        Drag();
        // The move to 230 yields both the begin and the first drag. Begin prints the press
        // position, hence 200, and on release "up" comes before "end".
        Assert.Equal(["down 200", "begin 200", "drag 230", "drag 260", "up 260", "end 260"], seen);
    }

    [Fact]
    public void AKeyboardSelectionReachesTheTriggerWithNoDataAndTheListenerWithItsObject()
    {
        var triggerObj = UiRect.CreateObject("a", m_list).Object;
        var listenerObj = UiRect.CreateObject("b", m_list).Object;
        var got = new List<object?>();
        UIEventTrigger.Get(triggerObj).onSelect = e => got.Add(e);
        UIEventTriggerListener.Get(listenerObj).onSelect = go => got.Add(go);
        m_host.Step();
        // Select involves no pointer, so the trigger has no event data to pass and hands over
        // null, while the listener passes its own object.
        m_router.Select(triggerObj);
        m_router.Select(listenerObj);
        Assert.Equal([null, listenerObj], got);
    }

    [Fact]
    public void TheEnableListenerReportsEachSwitchInOrder()
    {
        var obj = new SceneObject("panel");
        // The object is switched off before the listener is added, so the first Activate(true) is
        // a real change and the first one reported.
        obj.Activate(false);
        var seen = new List<(Transform, bool)>();
        var listener = obj.Add<UIEnableListener>();
        listener.RegisterListener((t, on) => seen.Add((t, on)));
        obj.Activate(true);
        obj.Activate(false);
        obj.Activate(true);
        obj.Activate(false);
        Assert.Equal([(obj.Transform, true), (obj.Transform, false), (obj.Transform, true), (obj.Transform, false)], seen);
        listener.UnRegisterListener();
        obj.Activate(true);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void AHandlersExceptionIsLoggedAndTheNextTapStillArrives()
    {
        var capture = m_host.LogCapture;
        var taps = 0;
        // The counter goes up before the throw, so it shows that the handler ran on both taps even
        // though each run failed.
        UIEventTriggerListener.Get(m_cell.Object).onClick = _ => { taps++; throw new InvalidOperationException("broken handler"); };
        Tap();
        Tap();
        Assert.Equal(2, taps);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cell", StringComparison.Ordinal));
    }

    /// <summary>
    /// onPos expects pointer data and onObj a scene object, so a handler given the wrong kind of
    /// argument would not produce the expected text. math.floor keeps the position a whole number,
    /// giving "pos 200".
    /// </summary>
    private LuaTable Script() => (LuaTable)m_env.DoString("""
        local t = { calls = {} }
        function t.onPos(self, e) self.calls[#self.calls + 1] = "pos " .. math.floor(e.Position.X) end
        function t.onObj(self, go) self.calls[#self.calls + 1] = "obj " .. go.Name end
        function t.broken(self, x) error("script fault") end
        return t
        """)![0]!;

    private static string[] Calls(LuaTable t) => ScriptCalls.Of(t);

    [Fact]
    public void ScriptHandlersGetTheirTableFirstAndAScriptFaultKeepsTheInputGoing()
    {
        var capture = m_host.LogCapture;
        var t = Script();
        var trigger = UIEventTrigger.Get(m_cell.Object);
        trigger.SetLuaOnClick(t, t.Get<LuaFunction>("onPos"));
        trigger.SetLuaOnDown(t, t.Get<LuaFunction>("broken"));
        var listener = m_list.Object.Add<UIEventListener>();
        listener.SetPointerUpLua(t, t.Get<LuaFunction>("onObj"));
        // A null table means nothing is attached, so onPointerDown is still null at the end.
        listener.SetPointerDownLua(null, t.Get<LuaFunction>("broken"));
        Tap();
        Tap();
        // The broken press handler runs first in each tap, yet both clicks arrive. No "obj" line
        // appears: the cell's trigger takes the press, and the list's release handler is not
        // called.
        Assert.Equal(["pos 200", "pos 200"], Calls(t));
        Assert.Null(listener.onPointerDown);
        // One error per tap, each naming the cell whose handler failed.
        Assert.Equal(2, capture.Errors.Count(m => m.Contains("cell", StringComparison.Ordinal)));
    }
}
