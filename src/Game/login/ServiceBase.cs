namespace Game.Login;

/// <summary>
/// An endpoint of the login protocol: told by its <see cref="RpcChannel"/> of every received frame and of
/// connection changes, always from inside <see cref="RpcChannel.process"/> on the thread that calls it.
/// </summary>
public abstract class ServiceBase
{
    /// <summary>The channel this endpoint talks through; set by its owner.</summary>
    public RpcChannel? rpcChannel;

    public virtual void handleRpcRequest(int methodIndex, byte[] data) { }

    public virtual void onConnected() { }

    public virtual void onDisconnected() { }
}
