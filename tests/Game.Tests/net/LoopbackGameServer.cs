using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Net;

/// <summary>
/// A login app and a base app on loopback, speaking the game server's wire format with their own framing and
/// cipher code. Every read has a time-out and the whole server stops on dispose.
/// </summary>
public sealed class LoopbackGameServer : IDisposable
{
    public string HelloVersion = "2.5.8";
    public string EntitydefMD5 = "entitydef-digest";
    public long ServerTimeMs = 1_700_000_000_000;
    public string AccountReply = "1:abc";
    /// <summary>The base-app address the login reply names; the listener's own when null.</summary>
    public string? BaseAddress;
    public ushort? LoginFailCode;
    public string LoginFailText = "";
    public ushort? BaseLoginFailCode;
    /// <summary>The TCP port the login reply names instead of the base app's own (an unreachable one, say).</summary>
    public ushort? AdvertisedBaseTcpPort;
    public ushort? ReloginFailCode;
    /// <summary>Sends the enciphered proxy right behind the plain relogin reply, in one write, without waiting.</summary>
    public bool EagerProxyAfterRelogin;
    public bool SuppressTickReplies;
    public ushort CreateAccountCode;
    public ulong ProxyUuid = 0xA1B2C3D4E5F60718;
    public int ProxyEid = 4242;

    /// <summary>When set, the login reply offers this UDP port of the base app (the KCP listener's, or a relay's).</summary>
    public int? OfferedUdpPort;
    public string UdpHello = Game.Net.KBEngineArgs.DEFAULT_UDP_HELLO;
    public string UdpHelloAck = Game.Net.KBEngineArgs.DEFAULT_UDP_HELLO_ACK;
    /// <summary>Answers a UDP hello with exactly these bytes instead of the right reply.</summary>
    public byte[]? HelloReplyOverride;
    public bool IgnoreUdpHello;

    /// <summary>How many of the first hellos go unanswered, as if lost on the way.</summary>
    public int LoseUdpHellos;
    /// <summary>Leaves every relogin request unanswered.</summary>
    public bool IgnoreRelogin;
    /// <summary>The KCP clock of the listener; a test's manual clock makes a run replay.</summary>
    public Func<uint> UdpClock = () => (uint)Environment.TickCount64;
    private uint _nextConv = 0x5000;
    public readonly List<uint> Conversations = new();

    public readonly ConcurrentQueue<string> Received = new();
    /// <summary>Base-app messages the server has no reply for, with their bodies.</summary>
    public readonly ConcurrentQueue<(ushort id, byte[] body)> BaseBodies = new();
    public readonly ConcurrentQueue<byte[]> FirstBytes = new();
    public string? LoginJson;
    public byte[]? LastBaseKey;

    private readonly TcpListener _login;
    private readonly TcpListener _base;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _tasks = new();
    private volatile Conn? _baseConn;
    private volatile Conn? _loginConn;
    /// <summary>Sent in place of the login app's hello reply when set: any plain bytes, enciphered like a frame.</summary>
    public byte[]? LoginHelloReply;

    private sealed class Conn(Socket? socket, Game.Net.KCP? kcp = null)
    {
        public readonly Socket? Socket = socket;
        public readonly Game.Net.KCP? Kcp = kcp;
        public WireCipher? Cipher;
        public readonly object SendLock = new();
        public readonly List<byte> Pending = new();
        public volatile bool Silent;
        /// <summary>The base-app login or relogin on this link was accepted: the player's world may go to it.</summary>
        public volatile bool LoggedIn;
    }

    private readonly Socket _udp;
    private readonly Dictionary<EndPoint, Conn> _sessions = new();
    private readonly byte[] _udpBuffer = new byte[65536];

    /// <summary>The proxy of a relogin is gone: the server kept no session (it started after the player's login).</summary>
    public const ushort SERVER_ERR_PROXY_DESTROYED = 11;

