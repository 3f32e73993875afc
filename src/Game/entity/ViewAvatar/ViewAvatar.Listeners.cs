using Engine;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// The local player's bus listeners: one table names every event, its list and its handler; the set-up registers
// the whole table once and the destroy hook takes every one of them off again. The duel-flag listener is on every
// avatar view with an entity.
public partial class ViewAvatar
{
    /// <summary>One row of the listener table: the event, whether it goes on the delayed list, and its handler.</summary>
    public readonly record struct ListenerRow(EventDef Event, bool Delayed, Func<ViewAvatar, EventDelegate> Handler);

    /// <summary>The local player's listeners, in the order they are registered.</summary>
    public static IReadOnlyList<ListenerRow> ListenerTable => s_listenerTable;

    private static readonly ListenerRow[] s_listenerTable =
    [
        new(EventDef.EVENT_UI_EXCHANGE_TARGET, false, v => v.ExchangeReleaseTarget!),
        new(EventDef.EVENT_UI_PRESS_SKILL, false, v => v.OnHandleOnPressSkill!),
        new(EventDef.EVENT_UI_ON_JOYSTIC_MOVE, false, v => v.OnHandleJoysticMove),
        new(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, false, v => v.OnHandleJoysticMoveEnd),
        new(EventDef.EVENT_NET_LOST_CONNECTION, false, v => v.OnHandleLostConnection),
        new(EventDef.EVENT_NET_RECONNECTED_SUCCESS, false, v => v.onLogicReConnectedSuccess),
        new(EventDef.EVENT_REWARD_DROP_ITEM, false, v => v.OnDropItems),
        new(EventDef.EVENT_ONDOCAPTUREACTION, false, v => v.OnHandleDoCaptureAction),
        new(EventDef.EVENT_ONCREATECAPTUREEFFECT, false, v => v.OnHandleCreateCaptureEffect),
        new(EventDef.EVENT_FIGHT_ENTERCOLLECTION, false, v => v.OnEnterCollection),
        new(EventDef.EVENT_COMMAND_END_TRANSFER, true, v => v.OnEndTransfer),
        new(EventDef.EVENT_KBE_TEAM_ONADDTEAM, true, v => v.OnJoinTeam),
        new(EventDef.EVENT_KBE_TEAM_ONLEAVETEAM, true, v => v.OnLeaveTeam),
        new(EventDef.EVENT_UI_ONGETRELIVETIME, false, v => v.OnHandleGetReliveTime),
        new(EventDef.EVENT_KBE_TEAM_ONTEAMMATCHSTATECHANGED, false, v => v.OnHandleTeamAutoMatch),
        new(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, false, v => v.OnHandleEnterReikiPoint),
        new(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, false, v => v.OnHandleLoadSceneFinish),
        new(EventDef.EVENT_KBE_ON_GETCLOSESTMONSTERPOS, false, v => v.OnHandleGetNearMonsterPos!),
        new(EventDef.EVENT_ARROW_ONGETARROWINFO, false, v => v.OnHandleGetArrowInfo!),
        new(EventDef.EVENT_ARROW_ONREMOVEARROW, false, v => v.OnHandleRemoveArrow!),
        new(EventDef.EVENT_ON_MOUNT_CAST, false, v => v.OnMountCast),
        new(EventDef.EVENT_ON_FLY_CONTROLLED, false, v => v.OnFlyControlled),
        new(EventDef.EVENT_NET_ON_GET_EXP_TOTAL, false, v => v.OnHandleOnGetTotalExp),
        new(EventDef.EVENT_FIGHT_ON_AUTO_COMBAT, false, v => v.OnAutoCombatChanged),
        new(EventDef.EVENT_ENTERBECAUGHT, false, v => v.OnHandleTargetBeCaught),
        new(EventDef.EVENT_NET_ON_SET_STATE_PLAYER, false, v => v.OnPlayerStateRefresh),
    ];

