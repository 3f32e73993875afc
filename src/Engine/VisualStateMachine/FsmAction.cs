namespace Engine;

/// <summary>One action of a state: made by type name, entered with its state, updated while the state runs.</summary>
public abstract class FsmAction
{
    /// <summary>The state the action sits in; set when the state takes it.</summary>
    public FsmState? State { get; internal set; }

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnExit() { }

    /// <summary>Ends the state's run by sending an event to its machine.</summary>
    protected void SendEvent(string name) => State?.Machine?.SendEvent(name);
}
