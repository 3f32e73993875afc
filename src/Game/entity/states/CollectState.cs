namespace Game.Entity;

// Stands in for the state of the next build step (gathering): it reports its kind and lasts until replaced.
public class CollectState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_COLLECT);
}
