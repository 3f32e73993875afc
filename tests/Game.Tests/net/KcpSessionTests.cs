using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net;

[Collection(GlobalStateCollection.Name)]
public class KcpSessionTests
{
    /// <summary>One step of the test's loop: the client, the relay, the server's UDP side, 5 ms of clock.</summary>
    internal static Action Step(ConnectionHarness h, KBEngineApp app, UdpRelay? relay) => () =>
    {
        app.process();
        Event.processOutEvents();
        relay?.Poll();
        h.Server.PollUdp();
        relay?.Poll();
        h.Clock.Advance(TimeSpan.FromMilliseconds(5));
    };

    internal static KBEngineApp Start(ConnectionHarness h, UdpRelay? relay, KBEngineArgs? args = null)
    {
        h.Server.OfferedUdpPort = relay?.Port ?? h.Server.UdpPort;
        h.Server.UdpClock = () => (uint)h.Clock.NowMs;
        args ??= new KBEngineArgs();
        args.port = h.Server.LoginPort;
        args.clock = h.Clock;
        var app = new KBEngineApp(args);
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        return app;
    }

    internal static KBEngineApp LoggedIn(ConnectionHarness h, UdpRelay? relay, KBEngineArgs? args = null)
    {
        var app = Start(h, relay, args);
        h.Pump(Step(h, app, relay), () => app.entity_id == h.Server.ProxyEid, "the base-app login over KCP");
        return app;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void ASessionThroughALossyLinkLogsInEnciphersAndKeepsItsHeartbeat(int seed)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        using var relay = new UdpRelay(h.Server.UdpPort, seed);
        var app = LoggedIn(h, relay);
        var step = Step(h, app, relay);

        Assert.IsType<NetworkInterfaceKCP>(app.networkInterface());
        Assert.Equal("Avatar", app.entity_type);
        // A late reply on a busy machine may bring a resent hello; the server answers it nothing.
        Assert.Equal(["login hello 2.5.8 0.1.0 key16", "login login 7 1:abc pw entitydef-digest", "udp hello",
            "base hello 2.5.8 0.1.0 key16", "base login 1:abc pw"], h.Server.Received.Where(r => r != "udp hello again").ToArray());
        Assert.Single(h.Server.FirstBytes); // the base app was never reached over TCP

        // Server messages behind the cipher reach their handlers: a kick, then heartbeats over the lossy link.
        h.Server.SendToBase(WireFrames.Fixed(517, 9, 0));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_ON_KICKED) == 1, "the kick over KCP");
        for (var beat = 1; beat <= 3; beat++)
        {
            h.Clock.Advance(TimeSpan.FromSeconds(16));
            h.Pump(step, () => h.Count(EventDef.EVENT_NET_DELAY) == beat, "heartbeat " + beat);
        }
        Assert.True(app.networkInterface()!.valid());
        Assert.True(relay.Dropped + relay.Duplicated + relay.Reordered > 0);
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        Assert.DoesNotContain(h.Server.Received, r => r.StartsWith("peer error", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHelloGoesOnlyWhereTheNetworkPolicyAllows()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback); // a loopback-only host
        var done = false;
        var started = Environment.TickCount64;
        var link = new NetworkInterfaceKCP(new KBEngineArgs { clock = h.Clock }, "2.5.8");
        link.connectTo("192.0.2.1", 9, (_, _, success, _) => done = !success, null);
        h.Pump(Event.processInEvents, () => done, "the refused connect");
        Assert.InRange(Environment.TickCount64 - started, 0, 2000); // refused at once, well before the hello's 3 s time-out
        Assert.Null(link.sock());
    }

    [Fact]
    public void AClockCrossingThe32BitWrapKeepsTheLink()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Clock.Advance(TimeSpan.FromMilliseconds(0xFFFF_FF00L - h.Clock.NowMs));
        var app = LoggedIn(h, null);
        var step = Step(h, app, null);
        h.Pump(step, () => h.Clock.NowMs > 0x1_0000_0100L, "the clock's wrap");
        h.Server.SendToBase(WireFrames.Fixed(517, 3, 0));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_ON_KICKED) == 1, "a message after the wrap");
        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_DELAY) == 1, "a heartbeat after the wrap");
        Assert.True(app.networkInterface()!.valid());
    }

    [Fact]
    public void DatagramsFromOtherEndpointsAreIgnored()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h, null);
        var step = Step(h, app, null);
        var kcp = (NetworkInterfaceKCP)app.networkInterface()!;
        var client = (IPEndPoint)kcp.sock()!.LocalEndPoint!;

        // A stranger sends segments of the right conversation: a kick, and garbage that would break the cipher.
        using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        for (uint sn = 0; sn < 40; sn++)
            stranger.SendTo(new KcpSegment(kcp.connID, KcpSegment.Push, 0, 1472, 0, sn, 0, WireFrames.Fixed(517, 1, 0)).ToBytes(), client);
        h.Idle(step, 100);
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_ON_KICKED));
        Assert.True(kcp.valid());
        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_DELAY) == 1, "the heartbeat of the base app");
    }

    public static TheoryData<string, byte[]> BadHelloReplies => new()
    {
        { "hello-ack mismatch!", new WireBody().Str("00000000000000000000000000000000").Str("2.5.8").U32(7).ToArray() },
        { "version mismatch!", new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.6.0").U32(7).ToArray() },
        { "kcp conv error!", new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.5.8").U32(0).ToArray() },
        { "receive hello-ack error!", Encoding.ASCII.GetBytes(KBEngineArgs.DEFAULT_UDP_HELLO_ACK) },
        { "receive hello-ack error!", new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.5.8").U16(7).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadHelloReplies))]
    public void ABadHelloReplyFailsTheBaseAppConnect(string error, byte[] reply)
    {
        Assert.Equal(error, NetworkInterfaceKCP.readHelloReply(reply, KBEngineArgs.DEFAULT_UDP_HELLO_ACK, "2.5.8", out _, out _));

        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.HelloReplyOverride = reply;
        var app = Start(h, null);
        h.Pump(Step(h, app, null), () => h.Count(EventDef.EVENT_NET_ON_CONNECTION_STATE) == 2, "the failed base-app connect");
        Assert.Equal(new object[] { false, false }, h.Last(EventDef.EVENT_NET_ON_CONNECTION_STATE));
        Assert.False(h.Server.Saw("base hello"));
        Assert.Null(((NetworkInterfaceKCP)app.networkInterface()!).sock());
    }

    [Fact]
    public void TheRightHelloReplyGivesItsConversation()
    {
        var reply = new WireBody().Str(KBEngineArgs.DEFAULT_UDP_HELLO_ACK).Str("2.5.8").U32(0xCAFE).Str("extra").ToArray();
        Assert.Equal("", NetworkInterfaceKCP.readHelloReply(reply, KBEngineArgs.DEFAULT_UDP_HELLO_ACK, "2.5.8", out var conv, out _));
        Assert.Equal(0xCAFEu, conv);
    }

    [Fact]
    public void AnUnansweredHelloTimesOutAfterThreeSeconds()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.IgnoreUdpHello = true;
        var app = Start(h, null);
        var started = Environment.TickCount64;
        // The connect runs on a pool thread that a busy machine may start late: the upper bound counts from the
        // hello's arrival, the lower one from before the connect began.
        h.Pump(Step(h, app, null), () => h.Server.Saw("udp hello"), "the hello");
        var helloSeen = Environment.TickCount64;
        h.Pump(Step(h, app, null), () => h.Count(EventDef.EVENT_NET_ON_CONNECTION_STATE) == 2, "the hello time-out");
        var ended = Environment.TickCount64;
        Assert.True(ended - started >= 2900, $"the hello timed out after {ended - started} ms");
        Assert.InRange(ended - helloSeen, 0, 7000);
        Assert.Equal(new object[] { false, false }, h.Last(EventDef.EVENT_NET_ON_CONNECTION_STATE));
        // Resent inside the same 3 s, and no more often than the bound.
        h.Server.PollUdp();
        Assert.Equal(NetworkInterfaceKCP.HELLO_SENDS, h.Server.Received.Count(r => r == "udp hello"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALostHelloIsResentAndTheBaseAppIsReachedOverKcp(int lost)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.LoseUdpHellos = lost;
        var app = LoggedIn(h, null);
        Assert.IsType<NetworkInterfaceKCP>(app.networkInterface());
        Assert.Equal(lost + 1, h.Server.Received.Count(r => r == "udp hello"));
        Assert.Single(h.Server.Conversations);
        Assert.Single(h.Server.FirstBytes); // the base app was never reached over TCP
    }

    [Theory]
    [InlineData("short")]
    [InlineData("62A559F3FA7748BC22F8E0766019D498")]
    [InlineData("62a559f3fa7748bc22f8e0766019d49g")]
    public void MalformedHelloSettingsAreReportedAndTheBaseAppIsReachedOverTcp(string hello)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h, null, new KBEngineArgs { UDP_HELLO = hello });
        Assert.IsType<NetworkInterfaceTCP>(app.networkInterface());
        Assert.False(h.Server.Saw("udp hello"));
    }

    [Fact]
    public void DestroyLetsKcpDeliverTheLogout()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h, null);
        // The real-time wait for the acknowledgement is made long enough for a busy machine; it ends at the ack.
        app.LogoutFlushMs = 30_000;
        using var stop = new CancellationTokenSource();
        // The server answers on its own while destroy waits for the acknowledgement.
        var server = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                h.Server.PollUdp();
                Thread.Sleep(1);
            }
        });
        server.Start();
        app.destroy();
        stop.Cancel();
        server.Join();
        Assert.Contains($"base logout {h.Server.ProxyUuid:X} {h.Server.ProxyEid}", h.Server.Received);
        Assert.Null(KBEngineApp.app);
    }
}
