/*
 * One-method interfaces through which a component opts in to pointer and selection events, found
 * by type by UiEvents.
 */
namespace Engine;

public interface IPressHandler { void OnPress(PointerEvent e); }
public interface IReleaseHandler { void OnRelease(PointerEvent e); }
public interface IClickHandler { void OnClick(PointerEvent e); }
public interface IEnterHandler { void OnEnter(PointerEvent e); }
public interface IExitHandler { void OnExit(PointerEvent e); }
/// <summary>
/// PointerRouter calls this at press, before any movement, on the object found through
/// IDragHandler; an object without that handler is passed over.
/// </summary>
public interface IInitDragHandler { void OnInitDrag(PointerEvent e); }
public interface IDragStartHandler { void OnDragStart(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IDragEndHandler { void OnDragEnd(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
/// <summary>
/// The event is null when code moves the selection without a press, as Tab does in UiTextInput.
/// </summary>
public interface ISelectHandler { void OnSelect(PointerEvent? e); }
public interface IUpdateSelectedHandler { void OnUpdateSelected(PointerEvent? e); }
public interface IDeselectHandler { void OnDeselect(PointerEvent? e); }
