namespace Game.Core;

/// <summary>One listener list of the bus: per id one combined listener, in registration order.</summary>
public sealed class EventList
{
    internal readonly Dictionary<uint, EventDelegate> m_delegates = new();

    public void RegistListener(EventDef eventType, EventDelegate listener) => RegistListener((uint)eventType, listener);

    public void RegistListener(uint eventType, EventDelegate listener)
    {
        if (listener == null) return;
        m_delegates[eventType] = m_delegates.TryGetValue(eventType, out var existing)
            ? (EventDelegate)Delegate.Combine(existing, listener)
            : listener;
    }

    public void UnRegistListener(EventDef eventType, EventDelegate listener) => UnRegistListener((uint)eventType, listener);

    public void UnRegistListener(uint eventType, EventDelegate listener)
    {
        if (listener == null || !m_delegates.TryGetValue(eventType, out var existing)) return;
        // Delegate.Remove takes away the last occurrence of an equal (same target, same method) listener.
        var rest = (EventDelegate?)Delegate.Remove(existing, listener);
        if (rest == null) m_delegates.Remove(eventType);
        else m_delegates[eventType] = rest;
    }

    public void SendEvent(EventDef eventType, object[] args) => SendEvent((uint)eventType, args);

    public void SendEvent(uint eventType, object[] args)
    {
        if (m_delegates.TryGetValue(eventType, out var listeners)) listeners(args);
    }

    public bool HasListeners(uint eventType) => m_delegates.ContainsKey(eventType);

    /// <summary>The listeners of every event together.</summary>
    public int ListenerCount => m_delegates.Values.Sum(d => d.GetInvocationList().Length);
}
