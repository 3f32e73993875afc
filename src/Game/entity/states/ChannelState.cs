namespace Game.Entity;

// Stands in for the state of the next build step (a channelled skill): it reports its kind and lasts until replaced.
public class ChannelState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_CHANNEL);
}
