using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// Makes any UI element react to the pointer from native code and from the scripts: click, press, enter,
/// exit, release, select, update-select and drag, each reported with the element's object. Like every
/// catch-all handler it takes every happening that starts on its object, so none reaches the parents.
/// </summary>
public sealed class UIEventTriggerListener : AllEventsHandler
{
    public Action<SceneObject>? onClick;
    public Action<SceneObject>? onDown;
    public Action<SceneObject>? onEnter;
    public Action<SceneObject>? onExit;
    public Action<SceneObject>? onUp;
    public Action<SceneObject>? onSelect;
    public Action<SceneObject>? onUpdateSelect;
    public Action<SceneObject>? onDrag;

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UIEventTriggerListener Get(SceneObject go) => go.Get<UIEventTriggerListener>() ?? go.Add<UIEventTriggerListener>();

    public override void OnClick(PointerEvent e) => onClick?.Invoke(Object);
    public override void OnPress(PointerEvent e) => onDown?.Invoke(Object);
    public override void OnEnter(PointerEvent e) => onEnter?.Invoke(Object);
    public override void OnExit(PointerEvent e) => onExit?.Invoke(Object);
    public override void OnRelease(PointerEvent e) => onUp?.Invoke(Object);
    public override void OnSelect(PointerEvent? e) => onSelect?.Invoke(Object);
    public override void OnUpdateSelected(PointerEvent? e) => onUpdateSelect?.Invoke(Object);
    public override void OnDrag(PointerEvent e) => onDrag?.Invoke(Object);

    /// <summary>A click as the pointer would give it; the scripts and tests use it to press a button.</summary>
    public void Click() => onClick?.Invoke(Object);

    public void SetLuaOnClick(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onClick, table, call, this);
    public void SetLuaOnDown(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onDown, table, call, this);
    public void SetLuaOnEnter(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onEnter, table, call, this);
    public void SetLuaOnExit(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onExit, table, call, this);
    public void SetLuaOnUp(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onUp, table, call, this);
    public void SetLuaOnSelect(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onSelect, table, call, this);
    public void SetLuaOnUpdateSelect(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onUpdateSelect, table, call, this);
    public void SetLuaOnDrag(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onDrag, table, call, this);
}
