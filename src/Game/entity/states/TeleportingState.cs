namespace Game.Entity;

// Stands in for the state of the next build step (teleporting): it reports its kind and lasts until replaced.
public class TeleportingState : State, IFlyableState
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_TELEPORTING);
}
