namespace Game.Entity;

/// <summary>The avatars' machine: a request that conflicts with the owner's states is refused (and may show why).</summary>
public class PlayerStateMachine : StateMachine
{
    public PlayerStateMachine(CharacterAI owner) : base(owner) { }

    public override bool ProcessMessage(StateEvent stEvent)
    {
        var view = m_owner.GetOwner();
        if (view != null && ConflictTable.IsStatusConflict(view.ConflictCheckState, stEvent.state, true, stEvent.skillId)) return false;
        return base.ProcessMessage(stEvent);
    }
}
