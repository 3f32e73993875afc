/*
 * Appends log entries to a file: the constructor opens the writer and registers Write with Log,
 * which calls it on whichever thread logs, until Dispose unregisters it and closes the file.
 */
using System.Text;

namespace Engine;

/// <summary>Writes log lines to a file, one per line with a UTC time; registered with <see cref="Log.AddSink"/> while it lives.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object m_lock = new();
    private readonly StreamWriter? m_writer;
    private readonly Action<LogEntry> m_sink;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            m_writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The log file {path} cannot be opened: {ex.Message}");
        }
        m_sink = Write;
        // After a failed open nothing is registered, so Log keeps its console fallback when it has
        // no other sink.
        if (m_writer is not null) Log.AddSink(m_sink);
    }

    private void Write(LogEntry e)
    {
        lock (m_lock)
        {
            if (m_writer is null) return;
            var ctx = ObjectPath.Describe(e.Context);
            m_writer.WriteLine(ctx.Length == 0
                ? $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message}"
                : $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message} ({ctx})");
        }
    }

    public void Dispose()
    {
        // Unregistering first stops new log calls from reaching this sink; the lock then lets a
        // line in progress finish before the writer closes.
        Log.RemoveSink(m_sink);
        lock (m_lock) m_writer?.Dispose();
    }
}
