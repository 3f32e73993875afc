using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>The free fall of an avatar, until ground lies just below or six steps find no more height to lose.</summary>
public class DropState : State
{
    public const int MaxCheckCount = 5;
    private const float LandReach = 0.02f;

    public float m_initDorpSpeed;
    public float m_gravity;
    public uint m_effectId;
    public float m_lastPositionY;
    public int m_checkCount;

    public DropState()
    {
        var set = ConfigDataMP.Getmounts_set();
        m_initDorpSpeed = set?.GetfloatVal("declineInitialVelocity") ?? 0;
        m_gravity = set?.GetfloatVal("declineAcceleratedVelocity") ?? 0;
        m_effectId = (uint)(set?.GetintVal("inDropFxID") ?? 0);
    }

    public float GetDropSpeed() => m_initDorpSpeed + m_gravity * timeSinceBegin;

    public override void Enter(CharacterAI ai)
    {
        var owner = m_owner!;
        if (!isActive)
        {
            ai.SetCharacterState(CHARACTER_STATE.CS_DROP);
            if (owner.IsRiding && !owner.IsFlying) owner.ExitRiding();
            m_timeLength = float.MaxValue;
            if (owner.isPlayer) owner.MoveOnGround = false;
            string start = "start_" + AniName.drop;
            animationName = owner.Animator?.HasState(0, Animator.StringToHash(start)) == true ? start : AniName.idleNormal;
            if (owner.m_characterController != null) owner.m_characterController.Enabled = true;
        }
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        var owner = m_owner!;
        bool wasActive = isActive;
        owner.MoveWithYDirectly(-GameTime.FixedDelta * GetDropSpeed());
        float y = owner.Transform.Position.Y;
        if (wasActive)
        {
            bool ended = false;
            if (y >= m_lastPositionY - float.Epsilon && ++m_checkCount > MaxCheckCount)
            {
                m_checkCount = 0;
                ended = true;
            }
            float up = owner.m_characterController?.Center.Y ?? 0;
            if (!ended && (!owner.FindGroundBelow(up, out float groundY) || Math.Abs(y - groundY) < LandReach)) ended = true;
            if (ended) EndDropState();
        }
        m_lastPositionY = y;
        base.Execute(ai);
    }

    /// <summary>Leaves the fall: an automatic walk of the local player goes on, anything else comes to rest.</summary>
    public void EndDropState()
    {
        var owner = m_owner!;
        if (owner.isPlayer && DataUserInfoManager.Instance.IsAutoPathfinding) owner.ChangeToMoveState(null);
        else owner.ChangeToIdleState(ForcePlayType.none);
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner!;
        if (owner.isPlayer) owner.MoveOnGround = true;
        animationName = AniName.drop;
        owner.CrossFadeAnimation(m_aniNameHash, 0, 0);
        base.Exit(ai);
    }
}
