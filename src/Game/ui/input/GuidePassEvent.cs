/*
 * Routes each pointer callback by m_endState: the matching one ends the step with Done and reaches
 * the element below, while those leading up to it go through Pass, which leaves the step open.
 * GetPassObject finds that element and records it in currentPassObject and in the pointer. Every
 * callback stores its pointer first, because OnDisabled needs both to hand over a drag under way.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// A guide overlay piece that takes one kind of pointer happening, hands it on to the element lying below the
/// guide and ends the step, as its end state says.
/// </summary>
public sealed class GuidePassEvent : Behaviour, IClickHandler, IPressHandler, IReleaseHandler, IDragStartHandler, IDragHandler, IDragEndHandler
{
    /// <summary>
    /// NoPass ends the step on a click and hands nothing on. Draging ends at the first drag
    /// movement, DragEnd when the drag is let go.
    /// </summary>
    public enum EndState { Click = 0, PointerDown = 1, PointerUp = 2, Draging = 3, DragEnd = 4, NoPass = 5 }

    public EndState m_endState;
    public bool m_IsApplyOffset = true;
    public readonly List<UiRaycastResult> results = new();
    public SceneObject? currentPassObject;
    public PointerEvent? currentPointer;

    protected override void OnStart()
    {
        if (!m_IsApplyOffset) GuideLayout.StretchParentOverCanvas(this);
    }

    /// <summary>
    /// In the Draging state the step ends in mid-drag, so the pointer is made to name the element
    /// below as pressed and dragged, and that element gets one drag call here.
    /// </summary>
    protected override void OnDisabled()
    {
        if (m_endState != EndState.Draging || currentPointer == null || currentPassObject == null || !IsAlive(currentPassObject)) return;
        currentPointer.Dragging = true;
        currentPointer.PressedObject = currentPassObject;
        currentPointer.DraggedObject = currentPassObject;
        UiEvents.ExecuteUpwards<IDragHandler>(currentPassObject, currentPointer, (h, e) => h.OnDrag(e!));
    }

    /// <summary>The first element under the pointer that is neither the piece under it nor one of the guide's own pieces.</summary>
    public SceneObject? GetPassObject(PointerEvent d)
    {
        results.Clear();
        results.AddRange(PointerRouter.Current?.HitTestAll(d.Position) ?? d.Hits);
        var under = d.Hits.Count > 0 ? d.Hits[0].GameObject : null;
        SceneObject? below = null;
        foreach (var hit in results)
        {
            // Siblings under the same parent count as the guide's own pieces, so the search goes
            // on past them.
            if (hit.GameObject == under || hit.GameObject.Transform.Parent == Transform.Parent) continue;
            below = hit.GameObject;
            break;
        }
        if (below == null) return null;
        currentPassObject = below;
        d.PressedObject = below;
        return below;
    }

    private void Done() => EventMgr.Instance.SendEvent(EventDef.EVENT_NOVICEGUIDE_HIDE, [Transform.Parent!]);

    private void Pass<T>(PointerEvent e, Action<T, PointerEvent?> call) where T : class
    {
        if (GetPassObject(e) is { } below) UiEvents.ExecuteUpwards(below, e, call);
    }

    /// <summary>
    /// The element is looked up before Done, while the guide is still as the pointer met it; ending
    /// the step may change what lies there.
    /// </summary>
    private void DoneThenPass<T>(PointerEvent e, Action<T, PointerEvent?> call) where T : class
    {
        var below = GetPassObject(e);
        Done();
        if (below != null) UiEvents.ExecuteUpwards(below, e, call);
    }

    public void OnClick(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState == EndState.Click) DoneThenPass<IClickHandler>(e, (h, ev) => h.OnClick(ev!));
        else if (m_endState == EndState.NoPass) Done();
    }

    public void OnPress(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState == EndState.PointerDown)
        {
            // The step ends on the press, and OnRelease passes nothing on in this state, so the
            // element gets its release right here to complete the pair.
            var below = GetPassObject(e);
            Done();
            if (below == null) return;
            UiEvents.ExecuteUpwards<IPressHandler>(below, e, (h, ev) => h.OnPress(ev!));
            UiEvents.ExecuteUpwards<IReleaseHandler>(below, e, (h, ev) => h.OnRelease(ev!));
        }
        else if (m_endState == EndState.PointerUp) Pass<IPressHandler>(e, (h, ev) => h.OnPress(ev!));
    }

    public void OnRelease(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState == EndState.PointerUp) DoneThenPass<IReleaseHandler>(e, (h, ev) => h.OnRelease(ev!));
    }

    public void OnDragStart(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState is EndState.Draging or EndState.DragEnd) Pass<IDragStartHandler>(e, (h, ev) => h.OnDragStart(ev!));
    }

    /// <summary>
    /// DragEnd passes the start and each movement along with the step still open; Draging ends it
    /// on a movement.
    /// </summary>
    public void OnDrag(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState == EndState.Draging) DoneThenPass<IDragHandler>(e, (h, ev) => h.OnDrag(ev!));
        else if (m_endState == EndState.DragEnd) Pass<IDragHandler>(e, (h, ev) => h.OnDrag(ev!));
    }

    public void OnDragEnd(PointerEvent e)
    {
        currentPointer = e;
        if (m_endState == EndState.DragEnd) DoneThenPass<IDragEndHandler>(e, (h, ev) => h.OnDragEnd(ev!));
    }
}
