using Engine;
using Game.Core;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A script-bound element that hands its drag and pointer happenings to its script, which does the moving. It
/// takes the drags that start on it, so a list under it does not scroll; clicks go on to its parents.
/// </summary>
public sealed class LuaUIDragItem : LuaBehaviour, IInitDragHandler, IDragStartHandler, IDragHandler, IDragEndHandler,
    IPressHandler, IReleaseHandler, IEnterHandler, IExitHandler
{
    private Action<LuaTable, PointerEvent>? m_luaOnBeginDrag, m_luaOnDrag, m_luaOnEndDrag;
    private Action<LuaTable, PointerEvent>? m_luaOnDown, m_luaOnUp, m_luaOnEnter, m_luaOnExit;
    private LuaErrorReporter? m_errors;

    protected override void GetObjectFromLuaBeforeLuaWake()
    {
        base.GetObjectFromLuaBeforeLuaWake();
        var t = m_scriptEnv!;
        m_luaOnBeginDrag = t.Get<Action<LuaTable, PointerEvent>>("OnBeginDrag");
        m_luaOnDrag = t.Get<Action<LuaTable, PointerEvent>>("OnDrag");
        m_luaOnEndDrag = t.Get<Action<LuaTable, PointerEvent>>("OnEndDrag");
        m_luaOnDown = t.Get<Action<LuaTable, PointerEvent>>("OnPointerDown");
        m_luaOnUp = t.Get<Action<LuaTable, PointerEvent>>("OnPointerUp");
        m_luaOnEnter = t.Get<Action<LuaTable, PointerEvent>>("OnPointerEnter");
        m_luaOnExit = t.Get<Action<LuaTable, PointerEvent>>("OnPointerExit");
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        m_luaOnBeginDrag = m_luaOnDrag = m_luaOnEndDrag = m_luaOnDown = m_luaOnUp = m_luaOnEnter = m_luaOnExit = null;
    }

    // Taking the drag at its start keeps it from reaching a scroll list above.
    public void OnInitDrag(PointerEvent e) { }

    public void OnDragStart(PointerEvent e) => Call(m_luaOnBeginDrag, e);
    public void OnDrag(PointerEvent e) => Call(m_luaOnDrag, e);
    public void OnDragEnd(PointerEvent e) => Call(m_luaOnEndDrag, e);
    public void OnPress(PointerEvent e) => Call(m_luaOnDown, e);
    public void OnRelease(PointerEvent e) => Call(m_luaOnUp, e);
    public void OnEnter(PointerEvent e) => Call(m_luaOnEnter, e);
    public void OnExit(PointerEvent e) => Call(m_luaOnExit, e);

    private void Call(Action<LuaTable, PointerEvent>? fn, PointerEvent e)
    {
        if (fn == null || m_scriptEnv == null) return;
        try
        {
            fn(m_scriptEnv, e);
        }
        catch (Exception ex)
        {
            (m_errors ??= new LuaErrorReporter(m_luaScript)).Report(ex, GameTime.RealSinceStartup);
        }
    }
}