    /// <summary>A server on the given ports (free ones when 0), so that a restarted server takes its predecessor's place.</summary>
    public LoopbackGameServer(IPAddress bind, int loginPort = 0, int basePort = 0)
    {
        _login = new TcpListener(bind, loginPort);
        _base = new TcpListener(bind, basePort);
        _login.Start();
        _base.Start();
        _tasks.Add(Accept(_login, isBase: false));
        _tasks.Add(Accept(_base, isBase: true));
        _udp = new Socket(bind.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        _udp.Bind(new IPEndPoint(bind, 0));
    }

    public int UdpPort => ((IPEndPoint)_udp.LocalEndPoint!).Port;

    /// <summary>
    /// Runs the UDP side once: hellos are answered with a new conversation, datagrams of known conversations go
    /// into their KCP, whole messages are handled, and every conversation is updated. Called from the test's loop.
    /// </summary>
    public void PollUdp()
    {
        var now = UdpClock();
        while (_udp.Available > 0)
        {
            EndPoint from = new IPEndPoint(((IPEndPoint)_udp.LocalEndPoint!).Address, 0);
            int n;
            try { n = _udp.ReceiveFrom(_udpBuffer, ref from); }
            catch (SocketException) { continue; }
            var datagram = _udpBuffer.AsSpan(0, n);
            if (n == UdpHello.Length && Encoding.ASCII.GetString(datagram) == UdpHello)
            {
                // As the server does: one channel per address, so a later hello from it is a stray datagram there.
                if (_sessions.ContainsKey(from))
                {
                    Received.Enqueue("udp hello again");
                    continue;
                }
                Received.Enqueue("udp hello");
                if (IgnoreUdpHello) continue;
                if (LoseUdpHellos > 0)
                {
                    LoseUdpHellos--;
                    continue;
                }
                if (HelloReplyOverride != null)
                {
                    _udp.SendTo(HelloReplyOverride, from);
                    continue;
                }
                var conv = _nextConv++;
                Conversations.Add(conv);
                var peer = from;
                var kcp = new Game.Net.KCP(conv, (data, size, _) => _udp.SendTo(data, 0, size, SocketFlags.None, peer));
                kcp.SetMtu(1400);
                kcp.WndSize(1472, 1472);
                kcp.NoDelay(1, 10, 2, 1);
                kcp.SetMinRto(10);
                var conn = new Conn(null, kcp);
                _sessions[from] = conn;
                _baseConn = conn;
                _udp.SendTo(new WireBody().Str(UdpHelloAck).Str(HelloVersion).U32(conv).ToArray(), from);
                continue;
            }
            if (!_sessions.TryGetValue(from, out var session) || session.Silent) continue;
            var taken = session.Kcp!.Input(datagram);
            if (taken < 0) Received.Enqueue("udp input " + taken);
            session.Kcp.Update(now);
            var message = new byte[70000];
            int len;
            while ((len = session.Kcp.Recv(message)) >= 0)
            {
                // Each KCP message of an enciphered link must be exactly one cipher packet.
                if (session.Cipher != null && (len < 3 || (message[0] | message[1] << 8) + 2 != len))
                    Received.Enqueue("peer error: a KCP message of " + len + " bytes is not one cipher packet");
                try
                {
                    session.Pending.AddRange(session.Cipher == null ? message[..len] : session.Cipher.Open(message.AsSpan(0, len)));
                    foreach (var (id, body) in WireFrames.Cut(session.Pending).ToList()) Handle(session, isBase: true, id, body);
                }
                catch (InvalidDataException e)
                {
                    Received.Enqueue("peer error: " + e.Message);
                }
            }
        }
        foreach (var conn in _sessions.Values)
            if (!conn.Silent) conn.Kcp!.Update(now);
    }

    /// <summary>The current base-app link stops answering and reading; a new hello or connection is served again.</summary>
    public void SilenceBase()
    {
        if (_baseConn is { } conn) conn.Silent = true;
    }

    public int LoginPort => ((IPEndPoint)_login.LocalEndpoint).Port;
    public int BasePort => ((IPEndPoint)_base.LocalEndpoint).Port;
    public string Host => ((IPEndPoint)_login.LocalEndpoint).Address.ToString();

    public bool Saw(string prefix) => Received.Any(r => r.StartsWith(prefix, StringComparison.Ordinal));

    private async Task Accept(TcpListener listener, bool isBase)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptSocketAsync(_stop.Token);
                var conn = new Conn(socket);
                if (isBase) _baseConn = conn;
                else _loginConn = conn;
                lock (_tasks) _tasks.Add(Task.Run(() => Serve(conn, isBase)));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>A link that sends nothing for this long is dropped; a windowed client standing still sends only its heartbeat.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(10);

    private async Task Serve(Conn conn, bool isBase)
    {
        var pending = new List<byte>();
        var buffer = new byte[65536];
        var first = true;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                using var step = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                step.CancelAfter(IdleTimeout);
                var n = await conn.Socket!.ReceiveAsync(buffer, SocketFlags.None, step.Token);
                if (n == 0) break;
                if (first) FirstBytes.Enqueue(buffer[..n]);
                first = false;
                pending.AddRange(conn.Cipher == null ? buffer[..n] : conn.Cipher.Open(buffer.AsSpan(0, n)));
                foreach (var (id, body) in WireFrames.Cut(pending).ToList()) Handle(conn, isBase, id, body);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidDataException)
        {
            if (e is InvalidDataException) Received.Enqueue("peer error: " + e.Message);
        }
        finally
        {
            conn.Socket!.Dispose();
        }
    }

