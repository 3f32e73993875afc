namespace Engine;

/// <summary>Code attached to an animator state: told when the state starts, each step while it plays, and when it ends.</summary>
public abstract class StateBehaviour
{
    /// <summary>The state it belongs to, by name.</summary>
    public string stateName = "";

    public virtual void OnStateEnter(Animator animator, StateStatus state) { }
    public virtual void OnStateUpdate(Animator animator, StateStatus state) { }
    public virtual void OnStateExit(Animator animator, StateStatus state) { }
}
