namespace Game.Core;

/// <summary>The interface of command queues (deferred destruction, asset loads).</summary>
public interface ICmdHandler<T>
{
    void HandleCmd(T cmd);
    void HandleCmdWithPriority(T cmd, int priority);
    bool CancelCmd(long id);
    void Flush();
}
