/*
 * Exercises the connectors and name resolution, partly over real loopback sockets and partly by
 * calling the callback methods directly with encoded records. A test with a peer creates the rig
 * and the peer, subscribes its handlers, connects, and then waits with rig.Until, because results
 * arrive later through events. Handlers count or collect what they get, and a count is taken
 * before each send so that the wait sees the new arrival and not an older one. The direct tests
 * cover inputs that a working peer wouldn't produce, such as null, short or oversized records.
 */
using System.Runtime.InteropServices;
using Brivo;

namespace Game.Tests.Services.Sdk;

/// <summary>Connectors and message connectors over real loopback sockets to <see cref="LoopbackLinkPeer"/>, and DNS.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ConnectorTests
{
    /// <summary>
    /// The root is a shared instance, and each call initializes it again before a connector is
    /// created from it.
    /// </summary>
    private static IBrivo Root()
    {
        var root = IBrivo.Instance;
        root.Initialize(new InitializeInfo(7, "0123456789abcdef0123456789abcdef"));
        return root;
    }

    [Fact]
    public void AConnectorSendsStreamAndDatagramDataReconnectsAndPings()
    {
        using var rig = new SdkRig();
        using var peer = new LoopbackLinkPeer("o", "t");
        var c = Root().CreateConnector(ConnectorType.Forlin, false, true, 0);
        var states = new List<ConnectorState>();
        int connects = 0, data = 0, datagrams = 0;
        (int Seq, ulong Rtt)? ping = null;
        // Failed results add nothing, so the count of 1 below means one successful connect.
        c.ConnectEvent += r => connects += r.IsSuccess() ? 1 : 0;
        c.StateChangedEvent += (s, r) => states.Add(s);
        c.RecvedDataEvent += () => data++;
        c.RecvedUDPDataEvent += () => datagrams++;
        c.PingEvent += (seq, rtt) => ping = (seq, rtt);

        Assert.True(c.Initialize(new ForlinInitInfo()).IsSuccess());
        Assert.False(c.Write([1], 1)); // not connected yet
        Assert.True(c.Connect(1, peer.Url, false).IsSuccess());
        Assert.True(rig.Until(() => c.Connected));
        Assert.Equal(1, connects);

        var payload = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        var buffer = new byte[256];
        int got = 0;
        // A length past the end is cut to the array (100 gives 40), a negative one means the whole
        // array (-5 gives 40), and one in range sends that many bytes from the start.
        foreach (var (len, expected) in new[] { (100, 40), (-5, 40), (10, 10) })
        {
            int before = data;
            Assert.True(c.Write(payload, len));
            Assert.True(rig.Until(() => data > before));
            Assert.True(c.Read(buffer, ref got));
            Assert.Equal(payload.Take(expected), buffer.Take(got));
        }
        // The echoes have all been read, so an empty queue answers false.
        Assert.False(c.Read(buffer, ref got));

        Assert.True(c.WriteUDP([9, 8, 7], -1, 0));
        Assert.True(rig.Until(() => datagrams > 0));
        Assert.True(c.ReadUDP(buffer, ref got));
        Assert.Equal([9, 8, 7], buffer.Take(got));

        // The return value 0 means the ping was sent; it is not the sequence number, which arrives
        // with the answer and starts at 1.
        Assert.Equal(0, c.SendPing());
        Assert.True(rig.Until(() => ping is not null));
        Assert.Equal(1, ping!.Value.Seq);

        var info = new ConnectedInfo();
        Assert.True(c.GetConnectedInfo(info));
        Assert.Equal($"127.0.0.1:{peer.Port}", info.currentIP);

        // The test doesn't call Connect again: the connector has to return by itself, which the
        // peer sees as its second accepted connection.
        peer.DropAll();
        Assert.True(rig.Until(() => states.Contains(ConnectorState.Reconnecting)));
        Assert.True(rig.Until(() => c.Connected));
        Assert.Equal([ConnectorState.Reconnecting, ConnectorState.Reconnected], states);
        Assert.Equal(2, peer.Accepted);
        int after = data;
        Assert.True(c.Write(payload, 4));
        Assert.True(rig.Until(() => data > after));

        Assert.True(c.Disconnect().IsSuccess());
        Assert.True(rig.Until(() => !c.Connected));
        IBrivo.Instance.DestroyConnector(c);
        // The native object is still to be released after DestroyConnector returns, so one host
        // step runs before the table is checked.
        rig.Host.Step();
        Assert.False(rig.Native.Objects.ContainsKey(((BrivoConnector)c).ObjectId));
    }

    [Fact]
    public void ConnectedFollowsTheCallbacks()
    {
        using var rig = new SdkRig();
        var c = (BrivoConnector)Root().CreateConnector(ConnectorType.Forlin, false, false, 0);
        var results = new List<ConnectorResult>();
        c.ConnectEvent += results.Add;
        // This handler throws on each disconnect. The calls below must still return normally and
        // still update Connected.
        c.DisconnectEvent += r => throw new InvalidOperationException("a handler's failure stays with it");
        // Encodes a result as the bytes the callbacks expect; a failed encode becomes an empty
        // array.
        static byte[] R(ConnectorErrorCode code) => new ConnectorResult(code).Encode(out var b) ? b! : [];
        // A null record is still reported to the handlers, as InvalidArgument, and leaves the
        // connector unconnected.
        c.OnConnected(null);
        Assert.Equal(ConnectorErrorCode.InvalidArgument, results[0].ErrorCode);
        Assert.False(c.Connected);
        c.OnConnected(R(0));
        Assert.True(c.Connected);
        // A disconnect that reports an error leaves Connected as it was; the successful one at the
        // end clears it.
        c.OnDisconnectProc(R(ConnectorErrorCode.Timeout));
        Assert.True(c.Connected);
        // A state change to Running clears Connected even with a success code, and Reconnected
        // sets it again.
        c.OnStateChangedProc((int)ConnectorState.Running, R(0));
        Assert.False(c.Connected);
        c.OnStateChangedProc((int)ConnectorState.Reconnected, R(0));
        Assert.True(c.Connected);
        c.OnDisconnectProc(R(0));
        Assert.False(c.Connected);
        // An empty address list is refused in the return value, without waiting for an event.
        Assert.Equal(ConnectorErrorCode.InvalidArgument, c.Connect(1, new List<string>(), false).ErrorCode);
    }

    [Fact]
    public void APingAnswerIsReadFromAClearedBuffer()
    {
        using var rig = new SdkRig();
        var c = (BrivoConnector)Root().CreateConnector(ConnectorType.Forlin, false, false, 0);
        var pings = new List<(int, ulong)>();
        c.PingEvent += (s, r) => pings.Add((s, r));
        void Answer(byte[] bytes)
        {
            // The array is pinned so that its address stays valid during the call, and is released
            // even if the call throws.
            var h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            try { c.PerformVoidMethodWithBuffer(BrivoConnector.MethodPing, h.AddrOfPinnedObject(), bytes.Length); }
            finally { h.Free(); }
        }
        // Big-endian fields: four bytes of sequence (5), then eight bytes of round-trip time (0x2A
        // is 42).
        Answer(RecordCodecTests.Hex("00000005 000000000000002A"));
        // With the time missing it must read as 0. A buffer not cleared between calls would still
        // show the 42 from the answer before.
        Answer(RecordCodecTests.Hex("00000007"));
        // Neither this 33-byte answer nor the two calls with a null address raise a ping, so the
        // list ends with two entries.
        Answer(new byte[33]);
        c.PerformVoidMethodWithBuffer(BrivoConnector.MethodPing, 0, 12);
        c.PerformVoidMethodWithBuffer(1004, 0, 12);
        Assert.Equal([(5, 42ul), (7, 0ul)], pings);
    }

    [Fact]
    public void TheMessageConnectorLogsInAndCarriesAddressedMessages()
    {
        using var rig = new SdkRig();
        using var peer = new LoopbackLinkPeer("open-9", "token-9");
        var h = Root().CreateHalkConnector(false);
        var results = new List<ConnectorResult>();
        int received = 0;
        h.ConnectEvent += results.Add;
        h.RecvedDataEvent += () => received++;
        Assert.True(h.Initialize(new HalkConnectorInitInfo { OpenID = "open-9", Token = "token-9", LoginService = "login" }).IsSuccess());
        Assert.True(h.Connect(peer.Url, false).IsSuccess());
        Assert.True(rig.Until(() => h.Connected));
        Assert.Equal(1, peer.Logins);

        // Len claims 100 bytes for a 16-byte buffer; Write sends 16 and stores that number back in
        // the message.
        var msg = new HalkConnMessage(16) { Len = 100, ServiceName = "chat", ServiceID = 77, MD = new() { ["k"] = "v" } };
        "hello"u8.CopyTo(msg.Msg);
        Assert.True(h.Write(msg));
        Assert.Equal(16, msg.Len);
        Assert.True(rig.Until(() => received > 0));
        var back = new HalkConnMessage(64);
        Assert.True(h.Read(back));
        // Len is the sender's 16, not the 64 bytes of the receiving buffer, and the peer marks its
        // reply by putting "re:" before the service name.
        Assert.Equal(("re:chat", 77ul, (int)HalkMsgType.IRPCRsp, 16), (back.ServiceName, back.ServiceID, back.MsgType, back.Len));
        Assert.Equal("peer", back.MD!["from"]);
        // "hello" fills 5 of the 16 bytes sent and the rest are zeros, so just the start is
        // compared.
        Assert.Equal("hello"u8.ToArray(), back.Msg!.Take(5));
        Assert.Equal(["chat"], peer.Services);
        Assert.False(h.Read(back));

        var refused = Root().CreateHalkConnector(false);
        var refusals = new List<ConnectorResult>();
        refused.ConnectEvent += refusals.Add;
        refused.Initialize(new HalkConnectorInitInfo { OpenID = "open-9", Token = "wrong" });
        refused.Connect(peer.Url, false);
        // A rejected login still raises ConnectEvent, so the code in the result, not the event
        // itself, tells success from failure.
        Assert.True(rig.Until(() => refusals.Count > 0));
        Assert.Equal(ConnectorErrorCode.AuthFailed, refusals[0].ErrorCode);
        Assert.False(refused.Connected);
        Assert.False(refused.Write(new HalkConnMessage(4)));
    }

    // The peer's header says how long the payload is: a length outside the message's buffer (larger, or below 0)
    // is refused with a logged error and not handed on; the buffer's own length is taken.
    [Theory]
    [InlineData(1 << 24)]
    [InlineData(65)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void AMessageWhoseLengthLiesOutsideTheBufferIsRefused(int claimed)
    {
        using var rig = new SdkRig();
        using var peer = new LoopbackLinkPeer("open-9", "token-9");
        var h = Root().CreateHalkConnector(false);
        int received = 0;
        h.RecvedDataEvent += () => received++;
        h.Initialize(new HalkConnectorInitInfo { OpenID = "open-9", Token = "token-9" });
        h.Connect(peer.Url, false);
        Assert.True(rig.Until(() => h.Connected));
        using var log = new Engine.LogCapture();
        // Both lengths go over the same connection, so the valid message also shows that the
        // refused one was consumed and doesn't block the queue. 65 is one past the 64-byte buffer.
        foreach (var (len, ok) in new[] { (claimed, false), (64, true) })
        {
            peer.AnswerLen = len;
            int before = received;
            var msg = new HalkConnMessage(8) { ServiceName = "chat" };
            Assert.True(h.Write(msg));
            Assert.True(rig.Until(() => received > before));
            // Len starts at 5 so that the 0 expected after a refusal must have been written by
            // Read.
            var back = new HalkConnMessage(64) { Len = 5 };
            Assert.Equal(ok, h.Read(back));
            Assert.Equal(ok ? 64 : 0, back.Len);
        }
        // One error for the refused message and none for the valid one.
        Assert.Single(log.Errors, e => e.Contains("length", StringComparison.Ordinal));
    }

    [Fact]
    public void ANameResolvesUnderThePolicyAndAnswersAreSplit()
    {
        using var rig = new SdkRig();
        _ = IBrivo.Instance; // the root's network-state service pumps the library
        var answers = new List<(int Seq, int Code, string? Domain, string[]? Ips)>();
        BrivoDNS.Instance.OnLocalDNSEvent += (s, c, d, ips) => answers.Add((s, c, d, ips));
        // LocalDNS returns a sequence number at once and the answer comes by event, so the answers
        // are matched by number and not by arrival.
        int seq = BrivoDNS.Instance.LocalDNS(BrivoDNSProto.TCP, BrivoDNSIPVersion.V4, "localhost");
        int refused = BrivoDNS.Instance.LocalDNS(BrivoDNSProto.TCP, BrivoDNSIPVersion.UNSPEC, "example.com");
        Assert.True(rig.Until(() => answers.Count == 2));
        var ok = answers.Single(a => a.Seq == seq);
        Assert.Equal((0, "localhost"), (ok.Code, ok.Domain));
        Assert.Equal(["127.0.0.1"], ok.Ips!);
        var no = answers.Single(a => a.Seq == refused);
        // The failed lookup also arrives as an event, with an error code and a null address list.
        Assert.Equal((int)ErrorCode.DNSError, no.Code);
        Assert.Null(no.Ips);

        answers.Clear();
        static byte[] A(int code, int n, string list) => new BrivoDNSResult { Sequence = 9, Retcode = code, IPNum = n, Domain = "d", IPList = list }.Encode(out var b) ? b! : [];
        // The list is split at each semicolon and the trailing one leaves an empty last entry, so
        // two addresses give three strings; IPNum doesn't trim them.
        BrivoDNS.Instance.OnLocalDNSNotify(A(0, 2, "1.1.1.1;2.2.2.2;"));
        // A count of 0 gives a null list even though the text holds an address, and so does the
        // non-zero code on the next call.
        BrivoDNS.Instance.OnLocalDNSNotify(A(0, 0, "1.1.1.1"));
        BrivoDNS.Instance.OnLocalDNSNotify(A(5, 1, "1.1.1.1"));
        // Null and a record too short to decode raise no event, so five calls give three answers.
        BrivoDNS.Instance.OnLocalDNSNotify(null);
        BrivoDNS.Instance.OnLocalDNSNotify([0, 0]);
        Assert.Equal(3, answers.Count);
        Assert.Equal(["1.1.1.1", "2.2.2.2", ""], answers[0].Ips!);
        Assert.Null(answers[1].Ips);
        Assert.Equal(5, answers[2].Code);
        Assert.Null(answers[2].Ips);
    }
}
