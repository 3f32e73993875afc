/*
 * Adds vertical flight to the riding move state for the local player. Enter starts the flight
 * controller and an ascent when the avatar comes from a state that is not a flying one, Execute
 * updates it after the horizontal move, and Exit shuts it down unless the next state flies too.
 */
using Game.Core;

namespace Game.Entity;

/// <summary>The move state of a flying avatar; only the local player's keeps the vertical flight controller.</summary>
public class PlayerFlyMoveState : PlayerRideMoveState, IFlyState
{
    public FlyMoveController? m_flyMoveController;

    public PlayerFlyMoveState(MoveActionContorller controller) : base(controller) { }

    public void SetFlyMoveController(FlyMoveController f)
    {
        if (m_owner?.isPlayer == true) m_flyMoveController = f;
    }

    public override void Enter(CharacterAI ai)
    {
        // Read before base.Enter, which marks the state active; afterwards a repeated move request
        // could not be told from a first entry, and the ascent would start again.
        bool wasActive = isActive;
        base.Enter(ai);
        var previous = ai.GetPreviousState();
        if (wasActive || m_flyMoveController == null || previous is IFlyState) return;
        m_flyMoveController.Init(previous != null);
        if (m_owner?.isPlayer == true) m_owner.MoveOnGround = false;
        m_flyMoveController.Up(EventMgr.EmptyArgs);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        m_flyMoveController?.Update();
    }

    public override void Exit(CharacterAI ai)
    {
        var owner = m_owner;
        var next = ai.GetCurrentState();
        // Going over to the fly idle state skips this block, so the shared controller stays alive
        // for it.
        if (owner?.isPlayer == true && next is not IFlyState)
        {
            owner.MoveOnGround = true;
            m_flyMoveController?.Dispose();
        }
        base.Exit(ai);
        if (owner is ViewAvatar { isPlayer: true } player && next is not (IFlyState or IFlyableState))
        {
            player.ClientRemoveClientState(CharacterFullState.Flying);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RIDE_BUTTON, EventMgr.EmptyArgs);
        }
    }
}
