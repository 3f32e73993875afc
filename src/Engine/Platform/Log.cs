namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log: level, text and the object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>
/// The engine log. Lines go to every registered sink; with no sink registered they go to the console.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static Action<LogEntry>[] s_sinks = Array.Empty<Action<LogEntry>>();

    /// <summary>When false (the default) and no sink is registered, lines go to standard error.</summary>
    public static bool Quiet { get; set; }

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception ex, string? message = null, object? context = null) =>
        Write(LogLevel.Error, message == null ? ex.ToString() : message + ": " + ex, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        var sinks = s_sinks;
        if (sinks.Length == 0)
        {
            if (!Quiet) Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch { /* a broken sink must not take the caller down */ }
        }
    }
}
