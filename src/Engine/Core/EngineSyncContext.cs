namespace Engine;

/// <summary>Makes <c>await</c> on the main thread resume at the next drain of the context it started in.</summary>
public sealed class EngineSyncContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsMainThread) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            queue.Post(() => { try { d(state); } finally { done.Set(); } });
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
