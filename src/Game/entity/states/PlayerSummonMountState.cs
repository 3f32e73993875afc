/*
 * Plays the mount-calling cast, with a charge bar and channel effects, and holds the state until
 * another one replaces it. The skill and its time are read once in the constructor and reused by
 * every entry. For the local player Execute watches for a broken cast or the end of the casting
 * time, but that only clears isActive; leaving is up to whoever requests the next state. Exit
 * undoes what Enter set up: effects, bar, broken-cast flags and ground movement.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The local player's short cast that calls its mount; the server's riding state moves it on.</summary>
public class PlayerSummonMountState : State
{
    public uint m_skillId;
    public float m_castingTime = 1;
    public ViewAvatar? m_ownerAvatar;
    public readonly List<Transform> m_channelEffect = new();

    public PlayerSummonMountState()
    {
        m_skillId = (uint)(ConfigDataMP.Getmounts_set()?.GetintVal(mounts_set.int_rideMountSkillID) ?? 0);
        float cast = ClientSkill.GetCastingTime(m_skillId);
        // A time of zero or less becomes one second, so the bar and the check in Execute have a
        // usable length.
        m_castingTime = cast > 0 ? cast : 1;
    }

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_SUMMONMOUNT);
        animationName = "start_" + ClientSkill.GetSkillAni(m_skillId, 0);
        animationNormalizedTime = 0;
        // The base step can't expire the state with this length; m_castingTime is compared
        // separately, for the local player alone.
        m_timeLength = float.MaxValue;
        var owner = m_owner;
        if (owner != null)
        {
            if (IsLocalPlayer)
            {
                m_ownerAvatar = (ViewAvatar)owner;
                // Flags left over from an earlier cast would end this one on its first step.
                owner.CastSkillBrokenByServer = owner.CastSkillBrokenByPlayer = false;
                if (m_ownerAvatar.IsMountFlyable) owner.MoveOnGround = false;
            }
            ShowProgressBar(true, m_skillId, m_castingTime, false);
            owner.AddChannelEffect(m_skillId, m_channelEffect, this);
        }
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        if (owner == null || !IsLocalPlayer) return;
        // A broken cast is tested before the time, so it wins when both fall in the same step.
        if (owner.EndCastIfBroken())
        {
            isActive = false;
            return;
        }
        if (timeSinceBegin > m_castingTime) isActive = false;
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        Render.EffectManager.Instance.ReleaseAll(m_channelEffect, m_owner?.FxPoolType ?? Core.ObjectPoolManager.PoolType.NoPool);
        var owner = m_owner;
        if (owner == null) return;
        // Enter played the "start_" clip; this fades to the clip of the same name without the
        // prefix. Skills with a single clip have no second part to play.
        if (!ClientSkill.HasTag(m_skillId, SkillTag.OneAnimationClip))
            owner.CrossFadeAnimation(Animator.StringToHash(ClientSkill.GetSkillAni(m_skillId, 0)), 0, 0);
        if (owner is ViewAvatar { isPlayer: true } avatar)
        {
            avatar.ClientRemoveClientState(CharacterFullState.Casting);
            ShowProgressBar(false, m_skillId, 0, false);
            owner.CastSkillBrokenByServer = owner.CastSkillBrokenByPlayer = false;
            // Restored whether or not Enter cleared it for a flyable mount.
            owner.MoveOnGround = true;
        }
    }
}
