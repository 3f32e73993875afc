/*
 * Holds an avatar in its teleport cast, showing the bar, channel effects and clip until another
 * state takes over. The state has no time limit of its own: for the local player Execute clears
 * isActive once the server state is removed or the cast is broken. Being an IFlyableState matters
 * to PlayerRideMoveState, whose Exit keeps the client's riding state when the next state is one.
 * Exit therefore has to settle the mount itself, after releasing effects and flags.
 */
using Engine;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

/// <summary>The cast of a teleport: the bar for its time; a mounted rider keeps sitting; the server's state ends it.</summary>
public class TeleportingState : State, IFlyableState
{
    private static readonly int s_sitHash = Animator.StringToHash("sit01");

    public uint m_skillID;
    public float? m_castingTime;
    public bool m_isAnimOverride;
    public readonly List<Transform> m_channelEffect = new();

    private bool IsLocalPlayer => m_owner is ViewAvatar { isPlayer: true };

    /// <summary>[skill id, casting time]; a missing casting time leaves it to the skill.</summary>
    public override void SetParam(List<object?> param)
    {
        if (param.Count > 0 && param[0] is uint id) m_skillID = id;
        // Null means no time was given, which differs from a given 0; an earlier cast's time is
        // not kept.
        m_castingTime = param.Count > 1 && param[1] is float t ? t : null;
    }

    private string DefaultAnimation => "start_" + ClientSkill.GetSkillAni(m_skillID, 0);

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_TELEPORTING);
        var owner = m_owner;
        animationName = DefaultAnimation;
        animationNormalizedTime = 0;
        m_isAnimOverride = false;
        // A rider or flyer already sitting keeps the sitting clip, and the flag lets Execute
        // notice when the seat is lost.
        if (owner != null && (owner.IsRiding || owner.IsFlying) && owner.Animator?.Current(0).NameHash == s_sitHash)
        {
            animationName = "sit01";
            m_isAnimOverride = true;
        }
        m_timeLength = float.MaxValue;
        float cast = m_castingTime ?? 0;
        if (owner != null)
        {
            if (IsLocalPlayer)
            {
                // Without a given time the skill's own is used, and one second if that is not
                // positive. A given 0 stays 0 and shows no bar.
                if (m_castingTime == null)
                {
                    cast = ClientSkill.GetCastingTime(m_skillID);
                    if (cast <= 0) cast = 1;
                }
                owner.CastSkillBrokenByServer = owner.CastSkillBrokenByPlayer = false;
                if (cast > 0) ShowProgressBar(true, m_skillID, cast, false);
                owner.MoveOnGround = false;
            }
            owner.AddChannelEffect(m_skillID, m_channelEffect, this);
            // Runs after AddChannelEffect because it is handed the same effect list.
            if (owner is ViewAvatar { isPlayer: true } player && player.TeleportNeedLoading) player.OnTelePortStart(cast, m_channelEffect);
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, ["UIMainMapPanel"]);
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        var owner = m_owner;
        if (owner == null || !IsLocalPlayer) return;
        if (owner.IsRemoveState(CHARACTER_STATE.CS_TELEPORTING) || owner.CastSkillBrokenByServer || owner.CastSkillBrokenByPlayer) isActive = false;
        // Losing the mount during the cast swaps the sitting clip for the skill's; clearing the
        // flag makes this happen once per entry.
        if (m_isAnimOverride && !owner.IsRiding && !owner.IsFlying)
        {
            m_isAnimOverride = false;
            animationName = DefaultAnimation;
            owner.PlayAnimation(m_aniNameHash, 0, 0);
        }
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        Render.EffectManager.Instance.ReleaseAll(m_channelEffect, m_owner?.FxPoolType ?? Core.ObjectPoolManager.PoolType.NoPool);
        var owner = m_owner;
        if (owner is ViewAvatar { isPlayer: true } player)
        {
            player.ClientRemoveServerState((int)CHARACTER_STATE.CS_TELEPORTING);
            player.ClientRemoveClientState(CharacterFullState.Teleporting);
            // Needs m_skillID, so the id may only be cleared further down.
            ShowProgressBar(false, m_skillID, 0, false);
            owner.CastSkillBrokenByServer = owner.CastSkillBrokenByPlayer = false;
            player.OnTelePortBreak();
            owner.MoveOnGround = true;
        }
        m_skillID = 0;
        // With neither riding nor flying in the owner's state set, the mount is put away here.
        // ChangeState has already stored the next state, so that is the one passed on.
        if (owner != null && !owner.FullState.HasState((int)CHARACTER_STATE.CS_RIDING) && !owner.FullState.HasState((int)CHARACTER_STATE.CS_FLY))
            (ai as PlayerAI)?.m_rideModelController?.DisMountByState(ai.m_machine?.GetCurrentState());
    }
}
