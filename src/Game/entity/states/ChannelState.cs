/*
 * Drives a skill that ticks repeatedly, from its start animation through the ticks to the closing
 * animation. SetParam fills in the skill before Enter, which works out the delay, length and
 * closing time. For the local player, Execute then moves through the phases by comparing m_elapsed
 * with startTime and m_timeLength, and by watching ChanelSkillIndex and the two broken flags on
 * the owner. Other entities' channels get no phases here and last until something else changes
 * their state. Exit uses the same last-tick test as Execute to tell a cut channel from a finished
 * one.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>
/// A channelled skill: a delay, the ticks under a backward bar, a wait for the server's last tick (at most 5
/// seconds beyond the length) and the closing animation.
/// </summary>
public class ChannelState : State
{
    /// <summary>How long past its length a channel waits for the server's last tick.</summary>
    public const float LastTickWait = 5f;

    public uint m_skillID;
    public Vector3 m_castDir;
    public List<ViewEntity?> m_target = new();
    public List<float>? m_skillParam;
    /// <summary>
    /// Selects the animation, delay and closing time of this use; SetParam keeps the old value when
    /// none is passed.
    /// </summary>
    public int m_useCount;
    public int m_channelCount;
    public ViewAvatar? m_ownerAvatar;
    public readonly List<Transform> m_channelEffect = new();
    public float startTime;
    /// <summary>
    /// Starts as the skill's time and is counted down only after the ticks are over.
    /// </summary>
    public float endTime;
    public bool endAnimationing;
    public bool chargeBarShow;

    // Fixed-step time since entry, which unlike the base time runs on past the length.
    private float m_elapsed;

    public override float TimeSinceBegin => timeSinceBegin;
    /// <summary>
    /// The tick part alone, without the opening delay; it matches the length given to the progress
    /// bar.
    /// </summary>
    public override float TimeLength => m_timeLength - startTime;

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    /// <summary>[skill id, cast direction, target views, skill parameters, use count]; a missing id, direction or parameter list is cleared.</summary>
    public override void SetParam(List<object?> param)
    {
        m_skillID = param.Count > 0 && param[0] is uint id ? id : 0;
        m_castDir = param.Count > 1 && param[1] is Vector3 dir ? dir : Vector3.Zero;
        // Copied, so that later changes to the caller's list do not reach this channel.
        m_target = param.Count > 2 && param[2] is List<ViewEntity?> targets ? new List<ViewEntity?>(targets) : new List<ViewEntity?>();
        m_skillParam = param.Count > 3 ? param[3] as List<float> : null;
        if (param.Count > 4 && param[4] is int count) m_useCount = count;
    }

    private string ClosingAnimation => ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip)
        ? ClientSkill.GetSkillChannelAni(m_skillID, 0)
        : ClientSkill.GetSkillChannelAni(m_skillID, m_useCount);

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_CHANNEL);
        var owner = m_owner;
        if (owner != null && m_castDir != Vector3.Zero) owner.FaceDirection(m_castDir);
        animationName = ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip)
            ? "start_" + ClientSkill.GetSkillChannelAni(m_skillID, 0)
            : "start_" + ClientSkill.GetSkillChannelAni(m_skillID, m_useCount);
        animationNormalizedTime = 0;
        startTime = ClientSkill.GetSkillBulletFxDelay(m_skillID, m_useCount);
        m_channelCount = ClientSkill.GetChannelTimes(m_skillID);
        // The first tick falls at the end of the delay, so there is one interval fewer than ticks:
        // a delay of 0.5 and 4 ticks 1 second apart give 0.5 + 3 = 3.5. The floor of 0.1 covers a
        // single tick without delay, which would give 0.
        m_timeLength = Math.Max(startTime + ClientSkill.GetChannelInterval(m_skillID) * (m_channelCount - 1), 0.1f);
        endTime = ClientSkill.GetSkillTime(m_skillID, m_useCount);
        endAnimationing = false;
        chargeBarShow = false;
        m_elapsed = 0;
        if (owner != null)
        {
            owner.AddAttackEffect(m_skillID);
            if (IsLocalPlayer)
            {
                m_ownerAvatar = (ViewAvatar)owner;
                owner.ChanelSkillBrokenByServer = owner.ChanelSkillBrokenByPlayer = false;
                // Back to -1 so that an index from an earlier channel cannot pass for this one's
                // last tick.
                owner.ChanelSkillIndex = -1;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN, [true]);
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANNEL_SKILL, [m_skillID, true]);
            }
            owner.AddChannelEffect(m_skillID, m_channelEffect, this);
            // Only the first target gets the target effect.
            if (m_target.Count > 0) owner.AddTargetEffect(m_skillID, m_target[0], m_skillParam, m_channelEffect);
        }
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        // The base step may clear isActive once the length is reached, but the wait for the last
        // tick and the closing animation still lie ahead, so it is set again.
        isActive = true;
        var owner = m_owner;
        if (owner == null || !IsLocalPlayer) return;
        m_elapsed += GameTime.FixedDelta;
        // Tested before any phase, so a break takes effect even during the opening delay.
        if (owner.ChanelSkillBrokenByServer || owner.ChanelSkillBrokenByPlayer)
        {
            isActive = false;
            owner.ChangeToIdleState(ForcePlayType.none);
            return;
        }
        if (m_elapsed < startTime) return;
        if (m_elapsed < m_timeLength)
        {
            if (!chargeBarShow)
            {
                chargeBarShow = true;
                ShowProgressBar(true, m_skillID, m_timeLength - startTime, true);
            }
            return;
        }
        // With 4 ticks and a length of 3.5, this waits until the index reaches 4 or until more
        // than 8.5 seconds have passed, so a lost last tick cannot hold the player for good.
        if (owner.ChanelSkillIndex < m_channelCount && m_elapsed <= m_timeLength + LastTickWait) return;
        if (chargeBarShow)
        {
            chargeBarShow = false;
            ShowProgressBar(false, m_skillID, 0, false);
        }
        // Tested before the countdown below, so a closing time of 0 still starts the closing
        // animation on one step and ends on the next. A time that is negative from the start skips
        // it here and leaves endAnimationing false, and Exit then plays it.
        if (endTime < 0)
        {
            isActive = false;
            owner.ChangeToIdleState(ForcePlayType.none);
            return;
        }
        if (!endAnimationing)
        {
            endAnimationing = true;
            animationName = ClosingAnimation;
            // A one-clip skill has no separate closing clip to fade to.
            if (!ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip)) owner.CrossFadeAnimation(m_aniNameHash, 0, 0);
        }
        endTime -= GameTime.FixedDelta;
    }

    /// <summary>A link of this channel: kept while the channel runs and returned with it; returned at once otherwise.</summary>
    public void AddEffect(Transform? effect)
    {
        if (effect == null) return;
        // An effect arriving after the channel has ended would miss the release in Exit, so it is
        // returned right away.
        if (isActive) m_channelEffect.Add(effect);
        else Render.EffectManager.Instance.Release(effect, m_owner?.FxPoolType ?? Core.ObjectPoolManager.PoolType.NoPool);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        Render.EffectManager.Instance.ReleaseAll(m_channelEffect, m_owner?.FxPoolType ?? Core.ObjectPoolManager.PoolType.NoPool);
        var owner = m_owner;
        if (owner != null)
        {
            // m_elapsed advances only for the local player. For other entities it stays 0, so the
            // tick index alone decides.
            bool cutShort = owner.ChanelSkillIndex < m_channelCount && m_elapsed <= m_timeLength + LastTickWait;
            // A cut channel makes the idle state play its animation; a finished one fades to the
            // closing animation, unless Execute has already started it.
            if (cutShort) ai.m_idleState?.SetForcePlayType(ForcePlayType.must);
            else if (!endAnimationing && !ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip))
                owner.CrossFadeAnimation(Animator.StringToHash(ClosingAnimation), 0, 0);
            if (IsLocalPlayer)
            {
                // The bar is still up only when the channel ended during the ticks or the wait for
                // the last one.
                if (chargeBarShow) ShowProgressBar(false, m_skillID, 0, false);
                chargeBarShow = false;
                owner.ChanelSkillBrokenByServer = owner.ChanelSkillBrokenByPlayer = false;
                owner.ChanelSkillIndex = -1;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN, [false]);
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANNEL_SKILL, [m_skillID, false]);
            }
        }
        // Cleared last, since ClosingAnimation, the bar and the events above read it.
        m_skillID = 0;
        m_castDir = Vector3.Zero;
    }
}
