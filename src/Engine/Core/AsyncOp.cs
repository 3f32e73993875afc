namespace Engine;

/// <summary>An operation that completes on the main thread; routines can yield it.</summary>
public class AsyncOp
{
    private Action<AsyncOp>? m_completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 when done.</summary>
    public float Progress { get; private set; }

    /// <summary>Called on the main thread when the operation is done; a handler added after that is called at once.</summary>
    public event Action<AsyncOp> Completed
    {
        add
        {
            if (IsDone) Invoke(value);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void SetProgress(float p) => Progress = Math.Clamp(p, 0f, 1f);

    internal void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var handlers = m_completed;
        m_completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOp> h in handlers.GetInvocationList()) Invoke(h);
    }

    private void Invoke(Action<AsyncOp> h)
    {
        try { h(this); }
        catch (Exception ex) { Log.Exception(ex, $"A completion handler of {GetType().Name} threw"); }
    }
}
