namespace Game.Login;

/// <summary>
/// An endpoint of the login protocol, a scene component: told by its <see cref="RpcChannel"/> of every received
/// frame and of connection changes, always from inside <see cref="RpcChannel.process"/> on the main thread.
/// </summary>
public abstract class ServiceBase : Engine.Behaviour
{
    /// <summary>The channel this endpoint talks through; set by its owner.</summary>
    public RpcChannel? rpcChannel;

    public virtual void handleRpcRequest(int methodIndex, byte[] data) { }

    public virtual void onConnected() { }

    public virtual void onDisconnected() { }
}
