namespace Game.Entity;

// Stands in for the state of the next build step (resting in the air): it reports its kind and lasts until replaced.
public class PlayerFlyIdleState : State, IFlyState
{
    public FlyMoveController? m_flyMoveController;

    public void SetFlyMoveController(FlyMoveController f)
    {
        if (m_owner?.isPlayer == true) m_flyMoveController = f;
    }

    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_IDLE);
}
