/*
 * Plays a staged normal attack and, for the local player outside auto combat, repeats it for as
 * long as the target allows. Enter turns the skill record into stage end times and remembers the
 * target and the start time. Execute first lets ComboStep end or restart the attack, then moves on
 * to the next stage when its time has passed. ComboStep restarts by calling Enter again on the
 * still active state, so Enter has to reset whatever a round changes.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>
/// The player's melee normal attack: a combo of stages on the real-time clock that restarts by itself while its
/// target stays valid and in range; the player may keep moving while it plays.
/// </summary>
public class NormalSkillState : MoveSkillState
{
    public float m_totalTime;
    public double m_timeStart;
    public float m_distance;

    /// <summary>The owner and its target on the ground plane (x and z), and the facing between them, at the last range check.</summary>
    public Vector2 m_ownerPos, m_targetPos;
    public Vector3 m_forwardDir;
    public ViewAvatar? m_ownerAvatar;
    public ViewEntity? releaseTarget;
    public ClientSkill? currentSkill;
    public bool m_canAffectTarget;
    /// <summary>
    /// End times counted from m_timeStart, not durations: stages of 0.4, 0.3 and 0.5 seconds are
    /// stored as 0.4, 0.7 and 1.2. m_skillTags runs parallel to it, with one tag per stage.
    /// </summary>
    public readonly List<float> m_skillTimes = new();
    public readonly List<int> m_skillTags = new();
    public int m_currentAniIndex;
    public int m_useCount;
    public bool m_isNoMask;

    private const int NoMaskMoveSkill = 45;

    public NormalSkillState() : base(CHARACTER_STATE.CS_NORMALSKILL) { }

    public override void SetParam(List<object?> param)
    {
        // Only a boxed uint is accepted; anything else keeps the previous id. Enter reads the id,
        // so this has to be called first.
        if (param.Count > 0 && param[0] is uint id) m_skillID = id;
    }

    /// <summary>
    /// An index past the last tag, or a skill without tags, counts as unmasked.
    /// </summary>
    public override bool IsNoMask() => m_currentAniIndex >= m_skillTags.Count || m_skillTags[m_currentAniIndex] == NoMaskMoveSkill;

    public override void Enter(CharacterAI ai)
    {
        m_useCount = 0;
        m_currentAniIndex = 0;
        m_totalTime = 0;
        m_ownerAvatar = m_owner as ViewAvatar;
        var record = ClientSkill.Records(m_skillID);
        // Without a record the method leaves before base.Enter, so the base's start work does not
        // run.
        if (record == null) return;
        m_distance = record.m_range;
        m_skillTimes.Clear();
        float sum = 0;
        foreach (var t in record.m_skillTime ?? []) m_skillTimes.Add(sum += t);
        m_totalTime = sum;
        m_skillTags.Clear();
        m_skillTags.AddRange(record.m_GeneralSkillTag ?? []);
        animationName = ClientSkill.GetSkillAni(m_skillID, 0);
        base.Enter(ai);
        // Set after base.Enter so that it overrides any length chosen there; the round's end is
        // judged by m_totalTime in ComboStep instead.
        m_timeLength = float.MaxValue;
        m_timeStart = GameTime.RealSinceStartup;
        m_owner?.SetAnimatorParam(AnimParameter.IsBreak, false);
        releaseTarget = m_owner?.m_releaseTarget;
        currentSkill = m_owner?.GetEquipSkill(m_skillID);
        m_canAffectTarget = releaseTarget != null && currentSkill != null
            && ClientSkill.CanSkillAffectTarget(TargetStage.Release, currentSkill.castTarget, m_owner, releaseTarget);
    }

    public override void RegistorEventListener()
    {
        if (m_owner is ViewAvatar { isPlayer: true }) EventMgr.Instance.RegistListener(EventDef.EVENT_UI_AUTOCOMBAT_CHANGE, OnAutoCombatChange);
    }

    public override void UnRegistorEventListener() => EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_AUTOCOMBAT_CHANGE, OnAutoCombatChange);

    private void OnAutoCombatChange(object[] args)
    {
        // Only switching auto combat off ends the attack; a true argument is ignored. Clearing
        // isActive first makes Execute and this handler ignore the attack from then on.
        if (args.Length > 0 && args[0] is false && isActive)
        {
            isActive = false;
            m_owner?.ChangeToIdleState(ForcePlayType.dont);
        }
    }

    public override void Execute(CharacterAI ai)
    {
        var owner = m_owner;
        if (!isActive || owner == null) return;
        // Under auto combat, and for views other than the local player, the checks of target,
        // range and restart are skipped and only the stages advance.
        if (owner is ViewAvatar { isPlayer: true } && !DataUserInfoManager.Instance.IsAutoCombat && !ComboStep(ai, owner)) return;
        double now = GameTime.RealSinceStartup;
        // At most one stage is passed per call, so after a long frame the index catches up over
        // the following calls. With end times 0.4 and 0.7, a call at 0.45 moves from stage 0 to 1.
        if (m_currentAniIndex < m_skillTimes.Count && m_currentAniIndex < m_skillTags.Count && now > m_timeStart + m_skillTimes[m_currentAniIndex])
        {
            m_currentAniIndex++;
            m_isNoMask = m_currentAniIndex < m_skillTags.Count && m_skillTags[m_currentAniIndex] == NoMaskMoveSkill;
        }
        base.Execute(ai);
    }

    // The local player's checks of the target and the combo's end; false when the attack ended.
    private bool ComboStep(CharacterAI ai, ViewEntity owner)
    {
        var target = owner.m_releaseTarget;
        // Any change of target since Enter ends the attack, including gaining one where there was
        // none or losing the one there was.
        if (!ReferenceEquals(target, releaseTarget) || (target != null && target.FullState.HasState((int)CHARACTER_STATE.CS_DIE)))
        {
            releaseTarget = target;
            isActive = false;
            Break();
            return false;
        }
        if (GameTime.RealSinceStartup > m_timeStart + m_totalTime)
        {
            // A new round needs an equipped skill, a target it can affect and the avatar's
            // confirmation; the confirmation comes last, so it is asked only when the rest holds.
            if (currentSkill == null || target == null
                || !ClientSkill.CanSkillAffectTarget(TargetStage.Release, currentSkill.castTarget, owner, target)
                || m_ownerAvatar?.UserConfirmUseSkill(currentSkill, true) != true)
            {
                isActive = false;
                Break();
                return false;
            }
            // The listener is removed before re-entering, so that registering again on the way in
            // cannot leave it attached twice. Execute then carries on with the fresh stage index.
            UnRegistorEventListener();
            Enter(ai);
            return true;
        }
        if (target != null && m_canAffectTarget)
        {
            m_ownerPos = new Vector2(owner.Transform.Position.X, owner.Transform.Position.Z);
            m_targetPos = new Vector2(target.Transform.Position.X, target.Transform.Position.Z);
            var flat = m_targetPos - m_ownerPos;
            // The 2D vector's Y holds world z, so it goes back into the third component.
            m_forwardDir = new Vector3(flat.X, 0, flat.Y);
            // Standing almost on the target, within a millimetre, gives no usable direction, so
            // the facing is left alone.
            if (flat.LengthSquared() > 1e-6f) owner.FaceDirection(m_forwardDir);
            // One unit of slack beyond the skill's range: with a range of 3 the attack breaks off
            // only when the target is more than 4 away on the ground plane.
            if (flat.Length() > m_distance + 1)
            {
                isActive = false;
                Break();
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG,
                    [ConfigDataMP.Getconst_const()?.GetuintVal(const_const.uint_targetIsOutOfRange) ?? 0u]);
                return false;
            }
        }
        return true;
    }

    /// <summary>Ends the attack in idle without replaying the idle animation.</summary>
    public void Break() => m_owner?.ChangeToIdleState(ForcePlayType.dont);

    public override void Exit(CharacterAI ai)
    {
        m_owner?.SetAnimatorParam(AnimParameter.IsBreak, true);
        base.Exit(ai);
        // During Exit the machine already reports the successor. Moving, move-skill and idle
        // states take over the animation layers as they are; for any other state they are silenced
        // here.
        var next = ai.m_machine?.GetCurrentState();
        if (m_owner != null && next is not (MoveState or MoveSkillState or IdleState))
        {
            m_owner.SetLayerWeight(AnimationLayer.MoveLayer, 0);
            m_owner.SetLayerWeight(AnimationLayer.Actionlayer, 0);
            m_owner.SetLayerWeight(AnimationLayer.NoMasklayer, 0);
        }
    }
}
