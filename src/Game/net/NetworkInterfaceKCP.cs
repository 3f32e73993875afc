using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Game.Net;

/// <summary>
/// The base app over UDP: a hello obtains the conversation id, then KCP carries the messages, one whole cipher
/// packet per KCP message. The socket is connected to the base app, so datagrams from any other endpoint never
/// reach KCP. Sending, updates and receiving all run in the connection step, so KCP needs no lock.
/// </summary>
public sealed class NetworkInterfaceKCP : NetworkInterfaceBase
{
    public const int HELLO_TIMEOUT_MS = 3000;

    /// <summary>
    /// The hello goes out at most this many times, one second apart, inside the same 3 s: a datagram lost on the
    /// way no longer fails the connect. The server keeps one channel per address, so a hello that arrives after its
    /// channel was made is taken as a stray datagram there and answers nothing twice.
    /// </summary>
    public const int HELLO_SENDS = 3;
    public const int HELLO_RESEND_MS = 1000;
    public const int KCP_MTU = 1400;

    internal KCP? kcp_;
    public uint connID;
    public uint nextTickKcpUpdate;
    public IPEndPoint? remoteEndPint;

    private readonly KBEngineArgs? _args;
    private readonly NetPolicy policy;
    private readonly INetClock _clock;
    private readonly string _serverVersion;
    private IPEndPoint? _helloEndPoint;

    /// <param name="serverVersion">The version the login app's hello gave; the base app's hello reply must match it.</param>
    public NetworkInterfaceKCP(KBEngineArgs? args, string serverVersion)
    {
        _args = args;
        _serverVersion = serverVersion;
        _clock = args?.clock ?? MonotonicNetClock.Instance;
        policy = NetworkInterfaceTCP.currentPolicy();
    }

    private KBEngineArgs args => _args ?? KBEngineApp.app?.getInitArgs() ?? new KBEngineArgs();

    /// <summary>The KCP clock: the connection's millisecond clock, wrapping at 32 bits.</summary>
    public uint kcpNow() => (uint)_clock.NowMs;

    protected override Socket createSocket() => new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    protected override Socket createIpv6Socket() => new(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = true };

    protected override PacketReceiverBase createPacketReceiver() => new PacketReceiverKCP(this);

    protected override PacketSenderBase createPacketSender() => new PacketSenderKCP(this);

    public override bool valid() => kcp_ != null && _socket != null && connected;

    /// <summary>True when both hello texts are 32 lowercase hexadecimal characters; otherwise says which is not.</summary>
    public static bool helloSettingsValid(KBEngineArgs args)
    {
        if (isHelloText(args.UDP_HELLO) && isHelloText(args.UDP_HELLO_ACK)) return true;
        Dbg.ERROR_MSG("NetworkInterfaceKCP: UDP_HELLO and UDP_HELLO_ACK must be 32 lowercase hexadecimal characters; the base app is reached over TCP");
        return false;
    }

    private static bool isHelloText(string? s) => s is { Length: 32 } && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>
    /// Checks one hello reply: acknowledgement text, version text, conversation id. Returns the error text of the
    /// first check that fails, or "" with the id.
    /// </summary>
    public static string readHelloReply(ReadOnlySpan<byte> reply, string expectedAck, string expectedVersion, out uint conv, out string detail)
    {
        conv = 0;
        detail = "";
        var stream = new MemoryStream();
        stream.append(reply.ToArray(), 0, reply.Length);
        string ack, version;
        try
        {
            ack = stream.readString();
            version = stream.readString();
            conv = stream.readUint32();
        }
        catch (StreamUnderflowException e)
        {
            detail = e.Message;
            return "receive hello-ack error!";
        }
        if (ack != expectedAck)
        {
            detail = ack;
            return "hello-ack mismatch!";
        }
        if (version != expectedVersion)
        {
            detail = version;
            return "version mismatch!";
        }
        if (conv == 0) return "kcp conv error!";
        return "";
    }

    protected override void onAsyncConnect(ConnectState state)
    {
        var socket = state.socket!;
        var ip = state.connectIP;
        var port = state.connectPort;
        try
        {
            if (!IPAddress.TryParse(ip, out var address)) throw new ArgumentException($"'{ip}' is not an IP address");
            if (!policy.Allows(address)) throw new InvalidOperationException($"{address} is not allowed by the network policy");
            var endPoint = new IPEndPoint(address, port);
            // Connected: the system then drops datagrams from every other endpoint before KCP could see them.
            socket.Connect(endPoint);
            if (!sendHello(socket, Encoding.ASCII.GetBytes(args.UDP_HELLO)))
            {
                state.error = "timeout!";
                Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), connect to '{0}:{1}' timeout!'", ip, port));
                return;
            }
            var buffer = new byte[UDP_PACKET_MAX];
            var n = socket.Receive(buffer);
            if (n <= 0)
            {
                state.error = "receive hello-ack error!";
                Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), failed to connect to '{0}:{1}'! receive hello-ack error!", ip, port));
                return;
            }

