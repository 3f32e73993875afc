/*
 * Plays the server side of the login protocol over real sockets, so a client can be tested end to
 * end. An accept thread numbers each connection and gives it a read thread, which cuts the stream
 * into frames, queues them in Received and, in Serve mode, passes them to Answer. Tests set the
 * script properties first, then act through Expect, the Wait methods, Send and Close. Connection
 * numbers start at 1 and tie these calls together.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Game.Login;

namespace Game.Tests.Login;

/// <summary>
/// A login-service peer on loopback with its own frame reader and writer: scripted accounts, the login key,
/// server states, characters, friends and the QR flow, and switches to refuse, drop or stall connections.
/// Every wait is bounded.
/// </summary>
internal sealed class LoginTestPeer : IDisposable
{
    /// <summary>
    /// Drop is checked once, on accept; Serve is checked for each frame, so a switch also affects
    /// open connections. Stall and Manual take the same path: frames are recorded and not answered.
    /// </summary>
    public enum Behaviour
    {
        /// <summary>Answers every call as the script says.</summary>
        Serve,
        /// <summary>Accepts and closes at once.</summary>
        Drop,
        /// <summary>Accepts, reads and answers nothing.</summary>
        Stall,
        /// <summary>Records what arrives; the test sends what it wants with <see cref="SendRaw"/>.</summary>
        Manual,
    }

    /// <summary>
    /// Payload leaves out the length and the index, while Raw is the whole frame. A 3-byte payload
    /// has a 9-byte Raw.
    /// </summary>
    public sealed record Frame(int Connection, short Index, byte[] Payload, byte[] Raw);

    public sealed class Connection(int number, TcpClient client)
    {
        public int Number { get; } = number;
        public TcpClient Client { get; } = client;
        /// <summary>
        /// Set when the login key is answered; later logins on this connection must prefix their
        /// secret with it.
        /// </summary>
        public string ServerRand { get; set; } = "";
        /// <summary>
        /// Stays null until a login succeeds, and gates the character list.
        /// </summary>
        public string? Account { get; set; }
        /// <summary>
        /// Means that the peer has stopped reading, whichever side ended it. Volatile because
        /// WaitClosed polls it from another thread.
        /// </summary>
        public volatile bool Closed;
    }

    /// <summary>
    /// The private half of the sample deployment key whose public half content/config/login.json ships (both made
    /// by tools/KeyTool). It lives only here, with the service the tests stand in for.
    /// </summary>
    public const string SampleDeploymentPrivateKey =
        "<RSAKeyValue><Modulus>qitZeRszWui3QsKs4WvwvvgNsYKc+XuaJZn8ONqCE7CKlnpxm1B/20xuZGp/me0qFycT6FZ7e+K00M40st0gf9rbEK8BpiGd2l53CpbGULm5reB9nFGpzL+QyQKMUxpUUTJgQDrieZf8viJUxmjekbU7/0aQQuUQKb5aeJe4FB8=</Modulus><Exponent>AQAB</Exponent><P>4P9oBgCJYeSa8KjwmlODfr9x6ZxbgdopsJlKnjNPJA4sQg4bzwHF+570Q3g+aQq0jhi3RFzuSElyBYYZITs44w==</P><Q>wZ3r/hpplAH/WbtRnJDjnbUCBwY8/c7BRJy7p/YlP1P+vTK2NRg5LB1O5oGT0hmQbhcVd7ClScYOCkkxtFmolQ==</Q><DP>yEPtdjIyFjUhiAYHKoYdK8sBfHrUpE7n/q1i0k8/KQuIbz8Zl3avn1iLeCZl/p8tuLDdJvdEjIj6+VmzsnWBGw==</DP><DQ>Ibq6Nv0w8VjbvC0WzZisHng/Dyw2Cd0v7B0Fz//gg0TFtv4TofJDW30LlrpyHwLXF2asFbrPQKfhIEeaAhowdQ==</DQ><InverseQ>D6hxJC/N3kBfElfrwuZO7Ey5gAA4GlVzHbSl6sOnQF4gcK2fBw040q97FKz+j5nh4bewYE2UWVVF05hfDyD1EA==</InverseQ><D>p+sK6WSb8pM9c5VivzaiY++mo4l9mPoNDBm9N+T3ArLsrry4qkhvQllTfadRrvTG2f3nuRbN11vIjVtNyUpHLAYXdbs214rF02d7eVqUNNDKZPd4qXZrBGOH2C3Janggzu0XkMxiW9+04SN9rQIKmnbnwF/JwXQobUgdctPlo7E=</D></RSAKeyValue>";

    private readonly TcpListener m_listener;
    private readonly Thread m_acceptThread;
    /// <summary>
    /// Guarded by m_lock. Entries are never removed, so connection n stays at index n - 1.
    /// </summary>
    private readonly List<Connection> m_connections = new();
    private readonly object m_lock = new();
    private volatile bool m_disposed;

    /// <summary>A peer on the given port (a free one when 0), so that a restarted peer takes its predecessor's place.</summary>
    public LoginTestPeer(IPAddress? bindTo = null, int port = 0)
    {
        m_listener = new TcpListener(bindTo ?? IPAddress.Loopback, port);
        // Must come before Port is read: with port 0, the system picks the number only when the
        // listener binds.
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        m_acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "login-test-peer" };
        m_acceptThread.Start();
    }

    public int Port { get; }

    public string Entry => m_listener.LocalEndpoint is IPEndPoint { AddressFamily: AddressFamily.InterNetworkV6 }
        ? $"[::1]:{Port}"
        : $"127.0.0.1:{Port}";

    public volatile Behaviour Mode = Behaviour.Serve;

    // The script.
    public Dictionary<string, string> Passwords { get; } = new();
    /// <summary>
    /// Passwords and Tokens map an account name to the bare secret, without the server's random
    /// prefix.
    /// </summary>
    public Dictionary<string, string> Tokens { get; } = new();
    /// <summary>
    /// A key request with any other text gets no reply at all.
    /// </summary>
    public string ExpectedKeyText { get; set; } = "";
    /// <summary>
    /// Takes the connection number, so by default connection 2 gets "rand2x" and a reconnect sees a
    /// new value.
    /// </summary>
    public Func<int, string> ServerRandFor { get; set; } = n => "rand" + n + "x";
    public bool AnswerLoginKey { get; set; } = true;
    public volatile bool AnswerActiveTick = true;
    public uint CentralServerId { get; set; } = 7;
    public List<CharacterInfo.Types.CharacterVal> Characters { get; } = new();
    public List<ServerInfoVal> Servers { get; } = new();
    public List<KelqFriendInfoVal> Friends { get; } = new();
    public ServerListReply Directory { get; set; } = new() { IsSorrel = true, ServerListInfo = "dir" };
    public string QrCode { get; set; } = "qr-1";

    /// <summary>
    /// One queue for all connections. A frame is added before it is answered, so a test can see the
    /// request even when no reply follows.
    /// </summary>
    public BlockingCollection<Frame> Received { get; } = new();

    public int AcceptedCount
    {
        // Dropped and closed connections count too, so the number never falls.
        get { lock (m_lock) return m_connections.Count; }
    }

    public Connection ConnectionAt(int number)
    {
        // Throws if that connection has not been accepted yet; call WaitAccepted first.
        lock (m_lock) return m_connections[number - 1];
    }

    /// <summary>Stops listening: further connects are refused.</summary>
    public void Refuse() => m_listener.Stop();

    /// <summary>Waits for the next received frame with this index (skipping others), or fails after the bound.</summary>
    public Frame Expect(short index, int timeoutMs = 30000)
    {
        // Fixed once, so skipped frames do not extend the wait.
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            // Clamped because a negative timeout is invalid or, at -1, waits forever. At 0 a frame
            // already queued is still taken.
            var left = (int)Math.Max(0, deadline - Environment.TickCount64);
            if (!Received.TryTake(out var frame, left)) throw new TimeoutException($"no frame with index {index} within {timeoutMs} ms");
            // Skipped frames are gone: with 0, 5, 1 queued, Expect(1) discards 0 and 5, and a
            // later Expect(0) waits for a new one.
            if (frame.Index == index) return frame;
        }
    }

    /// <summary>
    /// Returns false on timeout, unlike Expect, which throws, so callers must assert the result.
    /// </summary>
    public bool WaitClosed(int connection, int timeoutMs = 30000) =>
        SpinWait.SpinUntil(() => ConnectionAt(connection).Closed, timeoutMs);

    public bool WaitAccepted(int count, int timeoutMs = 30000) =>
        SpinWait.SpinUntil(() => AcceptedCount >= count, timeoutMs);

    /// <summary>
    /// Adds no framing, so a test can send partial, joined or malformed frames.
    /// </summary>
    public void SendRaw(int connection, byte[] bytes)
    {
        var stream = ConnectionAt(connection).Client.GetStream();
        stream.Write(bytes);
        stream.Flush();
    }

    public void Send(int connection, short index, IMessage message) => SendRaw(connection, EncodeFrame(index, message.ToByteArray()));

    /// <summary>
    /// Closed turns true only once the read thread notices, so follow this with WaitClosed.
    /// </summary>
    public void Close(int connection) => ConnectionAt(connection).Client.Close();

    /// <summary>The wire form: int32 LE (2 + payload), int16 LE index, payload.</summary>
    public static byte[] EncodeFrame(short index, byte[] payload)
    {
        var frame = new byte[6 + payload.Length];
        // The length counts the index but not itself. Index 1 with a 3-byte payload gives 05 00 00
        // 00, 01 00, then the payload.
        BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length + 2);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), index);
        payload.CopyTo(frame, 6);
        return frame;
    }

    private void AcceptLoop()
    {
        while (!m_disposed)
        {
            TcpClient client;
            // Blocks until a client arrives; stopping the listener makes it throw, which is how
            // Refuse and Dispose end this thread.
            try { client = m_listener.AcceptTcpClient(); }
            catch { return; }
            client.NoDelay = true;
            Connection connection;
            lock (m_lock)
            {
                // The number is taken and the entry added under one lock, which keeps number and
                // list position in step.
                connection = new Connection(m_connections.Count + 1, client);
                m_connections.Add(connection);
            }
            if (Mode == Behaviour.Drop)
            {
                client.Close();
                // No read thread is started for a dropped connection, so the flag has to be set
                // here.
                connection.Closed = true;
                continue;
            }
            new Thread(() => ReadLoop(connection)) { IsBackground = true, Name = "login-test-peer-conn" }.Start();
        }
    }

    private void ReadLoop(Connection connection)
    {
        try
        {
            var stream = connection.Client.GetStream();
            var head = new byte[6];
            while (ReadExactly(stream, head.AsSpan(0, 4)))
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(head);
                // A frame must at least hold its two-byte index. The upper bound is checked before
                // the body is allocated, and a length outside the range ends the conversation.
                if (length < 2 || length > 0xFFFFFF) break;
                var body = new byte[length];
                if (!ReadExactly(stream, body)) break;
                short index = BinaryPrimitives.ReadInt16LittleEndian(body);
                var raw = new byte[4 + length];
                head.AsSpan(0, 4).CopyTo(raw);
                body.CopyTo(raw, 4);
                var frame = new Frame(connection.Number, index, body[2..], raw);
                Received.Add(frame);
                if (Mode == Behaviour.Serve) Answer(connection, frame);
            }
        }
        catch (Exception)
        {
            // A closed socket ends the conversation.
        }
        // Reached by every way out of the loop: end of stream, bad length or exception.
        connection.Closed = true;
    }

    private static bool ReadExactly(NetworkStream stream, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            // TCP may deliver a frame in pieces, so reading continues until the span is full. Zero
            // means the other side closed, and a partly filled span then counts as failure.
            int n = stream.Read(into[got..]);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    private void Answer(Connection c, Frame frame)
    {
        // An index without a case gets no reply, but its frame is already in Received.
        switch (frame.Index)
        {
            case CentralServerStub.GetLoginKey_INDEX:
                if (!AnswerLoginKey) return;
                var keyRequest = LoginKeyRequest.Parser.ParseFrom(frame.Payload);
                if (keyRequest.RStr != ExpectedKeyText) return;
                c.ServerRand = ServerRandFor(c.Number);
                Send(c.Number, GameClientStub.OnGetLoginKey_INDEX, new LoginKeyResponse { RStr = keyRequest.RStr, SStr = c.ServerRand });
                break;
            case CentralServerStub.LoginByPassword_INDEX:
            {
                var login = PasswordLogin.Parser.ParseFrom(frame.Payload);
                // On connection 1 with the default script, password "pw" must arrive as
                // "rand1xpw". An unknown account gives the same result as a wrong password.
                bool ok = Passwords.TryGetValue(login.AccountName, out var pw) && login.Password == c.ServerRand + pw;
                ReplyLogin(c, login.AccountName, ok ? LoginReply.Types.LoginResult.LoginSuccess : LoginReply.Types.LoginResult.LoginPasswdError);
                break;
            }
            case CentralServerStub.LoginByPinwickToken_INDEX:
            {
                var login = TokenLogin.Parser.ParseFrom(frame.Payload);
                bool ok = Tokens.TryGetValue(login.AccountName, out var token) && login.Token == c.ServerRand + token;
                ReplyLogin(c, login.AccountName, ok ? LoginReply.Types.LoginResult.LoginSuccess : LoginReply.Types.LoginResult.LoginTokenError);
                break;
            }
            case CentralServerStub.GetCharaterInfo_INDEX:
                // Before a successful login the request is met with silence, not an error.
                if (c.Account == null) return;
                var characters = new CharacterInfo();
                characters.Info.AddRange(Characters);
                Send(c.Number, GameClientStub.OnGetCharacterInfo_INDEX, characters);
                break;
            case CentralServerStub.ListServers_INDEX:
                var servers = new ServerInfo();
                servers.Servers.AddRange(Servers);
                Send(c.Number, GameClientStub.OnListServers_INDEX, servers);
                break;
            case CentralServerStub.ActiveTick_INDEX:
                if (AnswerActiveTick) Send(c.Number, GameClientStub.ActiveTickCallback_INDEX, new Game.Login.Void());
                break;
            case CentralServerStub.GetServerListDir_INDEX:
                Send(c.Number, GameClientStub.OnGetServerListDir_INDEX, Directory);
                break;
            case CentralServerStub.GetKelqFriendInfo_INDEX:
                var friends = new KelqFriendReply();
                friends.Friends.AddRange(Friends.Select(f => f.Clone()));
                Send(c.Number, GameClientStub.OnGetKelqFriendInfo_INDEX, friends);
                break;
            case CentralServerStub.GetQRCode_INDEX:
                m_qrRequester = c;
                Send(c.Number, GameClientStub.OnGetQRCodeInfo_INDEX, new QRCodeReply { QrCode = QrCode, ExpiredTS = 600 });
                break;
            case CentralServerStub.NotifyLoginByQRCode_INDEX:
            {
                var scanned = QRCodeLogin.Parser.ParseFrom(frame.Payload);
                bool ok = scanned.QrCode == QrCode;
                Send(c.Number, GameClientStub.OnScanReplyPhone_INDEX, new QRScanInfo { QrCode = scanned.QrCode, IsSuccess = ok });
                // Tell the PC that asked for the code that it was scanned.
                var pc = FirstQrRequester();
                // The notice goes to the connection that requested the code, and is skipped if
                // that is also the one that scanned it.
                if (pc != null && pc.Number != c.Number) Send(pc.Number, GameClientStub.OnScanReplyPC_INDEX, new QRScanInfo { QrCode = scanned.QrCode, IsSuccess = ok });
                break;
            }
        }
    }

    /// <summary>
    /// Each code request overwrites this, so it names the latest requester. Volatile because the
    /// scan arrives on another connection's thread.
    /// </summary>
    private volatile Connection? m_qrRequester;

    private Connection? FirstQrRequester() => m_qrRequester;

    private void ReplyLogin(Connection c, string account, LoginReply.Types.LoginResult result)
    {
        var reply = new LoginReply { Result = result };
        // A failed login carries only the result and leaves the connection's Account as it was.
        if (result == LoginReply.Types.LoginResult.LoginSuccess)
        {
            c.Account = account;
            reply.Token = "token-of-" + account;
            reply.CentralServerId = CentralServerId;
            reply.AccountName = account;
        }
        Send(c.Number, GameClientStub.OnLoginReply_INDEX, reply);
    }

    public void Dispose()
    {
        // Set before the listener stops, so the accept loop also ends if it is between two
        // accepts.
        m_disposed = true;
        try { m_listener.Stop(); } catch { }
        lock (m_lock)
        {
            foreach (var c in m_connections)
            {
                // Closing the socket breaks the pending read and so ends that connection's thread.
                // Dispose does not wait for the threads to finish.
                try { c.Client.Close(); } catch { }
            }
        }
    }
}