    // The delegates handed to the bus, kept so that exactly these come off again.
    private List<(ListenerRow row, EventDelegate handler)>? m_registeredListeners;
    private EventDelegate? m_onCreateSingleDuelFlag;

    /// <summary>The table's listeners are on the bus.</summary>
    public bool HasRegisteredListeners => m_registeredListeners != null;

    /// <summary>Registers the whole listener table; for the local player only, and only once.</summary>
    public void RegistorEventHandler()
    {
        if (!isPlayer || m_registeredListeners != null) return;
        m_registeredListeners = new List<(ListenerRow, EventDelegate)>(ListenerTable.Count);
        var bus = EventMgr.Instance;
        foreach (var row in ListenerTable)
        {
            var handler = row.Handler(this);
            if (row.Delayed) bus.RegistListenerDelay(row.Event, handler);
            else bus.RegistListener(row.Event, handler);
            m_registeredListeners.Add((row, handler));
        }
    }

    /// <summary>Takes every listener of the table off the bus again, the delayed ones from the delayed list.</summary>
    public void UnRegistorEventHandler()
    {
        if (m_registeredListeners == null) return;
        var bus = EventMgr.Instance;
        foreach (var (row, handler) in m_registeredListeners)
        {
            if (row.Delayed) bus.UnRegistListenerDelay(row.Event, handler);
            else bus.UnRegistListener(row.Event, handler);
        }
        m_registeredListeners = null;
    }

    private void RegisterDuelFlagListener()
    {
        if (m_entity == null || m_onCreateSingleDuelFlag != null) return;
        m_onCreateSingleDuelFlag = OnCreateSingleDuelFlag;
        EventMgr.Instance.RegistListener(EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, m_onCreateSingleDuelFlag);
    }

    private void UnregisterDuelFlagListener()
    {
        if (m_onCreateSingleDuelFlag == null) return;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_DUEL_CREATE_SINGLE_DUEL_FLAG, m_onCreateSingleDuelFlag);
        m_onCreateSingleDuelFlag = null;
    }

    /// <summary>The connection dropped in the middle of a skill: the skill bit goes, and with it the skill state.</summary>
    public void OnHandleLostConnection(object[] args)
    {
        if (!isPlayer) return;
        var set = FullState;
        if (set.HasState((int)CHARACTER_STATE.CS_SKILL)) FullState = set.SetState((int)CHARACTER_STATE.CS_SKILL, 0);
    }

    /// <summary>Back on line: the state set is the entity's again, space-change waits are dropped and the automatic walk ends.</summary>
    public void onLogicReConnectedSuccess(object[] args)
    {
        if (!isPlayer) return;
        FullState = GetCurrentState();
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
        StopNaviAgentMove(true);
    }

    /// <summary>A scene finished loading: the arrow and the sight follow the new map.</summary>
    public void OnHandleLoadSceneFinish(object[] args)
    {
        InitClosestArrow();
        InitPlayerSight();
    }

    /// <summary>Automatic combat switched on or off: the automatic walk gives way.</summary>
    public void OnAutoCombatChanged(object[] args)
    {
        if (isPlayer) StopNaviAgentMove(true);
    }

    /// <summary>The server changed the player's states: an automatic walk that may no longer move stops.</summary>
    public void OnPlayerStateRefresh(object[] args)
    {
        if (DataUserInfoManager.Instance.IsAutoPathfinding
            && ConflictTable.IsEventConflict(FullStateUseFullCheckConflict, GlobalConst.ClientTryMove, false))
            StopNaviAgentMove(true);
    }

    /// <summary>The scripts took over the flight: the pending move-to-point routine ends.</summary>
    public void OnFlyControlled(object[] args)
    {
        if (m_moveToPointRoutine != null) GlobalRoutineHost.StopRoutine(m_moveToPointRoutine);
        m_moveToPointRoutine = null;
    }
}
