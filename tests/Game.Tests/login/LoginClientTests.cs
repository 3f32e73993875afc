/*
 * Checks the login client end to end against scripted local peers: logins, failover between
 * centres, keep-alive, friends, server states, QR login and the server list download. Work is
 * driven by m_host: Pump runs it until a condition holds, PumpFor gives unwanted events time to
 * appear, and Advance moves the clock that the keep-alive reads. Results are seen from two sides,
 * as events in an EventRecorder and as frames taken from the peer. Tests that only concern a
 * reply's handling call the handler directly, with no peer.
 */
using Game.Core;
using Game.Login;
using static Game.Tests.Login.LoginTestSupport;

namespace Game.Tests.Login;

/// <summary>
/// Without a Collection attribute xUnit gives the class a collection of its own, which may run
/// beside others unless parallel running is turned off. Tests that change process-wide settings
/// therefore belong in the global-state collection.
/// </summary>
public sealed class LoginClientTests : IDisposable
{
    private readonly LoginTestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Makes the choice of centre predictable. The index is cut to the last valid one, so
    /// FixedPick(1) still gives 0 when a single centre is left to choose from.
    /// </summary>
    private sealed class FixedPick(int index) : Random
    {
        public override int Next(int maxValue) => Math.Min(index, maxValue - 1);
    }

    /// <summary>
    /// Gives an address where nothing listens: the peer takes a port, its entry is read, and the
    /// peer is disposed on return, so a later connect is refused.
    /// </summary>
    private static string ClosedEntry()
    {
        using var peer = new LoginTestPeer();
        return peer.Entry;
    }

    /// <summary>
    /// A peer that knows one account, by password and by token. The last logins 5, 9, 7 are out of
    /// order on purpose, so a list passed on unsorted would be noticed. The caller owns the peer
    /// and disposes it.
    /// </summary>
    private static LoginTestPeer ScriptedPeer()
    {
        var peer = new LoginTestPeer();
        peer.Passwords["hero"] = "s3cret-pw";
        peer.Tokens["hero"] = "tok-9";
        peer.Characters.Add(new CharacterInfo.Types.CharacterVal { HostId = 101, Name = "five", TLastLogin = 5, School = 1, Gens = 2, Sex = 1, Level = 30 });
        peer.Characters.Add(new CharacterInfo.Types.CharacterVal { HostId = 102, Name = "nine", TLastLogin = 9, Level = 40 });
        peer.Characters.Add(new CharacterInfo.Types.CharacterVal { HostId = 103, Name = "seven", TLastLogin = 7 });
        peer.Servers.Add(new ServerInfoVal { HostId = 101, Status = ServerInfoVal.Types.ServerStatus.StBaoman });
        peer.Servers.Add(new ServerInfoVal { HostId = 102, Status = ServerInfoVal.Types.ServerStatus.StLiuchang });
        return peer;
    }

    /// <summary>
    /// Follows a whole login: key request, password, then the two follow-up requests, and the
    /// events made from their replies.
    /// </summary>
    [Fact]
    public void APasswordLoginDeliversTokenServersStatesAndCharactersAsEvents()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        // The scheme in front of the entry must be stripped before connecting.
        var client = events.NewClient("http://" + peer.Entry);

        client.Login("hero", "s3cret-pw", false, 0);

