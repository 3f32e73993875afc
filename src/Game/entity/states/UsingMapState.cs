namespace Game.Entity;

// Stands in for the state of the next build step (using a treasure map): it reports its kind and lasts until replaced.
public class UsingMapState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_USINGMAP);
}
