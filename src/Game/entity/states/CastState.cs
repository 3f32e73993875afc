/*
 * Runs the wind-up of a skill from the start animation to the moment the cast time is over.
 * SetParam has to come before Enter, which reads the skill id and direction to choose the
 * animation, the cast time and the effects. Execute times the cast for the local player only,
 * turning the player to the target and going to idle at the end; for other entities it does no
 * more than the base step. Exit undoes what Enter showed, and clears the skill id last.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The cast time before a skill goes off: the cast bar and cancel button for the player, the aiming indicator for others.</summary>
public class CastState : State
{
    public uint m_skillID;
    public Vector3 m_castDir;
    public ViewEntity? m_target;
    public ViewAvatar? m_ownerAvatar;
    /// <summary>
    /// Above zero once Enter has run: a skill with no cast time gets 1 second.
    /// </summary>
    public float m_castingTime = 1;
    public readonly List<Transform> m_channelEffect = new();
    /// <summary>
    /// When true, Execute leaves the player's facing alone instead of following the target.
    /// </summary>
    public bool needDoubleBar;

    public override float TimeLength => m_castingTime;

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    /// <summary>[skill id (kept when missing), cast direction or aimed point, target view].</summary>
    public override void SetParam(List<object?> param)
    {
        // Unlike the id, the direction and the target are reset when missing, so nothing is left
        // over from an earlier cast.
        if (param.Count > 0 && param[0] is uint id) m_skillID = id;
        m_castDir = param.Count > 1 && param[1] is Vector3 v ? v : Vector3.Zero;
        m_target = param.Count > 2 ? param[2] as ViewEntity : null;
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_CASTING);
        // A skill made of one clip plays it as it is; otherwise "attack" becomes "start_attack"
        // here, and Exit fades to "attack".
        animationName = ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip)
            ? ClientSkill.GetSkillAni(m_skillID, 0)
            : "start_" + ClientSkill.GetSkillAni(m_skillID, 0);
        animationNormalizedTime = 0;
        // Keeps the base length from ending the cast; Execute compares with m_castingTime, which
        // TimeLength also reports.
        m_timeLength = float.MaxValue;
        float cast = ClientSkill.GetCastingTime(m_skillID);
        m_castingTime = cast > 0 ? cast : 1;
        var owner = m_owner;
        if (owner != null)
        {
            // A break flag left from an earlier cast would otherwise count against this one.
            owner.CastSkillBrokenByServer = false;
            if (IsLocalPlayer)
            {
                m_ownerAvatar = (ViewAvatar)owner;
                owner.CastSkillBrokenByPlayer = false;
                ShowProgressBar(true, m_skillID, m_castingTime, false);
                // A zero vector means no direction was given, so the present facing stays.
                if (m_castDir != Vector3.Zero) owner.FaceDirection(m_castDir);
                needDoubleBar = ClientSkill.NeedDoubleBar(m_skillID);
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN, [true]);
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CASTING_SKILL, [m_skillID, true]);
            }
            else ShowIndicator(0);
            if (owner.Animator is { } ani)
            {
                // A move or action layer with weight above 0.5 would cover the cast animation on
                // the base layer, so it is dropped to 0 and set to the fight idle. The layer count
                // is tested first because an animator may have fewer layers.
                foreach (var layer in new[] { AnimationLayer.MoveLayer, AnimationLayer.Actionlayer })
                    if ((int)layer < ani.LayerCount && ani.WeightOf((int)layer) > 0.5f)
                    {
                        ani.SetWeight((int)layer, 0);
                        owner.PlayAnimation(AniName.idleFightHash, 0, (int)layer);
                    }
            }
            owner.AddChannelEffect(m_skillID, m_channelEffect, this);
        }
        base.Enter(ai);
    }

    // The whole time the indicator of another entity's cast stays: cast, effect delay and flight.
    private float IndicatorTime()
    {
        // A cast of 2, an effect delay of 0.3 and a flight of 0.5 give 2.8 seconds; ShowIndicator
        // takes off the time already gone.
        float t = m_castingTime + ClientSkill.GetSkillBulletFxDelay(m_skillID, 0) + ClientSkill.GetSkillBulletFxFlyTime(m_skillID);
        return t > 0 ? t : 1;
    }

    /// <summary>Shows the aiming indicator of another entity's cast with <paramref name="timePass"/> seconds already gone.</summary>
    public void ShowIndicator(float timePass)
    {
        var record = ClientSkill.Records(m_skillID);
        // Only skills marked as alerted, with one of the scopes listed below, get an indicator.
        if (record == null || record.m_isAlerted == 0 || m_owner == null) return;
        if (record.m_scope is not (1 or 4 or 5 or 6 or 7 or 8 or 11)) return;
        var skill = new ClientSkill(m_owner, m_skillID, 0);
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, [skill, m_owner, m_castDir, IndicatorTime() - timePass]);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        // Casts of other entities are not timed here, so their state has to be changed from
        // elsewhere.
        if (owner == null || !IsLocalPlayer) return;
        // A broken cast only clears isActive here and asks for no idle state, unlike the normal
        // end below.
        if (owner.EndCastIfBroken())
        {
            isActive = false;
            return;
        }
        if (timeSinceBegin <= m_castingTime)
        {
            if (!needDoubleBar && EngineObject.IsAlive(m_target))
            {
                // The height difference is dropped so that the player turns on the spot without
                // tilting up or down.
                var d = m_target!.Transform.Position - owner.Transform.Position;
                owner.FaceDirection(new Vector3(d.X, 0, d.Z));
            }
            return;
        }
        // Cleared before the change of state, so a further Execute on this state returns at once.
        isActive = false;
        owner.ChangeToIdleState(ForcePlayType.dont);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        Render.EffectManager.Instance.ReleaseAll(m_channelEffect, m_owner?.FxPoolType ?? Core.ObjectPoolManager.PoolType.NoPool);
        var owner = m_owner;
        if (owner != null)
        {
            // This also happens after a broken cast, since the elapsed time is not looked at.
            if (!ClientSkill.HasTag(m_skillID, SkillTag.OneAnimationClip))
            {
                animationName = ClientSkill.GetSkillAni(m_skillID, 0);
                owner.CrossFadeAnimation(m_aniNameHash, 0, 0);
            }
            if (owner is ViewAvatar { isPlayer: true } avatar)
            {
                avatar.ClientRemoveClientState(CharacterFullState.Casting);
                ShowProgressBar(false, m_skillID, 0, false);
                owner.CastSkillBrokenByServer = owner.CastSkillBrokenByPlayer = false;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_CANCEL_SKILL_BTN, [false]);
                // The last value tells listeners whether the cast ended early: true at 1.5 of 2
                // seconds, false once the full time has passed.
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CASTING_SKILL, [m_skillID, false, timeSinceBegin < m_castingTime]);
            }
            else if (m_castingTime > timeSinceBegin + 0.05f) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, [owner]);
            else if (TimerManager.Instance is { } timers)
            {
                // Reached when another entity's cast ran its time, give or take 0.05 seconds. With
                // a cast of 2, leaving at 1.5 hides the indicator at once, while leaving at 1.96
                // counts as complete and keeps it for the effect delay plus the flight, 0.8
                // seconds for 0.3 and 0.5.
                var view = owner;
                timers.RegistLoopTimer(owner, ClientSkill.GetSkillBulletFxDelay(m_skillID, 0) + ClientSkill.GetSkillBulletFxFlyTime(m_skillID), 0, 1,
                    _ => EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, [view]), null);
            }
        }
        // Comes last because the lookups, the bar and the events above all need the id.
        m_skillID = 0;
    }
}
