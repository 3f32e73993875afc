using System.Net;
using System.Net.Sockets;
using Engine;

namespace Game.Net;

public sealed class NetworkInterfaceTCP : NetworkInterfaceBase
{
    public const int CONNECT_TIMEOUT_MS = 3000;

    private readonly KBEngineArgs? _args;
    private readonly NetPolicy policy;

    public NetworkInterfaceTCP(KBEngineArgs? args = null)
    {
        _args = args;
        // Taken on the connection's thread: the connect worker has no engine context of its own.
        policy = currentPolicy();
    }

    private static NetPolicy currentPolicy()
    {
        try { return EngineContext.Current.Config.NetPolicy; }
        catch (InvalidOperationException) { return NetPolicy.Open; }
    }

    private KBEngineArgs args => _args ?? KBEngineApp.app?.getInitArgs() ?? new KBEngineArgs();

    protected override Socket createSocket() => configure(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));

    // Dual mode, so that an IPv4 target reached through an IPv6 socket (store-review mode) still connects.
    protected override Socket createIpv6Socket() => configure(new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true });

    private Socket configure(Socket socket)
    {
        socket.ReceiveBufferSize = args.getTCPRecvBufferSize() * 2;
        socket.SendBufferSize = args.getTCPSendBufferSize() * 2;
        socket.NoDelay = true;
        return socket;
    }

    protected override PacketReceiverBase createPacketReceiver() => new PacketReceiverTCP(this, args.getTCPRecvBufferSize());

    protected override PacketSenderBase createPacketSender() => new PacketSenderTCP(this, args.getTCPSendBufferSize());

    protected override void onAsyncConnect(ConnectState state)
    {
        var socket = state.socket!;
        try
        {
            // The policy sees the name before any lookup and each address before the socket connects: a name
            // from a server reply must not cause a query or a connection the policy forbids.
            var addresses = policy.ResolveAllowedAsync(state.connectIP, CancellationToken.None).GetAwaiter().GetResult();
            var address = addresses.FirstOrDefault(a => a.AddressFamily == socket.AddressFamily || socket.DualMode)
                          ?? throw new SocketException((int)SocketError.HostNotFound);
            using var cts = new CancellationTokenSource(CONNECT_TIMEOUT_MS);
            try
            {
                socket.ConnectAsync(new IPEndPoint(address, state.connectPort), cts.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                state.error = "connect timeout";
                Dbg.ERROR_MSG(string.Format("NetworkInterfaceTCP::_asyncConnect(), connect to '{0}:{1}' timeout", state.connectIP, state.connectPort));
            }
        }
        catch (Exception e)
        {
            state.error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            Dbg.ERROR_MSG(string.Format("NetworkInterfaceTCP::_asyncConnect(), connect to '{0}:{1}' fault! error = '{2}'", state.connectIP, state.connectPort, state.error));
        }
    }
}
