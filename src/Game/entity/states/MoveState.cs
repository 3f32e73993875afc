using Engine;

namespace Game.Entity;

/// <summary>The base of the walking states: reports the move state and never times out.</summary>
public class MoveState : State
{
    public override void Enter(CharacterAI ai) => EnterAs(ai, CHARACTER_STATE.CS_MOVE);

    public override void Execute(CharacterAI ai)
    {
        if (isActive) base.Execute(ai);
    }

    public override void Exit(CharacterAI ai)
    {
        if (!isActive) return;
        base.Exit(ai);
        var owner = m_owner;
        if (owner is { m_isClientEnityNPC: true } && ViewEntityManager.Instance?.Player is { } player && EngineObject.IsAlive(player))
            owner.Transform.LookAt(player.Transform.Position with { Y = owner.Transform.Position.Y });
    }
}
