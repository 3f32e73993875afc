using Game.Core;

namespace Game.Entity;

/// <summary>The resting state of a riding avatar: the rider sits on the mount model.</summary>
public class PlayerRideIdleState : State, IRideState
{
    public RideModelController? m_rideModelController;

    public void SetRideModelController(RideModelController controller) => m_rideModelController = controller;

    public override void Enter(CharacterAI ai)
    {
        if (!isActive)
        {
            ai.SetCharacterState(CHARACTER_STATE.CS_IDLE);
            var previous = m_machine?.GetPreviousState();
            m_rideModelController?.Init(false);
            m_rideModelController?.OnMount(previous != null);
            m_timeLength = float.MaxValue;
            animationNameHash = MountedIdleAnimation(previous, m_owner, m_rideModelController);
            m_owner?.SetAnimatorParam(AnimParameter.RideRun, false);
        }
        base.Enter(ai);
    }

    /// <summary>
    /// The rider's idle on its mount: none coming from a state that does not keep the mount, and none while the
    /// mount-up clip still plays (it runs out by itself).
    /// </summary>
    internal static int MountedIdleAnimation(State? previous, ViewEntity? owner, RideModelController? controller)
    {
        if (previous != null && previous is not (IRideState or IFlyableState)) return 0;
        var ani = owner?.Animator;
        if (ani == null || controller == null) return 0;
        if (controller.OnRideAniHash != 0 && ani.Current(0).NameHash == controller.OnRideAniHash) return 0;
        return Engine.Animator.StringToHash(controller.GetPlayerRideIdleAnim());
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        m_rideModelController?.Update();
    }

    public override void Exit(CharacterAI ai)
    {
        m_owner?.SetAnimatorParam(AnimParameter.InRide, false);
        var next = m_machine?.GetCurrentState();
        m_rideModelController?.DisMountByState(next);
        base.Exit(ai);
        if (m_owner is ViewAvatar { isPlayer: true } player && next is not (IRideState or IFlyableState))
        {
            player.ClientRemoveClientState(CharacterFullState.Riding);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
        }
    }
}
