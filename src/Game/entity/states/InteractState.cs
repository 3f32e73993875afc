/*
 * Holds a character in an interaction skill's clip, with a progress bar and a timed end for the
 * local player. SetParam fills the request before Enter, which starts the clock and chooses the
 * clip. Execute notices that the time is up and moves to idle one step later. Exit cleans up and
 * reports success only if the whole duration passed; for other views the state lasts until
 * something else changes it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The player interacting with a world object for a duration on the real-time clock.</summary>
public class InteractState : State
{
    public uint m_skillID;
    public Vector3 m_castDir;
    public uint m_taskID;
    public float m_duration;
    public bool m_needProgressBar;
    public double m_markStartTime;
    public bool m_isCastingSkill;

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    /// <summary>[direction, duration, skill id, progress bar wanted, task id], each defaulting when missing.</summary>
    public override void SetParam(List<object?> param)
    {
        // The height is dropped so that the player turns only horizontally; a zero vector means no
        // turning.
        m_castDir = param.Count > 0 && param[0] is Vector3 d ? d with { Y = 0 } : Vector3.Zero;
        m_duration = param.Count > 1 && param[1] is float f ? f : 0;
        m_skillID = param.Count > 2 && param[2] is uint s ? s : 0;
        m_needProgressBar = param.Count > 3 && param[3] is true;
        m_taskID = param.Count > 4 && param[4] is uint t ? t : 0;
    }

    /// <summary>
    /// Used by both Execute and Exit: with a start at 100 and a duration of 3 it holds from 103 on.
    /// </summary>
    private bool DurationPassed => GameTime.RealSinceStartup - m_markStartTime >= m_duration;

    public override void Enter(CharacterAI ai)
    {
        m_markStartTime = GameTime.RealSinceStartup;
        ai.SetCharacterState(CHARACTER_STATE.CS_INTERACT);
        // A zero duration means that the skill's own casting time applies.
        if (m_duration == 0) m_duration = ClientSkill.GetCastingTime(m_skillID);
        m_isCastingSkill = ClientSkill.HasTag(m_skillID, SkillTag.Casting);
        // A casting skill opens with the "start_" variant of its clip; Exit plays the plain clip
        // as its ending.
        animationName = m_isCastingSkill ? "start_" + ClientSkill.GetSkillAni(m_skillID, 0) : ClientSkill.GetSkillAni(m_skillID, 0);
        animationNormalizedTime = 0;
        // The casting variant gets no length limit, so for the local player the clock in
        // DurationPassed ends it.
        m_timeLength = m_isCastingSkill ? float.MaxValue : m_duration;
        if (IsLocalPlayer)
        {
            if (m_castDir != Vector3.Zero) m_owner!.FaceDirection(m_castDir);
            ShowProgressBar(true, m_duration);
        }
        m_owner?.AddAttackEffect(m_skillID);
        base.Enter(ai);
    }

    /// <summary>The interact skill's bar, only when the state was entered with one.</summary>
    public void ShowProgressBar(bool isShow, float duration)
    {
        if (m_needProgressBar) ShowProgressBar(isShow, m_skillID, duration, false);
    }

    public override void Execute(CharacterAI ai)
    {
        base.Execute(ai);
        if (!IsLocalPlayer) return;
        if (!isActive)
        {
            // The guard avoids a second change when the machine is already in idle.
            if (ai.m_idleState != null && !ReferenceEquals(ai.GetCurrentState(), ai.m_idleState)) ai.m_machine?.ChangeState(ai.m_idleState);
            return;
        }
        if (DurationPassed) isActive = false;
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        var owner = m_owner;
        if (owner == null) return;
        if (m_isCastingSkill)
        {
            animationName = ClientSkill.GetSkillAni(m_skillID, 0);
            owner.CrossFadeAnimation(m_aniNameHash, 0, 0);
        }
        if (owner is ViewAvatar avatar)
        {
            avatar.ClientRemoveInteractState((int)CHARACTER_STATE.CS_INTERACT);
            avatar.ClientRemoveClientState(CharacterFullState.Interact);
        }
        // Cleared so that a later entry without new parameters does not turn the player.
        m_castDir = Vector3.Zero;
        if (owner is ViewAvatar { isPlayer: true })
        {
            ShowProgressBar(false, 0);
            // An interruption before the duration hides the bar but sends no finished event.
            if (DurationPassed) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ON_INTERACT_STATE_FINISHED, [m_skillID, m_taskID]);
        }
    }
}
