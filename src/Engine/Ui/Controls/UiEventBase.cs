namespace Engine;

/// <summary>
/// The listener lists a control event keeps: persistent listeners, which come from the control's template and
/// stay for its life, and runtime listeners that code adds and removes. Invoking calls persistent listeners
/// first, then runtime ones, each in the order added; a listener added or removed during an invocation takes
/// effect from the next one. A listener's exception reaches whoever fired the event.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> m_persistent = new();
    private readonly List<TListener> m_runtime = new();
    private TListener[]? m_snapshot;

    public int PersistentListenerCount => m_persistent.Count;

    public int RuntimeListenerCount => m_runtime.Count;

    /// <summary>A listener configured in the control's template; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddPersistentListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_persistent.Add(listener);
        m_snapshot = null;
    }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_runtime.Add(listener);
        m_snapshot = null;
    }

    /// <summary>Removes the last runtime registration of an equal listener; unknown listeners are ignored.</summary>
    public void RemoveListener(TListener listener)
    {
        if (listener == null) return;
        var i = m_runtime.LastIndexOf(listener);
        if (i < 0) return;
        m_runtime.RemoveAt(i);
        m_snapshot = null;
    }

    /// <summary>Removes every runtime listener; persistent listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (m_runtime.Count == 0) return;
        m_runtime.Clear();
        m_snapshot = null;
    }

    /// <summary>The listeners of one invocation; kept until the lists change, so firing allocates nothing.</summary>
    protected TListener[] Listeners()
    {
        if (m_snapshot == null)
        {
            var all = new TListener[m_persistent.Count + m_runtime.Count];
            m_persistent.CopyTo(all, 0);
            m_runtime.CopyTo(all, m_persistent.Count);
            m_snapshot = all;
        }
        return m_snapshot;
    }
}
