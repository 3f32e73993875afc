/*
 * Tests a logged-in client link against a loopback game server: heartbeats, closing, kicks,
 * relogin, malformed input, account requests and buffer limits. A test normally builds a
 * ConnectionHarness, logs in through LoggedIn, makes the server misbehave or moves the harness
 * clock, then pumps client steps until a condition holds. Results are read from two sides: the bus
 * events and state of the client, and the text lines the server keeps in Received. Nothing reaches
 * the client's handlers unless it is stepped, so a wait has to pass the step to Pump or Idle.
 * Where a count must stay put, an Idle comes before the assert.
 */
using System.Net;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because Event,
/// EventMgr, Log and KBEngineApp.app are static and a test running alongside would see and change
/// the same state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class LinkTests
{
    /// <summary>
    /// Returns an app that is past both login hops: the wait ends when entity_id equals the id the
    /// server gives its proxy. The login is handed over as an in event, so it takes effect through
    /// the pumped steps and not in the fireIn call. The default heartbeat of 15 s is the number the
    /// clock jumps in the tests below are measured against.
    /// </summary>
    private static KBEngineApp LoggedIn(ConnectionHarness h, int heartbeat = 15)
    {
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock, serverHeartbeatTick = heartbeat });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(Step(app), () => app.entity_id == h.Server.ProxyEid, "the base-app login");
        return app;
    }

    /// <summary>
    /// One client tick, returned as a delegate for Pump and Idle. process() runs the network and
    /// the in events; processOutEvents() then hands queued out events to listeners such as
    /// OutListener, so a test that waits on a listener needs both calls.
    /// </summary>
    private static Action Step(KBEngineApp app) => () =>
    {
        app.process();
        Event.processOutEvents();
    };

    [Fact]
    public void HeartbeatsFlowAtTheIntervalAndAMissingReplyClosesTheLinkOnce()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        var step = Step(app);

        // 14 s is below the 15 s interval, so no tick may go out, however many steps run. The next
        // 2 s bring the total to 16 s and the first tick becomes due.
        h.Clock.Advance(TimeSpan.FromSeconds(14));
        h.Idle(step, 50);
        Assert.False(h.Server.Saw("base tick"));

        h.Clock.Advance(TimeSpan.FromSeconds(2));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_DELAY) == 1, "the heartbeat reply");
        // The delay is measured on the harness clock, which the test does not advance between the
        // tick and its reply, hence exactly 0.
        Assert.Equal(new object[] { 0 }, h.Last(EventDef.EVENT_NET_DELAY));

        // From here ticks go unanswered. The first 16 s send the second tick and leave the link
        // valid; a missing reply counts only when the next tick falls due, after another 16 s.
        h.Server.SuppressTickReplies = true;
        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Pump(step, () => h.Server.Received.Count(r => r == "base tick") == 2, "the second heartbeat");
        Assert.True(app.networkInterface()!.valid());

        h.Clock.Advance(TimeSpan.FromSeconds(16));
        h.Pump(step, () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the close for a missing reply");
        // Further steps after the close would show a repeated event or a third tick. The final
        // count of 2 ticks proves that the link was closed instead of sending another one.
        h.Idle(step);
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        Assert.Equal(2, h.Server.Received.Count(r => r == "base tick"));
    }

    // A 13-byte hello reply announcing a 16 MiB body: what follows is kept as body, in runs as small as the
    // peer sends them. Growing by a constant step copied the kept bytes again for nearly every run.
    [Fact]
    public void AHelloReplyAnnouncingAHugeBodyCostsMemoryLinearInTheBytesThatCome()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        // Read low byte first: id 0x0209 (521), length FFFF, which says that a four-byte length
        // follows, then 00000001 for 0x01000000 = 16,777,216, then five body bytes. That is 2 + 2
        // + 4 + 5 = 13 bytes.
        h.Server.LoginHelloReply = Convert.FromHexString("0902FFFF" + "00000001" + "0102030405");
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        var step = Step(app);
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(step, () => h.Server.Saw("login hello"), "the hello");
        var reader = (MessageReaderTCP)app.networkInterface()!.packetReceiver()!.reader();
        // A length of 5 shows that the eight header bytes were consumed and just the body is kept.
        // Measuring starts after this, so the cost of connecting and of the header stays out of
        // the sum.
        h.Pump(step, () => reader.stream.length() == 5, "the announced body's first bytes");

        // 1500 runs of 1456 bytes make 2,184,000 bytes, well short of the announced 16,777,216, so
        // the message stays incomplete throughout and the reader has to keep all of it.
        const int runs = 1500, run = 1456;
        var filler = new byte[run];
        long allocated = 0;
        // Only the client's steps are counted: the server's sealing runs on this thread too.
        void Counted()
        {
            // The counter covers the current thread alone, so the difference around step() is what
            // the client allocated in its own tick.
            var before = GC.GetAllocatedBytesForCurrentThread();
            step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (var i = 0; i < runs; i++)
        {
            h.Server.SendToLogin(filler);
            Counted();
        }
        // The loop may end with bytes still in the socket. The remaining steps go through Counted
        // too, so their allocations are part of the total.
        h.Pump(Counted, () => reader.stream.length() == 5 + runs * run, "every run kept as body");
        // The bound is 4 × 2,184,000 = 8,736,000 bytes. A buffer that doubles stays below it: its
        // last size is under twice the content, and all its sizes together are under twice the
        // last. Growth by a fixed step would allocate in proportion to the square of the content.
        Assert.InRange(allocated, 0, 4L * runs * run);
        // With 2,184,005 of 16,777,216 bytes in, the reader must still be in the middle of the
        // message and not back at its start.
        Assert.False(reader.isReset());
    }

    /// <summary>
    /// The clock jumps 30 s at once, with no step in between that could have sent a heartbeat. A
    /// single process() call has to close the link and raise the event, which is why the asserts
    /// follow it directly without a Pump.
    /// </summary>
    [Fact]
    public void AStepAfterTheStallLimitClosesTheLink()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        app.process();
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        Assert.False(app.networkInterface()!.valid());
    }

    /// <summary>
    /// The edge lies between 29 and 30: 29 is kept, while 30 and 60 are replaced by 15. An interval
    /// of 30 s or more could not keep a link alive, since a step made 30 s on already closes it.
    /// </summary>
    [Theory]
    [InlineData(29, 29)]
    [InlineData(30, 15)]
    [InlineData(60, 15)]
    public void AnIntervalAtTheStallLimitIsRefused(int asked, int used)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs { serverHeartbeatTick = asked, clock = h.Clock });
        Assert.Equal(used, app.getInitArgs().serverHeartbeatTick);
    }

    /// <summary>
    /// Logs in through the KBEMain driver with no interval given, then lives through four jumps of
    /// 16 s. The 64 s in total are more than twice the 30 s stall limit, so the link survives only
    /// if each jump is answered by a heartbeat of its own.
    /// </summary>
    [Fact]
    public void TheDriversDefaultHeartbeatKeepsALinkAlive()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var driver = h.Driver<KBEMain>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        // The null test is needed: while gameapp is null, gameapp?.entity_id is null, and null !=
        // 0 is true, so the first half alone would end the wait before an app exists.
        h.Pump(driver.KBEUpdate, () => driver.gameapp?.entity_id != 0 && driver.gameapp != null, "the login");
        for (var i = 0; i < 4; i++)
        {
            h.Clock.Advance(TimeSpan.FromSeconds(16));
            // The count is taken before the steps run, so "> n" asks for a reply to this round's
            // tick and is not met by an earlier one.
            var n = h.Count(EventDef.EVENT_NET_DELAY);
            h.Pump(driver.KBEUpdate, () => h.Count(EventDef.EVENT_NET_DELAY) > n, "heartbeat " + i);
        }
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        h.Destroy(driver);
    }

    /// <summary>
    /// Writes the out events it receives to Seen as text, in order of arrival, so one list
    /// comparison checks names, arguments and count together. registerOut is given the object and a
    /// method name; nameof keeps that name in step with the method.
    /// </summary>
    private sealed class OutListener
    {
        public readonly List<string> Seen = new();
        public void onDisconnected() => Seen.Add("onDisconnected");
        public void onKicked(ushort code) => Seen.Add("onKicked " + code);
    }

    /// <summary>
    /// The loss may be noticed by the steps and again by the explicit disconnect() on the dead
    /// link. The steps after the loss and the late disconnect() are there to provoke a second
    /// report, and both the bus and the out listener must still hold exactly one.
    /// </summary>
    [Fact]
    public void AClosedPeerGivesTheLostConnectionEventExactlyOnce()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        var listener = new OutListener();
        Event.registerOut(EventOutTypes.onDisconnected, listener, nameof(OutListener.onDisconnected));
        h.Server.DropBase();
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
        h.Idle(Step(app));
        app.disconnect();
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        Assert.Equal(["onDisconnected"], listener.Seen);
    }

    /// <summary>
    /// Waits for both reports of the kick, the bus event and the out event, because the listener is
    /// served by the second half of Step. The link must still be valid afterwards: a kick message
    /// by itself does not close it.
    /// </summary>
    [Fact]
    public void AKickRaisesItsOutEventThenItsBusEventAndKeepsTheLink()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        var listener = new OutListener();
        Event.registerOut(EventOutTypes.onKicked, listener, nameof(OutListener.onKicked));
        // The body bytes 9, 0 are the ushort 9, low byte first.
        h.Server.SendToBase(WireFrames.Fixed(517, 9, 0));
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_ON_KICKED) > 0 && listener.Seen.Count > 0, "the kick");
        Assert.Equal(new object[] { (ushort)9 }, h.Last(EventDef.EVENT_NET_ON_KICKED));
        Assert.Equal(["onKicked 9"], listener.Seen);
        Assert.True(app.networkInterface()!.valid());
    }

    /// <summary>
    /// Runs the same relogin with EagerProxyAfterRelogin off and on and expects the same outcome.
    /// The client gets there by losing the base link, calling reloginBaseapp() and being stepped
    /// until it reports success.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloginSendsItsRequestPlainAndSwitchesToTheLastKey(bool eagerPeer)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        h.Server.EagerProxyAfterRelogin = eagerPeer;
        h.Server.DropBase();
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");

        app.reloginBaseapp();
        // The two conditions belong to different ends, the client's success event and the server's
        // record of doRelogin. Waiting for both keeps the asserts below from reading Received too
        // early.
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_RECONNECTED_SUCCESS) > 0 && h.Server.Saw("base doRelogin"), "the relogin");
        // The request carries the uuid from the first login, in hex, and "cipher:False" records
        // that it came unencrypted. Success then gives the client a new uuid, ProxyUuid + 1.
        Assert.Contains($"base tryRelogin abc pw {h.Server.ProxyUuid:X} {h.Server.ProxyEid} cipher:False", h.Server.Received);
        Assert.Contains("base doRelogin 0", h.Server.Received);
        Assert.Equal(h.Server.ProxyUuid + 1, app.entity_uuid);
        Assert.False(app.isReconnecting);
        Assert.True(app.helloDone);
    }

    /// <summary>
    /// A refusal has to end the attempt as well: the event carries the server's code as a ushort,
    /// and isReconnecting goes back to false although no link was won back.
    /// </summary>
    [Fact]
    public void ARefusedReloginRaisesItsEvent()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        h.Server.ReloginFailCode = 11;
        h.Server.DropBase();
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
        app.reloginBaseapp();
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_RECONNECTED_FAILED) > 0, "the refusal");
        Assert.Equal(new object[] { (ushort)11 }, h.Last(EventDef.EVENT_NET_RECONNECTED_FAILED));
        Assert.False(app.isReconnecting);
    }

    // A world as the server sends it after a login: the proxy, the player entering, a monster beside it, a move.
    private static byte[] AWorld(LoopbackGameServer server)
    {
        // Each entity's properties precede its entry, and the moves of 5100 follow its entry. The
        // uuid ProxyUuid + 7 differs from the login's ProxyUuid and the relogin's ProxyUuid + 1.
        // The tests look for entity 5100, which exists in the client only if this traffic was
        // taken.
        var world = new WorldTraffic(server.ProxyEid);
        return
        [
            .. WireFrames.Variable(504, new WireBody().U64(server.ProxyUuid + 7).I32(server.ProxyEid).Str("Avatar").ToArray()),
            .. world.Properties(server.ProxyEid, "abc", 2),
            .. world.EnterWorld(server.ProxyEid, 2),
            .. world.Properties(5100, "wolf", 3),
            .. world.EnterWorld(5100, 12),
            .. world.SetPosAndDir(5100, new System.Numerics.Vector3(5, 0, 5), System.Numerics.Vector3.Zero),
            .. world.UpdateXyzYpr(5100, new System.Numerics.Vector3(6, 0, 5), 0),
        ];
    }

    // The recording entity modules of the player and the monster, so that a world taken makes its entities.
    private static void EntityScripts(ConnectionHarness h)
    {
        h.Script("KBEngine/Avatar.lua", EntityModules.Recording("Avatar"));
        h.Script("KBEngine/Monster.lua", EntityModules.Recording("Monster"));
    }

    /// <summary>
    /// The first two names are compared in the test's if chain and the last is reached through its
    /// else. A name added here without a branch of its own would run as the login-app case.
    /// </summary>
    public static TheoryData<string> LinksThatHaveNotLoggedIn => new() { "refused relogin", "refused base-app login", "refused login at the login app" };

    // The server's world is the logged-in player's: on a link whose login or relogin was refused it makes no entity,
    // moves none and puts no player in the world; the dropping is logged once for the link.
    [Theory]
    [MemberData(nameof(LinksThatHaveNotLoggedIn))]
    public void ALinkThatHasNotLoggedInTakesNoWorld(string link)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        using var log = new Game.Tests.Login.LogCapture();
        EntityScripts(h);
        KBEngineApp app;
        // Each branch leads to a link that is open but refused, then sends the world on that link:
        // through the base app in the first two cases, through the login app in the third.
        if (link == "refused relogin")
        {
            app = LoggedIn(h);
            h.Server.ReloginFailCode = 11;
            h.Server.DropBase();
            h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
            app.reloginBaseapp();
            h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_RECONNECTED_FAILED) > 0, "the refusal");
            h.Server.SendToBase(AWorld(h.Server));
        }
        else if (link == "refused base-app login")
        {
            h.Server.BaseLoginFailCode = 11;
            app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
            Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
            h.Pump(Step(app), () => h.Count(EventDef.EVENT_KBE_LOGIN_BASEAPP_FAILED) > 0, "the base-app refusal");
            h.Server.SendToBase(AWorld(h.Server));
        }
        else
        {
            h.Server.LoginFailCode = 11;
            app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
            Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
            h.Pump(Step(app), () => h.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED) > 0, "the login refusal");
            h.Server.SendToLogin(AWorld(h.Server));
        }
        // The refused relogin had a login before it, so entities may already exist. The set is
        // therefore noted before the next step and compared later, instead of being expected to be
        // empty.
        var known = app.entities.Keys.ToArray();
        const string dropped = "has not logged in to the base app";
        h.Pump(Step(app), () => log.Contains(dropped), "the dropped world's error");
        // The rest of the world arrives and is dropped as well, silently.
        h.Idle(Step(app), 300);

        Assert.True(app.networkInterface()!.valid());
        Assert.False(app.loggedIn);
        Assert.Equal(known, app.entities.Keys.ToArray());
        Assert.Null(app.findEntity(5100));
        // Passes both when there is no player and when one is left from the first login, as long
        // as it is not in the world.
        Assert.False(app.player()?.inWorld ?? false);
        // The world consists of several messages but may leave one such line. The next assert
        // makes sure that the dropped messages did not go on to fail in an entity lookup or in the
        // hello check.
        Assert.Single(log.Lines, l => l.Contains(dropped, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("not found", StringComparison.Ordinal) || l.Contains("during hello", StringComparison.Ordinal));
    }

    // The accepted relogin's link takes the world again.
    [Fact]
    public void AnAcceptedReloginTakesTheWorldAgain()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        using var log = new Game.Tests.Login.LogCapture();
        EntityScripts(h);
        var app = LoggedIn(h);
        Assert.True(app.loggedIn);
        h.Server.DropBase();
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
        app.reloginBaseapp();
        // Checked before any step: reloginBaseapp() itself withdraws the logged-in state, so world
        // traffic that arrives before the server's answer does not count as the player's.
        Assert.False(app.loggedIn);
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_RECONNECTED_SUCCESS) > 0, "the relogin");
        // Sent after the success event, since a link that has not logged in would drop it. The
        // patterns in the wait below are false for null, so it lasts until both entities exist and
        // are in the world.
        h.Server.SendToBase(AWorld(h.Server));
        h.Pump(Step(app), () => app.findEntity(5100) is { inWorld: true } && app.player() is { inWorld: true }, "the world after the relogin");
        Assert.True(app.loggedIn);
        Assert.DoesNotContain(log.Lines, l => l.Contains("has not logged in", StringComparison.Ordinal));
    }

    /// <summary>
    /// The labels select a case in the test's switch. "truncated body" has no label there and is
    /// handled by default, as any label added without a case would be.
    /// </summary>
    public static TheoryData<string> BadPeerInput => new()
    {
        "zero cipher length", "misaligned cipher length", "pad over 7", "unknown message id", "extended length over the cap", "truncated body",
    };

    [Theory]
    [MemberData(nameof(BadPeerInput))]
    public void BadInputFromThePeerClosesTheLinkWithALoggedReason(string kind)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        var errors = new List<string>();
        // Keeps error entries only. The list is locked here and where it is read, so a log call on
        // another thread cannot collide with the assert.
        Action<LogEntry> sink = e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            // The raw cases write a cipher packet by hand: a two-byte length, low byte first, that
            // counts the pad byte and the cipher text, then the pad byte, then the text. 000000
            // has length 0, too short even for the pad byte. 0C0000 gives 12 = 1 + 11, and 11 is
            // no multiple of 8. 090009 gives 1 + 8, which fits, but a pad of 9.
            switch (kind)
            {
                case "zero cipher length": h.Server.SendRawToBase(Convert.FromHexString("000000" + "0011223344556677")); break;
                case "misaligned cipher length": h.Server.SendRawToBase(Convert.FromHexString("0C0000" + "00112233445566778899AA")); break;
                case "pad over 7": h.Server.SendRawToBase(Convert.FromHexString("090009" + "0011223344556677")); break;
                case "unknown message id": h.Server.SendToBase(WireFrames.Fixed(520)); break;
                // Id 0x0203 with the length mark FFFF, then FFFFFF7F, which is 0x7FFFFFFF =
                // 2,147,483,647 read low byte first. No body needs to follow, since the length
                // alone must be refused.
                case "extended length over the cap": h.Server.SendToBase(Convert.FromHexString("0302FFFF" + "FFFFFF7F")); break;
                // The frame itself is whole; its body ends after the two bytes of the U16 4.
                default: h.Server.SendToBase(WireFrames.Variable(503, new WireBody().U16(4).ToArray())); break;
            }
            h.Pump(Step(app), () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the close for " + kind);
            h.Idle(Step(app));
        }
        finally
        {
            // Log is static, so a sink left in place would go on collecting in later tests, also
            // when a wait above fails.
            Log.RemoveSink(sink);
        }
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
        lock (errors) Assert.NotEmpty(errors);
    }

    /// <summary>
    /// The e-mail request passes just the address. The "pw" in the server's record is the password
    /// the app remembers from its login, whereas newPassword is given both the old and the new one.
    /// </summary>
    [Fact]
    public void BaseAppAccountRequestsReachTheServer()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        Event.fireIn(EventInTypes.bindAccountEmail, "a@b.cn");
        app.newPassword("pw", "pw2");
        h.Pump(Step(app), () => h.Server.Saw("base newPassword") && h.Server.Saw("base bindEmail"), "the account requests");
        Assert.Contains($"base bindEmail {h.Server.ProxyEid} pw a@b.cn", h.Server.Received);
        Assert.Contains($"base newPassword {h.Server.ProxyEid} pw pw2", h.Server.Received);
    }

    [Fact]
    public void DestroyOnTheBaseAppSendsTheLogoutFirst()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = LoggedIn(h);
        // The real-time wait for the send is made long enough for a busy machine; it ends once the logout is out.
        app.LogoutFlushMs = 30_000;
        app.destroy();
        // The step is empty because the app is already gone. The wait gives the server time to
        // read what destroy() sent.
        h.Pump(() => { }, () => h.Server.Saw("base logout"), "the logout");
        Assert.Contains($"base logout {h.Server.ProxyUuid:X} {h.Server.ProxyEid}", h.Server.Received);
        Assert.Null(KBEngineApp.app);
    }

    /// <summary>
    /// The app must exist before the bus event is sent, as it is what turns the event into a
    /// request. Code 0 and code 7 take the same path and raise the same event, so telling success
    /// from failure is left to the event's receiver.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void ACreateAccountRequestFollowsAHelloAndItsResultReachesTheBus(int code)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.CreateAccountCode = (ushort)code;
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_CREATEACCOUNT, ["newbie", "pw", "{}"]);
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_KBE_CREATEACCOUNT_RESULT) > 0, "the create-account result");
        // Comparing the whole list shows the order, hello first and then the request under the
        // cipher, and that creating an account does not log in as well.
        Assert.Equal(["login hello 2.5.8 0.1.0 key16", "login createAccount newbie pw {} cipher:True"], h.Server.Received.ToArray());
        var result = h.Last(EventDef.EVENT_KBE_CREATEACCOUNT_RESULT);
        Assert.Equal((ushort)code, result[0]);
        Assert.Equal(new byte[] { 7 }, result[1]);
    }

    /// <summary>
    /// No login comes first: the request alone has to open the link to the login app and send
    /// itself once that link is ready.
    /// </summary>
    [Fact]
    public void AResetPasswordRequestReachesTheLoginApp()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.resetPassword, "abc");
        h.Pump(Step(app), () => h.Server.Saw("login resetPassword abc"), "the reset request");
    }

    /// <summary>
    /// With a ring of 17 bytes the 900-character text needs at least 53 fillings, with 64 at least
    /// 15, while 1460 can hold it whole. Packets must therefore be put together across reads,
    /// whatever piece a read returns.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(64)]
    [InlineData(1460)]
    public void TheLoginWorksThroughReceiveRingsOfAnySize(int ring)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock, TCP_RECV_BUFFER_MAX = (uint)ring });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", new byte[3000]);
        h.Pump(Step(app), () => app.entity_id == h.Server.ProxyEid, "the base-app login");
        h.Server.SendToBase(WireFrames.Variable(523, new WireBody().Str(new string('v', 900)).ToArray()));
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_KBE_VERSION_NOT_MATCH) > 0, "a long message through the ring");
        // The text of message 523 ends up in serverVersion, so comparing it shows that no byte was
        // lost or repeated where the ring wrapped.
        Assert.Equal(new string('v', 900), app.serverVersion);
    }

    /// <summary>
    /// A stream of 2000 bytes can never fit a send ring of 1460. send() must return false and log,
    /// and the password request afterwards proves that the refusal left the ring and the link
    /// usable.
    /// </summary>
    [Fact]
    public void AStreamLargerThanTheSendRingIsRefusedWithALoggedErrorAndTheLinkGoesOn()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock, TCP_SEND_BUFFER_MAX = 1460 });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(Step(app), () => app.entity_id == h.Server.ProxyEid, "the base-app login");
        var errors = new List<string>();
        Action<LogEntry> sink = e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            // The type is written out in full to tell it from System.IO.MemoryStream.
            var big = new Game.Net.MemoryStream();
            big.append(new byte[2000], 0, 2000);
            Assert.False(app.networkInterface()!.send(big));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        lock (errors) Assert.Contains(errors, e => e.Contains("no space"));
        app.newPassword("pw", "pw2");
        h.Pump(Step(app), () => h.Server.Saw("base newPassword"), "a later request");
    }
}
