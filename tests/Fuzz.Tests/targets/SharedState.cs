namespace Fuzz.Tests.Targets;

/// <summary>Runs a target's session while it holds <see cref="Shared.Lock"/>, released when the session ends.</summary>
public static class SharedState
{
    private static readonly SemaphoreSlim s_gate = new(1);

    /// <summary>
    /// Waits for the process-wide state, builds the session's fixture and hands it back with the gate released on
    /// dispose. A worker left behind on a hung input keeps the gate: the next target then fails to start, visibly.
    /// </summary>
    public static FuzzSession Open<T>(Func<T> setup, Func<T, Action<byte[]>> run) where T : IDisposable
    {
        if (!s_gate.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the shared client state stays taken");
        T fixture;
        try
        {
            fixture = setup();
        }
        catch
        {
            s_gate.Release();
            throw;
        }
        return new FuzzSession(run(fixture), () =>
        {
            try { fixture.Dispose(); }
            finally { s_gate.Release(); }
        });
    }
}
