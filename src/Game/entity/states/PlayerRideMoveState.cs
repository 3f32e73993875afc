using Game.Core;

namespace Game.Entity;

/// <summary>The move state of a mounted avatar; without a mount model its run is the idle clip.</summary>
public class PlayerRideMoveState : PlayerMoveState, IRideState
{
    public PlayerRideMoveState(MoveActionContorller controller) : base(controller) { }

    public override int AnimNormalHash => AniName.idleNormalHash;
    public override int AnimFightHash => AniName.idleNormalHash;

    public override void Enter(CharacterAI ai)
    {
        var owner = m_owner;
        (owner as ViewAvatar)?.ClearLockTarget();
        owner?.SetAnimatorParam(AnimParameter.InRide, true);
        animationNameHash = 0;
        owner?.SetAnimatorParam(AnimParameter.RideRun, true);
        base.Enter(ai);
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner;
        owner?.SetAnimatorParam(AnimParameter.RideRun, false);
        owner?.SetAnimatorParam(AnimParameter.InRide, false);
        base.Exit(ai);
        if (owner is ViewAvatar { isPlayer: true } player && ai.GetCurrentState() is not (IRideState or IFlyableState))
        {
            player.ClientRemoveClientState(CharacterFullState.Riding);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
        }
    }
}