        // The character and server state replies are separate, so both events are awaited before
        // anything is read.
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_CHARACTER_INFO_CALLBACK) && events.Has(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK)));
        Assert.True(client.connected);

        var key = LoginKeyRequest.Parser.ParseFrom(peer.Expect(CentralServerStub.GetLoginKey_INDEX).Payload);
        Assert.Equal("", key.RStr);
        var login = PasswordLogin.Parser.ParseFrom(peer.Expect(CentralServerStub.LoginByPassword_INDEX).Payload);
        Assert.Equal("hero", login.AccountName);
        // The random text from the key reply stands directly in front of the password, which is
        // why the login has to wait for that reply.
        Assert.Equal("rand1x" + "s3cret-pw", login.Password);
        // These two requests carry no payload. Comparing the raw bytes pins the whole frame; the
        // two differ only in the fifth byte, 3 against 4.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 3, 0 }, peer.Expect(CentralServerStub.GetCharaterInfo_INDEX).Raw);
        Assert.Equal(new byte[] { 2, 0, 0, 0, 4, 0 }, peer.Expect(CentralServerStub.ListServers_INDEX).Raw);

        Assert.Equal(new object[] { "token-of-hero", 7u, "hero" }, events.Args(EventDef.EVENT_LOGIN_LOGIN_SUCESS));
        Assert.Equal("token-of-hero", client.loginToken);
        Assert.Equal(new object[] { true, "dir" }, events.Args(EventDef.EVENT_SORREL_ON_GET_SERVERLISTDIR));

        var characters = Assert.IsType<List<ChracterData>>(events.Args(EventDef.EVENT_LOGIN_CHARACTER_INFO_CALLBACK)[0]);
        // Newest login first: the times 5, 9, 7 come out as 9, 7, 5.
        Assert.Equal(["nine", "seven", "five"], characters.Select(c => c.name));
        var five = characters[2];
        // The numeric host id turns into text, which is also the key type of the server state
        // dictionary below.
        Assert.Equal(("101", 1u, 2u, 1u, 30u, 5u), (five.serverId, five.school, five.gens, five.sex, five.level, five.lastLoginTime));

        var states = Assert.IsType<Dictionary<string, int>>(events.Args(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK)[0]);
        Assert.Equal(1, states["101"]);
        Assert.Equal(3, states["102"]);
    }

    [Fact]
    public void TheSuccessEventComesAfterTheTwoFollowUpRequests()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        // Stays at -1 if the listener never runs or if one of its Expect calls fails, so the final
        // check covers both cases.
        int framesSeenAtSuccess = -1;
        events.Bus.RegistListener(EventDef.EVENT_LOGIN_LOGIN_SUCESS, _ =>
        {
            // Both follow-up requests were written synchronously before the event.
            peer.Expect(CentralServerStub.GetCharaterInfo_INDEX);
            peer.Expect(CentralServerStub.ListServers_INDEX);
            framesSeenAtSuccess = 2;
        });

        client.Login("hero", "s3cret-pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
        Assert.Equal(2, framesSeenAtSuccess);
    }

    [Fact]
    public void ALoginBeforeAnyKeyReplySendsTheSecretAlone()
    {
        using var peer = ScriptedPeer();
        // With the key reply held back there is no random text to put in front, and both kinds of
        // login send their secret as given.
        peer.AnswerLoginKey = false;
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);

        client.connect();
        // Being connected does not depend on the key reply, so logins can be sent at this point.
        Assert.True(m_host.Pump(() => client.connected));
        client.loginByPassword("hero", "s3cret-pw");
        client.loginByPWKToken("hero", "tok-9");

        Assert.Equal("s3cret-pw", PasswordLogin.Parser.ParseFrom(peer.Expect(CentralServerStub.LoginByPassword_INDEX).Payload).Password);
        Assert.Equal("tok-9", TokenLogin.Parser.ParseFrom(peer.Expect(CentralServerStub.LoginByPinwickToken_INDEX).Payload).Token);
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
    }

    /// <summary>
    /// The failure code tells the kinds apart: 1 for a refused password, 2 for a refused token.
    /// </summary>
    [Theory]
    [InlineData("password", 1)]
    [InlineData("token", 2)]
    public void ARefusedLoginRaisesTheFailureCodeAndKeepsTheConnection(string kind, int code)
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.connect();
        Assert.True(m_host.Pump(() => client.serverRandStr != null));

        if (kind == "password") client.loginByPassword("hero", "wrong");
        else client.loginByPWKToken("hero", "wrong");

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_FAIL)));
        Assert.Equal(new object[] { code }, events.Args(EventDef.EVENT_LOGIN_LOGIN_FAIL));
        Assert.True(client.connected);
        // The peer's side is checked too: a refusal must not cost the connection, so the player
        // can try again on it.
        Assert.False(peer.ConnectionAt(1).Closed);
    }

    [Fact]
    public void SecretsNeverReachTheLog()
    {
        using var log = new LogCapture();
        using var peer = ScriptedPeer();
        // A second character on host 101 sends the reply through the duplicate case as well, so
        // that whatever it logs is covered.
        peer.Characters.Add(new CharacterInfo.Types.CharacterVal { HostId = 101, Name = "dup" });
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);

        client.Login("hero", "s3cret-pw", false, 0);
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK)));
        // A frame whose handler fails is logged; its payload holds a token and must not be.
        peer.Send(1, GameClientStub.OnLoginReply_INDEX, new LoginReply { Token = "tok-9-leak" });
        // The payload is cut short: its field header promises ten bytes (0x0A) but three follow,
        // so parsing fails after the start of a secret was received.
        peer.SendRaw(1, LoginTestPeer.EncodeFrame(1, [0x12, 0x0A, (byte)'s', (byte)'3', (byte)'c']));
        // Both frames have to be handled before the log is searched, otherwise the check would
        // pass on an empty log.
        m_host.PumpFor(50);

        // The fragment "s3c" is searched for too, because the broken frame holds no more of the
        // secret than that.
        Assert.DoesNotContain(log.Lines, l => l.Contains("s3cret-pw") || l.Contains("tok-9") || l.Contains("token-of-hero") || l.Contains("s3c"));
    }

    /// <summary>
    /// Entry 0 is closed and entry 1 is alive. Pick 0 fails first and moves on to the one left;
    /// pick 1 succeeds directly. Either way the live peer accepts one connection and no failure is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OfTwoCentresOneClosedTheClientFailsOverToTheOther(int firstPick)
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(ClosedEntry(), peer.Entry);
        // The picker must be replaced before Login, since the first centre is chosen when
        // connecting starts.
        client.m_random = new FixedPick(firstPick);

        client.Login("hero", "s3cret-pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
        Assert.False(events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        Assert.Equal(1, peer.AcceptedCount);
    }

    [Fact]
    public void ACentreThatStallsTheConnectIsLeftForTheOtherAfterTheWait()
    {
        using var stalled = new StalledCentre();
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(stalled.Entry, peer.Entry);
        client.m_random = new FixedPick(0);
        // A stalled centre neither accepts nor refuses, so only this wait ends the attempt; it is
        // shortened to keep the test quick.
        client.m_connectTimeoutMs = 200;

        client.Login("hero", "s3cret-pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
        Assert.False(events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED));
    }

    [Fact]
    public void ACentreThatDropsEveryConnectionIsReportedWhenNoneIsLeft()
    {
        // Here the centre is reachable and drops the connection afterwards, unlike a closed port,
        // yet it has to end in the same failure.
        using var dropping = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Drop };
        var events = new EventRecorder(m_host);
        var client = events.NewClient(dropping.Entry);

        client.Login("hero", "s3cret-pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED)));
        Assert.False(events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS));
        // A failed cycle leaves no channel behind, so later code can tell from null that there is
        // no connection.
        Assert.Null(client.rpcChannel);
    }

    [Theory]
    [InlineData("10.0.0.1")]
    [InlineData("centre.example.com")] // a name: refused before it is looked up
    public void ACentreTheNetworkPolicyForbidsIsRefusedWithoutASocketAndReported(string centre)
    {
        using var log = new LogCapture();
        var events = new EventRecorder(m_host);
        var client = events.NewClient($"{centre}:2000");

        client.connect();

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED)));
        // The log line names the centre and the reason, which tells a refusal by policy from an
        // ordinary connect error.
        Assert.Contains(log.Lines, l => l.StartsWith($"Channel, connect to '{centre}:2000' fault!", StringComparison.Ordinal) && l.Contains("network policy"));
        // A fresh capture for the download, so that the line logged by the connect above cannot
        // satisfy the second check.
        using var serverListLog = new LogCapture();
        // The download obeys the same policy and answers with the empty text instead of throwing.
        Assert.Equal("", client.GetServerList($"http://{centre}:2000/list"));
        Assert.Contains(serverListLog.Lines, l => l.Contains("network policy"));
    }

    [Fact]
    public void WithBothCentresClosedTheFailureIsRaisedOnceAndTheNextConnectStartsANewCycle()
    {
        var events = new EventRecorder(m_host);
        var client = events.NewClient(ClosedEntry(), ClosedEntry());

        client.connect();
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED)));
        // Pumping on after the first failure would bring out a second event, which the count below
        // rules out.
        m_host.PumpFor(50);
        Assert.Equal(new object[] { 25 }, events.Args(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        Assert.Equal(1, events.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        // The list holds the centres not yet tried in this cycle; an empty one means that both
        // were used before the failure was raised.
        Assert.Empty(client.leftCenterList);

        client.connect();
        // The new cycle starts from both centres and takes one out for the attempt, which leaves
        // one.
        Assert.Single(client.leftCenterList);
        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED) == 2));
    }

    [Fact]
    public void WithOneCentreAFailureIsReportedAtOnceWithoutRetry()
    {
        var events = new EventRecorder(m_host);
        var client = events.NewClient(ClosedEntry());

        client.connect();
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED)));
        m_host.PumpFor(50);

        // With nothing left to try, the one refused connect already ends the cycle: one event, no
        // channel and an empty list.
        Assert.Equal(1, events.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        Assert.Null(client.rpcChannel);
        Assert.Empty(client.leftCenterList);
    }

    /// <summary>
    /// The rows cover a missing port, ports outside 1-65535, a port that is no number, a missing
    /// host and surplus colons. In the last row '|' divides two bad entries, so skipping the first
    /// must not hide the second.
    /// </summary>
    [Theory]
    [InlineData("")]                          // no entry at all
    [InlineData("|")]                         // one empty entry
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:-5")]
    [InlineData("127.0.0.1:port")]
    [InlineData(":2000")]
    [InlineData("a:b:2000")]
    [InlineData("x:1:|127.0.0.1:99999")]
    public void AnEmptyOrMalformedCentreListRaisesTheFailureInsteadOfThrowing(string list)
    {
        using var log = new LogCapture();
        var events = new EventRecorder(m_host);
        // Splitting an empty text would give one empty entry, so the list without entries has its
        // own case and "|" stands for the single empty entry.
        var centres = list.Length == 0 ? [] : list == "|" ? new[] { "" } : list.Split('|');
        var client = events.NewClient(centres);

        client.connect();

        // Read without pumping: with no usable entry there is no socket to wait for, and the
        // failure is raised inside connect.
        Assert.Equal(new object[] { 25 }, events.Args(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        Assert.Null(client.rpcChannel);
        Assert.Contains(log.Lines, l => l.StartsWith("login: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMalformedEntryIsSkippedForAGoodOne()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient("nonsense", peer.Entry);
        // Index 0 points at the malformed entry, so the client would land on it if it were still
        // among the choices.
        client.m_random = new FixedPick(0);

        client.Login("hero", "s3cret-pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
        Assert.False(events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED));
    }

    /// <summary>
    /// Shows what parsing strips, the scheme and the brackets round an IPv6 address, and that the
    /// lowest and highest ports, 1 and 65535, are accepted.
    /// </summary>
    [Theory]
    [InlineData("http://login.example:2000", "login.example", 2000)]
    [InlineData("127.0.0.1:1", "127.0.0.1", 1)]
    [InlineData("host:40000", "host", 40000)]
    [InlineData("http://[::1]:65535", "::1", 65535)]
    public void ACentreEntryGivesItsHostAndPort(string entry, string host, int port)
    {
        Assert.True(LoginClient.TryParseCenterServer(entry, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    [Fact]
    public void AnAnsweredKeepAliveCausesNoReconnect()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        // The clock is moved off zero first, because a tickSendTime of 0 means that no answer is
        // outstanding.
        m_host.Advance(100f);
        client.connect();
        Assert.True(m_host.Pump(() => client.connected));

        client.checkCentralServerActive();
        Assert.Equal(100f, client.tickSendTime);
        // The answer sets the time back to 0, which disarms the reconnect.
        Assert.True(m_host.Pump(() => client.tickSendTime == 0));
        // 25 seconds is past the limit of 20, so an armed timer would reconnect here.
        m_host.Advance(25f);
        m_host.PumpFor(30);

        Assert.Equal(1, peer.AcceptedCount);
    }

    [Fact]
    public void AnUnansweredKeepAliveReconnectsEveryTwentySecondsClosingTheOldChannelFirst()
    {
        using var peer = ScriptedPeer();
        // The ticks go unanswered, so tickSendTime stays set and its age decides when to
        // reconnect.
        peer.AnswerActiveTick = false;
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        m_host.Advance(100f);
        client.Login("hero", "s3cret-pw", false, 0);
        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_LOGIN_LOGIN_SUCESS) == 1));
        var first = client.rpcChannel!;

        client.checkCentralServerActive();
        // Exactly 20 seconds is not yet too long; the half second added below crosses the limit.
        m_host.Advance(20f);
        m_host.PumpFor(30);
        Assert.Equal(1, peer.AcceptedCount);

        m_host.Advance(0.5f);
        // No pumping is needed: the channel is replaced during the Advance call itself.
        Assert.NotSame(first, client.rpcChannel);
        Assert.True(peer.WaitClosed(1));
        // The old channel's worker must end as well, or each reconnect would leave a thread
        // behind.
        Assert.True(first.WaitForWorkerExit(2000));
        // The new connection logs in again with the held account.
        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_LOGIN_LOGIN_SUCESS) == 2));
        // The clock stands at 100 + 20 + 0.5, so waiting starts anew from the reconnect and not
        // from the first tick.
        Assert.Equal(120.5f, client.tickSendTime);

        // Another 20.5 seconds without an answer passes the limit again and brings the third
        // connection.
        m_host.Advance(20.5f);
        Assert.True(m_host.Pump(() => peer.AcceptedCount == 3));
        Assert.True(peer.WaitClosed(2));
    }

    [Fact]
    public void ASecondLoginClosesTheChannelItReplaces()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.Login("hero", "s3cret-pw", false, 0);
        Assert.True(m_host.Pump(() => client.connected));
        // Kept so that the replaced channel can still be examined after the client has let go of
        // it.
        var first = client.rpcChannel!;

        client.Login("hero", "s3cret-pw", false, 0);

        // Checked right after the call: the old channel is reset inside Login and not at some
        // later tick.
        Assert.Equal(ConnState.CONN_RESET, first.connState);
        Assert.True(peer.WaitClosed(1));
        Assert.True(first.WaitForWorkerExit(2000));
        // Two connections but one success: only the login on the replacement channel completes.
        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_LOGIN_LOGIN_SUCESS) == 1 && peer.AcceptedCount == 2));
    }

    [Fact]
    public void ALostConnectionFailsOverAtOnce()
    {
        using var peerA = ScriptedPeer();
        using var peerB = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peerA.Entry, peerB.Entry);
        // The first pick goes to peerA, which leaves peerB for the failover.
        client.m_random = new FixedPick(0);
        client.Login("hero", "s3cret-pw", false, 0);
        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_LOGIN_LOGIN_SUCESS) == 1));

        // The peer closes an established connection. The clock is never advanced, so the new login
        // cannot come from the keep-alive limit.
        peerA.Close(1);

        Assert.True(m_host.Pump(() => events.Count(EventDef.EVENT_LOGIN_LOGIN_SUCESS) == 2));
        Assert.Equal(1, peerB.AcceptedCount);
    }

    /// <summary>
    /// The first array holds the levels in the order sent, the second the order expected. A single
    /// friend and an empty list must pass through too.
    /// </summary>
    public static TheoryData<uint[], uint[]> FriendOrders() => new()
    {
        { new uint[] { 10, 30, 20 }, new uint[] { 30, 20, 10 } },
        { new uint[] { 5 }, new uint[] { 5 } },
        { new uint[0], new uint[0] },
    };

    [Theory]
    [MemberData(nameof(FriendOrders))]
    public void FriendsArriveHighestLevelFirst(uint[] levels, uint[] expected)
    {
        using var peer = ScriptedPeer();
        peer.Friends.AddRange(levels.Select(l => new KelqFriendInfoVal { Level = l }));
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.connect();
        Assert.True(m_host.Pump(() => client.connected));

        client.GetKelqFriendInfo("open-1", "tok", "42");

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK)));
        var friends = (IList<KelqFriendInfoVal>)events.Args(EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK)[0];
        Assert.Equal(expected, friends.Select(f => f.Level));
        var request = KelqFriendRequest.Parser.ParseFrom(peer.Expect(CentralServerStub.GetKelqFriendInfo_INDEX).Payload);
        // The channel id is given as text and sent as a number, "42" becoming 42.
        Assert.Equal(("open-1", "tok", 42u, 1u), (request.OpenId, request.Token, request.ChannelId, request.Os));
    }

    /// <summary>
    /// 4294967296 is one more than a 32-bit unsigned number can hold. A sign is refused even where
    /// the number would fit, as in "+7".
    /// </summary>
    [Theory]
    [InlineData("4294967296")]
    [InlineData("-1")]
    [InlineData("+7")]
    [InlineData("4x")]
    public void AChannelIdThatIsNoUnsignedDecimalSendsNothing(string channelId)
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.connect();
        Assert.True(m_host.Pump(() => client.connected));

        client.GetKelqFriendInfo("open-1", "tok", channelId);
        // A valid request follows as a marker: frames keep their order, so if the first friend
        // request to arrive carries 42, the bad one was not sent.
        client.GetKelqFriendInfo("open-1", "tok", "42");

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK)));
        var request = KelqFriendRequest.Parser.ParseFrom(peer.Expect(CentralServerStub.GetKelqFriendInfo_INDEX).Payload);
        Assert.Equal(42u, request.ChannelId);
    }

    [Fact]
    public void FriendsOfEqualLevelKeepTheExchangeSortsOrder()
    {
        var events = new EventRecorder(m_host);
        var client = events.NewClient();
        var reply = new KelqFriendReply
        {
            Friends =
            {
                new KelqFriendInfoVal { UserName = "A", Level = 1 },
                new KelqFriendInfoVal { UserName = "B", Level = 1 },
                new KelqFriendInfoVal { UserName = "C", Level = 2 },
            },
        };

        // Called directly because only the sorting matters. A is compared with B and stays, then
        // changes places with the higher C, which gives C, B, A; a stable sort would give C, A, B.
        client.OnGetKelqFriendInfo(reply);

        var friends = (IList<KelqFriendInfoVal>)events.Args(EventDef.EVENT_LOGIN_IN_GAME_FRIEND_INFO_CALLBACK)[0];
        Assert.Equal(["C", "B", "A"], friends.Select(f => f.UserName));
    }

    [Theory]
    [InlineData(null, "t", "1")]
    [InlineData("o", "", "1")]
    [InlineData("o", "t", null)]
    public void AFriendRequestMissingATextSendsNothing(string? openId, string? token, string? channel)
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.connect();
        Assert.True(m_host.Pump(() => client.connected));

        client.GetKelqFriendInfo(openId, token, channel);
        // The tick acts as a marker behind the refused request. The peer has to see key, directory
        // and tick in a row, so a friend request sent in between would be taken in the tick's
        // place.
        client.checkCentralServerActive();

        Assert.Equal(CentralServerStub.GetLoginKey_INDEX, peer.Expect(CentralServerStub.GetLoginKey_INDEX).Index);
        Assert.Equal(CentralServerStub.GetServerListDir_INDEX, peer.Received.Take().Index);
        Assert.Equal(CentralServerStub.ActiveTick_INDEX, peer.Received.Take().Index);
    }

    [Fact]
    public void AServerStateReplyNamingAHostTwiceKeepsTheLastStatus()
    {
        var events = new EventRecorder(m_host);
        var client = events.NewClient();

        // Host 1 comes first and last with different states. The later 3 replaces the earlier
        // value, and the repeated key must not throw.
        client.OnListServers(new ServerInfo
        {
            Servers =
            {
                new ServerInfoVal { HostId = 1, Status = ServerInfoVal.Types.ServerStatus.StWeihu },
                new ServerInfoVal { HostId = 2, Status = ServerInfoVal.Types.ServerStatus.StYongji },
                new ServerInfoVal { HostId = 1, Status = ServerInfoVal.Types.ServerStatus.StLiuchang },
            },
        });

        var states = (Dictionary<string, int>)events.Args(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK)[0];
        Assert.Equal(new Dictionary<string, int> { ["1"] = 3, ["2"] = 2 }, states);
    }

    [Fact]
    public void SettingNeedCheckStateBeforeAnyConnectionReportsAtOnce()
    {
        var events = new EventRecorder(m_host);
        var client = events.NewClient();
        // Switching the check off reports nothing; switching it on without a connection raises the
        // failure inside the setter, so no pumping is needed.
        client.NeedCheckState = false;
        Assert.False(events.Has(EventDef.EVENT_KBE_ONLOGIN_FAILED));

        client.NeedCheckState = true;

        Assert.Equal(new object[] { 25 }, events.Args(EventDef.EVENT_KBE_ONLOGIN_FAILED));
    }

    [Fact]
    public void TheQrFlowLinksThePcThatShowsTheCodeWithThePhoneThatScansIt()
    {
        using var peer = ScriptedPeer();
        var events = new EventRecorder(m_host);
        var pc = events.NewClient(peer.Entry);
        // The phone gets its own recorder, because the test has to tell which of the two clients
        // received which reply.
        var phoneEvents = new EventRecorder(m_host);
        var phone = phoneEvents.NewClient(peer.Entry);
        pc.connect();
        // The PC is connected before the phone starts, which fixes the order in which the peer
        // sees them.
        Assert.True(m_host.Pump(() => pc.connected));
        phone.connect();
        Assert.True(m_host.Pump(() => phone.connected));

        pc.GetQRCodePC("", false);
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_GET_QRCODE_SUCCESS)));
        var code = (QRCodeReply)events.Args(EventDef.EVENT_GET_QRCODE_SUCCESS)[0];
        // The code travels only through this call, as it would by scanning; the peer uses it to
        // link the two connections.
        phone.NotifyLoginByQRCode(code.QrCode);
        phone.ConfirmQRLogin();

        // Scanning is answered to both sides, so both events are awaited before either is read.
        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_SCAN_QRCODE_REPLY_PC) && phoneEvents.Has(EventDef.EVENT_SCAN_QRCODE_REPLY_PHONE)));
        Assert.True(((QRScanInfo)events.Args(EventDef.EVENT_SCAN_QRCODE_REPLY_PC)[0]).IsSuccess);
        Assert.Equal("qr-1", ((QRScanInfo)phoneEvents.Args(EventDef.EVENT_SCAN_QRCODE_REPLY_PHONE)[0]).QrCode);
        peer.Expect(CentralServerStub.ConfirmQRLogin_INDEX);
    }

    [Fact]
    public void TheQrDeviceIdIsThisInstallationsOwnAndStaysTheSame()
    {
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var events = new EventRecorder(m_host);
        var first = events.NewClient(peer.Entry);
        first.connect();
        Assert.True(m_host.Pump(() => first.connected));

        // An empty or null id makes the client use the installation's own; a given id is sent as
        // it is.
        first.GetQRCodePC("", false);
        first.GetQRCodePC(null, true);
        first.GetQRCodePC("given-id", false);
        // The frames are taken in the order of the three calls, so ids[0] to ids[2] match them one
        // to one.
        var ids = Enumerable.Range(0, 3)
            .Select(_ => QRCodeRequest.Parser.ParseFrom(peer.Expect(CentralServerStub.GetQRCode_INDEX).Payload))
            .ToList();

        Assert.Matches("^[A-Za-z]{16}$", ids[0].DeviceId);
        Assert.Equal(ids[0].DeviceId, ids[1].DeviceId);
        Assert.True(ids[1].ResetQR);
        Assert.Equal("given-id", ids[2].DeviceId);
        // A new client under the same host gives the same id, so it belongs to the installation
        // and not to the client object.
        Assert.Equal(ids[0].DeviceId, events.NewClient().installationDeviceId());
        string otherInstallation;
        // A second host counts as another installation; its id is read before that host is
        // disposed.
        using (var other = new LoginTestHost()) otherInstallation = other.Add<LoginClient>().installationDeviceId();
        Assert.NotEqual(ids[0].DeviceId, otherInstallation);
    }

    [Fact]
    public void TheServerListDownloadReturnsTheTextOrEmptyOnFailure()
    {
        using var http = new System.Net.HttpListener();
        int port;
        // Borrows a free port from a peer that is closed again at once, because the listener's
        // prefix needs a definite port number.
        using (var probe = new LoginTestPeer()) port = probe.Port;
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        // GetServerList blocks the test's thread until the answer is there, so the request is
        // served on another one. That thread answers a single request and ends.
        var serve = new Thread(() =>
        {
            var context = http.GetContext();
            var body = System.Text.Encoding.UTF8.GetBytes("server-list-text");
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        })
        { IsBackground = true };
        serve.Start();
        var events = new EventRecorder(m_host);
        var client = events.NewClient();

        Assert.Equal("server-list-text", client.GetServerList($"http://127.0.0.1:{port}/list"));
        // Waiting for the server thread has a limit, so a hang shows up as a failed check instead
        // of a stuck run.
        Assert.True(serve.Join(5000));
        Assert.Equal("", client.GetServerList($"http://{ClosedEntry()}/list"));

        // Success and failure are both announced, in call order, the failed download with the
        // empty text it returned.
        Assert.Equal(["server-list-text", ""], events.Events.Where(e => e.Id == EventDef.EVENT_LOGIN_GET_SERVERLIST).Select(e => (string)e.Args[0]));
    }
}
