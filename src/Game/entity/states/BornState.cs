namespace Game.Entity;

/// <summary>The birth animation of a freshly spawned entity: ten seconds, then idle.</summary>
public class BornState : State
{
    public const float BornTime = 10f;

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_BORN);
        m_timeLength = BornTime;
        animationName = "birth";
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (!isActive) return;
        base.Execute(ai);
        if (!isActive) m_owner?.ChangeToIdleState(ForcePlayType.none);
    }
}
