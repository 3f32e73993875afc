namespace Game.Entity;

// Stands in for the state of the next build step (interacting with a world object): it reports its kind and lasts until replaced.
public class InteractState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_INTERACT);
}
