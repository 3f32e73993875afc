namespace Game.Entity;

// Stands in for the state of the next build step (the normal attack chain): it reports its kind and lasts until replaced.
public class NormalSkillState : MoveSkillState
{
    public NormalSkillState() : base(CHARACTER_STATE.CS_NORMALSKILL) { }
}
