using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Fight;

// Stands in for the combat dispatcher: it makes and removes the views of entities entering and leaving the
// world and hands the server's positions, directions and state words to the entity's view. Arguments the bus
// carries are checked; a malformed event is logged and dropped.
public sealed class BattleManager
{
    // The bus events this dispatcher listens to, with their handlers: one list serves registering and removing.
    private readonly (EventDef Id, EventDelegate Handler)[] m_listeners;

    /// <summary>The game scene's dispatcher, or null outside it.</summary>
    public static BattleManager? Instance { get; internal set; }

    public BattleManager()
    {
        m_listeners =
        [
            (EventDef.EVENT_NET_ON_ENTER_WORLD, OnEnterWorld),
            (EventDef.EVENT_NET_ON_LEAVE_WORLD, OnLeaveWorld),
            (EventDef.EVENT_NET_ON_SET_POSITION, args => WithView(args, "set position", (v, p) => v.OnSetPosition(p, false, 0))),
            (EventDef.EVENT_NET_ON_POSITION_CHANGED, args => WithView(args, "position changed", (v, _) => v.OnPositionChanged(v.m_entity!.position, true, 5000), needsVector: false)),
            (EventDef.EVENT_NET_ON_SET_DIRECTION, args => WithView(args, "set direction", (v, d) => v.OnSetHeading(d, false))),
            (EventDef.EVENT_NET_ON_SET_STATE, args => WithView(args, "set state", (v, _) => v.FullState = v.GetCurrentState(), needsVector: false)),
        ];
        foreach (var (id, handler) in m_listeners) EventMgr.Instance.RegistListener(id, handler);
    }

    public void Dispose()
    {
        foreach (var (id, handler) in m_listeners) EventMgr.Instance.UnRegistListener(id, handler);
    }

    // Views are made only where the scene shows the world: not outside a scene, nor on the login and role screens.
    private static void OnEnterWorld(object[] args)
    {
        if (args is not [EntityCommon entity, ..]) return;
        var type = GameSceneManager.Singleton()?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;
        if (type is GameSceneType.ST_Not_In_Scene or >= GameSceneType.ST_In_Login and <= GameSceneType.ST_In_CreateRole) return;
        ViewEntityManager.Instance?.CreateViewEntity(entity);
    }

    private static void OnLeaveWorld(object[] args)
    {
        if (args is not [EntityCommon entity, ..]) return;
        ViewEntityManager.Instance?.RemoveViewEntityByLeaveWorld(entity);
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
