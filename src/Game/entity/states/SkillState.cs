namespace Game.Entity;

// Stands in for the state of the next build step (a skill being cast): it reports its kind and lasts until replaced.
public class SkillState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_SKILL);
}
