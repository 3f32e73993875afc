namespace Engine;

/// <summary>
/// Takes every pointer, drag, scroll and selection happening that starts on its object: none reaches the
/// parents. Subclasses override the kinds they forward.
/// </summary>
public abstract class AllEventsHandler : Behaviour, IPressHandler, IReleaseHandler, IClickHandler, IEnterHandler, IExitHandler,
    IInitDragHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler, ISelectHandler, IUpdateSelectedHandler
{
    public virtual void OnPress(PointerEvent e) { }
    public virtual void OnRelease(PointerEvent e) { }
    public virtual void OnClick(PointerEvent e) { }
    public virtual void OnEnter(PointerEvent e) { }
    public virtual void OnExit(PointerEvent e) { }
    public virtual void OnInitDrag(PointerEvent e) { }
    public virtual void OnDragStart(PointerEvent e) { }
    public virtual void OnDrag(PointerEvent e) { }
    public virtual void OnDragEnd(PointerEvent e) { }
    public virtual void OnScroll(PointerEvent e) { }
    public virtual void OnSelect(PointerEvent? e) { }
    public virtual void OnUpdateSelected(PointerEvent? e) { }
}
