namespace Game.Entity;

// Stands in for the state of the next build step (a skill played while walking): it reports its kind and lasts until replaced.
public class MoveSkillState : State
{
    public readonly CHARACTER_STATE m_kind;
    public uint m_skillID;

    public MoveSkillState(CHARACTER_STATE kind) => m_kind = kind;

    public virtual bool IsNoMask() => true;

    public override void Enter(CharacterAI ai) => EnterAs(ai, m_kind);
}
