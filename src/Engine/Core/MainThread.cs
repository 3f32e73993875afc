namespace Engine;

/// <summary>Posts work to the main thread of the engine context; the only engine entry that is safe from any thread.</summary>
public static class MainThread
{
    /// <summary>
    /// Runs <paramref name="action"/> at the next drain of the calling thread's context, or of the primary
    /// context when called from a thread that has none (a socket or worker thread).
    /// </summary>
    public static void Post(Action action) => EngineContext.Current.MainThread.Post(action);

    /// <summary>The queue of the current context, for a thread that will post to it later.</summary>
    public static MainThreadQueue Capture() => EngineContext.Current.MainThread;

    /// <summary>True on the thread that runs the current context's frames.</summary>
    public static bool IsMainThread => EngineContext.CurrentOrNull is { } c && c.MainThreadId == Environment.CurrentManagedThreadId;
}
