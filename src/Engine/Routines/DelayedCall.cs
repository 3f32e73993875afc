namespace Engine;

/// <summary>A call made by <see cref="Behaviour.CallLater(Action, float)"/> or <see cref="Behaviour.CallEvery(Action, float, float)"/>.</summary>
internal sealed class DelayedCall(Behaviour owner, string name, Action action, double due, double period)
{
    public Behaviour Owner { get; } = owner;
    public string Name { get; } = name;
    public Action Action { get; } = action;
    public double Due { get; set; } = due;
    public double Period { get; } = period;
    public bool Cancelled { get; set; }
}
