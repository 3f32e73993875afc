/*
 * Registers a sink with Log and keeps the entries logged on the constructing thread, so create it
 * on the thread to be observed.
 */
namespace Engine;

/// <summary>The log lines written on one thread, for tests that run in parallel with others.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int m_thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> m_entries = new();
    private readonly Action<LogEntry> m_sink;

    public LogCapture()
    {
        m_sink = e =>
        {
            // Log calls its sinks on the thread that logged, so the current id identifies the
            // writer.
            if (Environment.CurrentManagedThreadId != m_thread) return;
            lock (m_entries) m_entries.Add(e);
        };
        Log.AddSink(m_sink);
    }

    public LogEntry[] Entries
    {
        // Errors and Contains query this copy, so entries added meanwhile cannot disturb their
        // enumeration.
        get { lock (m_entries) return m_entries.ToArray(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (m_entries) m_entries.Clear();
    }

    public void Dispose() => Log.RemoveSink(m_sink);
}
