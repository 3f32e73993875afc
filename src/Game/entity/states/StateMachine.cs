namespace Game.Entity;

/// <summary>Runs one current state and one global state of a character AI; the plain machine accepts every request.</summary>
public class StateMachine
{
    public CharacterAI m_owner;
    public State? m_globalState;
    public State? m_currentState;
    public State? m_previousState;

    public StateMachine(CharacterAI owner) => m_owner = owner;

    public State? GetCurrentState() => m_currentState;
    public State? GetPreviousState() => m_previousState;
    public void SetCurrentState(State? st) => m_currentState = st;
    public void SetPreviousState(State? st) => m_previousState = st;

    public void SetGlobalState(State? st)
    {
        m_globalState = st;
        st?.Enter(m_owner);
    }

    /// <summary>Leaves the current state (only its listeners when it is asked for again) and enters the new one.</summary>
    public void ChangeState(State newState)
    {
        var old = m_currentState;
        m_previousState = old;
        m_currentState = newState;
        if (old != null)
        {
            if (ReferenceEquals(old, newState)) old.UnRegistorEventListener();
            else old.Exit(m_owner);
        }
        newState.Enter(m_owner);
    }

    public virtual void Update()
    {
        m_globalState?.Execute(m_owner);
        m_currentState?.Execute(m_owner);
    }

    /// <summary>Hands the parameters to the asked state and enters it; a state this AI does not hold is refused.</summary>
    public virtual bool ProcessMessage(StateEvent stEvent)
    {
        var state = m_owner.GetState(stEvent.state);
        if (state == null)
        {
            Engine.Log.Warning($"state machine: {m_owner.GetOwner()?.Name ?? "?"} has no state object for {stEvent.state}");
            return false;
        }
        state.SetParam(stEvent.paramList);
        ChangeState(state);
        return true;
    }
}
