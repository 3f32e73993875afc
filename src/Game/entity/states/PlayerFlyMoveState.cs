namespace Game.Entity;

/// <summary>The move state of a flying avatar; only the local player's keeps a vertical controller.</summary>
public class PlayerFlyMoveState : PlayerRideMoveState, IFlyState
{
    public FlyMoveController? m_flyMoveController;

    public PlayerFlyMoveState(MoveActionController controller) : base(controller) { }

    public void SetFlyMoveController(FlyMoveController f)
    {
        if (m_owner?.isPlayer == true) m_flyMoveController = f;
    }
}
