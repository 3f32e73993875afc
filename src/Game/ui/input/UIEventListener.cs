using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// Reports press and release on an element with its object. It takes only press, release and exit, so
/// clicks and drags on its object still reach the parents (a list under it keeps scrolling).
/// </summary>
public sealed class UIEventListener : Behaviour, IPressHandler, IReleaseHandler, IExitHandler
{
    public Action<SceneObject>? onPointerDown;
    public Action<SceneObject>? onPointerUp;

    public void OnPress(PointerEvent e) => onPointerDown?.Invoke(Object);

    public void OnRelease(PointerEvent e) => onPointerUp?.Invoke(Object);

    public void OnExit(PointerEvent e) { }

    public void SetPointerDownLua(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onPointerDown, table, call, this);

    public void SetPointerUpLua(LuaTable? table, LuaFunction? call) => LuaUiClosure<SceneObject>.Bind(ref onPointerUp, table, call, this);
}
