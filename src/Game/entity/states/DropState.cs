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

    /// <summary>Falling-effect loads in flight: at most one at a time.</summary>
    public int m_assetCountInLoading;

    /// <summary>The falling effect while the fall lasts.</summary>
    public readonly List<Transform> m_fxList = new();

    public DropState()
    {
        var set = ConfigDataMP.Getmounts_set();
        m_initDorpSpeed = set?.GetfloatVal("declineInitialVelocity") ?? 0;
        m_gravity = set?.GetfloatVal("declineAcceleratedVelocity") ?? 0;
        m_effectId = (uint)(set?.GetintVal("inDropFxID") ?? 0);
    }

    // The falling effect: kept while the fall lasts, given back at once when it arrives after the fall ended.
    private void LoadFallingEffect(ViewEntity owner)
    {
        if (m_effectId == 0) return;
        m_assetCountInLoading++;
        ViewEntity.RunFx(Render.EffectManager.Instance.CreateFxByIDAsync(m_effectId, owner.Transform.Position, System.Numerics.Vector3.Zero, owner,
            null, list =>
            {
                foreach (var fx in list) Render.FxInfo.SetFxInfo(fx, GlobalConst.FXType.Drop, m_effectId, owner, owner);
                if (isActive) m_fxList.AddRange(list);
                else
                    foreach (var fx in list) Render.EffectManager.Instance.Release(fx, owner.FxPoolType);
            }, 0));
        m_assetCountInLoading--;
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
            if (m_assetCountInLoading == 0) LoadFallingEffect(owner);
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
