using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Fight;

// Stands in for the combat dispatcher: it hands the server's positions, directions and state words to the
// entity's view. Arguments the bus carries are checked; a malformed event is logged and dropped.
public sealed class BattleManager
{
    private readonly EventDelegate m_onSetPosition, m_onPositionChanged, m_onSetDirection, m_onSetState;

    public BattleManager()
    {
        m_onSetPosition = args => WithView(args, "set position", (v, p) => v.OnSetPosition(p, false, 0));
        m_onPositionChanged = args => WithView(args, "position changed", (v, _) => v.OnPositionChanged(v.m_entity!.position, true, 5000), needsVector: false);
        m_onSetDirection = args => WithView(args, "set direction", (v, d) => v.OnSetHeading(d, false));
        m_onSetState = args => WithView(args, "set state", (v, _) => v.FullState = v.GetCurrentState(), needsVector: false);
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_NET_ON_SET_POSITION, m_onSetPosition);
        bus.RegistListener(EventDef.EVENT_NET_ON_POSITION_CHANGED, m_onPositionChanged);
        bus.RegistListener(EventDef.EVENT_NET_ON_SET_DIRECTION, m_onSetDirection);
        bus.RegistListener(EventDef.EVENT_NET_ON_SET_STATE, m_onSetState);
    }

    public void Dispose()
    {
        var bus = EventMgr.Instance;
        bus.UnRegistListener(EventDef.EVENT_NET_ON_SET_POSITION, m_onSetPosition);
        bus.UnRegistListener(EventDef.EVENT_NET_ON_POSITION_CHANGED, m_onPositionChanged);
        bus.UnRegistListener(EventDef.EVENT_NET_ON_SET_DIRECTION, m_onSetDirection);
        bus.UnRegistListener(EventDef.EVENT_NET_ON_SET_STATE, m_onSetState);
    }

    private static void WithView(object[] args, string what, Action<ViewEntity, Vector3> apply, bool needsVector = true)
    {
        if (args is not [int id, ..] || (needsVector && args is not [_, Vector3, ..]))
        {
            Log.Warning($"combat dispatcher: a {what} event with unexpected arguments ({args?.Length ?? 0}); dropped");
            return;
        }
        var view = ViewEntityManager.Instance?.GetViewEntityByID(id);
        if (view == null || view.m_entity == null) return;
        apply(view, needsVector ? (Vector3)args[1] : default);
    }
}
