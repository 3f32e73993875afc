namespace Engine;

/// <summary>A state of a visual state machine: its actions in order and its transitions by event name.</summary>
public sealed class FsmState(string name)
{
    private readonly List<FsmAction> m_actions = new();
    private readonly Dictionary<string, string> m_transitions = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public FsmStateMachine? Machine { get; internal set; }

    public IReadOnlyList<FsmAction> Actions => m_actions;

    public IReadOnlyDictionary<string, string> Transitions => m_transitions;

    public T Add<T>(T action) where T : FsmAction
    {
        action.State = this;
        m_actions.Add(action);
        return action;
    }

    /// <summary>An action made from its class name (<see cref="TypeDirectory.Find"/>); null, logged, when none fits.</summary>
    public FsmAction? Add(string typeName)
    {
        var type = TypeDirectory.Find(typeName);
        if (type == null || !typeof(FsmAction).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error($"state machine: \"{typeName}\" names no action class; the action is left out of state {Name}");
            return null;
        }
        return Add((FsmAction)Activator.CreateInstance(type)!);
    }

    public FsmState On(string eventName, string toState)
    {
        m_transitions[eventName] = toState;
        return this;
    }
}