    private void Handle(Conn conn, bool isBase, ushort id, byte[] body)
    {
        var r = new WireReader(body);
        switch (id)
        {
            case 4 or 200:
            {
                var version = r.Str();
                var script = r.Str();
                var key = r.Blob();
                Received.Enqueue($"{(isBase ? "base" : "login")} hello {version} {script} key{key.Length}");
                if (key.Length > 0) conn.Cipher = new WireCipher(key);
                if (isBase) LastBaseKey = key;
                if (!isBase && LoginHelloReply is { } reply) { Send(conn, reply); break; }
                Send(conn, WireFrames.Variable(521, new WireBody().Str(HelloVersion).Str("0.1.0").Str("protocol-digest")
                    .Str(EntitydefMD5).I32(isBase ? 6 : 5).I64(ServerTimeMs).ToArray()));
                break;
            }
            case 3:
            {
                var ctype = r.I8();
                LoginJson = Encoding.UTF8.GetString(r.Blob());
                var account = r.Str();
                var pwd = r.Str();
                var md5 = r.Str();
                Received.Enqueue($"login login {ctype} {account} {pwd} {md5}");
                if (LoginFailCode is { } code)
                    Send(conn, WireFrames.Variable(503, new WireBody().U16(code).Blob(Encoding.UTF8.GetBytes(LoginFailText)).ToArray()));
                else
                    Send(conn, WireFrames.Variable(502, new WireBody().Str(AccountReply).Str("").Str(BaseAddress ?? Host)
                        .U16(0).U16(0).U16(AdvertisedBaseTcpPort ?? (ushort)BasePort).U16((ushort)(OfferedUdpPort ?? 0)).Blob([9]).ToArray()));
                break;
            }
            case 11 or 206:
                Received.Enqueue($"{(isBase ? "base" : "login")} tick");
                if (!SuppressTickReplies) Send(conn, WireFrames.Fixed(76));
                break;
            case 202:
            {
                var account = r.Str();
                var pwd = r.Str();
                Received.Enqueue($"base login {account} {pwd}");
                if (BaseLoginFailCode is { } code)
                {
                    Send(conn, WireFrames.Fixed(505, (byte)code, (byte)(code >> 8)));
                }
                else
                {
                    conn.LoggedIn = true;
                    Send(conn, WireFrames.Variable(504, new WireBody().U64(ProxyUuid).I32(ProxyEid).Str("Avatar").ToArray()));
                }
                break;
            }
            case 25:
            {
                var user = r.Str();
                var pwd = r.Str();
                var uuid = r.U64();
                var eid = r.I32();
                Received.Enqueue($"base tryRelogin {user} {pwd} {uuid:X} {eid} cipher:{conn.Cipher != null}{(conn.Kcp != null ? " kcp" : "")}");
                if (IgnoreRelogin) break;
                // Without the key of a base-app hello the server holds no session to resume.
                if ((ReloginFailCode ?? (LastBaseKey == null ? SERVER_ERR_PROXY_DESTROYED : (ushort?)null)) is { } code)
                {
                    Received.Enqueue($"base relogin refused {code}");
                    Send(conn, WireFrames.Fixed(8, (byte)code, (byte)(code >> 8)));
                    break;
                }
                conn.LoggedIn = true;
                var reply = WireFrames.Variable(75, new WireBody().U64(ProxyUuid + 1).ToArray());
                // From here on both directions use the key of the last base-app hello.
                conn.Cipher = new WireCipher(LastBaseKey!);
                if (EagerProxyAfterRelogin)
                {
                    var proxy = conn.Cipher.Seal(WireFrames.Variable(504, new WireBody().U64(ProxyUuid + 1).I32(ProxyEid).Str("Avatar").ToArray()));
                    // Over KCP every message is one whole cipher packet, so the two cannot share one.
                    if (conn.Kcp != null)
                    {
                        Write(conn, reply);
                        Write(conn, proxy);
                    }
                    else
                    {
                        Write(conn, reply.Concat(proxy).ToArray());
                    }
                }
                else
                {
                    Write(conn, reply);
                }
                break;
            }
            case 26:
                Received.Enqueue($"base doRelogin {body.Length}");
                if (!EagerProxyAfterRelogin) Send(conn, WireFrames.Variable(504, new WireBody().U64(ProxyUuid + 1).I32(ProxyEid).Str("Avatar").ToArray()));
                break;
            case 2:
                Received.Enqueue($"login createAccount {r.Str()} {r.Str()} {Encoding.UTF8.GetString(r.Blob())} cipher:{conn.Cipher != null}");
                Send(conn, WireFrames.Variable(501, new WireBody().U16(CreateAccountCode).Blob([7]).ToArray()));
                break;
            case 12:
                Received.Enqueue($"login resetPassword {r.Str()}");
                Send(conn, WireFrames.Fixed(72, 0, 0));
                break;
            case 24:
                Received.Enqueue($"base logout {r.U64():X} {r.I32()}");
                break;
            case 52:
                Received.Enqueue($"base bindEmail {r.I32()} {r.Str()} {r.Str()}");
                Send(conn, WireFrames.Fixed(73, 0, 0));
                break;
            case 55:
                Received.Enqueue($"base newPassword {r.I32()} {r.Str()} {r.Str()}");
                Send(conn, WireFrames.Fixed(74, 0, 0));
                break;
            default:
                Received.Enqueue($"{(isBase ? "base" : "login")} message {id}");
                if (isBase) BaseBodies.Enqueue((id, body));
                break;
        }
    }

