namespace Game.Entity;

// Stands in for the state of the next build step (the guild-battle idol transformation): it reports its kind and lasts until replaced.
public class IdolumTransState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_IDOLUMTRANS);
}
