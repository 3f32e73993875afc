namespace Game.Entity;

// Stands in for the state of the next build step (a skill's casting time): it reports its kind and lasts until replaced.
public class CastState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_CASTING);
}
