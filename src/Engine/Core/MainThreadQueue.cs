using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The thread-safe way into one engine context: actions posted from any thread run at the next drain on the
/// main thread. Posts made during a drain wait for the next frame, and so do those left when a drain has used its
/// time: a burst of finished loads (several models arriving at once) is spread over frames instead of making one
/// long frame, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_queue = new();
    private readonly AutoResetEvent m_signal = new(false);
    private int m_external;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue(action);
        m_signal.Set();
    }

    public int PendingCount => m_queue.Count;

    /// <summary>Milliseconds after which a drain starts no further post (at least one always runs); 0 or less: no limit.</summary>
    public double DrainBudgetMs { get; set; } = 4;

    /// <summary>The time a drain measures its budget with, in stopwatch ticks; tests give one they drive.</summary>
    internal Func<long> Clock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp;

    /// <summary>Operations in flight outside the main thread (HTTP transfers, workers) whose results will be posted.</summary>
    public int ExternalInFlight => Volatile.Read(ref m_external);

    internal void BeginExternal() => Interlocked.Increment(ref m_external);

    internal void EndExternal() => Interlocked.Decrement(ref m_external);

    /// <summary>Waits up to <paramref name="timeout"/> for a post; used by hosts that have nothing else to do.</summary>
    internal bool WaitForPost(TimeSpan timeout) => !m_queue.IsEmpty || m_signal.WaitOne(timeout);

    internal void Drain()
    {
        int n = m_queue.Count;
        if (n == 0) return;
        long start = Clock();
        long budget = DrainBudgetMs > 0 ? (long)(DrainBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000) : long.MaxValue;
        for (int i = 0; i < n && m_queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "A main-thread post threw"); }
            if (Clock() - start >= budget) break;
        }
    }
}