    private void Send(Conn conn, byte[] frame)
    {
        lock (conn.SendLock) Write(conn, conn.Cipher?.Seal(frame) ?? frame);
    }

    private void Write(Conn conn, byte[] bytes)
    {
        if (conn.Silent) return;
        lock (conn.SendLock)
        {
            if (conn.Kcp != null)
            {
                conn.Kcp.Send(bytes);
                conn.Kcp.Update(UdpClock());
            }
            else
            {
                conn.Socket!.Send(bytes);
            }
        }
    }

    /// <summary>Sends to the current base-app connection: a framed message, enciphered when the link is.</summary>
    public void SendToBase(byte[] frame) => Send(_baseConn ?? throw new InvalidOperationException("no base-app link"), frame);

    /// <summary>Sends plain bytes to the login app's link, enciphered when the link is.</summary>
    public void SendToLogin(byte[] plain) => Send(_loginConn ?? throw new InvalidOperationException("no login-app link"), plain);

    /// <summary>Sends raw bytes to the base app's link, outside any framing or cipher.</summary>
    public void SendRawToBase(byte[] bytes) => Write(_baseConn!, bytes);

    public void DropBase()
    {
        var conn = _baseConn;
        _baseConn = null;
        if (conn?.Socket == null) return;
        try { conn.Socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        conn.Socket.Close();
    }

    public WireCipher? BaseCipher => _baseConn?.Cipher;

    /// <summary>Whether the current base-app link logged in (its login or relogin accepted), so the world may go to it.</summary>
    public bool BaseLoggedIn => _baseConn?.LoggedIn == true;

    public void Dispose()
    {
        _stop.Cancel();
        _login.Stop();
        _base.Stop();
        DropBase();
        _udp.Dispose();
        Task[] tasks;
        lock (_tasks) tasks = _tasks.ToArray();
        Task.WaitAll(tasks, TimeSpan.FromSeconds(5));
    }
}
