namespace Engine;

/// <summary>Runs a body off the main thread and hands its result back at the drain.</summary>
public static class Worker
{
    /// <summary>
    /// Runs <paramref name="body"/> on the thread pool (or, with <see cref="HostConfig.InlineWorkers"/>, at the next
    /// drain, for a deterministic order). The body must not touch engine objects.
    /// </summary>
    public static WorkerOp<T> Run<T>(Func<T> body)
    {
        var ctx = EngineContext.Current;
        var op = new WorkerOp<T>();
        var queue = ctx.MainThread;
        if (ctx.Config.InlineWorkers)
        {
            queue.Post(() =>
            {
                T? result = default;
                Exception? error = null;
                try { result = body(); } catch (Exception ex) { error = ex; }
                op.Finish(result, error);
            });
            return op;
        }
        queue.BeginExternal();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            T? result = default;
            Exception? error = null;
            try { result = body(); } catch (Exception ex) { error = ex; }
            queue.Post(() => op.Finish(result, error));
            queue.EndExternal();
        }, null);
        return op;
    }

    public static WorkerOp<bool> Run(Action body) => Run(() => { body(); return true; });
}
