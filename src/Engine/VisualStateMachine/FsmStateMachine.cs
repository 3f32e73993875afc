namespace Engine;

/// <summary>
/// A small visual state machine: named states each running a list of actions, and events that move it from the
/// active state along that state's transition. An event the active state has no transition for is ignored.
/// </summary>
public sealed class FsmStateMachine
{
    private readonly Dictionary<string, FsmState> m_states = new(StringComparer.Ordinal);

    public FsmState? Active { get; private set; }

    public IReadOnlyCollection<FsmState> States => m_states.Values;

    public FsmState AddState(string name)
    {
        var state = new FsmState(name) { Machine = this };
        m_states[name] = state;
        return state;
    }

    public FsmState? Find(string name) => m_states.GetValueOrDefault(name);

    public void Start(string state) => Enter(state);

    public void Update()
    {
        if (Active == null) return;
        foreach (var a in Active.Actions) a.OnUpdate();
    }

    public bool SendEvent(string name)
    {
        if (Active == null || !Active.Transitions.TryGetValue(name, out var to)) return false;
        Enter(to);
        return true;
    }

    private void Enter(string name)
    {
        if (!m_states.TryGetValue(name, out var next))
        {
            Log.Error($"state machine: no state \"{name}\"");
            return;
        }
        if (Active != null)
            foreach (var a in Active.Actions) a.OnExit();
        Active = next;
        foreach (var a in next.Actions) a.OnEnter();
    }
}
