namespace Game.Entity;

// Stands in for the state of the next build step (resting on a mount): it reports its kind and lasts until replaced.
public class PlayerRideIdleState : State, IRideState
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_IDLE);
}
