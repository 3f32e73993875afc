namespace Game.Entity;

// Stands in for the state of the next build step (summoning a mount): it reports its kind and lasts until replaced.
public class PlayerSummonMountState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_SUMMONMOUNT);
}
