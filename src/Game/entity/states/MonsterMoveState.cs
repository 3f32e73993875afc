namespace Game.Entity;

/// <summary>The move state of monster-AI views, whose positions come from the server; it plays the run clip.</summary>
public class MonsterMoveState : MoveState
{
    public override void Enter(CharacterAI ai)
    {
        animationName = AniName.runNormal;
        base.Enter(ai);
    }
}
