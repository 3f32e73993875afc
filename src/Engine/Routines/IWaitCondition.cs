namespace Engine;

/// <summary>A custom yield: the routine waits while <see cref="KeepWaiting"/> is true, checked once a frame.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
