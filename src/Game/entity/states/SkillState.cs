/*
 * Plays one standing skill use: SetParam stores the request, Enter picks the clip and length and
 * starts the effects, Execute times it, and Exit cleans up. Only the local player's state asks for
 * idle when the time is up; for other views the step merely counts and the next requested state
 * ends it. A mirror skill hides the local player until fxDelay has passed, and isMirror records
 * that the owner is hidden, so each path out of the state must show it again.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>A skill used standing: one animation for the skill's time.</summary>
public class SkillState : State
{
    public uint m_skillID;
    public Vector3 m_castDir;
    public List<ViewEntity?> m_target = new();
    public List<float>? m_skillParam;
    public int m_useCount;
    public bool m_hasRushTag;
    public bool isMirror;
    public float fxDelay;

    private const float MinTime = 0.1f;

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    /// <summary>[skill id, cast direction, target views, skill parameters, use count]; missing entries keep the last ones.</summary>
    public override void SetParam(List<object?> param)
    {
        if (param.Count > 0 && param[0] is uint id) m_skillID = id;
        if (param.Count > 1 && param[1] is Vector3 dir) m_castDir = dir;
        // Copied, so later changes to the caller's list don't alter the targets of this use.
        if (param.Count > 2 && param[2] is List<ViewEntity?> targets) m_target = new List<ViewEntity?>(targets);
        // Unlike the other entries, a present value of another type clears this one to null.
        if (param.Count > 3) m_skillParam = param[3] as List<float>;
        if (param.Count > 4 && param[4] is int count) m_useCount = count;
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_SKILL);
        var owner = m_owner;
        string ani = ClientSkill.GetSkillAni(m_skillID, m_useCount);
        if (ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip))
        {
            ani = ClientSkill.GetSkillAni(m_skillID, 0);
            // When layer 0 already plays the clip, an empty name gives hash 0 and State's entry
            // skips playing, so the clip runs on instead of restarting.
            if (owner?.Animator is { } a && ani.Length > 0 && a.Current(0).NameHash == Animator.StringToHash(ani)) ani = "";
        }
        else if (ClientSkill.HasTag(m_skillID, SkillTag.NoAnimationClip)) ani = "";
        animationName = ani;
        animationNormalizedTime = 0;
        // The floor keeps a skill without a usable time from ending at once.
        m_timeLength = Math.Max(ClientSkill.GetSkillTime(m_skillID, m_useCount), MinTime);
        if (owner != null)
        {
            if (IsLocalPlayer && m_castDir != Vector3.Zero) owner.FaceDirection(m_castDir);
            owner.AddAttackEffect(m_skillID);
            if (m_target.Count > 0) owner.AddTargetEffect(m_skillID, m_target[0], m_skillParam, null);
            m_hasRushTag = ClientSkill.HasTag(m_skillID, SkillTag.Rush);
            (owner as ViewAvatar)?.StartFakeInFightState();
            // Using the skill again re-enters this state without Exit, so the owner may still be
            // hidden from the last use and is shown before the new skill decides.
            if (isMirror)
            {
                owner.SetRender(true);
                isMirror = false;
            }
            if (ClientSkill.HasTag(m_skillID, SkillTag.Mirror) && IsLocalPlayer)
            {
                isMirror = true;
                fxDelay = ClientSkill.GetSkillBulletFxDelay(m_skillID, m_useCount);
                owner.SetRender(false);
            }
            owner.SetLayerWeight(AnimationLayer.MoveLayer, 0);
            owner.SetLayerWeight(AnimationLayer.Actionlayer, 0);
            owner.SetLayerWeight(AnimationLayer.NoMasklayer, 0);
        }
        // Comes last because the base entry plays whatever animationName holds by now and resets
        // the timer.
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        if (owner == null || !IsLocalPlayer) return;
        // The timer is clamped to m_timeLength, so a delay of 0.8 with a length of 0.5 is not
        // reached; the timed end below then leads to Exit, which shows the owner.
        if (isMirror && timeSinceBegin >= fxDelay)
        {
            owner.SetRender(true);
            isMirror = false;
            owner.ChangeToIdleState(ForcePlayType.must);
        }
        // The idle change above may already have replaced this state; going on would request idle
        // a second time.
        if (!isActive || !ReferenceEquals(ai.GetCurrentState(), this)) return;
        // The base step caps the timer at the length, so the end is seen in the step that fills
        // it: with a length of 0.1 and steps of 0.04 the timer goes 0.04, 0.08, 0.1, and the third
        // step ends the skill.
        if (m_timeLength <= timeSinceBegin)
        {
            isActive = false;
            owner.ChangeToIdleState(m_hasRushTag ? ForcePlayType.dont : ForcePlayType.none);
        }
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        var owner = m_owner;
        if (owner is ViewAvatar { isPlayer: true } avatar) avatar.ClientRemoveClientState(CharacterFullState.UsingSkill);
        else if (owner != null) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, [owner]);
        // A rush clip named "start_dash" is followed here by "dash", found by cutting the prefix
        // off.
        if (m_hasRushTag && owner?.Animator != null && m_aniName.StartsWith("start_", StringComparison.Ordinal))
        {
            StopStateBehaviourFx(owner, m_aniName);
            owner.PlayAnimation(Animator.StringToHash(m_aniName["start_".Length..]), 0, 0);
        }
        m_skillID = 0;
        m_castDir = Vector3.Zero;
        // Covers a mirror skill that is interrupted before its delay has run out.
        if (isMirror)
        {
            owner?.SetRender(true);
            isMirror = false;
        }
    }

    // The rush runs on into its own animation, so the start state's effects end here rather than at its exit:
    // the view's first behaviour of that state, and every one of its appended animators.
    private static void StopStateBehaviourFx(ViewEntity owner, string state)
    {
        if (owner.AniStateBehaviours is { } own)
            foreach (var b in own)
                if (b.stateName == state)
                {
                    b.StopFx();
                    break;
                }
        if (owner.AniStateBehavioursAppend is { } appended)
            foreach (var b in appended)
                if (b.stateName == state) b.StopFx();
    }
}
