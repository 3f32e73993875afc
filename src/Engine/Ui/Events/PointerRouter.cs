using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the mouse into UI happenings before the frame's updates: press on the first pressable object up
/// from the top hit, click when the release is over the press's click target and no drag began, a drag once
/// the pointer moved <see cref="DragThreshold"/> pixels, enter and exit as the top hit changes, and the
/// wheel to the first scroll handler. Hits skip canvases that are off or whose hit tester is off, and
/// groups that do not block hits.
/// </summary>
[UpdateOrder(-10000)]
public sealed class PointerRouter : Behaviour
{
    public const float DragThreshold = 10;

    private readonly PointerEvent m_event = new();
    private readonly List<UiRaycastResult> m_raw = new();
    private SceneObject? m_clickTarget;
    private bool m_pressed;

    /// <summary>The router of the loaded scenes, or null.</summary>
    public static PointerRouter? Current => SceneObject.FindFirstOfType<PointerRouter>();

    /// <summary>The object that has the selection (a text field being edited, say).</summary>
    public SceneObject? Selected { get; private set; }

    public PointerEvent LastEvent => m_event;

    /// <summary>Whether the pointer is over a UI element that takes hits.</summary>
    public bool IsPointerOverUi(Vector2? position = null) => HitTestAll(position ?? Input.Mouse.Position).Count > 0;

    public List<UiRaycastResult> HitTestAll(Vector2 position)
    {
        var results = new List<UiRaycastResult>();
        var system = Object.Get<UiEventSystem>() ?? UiEventSystem.Current;
        if (!IsAlive(system)) return results;
        system.RaycastAll(new PointerEventData(system) { Position = position }, m_raw);
        foreach (var r in m_raw)
            if (TakesHits(r.Graphic.Transform)) results.Add(r);
        return results;
    }

    private static bool TakesHits(Transform t)
    {
        for (var n = t; n != null; n = n.Parent)
        {
            var canvas = n.Object.Get<Canvas>();
            if (canvas != null && !canvas.Enabled) return false;
            var tester = n.Object.Get<UiHitTester>();
            if (tester != null && !tester.Enabled) return false;
            var group = n.Object.Get<UiGroup>();
            if (group != null && group.Enabled && (!group.BlocksHits || !group.Interactable)) return false;
        }
        return true;
    }

    protected override void OnUpdate() =>
        Process(Input.Mouse.Position, Input.Mouse.IsDown(MouseButton.Left), Input.Mouse.Scroll, Input.Mouse.Pressed(MouseButton.Left));

    /// <summary>
    /// One frame of the pointer: its position, whether the left button is held, the wheel movement and whether the
    /// button went down since the last frame. A press let go again within the frame is a press and a release
    /// here, so a quick click still clicks; a release and a new press within it end the old press first.
    /// </summary>
    public void Process(Vector2 position, bool down, float scroll, bool pressedSinceLastFrame = false)
    {
        var e = m_event;
        e.Reset();
        e.Delta = position - e.Position;
        e.Position = position;
        e.Button = MouseButton.Left;
        e.Hits = HitTestAll(position);
        var top = e.Hits.Count > 0 ? e.Hits[0].GameObject : null;

        if (top != e.Hovered)
        {
            if (e.Hovered != null) UiEvents.ExecuteUpwards<IExitHandler>(e.Hovered, e, (h, ev) => h.OnExit(ev!));
            e.Hovered = top;
            if (top != null) UiEvents.ExecuteUpwards<IEnterHandler>(top, e, (h, ev) => h.OnEnter(ev!));
        }

        if (down && !m_pressed) Press(e, top);
        else if (down && m_pressed && pressedSinceLastFrame)
        {
            Release(e, top);
            Press(e, top);
        }
        else if (down && m_pressed) Move(e);
        else if (!down && m_pressed) Release(e, top);
        else if (!down && pressedSinceLastFrame)
        {
            Press(e, top);
            Release(e, top);
        }

        if (scroll != 0 && top != null)
        {
            e.ScrollDelta = scroll;
            UiEvents.ExecuteUpwards<IScrollHandler>(top, e, (h, ev) => h.OnScroll(ev!));
        }
        if (Selected != null) UiEvents.Execute<IUpdateSelectedHandler>(Selected, e, (h, ev) => h.OnUpdateSelected(ev));
    }

    private void Press(PointerEvent e, SceneObject? top)
    {
        m_pressed = true;
        e.PressPosition = e.Position;
        e.Dragging = false;
        e.EligibleForClick = true;
        var pressed = top == null ? null : UiEvents.ExecuteUpwards<IPressHandler>(top, e, (h, ev) => h.OnPress(ev!));
        m_clickTarget = top == null ? null : UiEvents.FindUpwards<IClickHandler>(top);
        e.PressedObject = pressed ?? m_clickTarget;
        var selectable = top == null ? null : UiEvents.FindUpwards<ISelectHandler>(top);
        Select(selectable, e);
        e.DraggedObject = top == null ? null : UiEvents.FindUpwards<IDragHandler>(top);
        if (e.DraggedObject != null) UiEvents.Execute<IInitDragHandler>(e.DraggedObject, e, (h, ev) => h.OnInitDrag(ev!));
    }

    private static void Move(PointerEvent e)
    {
        if (e.DraggedObject == null) return;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            // The first drag handler up the tree begins the drag; a click no longer follows.
            var start = UiEvents.FindUpwards<IDragStartHandler>(e.DraggedObject);
            if (start != null) UiEvents.Execute<IDragStartHandler>(start, e, (h, ev) => h.OnDragStart(ev!));
            e.Dragging = true;
            e.EligibleForClick = false;
        }
        if (e.Dragging && e.Delta != Vector2.Zero) UiEvents.Execute<IDragHandler>(e.DraggedObject, e, (h, ev) => h.OnDrag(ev!));
    }

    private void Release(PointerEvent e, SceneObject? top)
    {
        m_pressed = false;
        if (e.PressedObject != null) UiEvents.Execute<IReleaseHandler>(e.PressedObject, e, (h, ev) => h.OnRelease(ev!));
        var clickHere = top == null ? null : UiEvents.FindUpwards<IClickHandler>(top);
        if (e.EligibleForClick && m_clickTarget != null && clickHere == m_clickTarget)
            UiEvents.Execute<IClickHandler>(m_clickTarget, e, (h, ev) => h.OnClick(ev!));
        if (e.Dragging && e.DraggedObject != null) UiEvents.Execute<IDragEndHandler>(e.DraggedObject, e, (h, ev) => h.OnDragEnd(ev!));
        e.Dragging = false;
        e.PressedObject = null;
        e.DraggedObject = null;
        m_clickTarget = null;
    }

    /// <summary>Gives the selection to an object (or clears it with null) and tells it.</summary>
    public void Select(SceneObject? obj, PointerEvent? e = null)
    {
        if (obj == Selected) return;
        var previous = Selected;
        Selected = obj;
        if (previous != null) UiEvents.Execute<IDeselectHandler>(previous, e, (h, ev) => h.OnDeselect(ev));
        if (obj != null) UiEvents.Execute<ISelectHandler>(obj, e, (h, ev) => h.OnSelect(ev));
    }
}