            state.error = readHelloReply(buffer.AsSpan(0, n), args.UDP_HELLO_ACK, _serverVersion, out var conv, out var detail);
            switch (state.error)
            {
                case "":
                    connID = conv;
                    _helloEndPoint = endPoint;
                    break;
                case "hello-ack mismatch!":
                    Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), failed to connect to '{0}:{1}'! receive hello-ack({2}!={3}) mismatch!", ip, port, detail, args.UDP_HELLO_ACK));
                    break;
                case "version mismatch!":
                    Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), failed to connect to '{0}:{1}'! version({2}!={3}) mismatch!", ip, port, detail, _serverVersion));
                    break;
                case "kcp conv error!":
                    Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), failed to connect to '{0}:{1}'! conv is 0!", ip, port));
                    break;
                default:
                    Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), failed to connect to '{0}:{1}'! receive hello-ack error! {2}", ip, port, detail));
                    break;
            }
        }
        catch (Exception e)
        {
            state.error = e.Message.Length > 0 ? e.Message : e.GetType().Name;
            Dbg.ERROR_MSG(string.Format("NetworkInterfaceKCP::_asyncConnect(), connect to '{0}:{1}' fault! error = '{2}'", ip, port, state.error));
        }
    }

    /// <summary>Sends the hello until a reply is readable, at most <see cref="HELLO_SENDS"/> times; false after 3 s without one.</summary>
    private static bool sendHello(Socket socket, byte[] hello)
    {
        for (int sends = 1; ; sends++)
        {
            socket.Send(hello);
            int wait = sends < HELLO_SENDS ? HELLO_RESEND_MS : HELLO_TIMEOUT_MS - (HELLO_SENDS - 1) * HELLO_RESEND_MS;
            if (socket.Poll(wait * 1000, SelectMode.SelectRead)) return true;
            if (sends == HELLO_SENDS) return false;
        }
    }

    protected override void onAsyncConnectCB(ConnectState state)
    {
        if (state.error.Length != 0 || !ReferenceEquals(state.socket, _socket)) return;
        initKCP();
        connected = true;
        remoteEndPint = _helloEndPoint;
    }

    public void initKCP()
    {
        var kcp = new KCP(connID, outputKCP, this);
        kcp.SetMtu(KCP_MTU);
        kcp.WndSize(args.getUDPSendBufferSize(), args.getUDPRecvBufferSize());
        kcp.NoDelay(1, 10, 2, 1);
        kcp.SetMinRto(10);
        nextTickKcpUpdate = 0;
        kcp_ = kcp;
    }

    public void finiKCP()
    {
        if (_packetReceiver is PacketReceiverKCP) Dbg.DEBUG_MSG("PacketReceiverKCP::~PacketReceiverKCP(), destroyed!");
        if (_packetSender is PacketSenderKCP) Dbg.DEBUG_MSG("PacketSenderKCP::~PacketSenderKCP(), destroyed!");
        _packetReceiver = null;
        _packetSender = null;
        kcp_?.Release();
        kcp_ = null;
        connID = 0;
        nextTickKcpUpdate = 0;
        remoteEndPint = null;
    }

    public override void reset()
    {
        finiKCP();
        base.reset();
    }

    public override void close()
    {
        finiKCP();
        base.close();
    }

    public override bool send(MemoryStream stream)
    {
        if (!valid()) throw new InvalidOperationException("invalid socket!");
        _filter?.encrypt(stream);
        nextTickKcpUpdate = 0;
        var result = kcp_!.Send(stream.data().AsSpan(stream.rpos, stream.length()));
        if (result == 0) return true;
        Dbg.ERROR_MSG("NetworkInterfaceKCP::send(): KCP refused a message of " + stream.length() + " bytes (" + result + ")");
        return false;
    }

    public override void process()
    {
        if (!valid()) return;
        updateKCP(false);
        _packetReceiver?.process();
        // What the handlers just sent, and the acknowledgements of what arrived, leave in this same step.
        if (valid() && nextTickKcpUpdate == 0) updateKCP(true);
    }

    private void updateKCP(bool force)
    {
        var kcp = kcp_!;
        var now = kcpNow();
        if (!force && nextTickKcpUpdate != 0 && (int)(now - nextTickKcpUpdate) < 0) return;
        kcp.Update(now);
        if (kcp_ == null) return;
        nextTickKcpUpdate = kcp.Check(now);
        if (nextTickKcpUpdate == 0) nextTickKcpUpdate = 1;
    }

    public void outputKCP(byte[] data, int size, object? userData)
    {
        if (!valid())
        {
            Dbg.ERROR_MSG("NetworkInterfaceKCP::outputKCP(): invalid socket!");
            return;
        }
        _packetSender ??= createPacketSender();
        ((PacketSenderKCP)_packetSender).sendto(data, size);
    }

    /// <summary>
    /// Lets KCP deliver what is queued (a logout) before the link is released: updates and takes in
    /// acknowledgements, handing no message on, until all is acknowledged or <paramref name="timeoutMs"/> passed.
    /// </summary>
    public void drain(int timeoutMs)
    {
        if (!valid()) return;
        var until = Environment.TickCount64 + timeoutMs;
        var buffer = new byte[UDP_PACKET_MAX];
        try
        {
            while (kcp_ is { } kcp && kcp.WaitSnd > 0 && Environment.TickCount64 < until)
            {
                kcp.Update(kcpNow());
                if (kcp_ == null || kcp.WaitSnd == 0) break;
                if (!_socket!.Poll(5000, SelectMode.SelectRead)) continue;
                var n = _socket.Receive(buffer);
                if (n > 0) kcp.Input(buffer.AsSpan(0, n));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Dbg.WARNING_MSG("NetworkInterfaceKCP::drain(): " + e.Message);
        }
    }
}
