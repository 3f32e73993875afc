/*
 * Runs one gathering from request to clean-up. SetParam unpacks the request and picks the clip, so
 * it has to run before Enter, which turns the owner, adds the effects and starts the timed state.
 * Execute steps it until it ends, then sends the local player to idle. Exit takes the collect
 * states off an avatar again.
 */
using System.Globalization;
using System.Numerics;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The avatar gathering from an object: the pick skill's clip for the gathering time.</summary>
public class CollectState : State
{
    public uint m_skillID;
    public ViewEntity? m_target;
    public Vector3 m_castDir;
    public readonly List<float> m_skillParam = new();
    public float m_lifeTime;

    /// <summary>[skill id, direction, life time, the gathered object's view]; ids and times may come as text.</summary>
    public override void SetParam(List<object?> param)
    {
        m_skillID = param.Count > 0 ? ToUInt(param[0]) : 0;
        m_castDir = param.Count > 1 && param[1] is Vector3 d ? d with { Y = 0 } : Vector3.Zero;
        m_lifeTime = param.Count > 2 ? ToUInt(param[2]) : 0;
        m_target = param.Count > 3 ? param[3] as ViewEntity : null;
        animationName = ClientSkill.GetSkillAni(m_skillID, 0);
    }

    /// <summary>
    /// Null, negative numbers and text that is not a whole number give 0: "12" gives 12, while
    /// "2.5" and -3 give 0.
    /// </summary>
    private static uint ToUInt(object? v) => v switch
    {
        uint u => u,
        int i when i >= 0 => (uint)i,
        _ => uint.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0,
    };

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_COLLECT);
        animationNormalizedTime = 0;
        // A life time of 0, from a missing or unreadable parameter, becomes 0.1; 3 stays 3.
        m_timeLength = Math.Max(m_lifeTime, 0.1f);
        var owner = m_owner;
        if (owner != null)
        {
            if (m_castDir != Vector3.Zero) owner.FaceDirection(m_castDir);
            owner.AddAttackEffect(m_skillID);
            owner.AddTargetEffect(m_skillID, m_target, m_skillParam, null);
        }
        base.Enter(ai);
        if (owner is ViewAvatar { isPlayer: true })
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_STATE_ENTER_CHANGE_INTERACTIONBTN_HIDE, [2]);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        // isActive was true at the top, so false here means the state ended during this very step.
        if (!isActive && m_owner is ViewAvatar { isPlayer: true } player) player.ChangeToIdleState(ForcePlayType.none);
    }

    public override void Exit(CharacterAI ai)
    {
        // Still active here means the gathering is being left early, which is when it must be
        // cancelled; the test comes before base.Exit can change isActive.
        if (isActive && m_owner is ViewAvatar { isPlayer: true } player) player.CancelCollecting();
        base.Exit(ai);
        if (m_owner is not ViewAvatar avatar) return;
        avatar.ClientRemoveServerState((int)CHARACTER_STATE.CS_COLLECT);
        avatar.ClientRemoveClientState(CharacterFullState.Collect);
    }
}
