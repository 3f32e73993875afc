namespace Game.Entity;

/// <summary>The base of the walking states: reports the move state and never times out.</summary>
public class MoveState : State
{
    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_MOVE);
        m_timeLength = float.MaxValue;
        base.Enter(ai);
    }
}
