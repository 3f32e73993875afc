/*
 * Checks that a throwing sink neither stops Log.Warning nor keeps the next sink from its entry;
 * both are removed afterwards because Log is static.
 */
using Engine;

namespace Engine.Tests;

public class LogTests
{
    [Fact]
    public void ABrokenSinkDoesNotStopTheOthers()
    {
        var seen = new List<string>();
        Action<LogEntry> broken = _ => throw new InvalidOperationException();
        Action<LogEntry> good = e => { lock (seen) seen.Add(e.Message); };
        Log.AddSink(broken);
        Log.AddSink(good);
        try { Log.Warning("sink-test-line"); }
        finally { Log.RemoveSink(broken); Log.RemoveSink(good); }
        lock (seen) Assert.Contains("sink-test-line", seen);
    }
}
