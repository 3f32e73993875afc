using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// Reports the pointer's happenings on an element with their event data (position, press position, delta,
/// pointer id), for elements where the position matters. Like every catch-all handler it takes every
/// happening that starts on its object, so none reaches the parents. A selection made without a pointer
/// (keyboard or pad) is reported with no data.
/// </summary>
public sealed class UIEventTrigger : AllEventsHandler
{
    public Action<PointerEvent?>? onClick;
    public Action<PointerEvent?>? onDown;
    public Action<PointerEvent?>? onEnter;
    public Action<PointerEvent?>? onExit;
    public Action<PointerEvent?>? onUp;
    public Action<PointerEvent?>? onBeginDrag;
    public Action<PointerEvent?>? onDrag;
    public Action<PointerEvent?>? onEndDrag;
    public Action<PointerEvent?>? onScroll;
    public Action<PointerEvent?>? onSelect;
    public Action<PointerEvent?>? onUpdateSelect;

    /// <summary>The trigger of an object, added when it has none.</summary>
    public static UIEventTrigger Get(SceneObject go) => go.Get<UIEventTrigger>() ?? go.Add<UIEventTrigger>();

    public override void OnClick(PointerEvent e) => onClick?.Invoke(e);
    public override void OnPress(PointerEvent e) => onDown?.Invoke(e);
    public override void OnEnter(PointerEvent e) => onEnter?.Invoke(e);
    public override void OnExit(PointerEvent e) => onExit?.Invoke(e);
    public override void OnRelease(PointerEvent e) => onUp?.Invoke(e);
    public override void OnDragStart(PointerEvent e) => onBeginDrag?.Invoke(e);
    public override void OnDrag(PointerEvent e) => onDrag?.Invoke(e);
    public override void OnDragEnd(PointerEvent e) => onEndDrag?.Invoke(e);
    public override void OnScroll(PointerEvent e) => onScroll?.Invoke(e);
    public override void OnSelect(PointerEvent? e) => onSelect?.Invoke(e);
    public override void OnUpdateSelected(PointerEvent? e) => onUpdateSelect?.Invoke(e);

    public void SetLuaOnClick(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onClick, table, call, this);
    public void SetLuaOnDown(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onDown, table, call, this);
    public void SetLuaOnUp(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onUp, table, call, this);
    public void SetLuaOnDrag(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onDrag, table, call, this);
    public void SetLuaOnEndDrag(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onEndDrag, table, call, this);
    public void SetLuaOnBeginDrag(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onBeginDrag, table, call, this);
    public void SetLuaOnScroll(LuaTable? table, LuaFunction? call) => LuaUiClosure<PointerEvent?>.Bind(ref onScroll, table, call, this);
}
