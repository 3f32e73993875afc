namespace Game.Entity;

/// <summary>The move-skill state of monster-AI views: nothing beyond the move skill's entry.</summary>
public class MonsterMoveSkillState : MoveSkillState
{
    public MonsterMoveSkillState(CHARACTER_STATE kind) : base(kind) { }
}
