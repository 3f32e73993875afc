/*
 * Drives a mounted avatar's movement by switching the ride animator parameters and keeping the
 * mount model in step with the avatar's appearance. The controller is handed in through
 * SetRideModelController, and every call on it tolerates null. Enter prepares the model before the
 * base move state starts, Execute compares mount ids each step, and Exit lets the following state
 * decide how the dismount goes.
 */
using Game.Core;

namespace Game.Entity;

/// <summary>
/// The move state of a mounted avatar: the rider runs on the mount model, which is rebuilt when the appearance
/// names another mount; without a mount model its run is the idle clip.
/// </summary>
public class PlayerRideMoveState : PlayerMoveState, IRideState
{
    public RideModelController? m_rideModelController;

    public PlayerRideMoveState(MoveActionContorller controller) : base(controller) { }

    public void SetRideModelController(RideModelController controller) => m_rideModelController = controller;

    private int RideRunHash => m_rideModelController is { } m ? Engine.Animator.StringToHash(m.GetPlayerRideMoveAnim()) : AniName.idleNormalHash;

    public override int AnimNormalHash => RideRunHash;
    public override int AnimFightHash => RideRunHash;

    /// <summary>Rebuilds the mount model for the appearance's mount.</summary>
    public void ChangeMount() => m_rideModelController?.OnMount(true);

    public override void Enter(CharacterAI ai)
    {
        var owner = m_owner;
        (owner as ViewAvatar)?.ClearLockTarget();
        owner?.SetAnimatorParam(AnimParameter.InRide, true);
        // ChangeState re-enters the same state without calling Exit, so isActive is still true
        // then and Init is not repeated.
        if (!isActive) m_rideModelController?.Init(true);
        var previous = ai.GetPreviousState();
        // Coming from another ride state keeps the mount as it is; a first state, with no previous
        // one, passes false.
        if (previous is not IRideState) m_rideModelController?.OnMount(previous != null);
        // A zero hash makes State's entry code return before it plays a clip.
        animationNameHash = 0;
        owner?.SetAnimatorParam(AnimParameter.RideRun, true);
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        // Missing appearance data counts as mount 0, so a model with id 12 is then rebuilt too.
        if (m_rideModelController is { } mount && m_owner is ViewAvatar avatar
            && mount.m_mountId != (int)(avatar.AppearanceInfo?.outfitData?.mountId ?? 0))
            ChangeMount();
        m_rideModelController?.Update();
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner;
        owner?.SetAnimatorParam(AnimParameter.RideRun, false);
        owner?.SetAnimatorParam(AnimParameter.InRide, false);
        // ChangeState stores the new state before it calls Exit, so this is already the state
        // being entered.
        var next = ai.GetCurrentState();
        m_rideModelController?.DisMountByState(next);
        base.Exit(ai);
        if (owner is ViewAvatar { isPlayer: true } player && next is not (IRideState or IFlyableState))
        {
            player.ClientRemoveClientState(CharacterFullState.Riding);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
        }
    }
}
