/*
 * Keeps a flying avatar at rest in the air on its mount. Enter sets up the mount and, when the
 * avatar was not flying before, the flight controller; Execute updates both. Exit undoes as much
 * as the next state requires, so the switch between the fly idle and fly move states keeps the
 * flight running.
 */
using Game.Core;

namespace Game.Entity;

/// <summary>The resting state of a flying avatar: the mount in the air and, for the local player, the flight controller.</summary>
public class PlayerFlyIdleState : State, IFlyState
{
    public FlyMoveController? m_flyMoveController;
    public RideModelController? m_rideModelController;

    public void SetFlyMoveController(FlyMoveController f)
    {
        // For other avatars the field stays null, which turns the flight calls below into no-ops.
        if (m_owner?.isPlayer == true) m_flyMoveController = f;
    }

    public void SetRideModelController(RideModelController controller) => m_rideModelController = controller;

    public override void Enter(CharacterAI ai)
    {
        // Entering again while active skips the setup, so the mount and the flight are not started
        // twice.
        if (!isActive)
        {
            ai.SetCharacterState(CHARACTER_STATE.CS_IDLE);
            m_timeLength = float.MaxValue;
            var previous = m_machine?.GetPreviousState();
            if (m_flyMoveController != null && previous is not IFlyState)
            {
                // The argument is false only when there is no previous state, that is, when the
                // avatar starts out in this one.
                m_flyMoveController.Init(previous != null);
                if (m_owner != null) m_owner.MoveOnGround = false;
            }
            m_rideModelController?.Init(false);
            m_rideModelController?.OnMount(previous != null);
            animationNameHash = PlayerRideIdleState.MountedIdleAnimation(previous, m_owner, m_rideModelController);
            m_owner?.SetAnimatorParam(AnimParameter.RideRun, false);
        }
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        m_flyMoveController?.Update();
        m_rideModelController?.Update();
    }

    public override void Exit(CharacterAI ai)
    {
        var next = m_machine?.GetCurrentState();
        m_rideModelController?.DisMountByState(next);
        m_rideModelController?.Dispose();
        var player = m_owner as ViewAvatar;
        if (player is { isPlayer: true } && next is not IFlyState)
        {
            player.MoveOnGround = true;
            m_flyMoveController?.Dispose();
        }
        base.Exit(ai);
        // An IFlyableState that is not an IFlyState keeps the Flying client state, although the
        // controller was disposed and ground movement restored above.
        if (player is { isPlayer: true } && next is not (IFlyState or IFlyableState))
        {
            player.ClientRemoveClientState(CharacterFullState.Flying);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
        }
    }
}
