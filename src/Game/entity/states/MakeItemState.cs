namespace Game.Entity;

// Stands in for the state of the next build step (making an item): it reports its kind and lasts until replaced.
public class MakeItemState : State, IFlyableState
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_MAKEITEM);
}
