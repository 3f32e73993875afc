using System.Diagnostics;

namespace Engine;

/// <summary>Debug builds report engine calls made off the main thread, the usual cause of races with the frame loop.</summary>
internal static class ThreadCheck
{
    private static int s_reported;

    [Conditional("DEBUG")]
    public static void AssertMain(EngineContext ctx, string what)
    {
        if (ctx.MainThreadId == Environment.CurrentManagedThreadId) return;
        // Once per process is enough to find the culprit; more would flood the log from a looping thread.
        if (Interlocked.Exchange(ref s_reported, 1) == 0)
            Log.Error($"{what} was called off the main thread (thread {Environment.CurrentManagedThreadId}); engine objects are main-thread only.\n{Environment.StackTrace}");
    }
}
