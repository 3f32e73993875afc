/*
 * Runs the local player's treasure map use as a timed state and tells a finished use from a
 * cancelled one. Execute lets the base step run out the time and then asks for idle, so Exit finds
 * isActive already false; any earlier change leaves it true and is reported as a cancel.
 */
using System.Numerics;
using Game.Config;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The player using a treasure map: the drag skill's clip for its casting time.</summary>
public class UsingMapState : State
{
    /// <summary>
    /// Zero means not known yet, so a lookup that finds nothing is tried again on the next read.
    /// </summary>
    private uint m_skill;
    public Vector3 m_castDir;

    /// <summary>The skill set on the state, or else the treasure map's drag skill, looked up once.</summary>
    public uint m_skillID
    {
        get
        {
            if (m_skill == 0) m_skill = ConfigDataMP.GettreasureMap_const()?.GetuintVal(treasureMap_const.uint_dragSkillID) ?? 0;
            return m_skill;
        }
        set => m_skill = value;
    }

    /// <summary>
    /// The height is dropped so the avatar turns only horizontally; a direction of (0, 5, 0)
    /// becomes zero and causes no turn.
    /// </summary>
    public override void SetParam(List<object?> param) => m_castDir = param.Count > 0 && param[0] is Vector3 d ? d with { Y = 0 } : Vector3.Zero;

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_USINGMAP);
        animationName = ClientSkill.GetSkillAni(m_skillID, 0);
        animationNormalizedTime = 0;
        m_timeLength = Math.Max(ClientSkill.GetCastingTime(m_skillID), 0.1f);
        if (m_owner is ViewAvatar { isPlayer: true } && m_castDir != Vector3.Zero) m_owner.FaceDirection(m_castDir);
        m_owner?.AddAttackEffect(m_skillID);
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        // The base step clears isActive one step after the timer reaches the length.
        if (!isActive && m_owner is ViewAvatar { isPlayer: true } player) player.ChangeToIdleState(ForcePlayType.none);
    }

    public override void Exit(CharacterAI ai)
    {
        // Must come before base.Exit, which clears isActive and would hide the cancel.
        if (isActive && m_owner is ViewAvatar { isPlayer: true }) EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_ONCANCELUSINGMAP, []);
        base.Exit(ai);
        if (m_owner is not ViewAvatar avatar) return;
        avatar.ClientRemoveServerState((int)CHARACTER_STATE.CS_USINGMAP);
        avatar.ClientRemoveClientState(CharacterFullState.UsingMap);
    }
}
