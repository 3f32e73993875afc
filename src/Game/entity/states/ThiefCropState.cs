namespace Game.Entity;

// Stands in for the state of the next build step (stealing a crop): it reports its kind and lasts until replaced.
public class ThiefCropState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_THIEDCROP);
}
