namespace Engine;

/// <summary>A worker's result, delivered at a main-thread drain. <see cref="Error"/> holds what the body threw.</summary>
public sealed class WorkerOp<T> : AsyncOp
{
    public T? Result { get; private set; }
    public Exception? Error { get; private set; }

    internal void Finish(T? result, Exception? error)
    {
        Result = result;
        Error = error;
        Complete();
    }
}
