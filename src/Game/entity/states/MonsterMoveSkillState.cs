namespace Game.Entity;

/// <summary>The move-skill state of monster-AI views: entering, stepping and leaving it do nothing, not even report its kind.</summary>
public class MonsterMoveSkillState : MoveSkillState
{
    public MonsterMoveSkillState(CHARACTER_STATE kind) : base(kind) { }

    public override void Enter(CharacterAI ai) { }

    public override void Execute(CharacterAI ai) { }

    public override void Exit(CharacterAI ai) { }
}
