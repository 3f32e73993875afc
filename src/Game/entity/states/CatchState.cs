/*
 * Holds the player in an idle pose with the capture screen open until m_isCatchEnd is raised.
 * Enter clears the flag and swaps the main interface for the capture panel, Execute watches the
 * flag and goes to idle, and Exit puts the interface back. Only the local player's state sends the
 * interface events.
 */
using Game.Core;

namespace Game.Entity;

/// <summary>The player capturing a creature: the capture screen until the capture ends.</summary>
public class CatchState : State
{
    public ViewEntity? m_target;
    /// <summary>
    /// Public because the end is signalled from outside; within the class, only Exit raises it.
    /// </summary>
    public bool m_isCatchEnd;

    /// <summary>[skill id, direction, target view]; only the target is kept.</summary>
    public override void SetParam(List<object?> param) => m_target = param.Count > 2 ? param[2] as ViewEntity : null;

    public override void Enter(CharacterAI ai)
    {
        // What an earlier capture still holds goes before this one starts.
        if (m_owner is { m_catchedTarget: { } held })
        {
            if (Engine.EngineObject.IsAlive(held)) Engine.EngineObject.Destroy(held);
            m_owner.m_catchedTarget = null;
        }
        ai.SetCharacterState(CHARACTER_STATE.CS_CATCH);
        m_isCatchEnd = false;
        // No time limit applies, so the flag alone ends the capture in Execute.
        m_timeLength = float.MaxValue;
        if (m_owner is ViewAvatar { isPlayer: true })
        {
            // Each event here has its counterpart in Exit and both sets must stay matched. Note
            // that HIDEMAINUI takes false on entry, while HIDE_ALL_HUD takes true.
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CATCH_HIDEMAINUI, [false]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UICatchPanel"]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, [false]);
        }
        animationName = AniName.idleNormal;
        animationNormalizedTime = 0;
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        if (m_isCatchEnd)
        {
            isActive = false;
            m_owner?.ChangeToIdleState(ForcePlayType.none);
        }
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        // Also marks the capture as over when the state is left by another route than Execute.
        m_isCatchEnd = true;
        // Only m_releaseTarget is dropped; m_catchedTarget stays until the next Enter destroys it.
        if (m_owner != null) m_owner.m_releaseTarget = null;
        if (m_owner is ViewAvatar { isPlayer: true })
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CATCH_HIDEMAINUI, [true]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, ["UICatchPanel"]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, [true]);
        }
    }
}
