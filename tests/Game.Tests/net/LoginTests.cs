/*
 * Tests the login from the click or in event to its result: the hello and login at the login app,
 * the second hop to the base app, and the ways either can be refused. The server's replies are set
 * on the harness first; the client is then started, either through the clientapp driver and a bus
 * event or as a bare KBEngineApp with Event.fireIn, and stepped until an event or state appears.
 * The asserts compare the client's events and fields with what the server recorded. Settings on
 * the server must come before the steps that read them.
 */
using Engine;
using System.Net;
using System.Text;
using System.Text.Json;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// Shares its collection with the other tests that touch static state, so xUnit does not run them
/// side by side. Here that covers KBEngineApp.app, the event bus and SettingsStore.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class LoginTests
{
    /// <summary>
    /// Builds the login click's arguments in the order the bus event takes them: account type as
    /// text, account, password, "host:port" and a table of extra values. The roleHint entry can be
    /// traced to the JSON that the login app receives.
    /// </summary>
    private static object[] Click(LoopbackGameServer server, string pwd = "pw") =>
        ["1", "abc", pwd, $"127.0.0.1:{server.LoginPort}", ConnectionHarness.Table(new() { ["roleHint"] = "x" })];

    [Fact]
    public void ALoginRequestCompletesBothHopsBehindTheCipher()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, Click(h.Server));
        h.Pump(driver.KBEUpdate, () => KBEngineApp.app?.entity_id == h.Server.ProxyEid, "the base-app login");

        var app = KBEngineApp.app!;
        Assert.Equal("baseapp", app.currserver);
        Assert.True(app.helloDone);
        Assert.Equal(h.Server.ProxyUuid, app.entity_uuid);
        Assert.Equal("Avatar", app.entity_type);
        // Two hops give two EVENT_NET_CONNECTED_SUCCESS but one EVENT_NET_CONNECTION. Moving from
        // the login app to the base app must not be reported as a lost connection.
        Assert.Equal(1, h.Count(EventDef.EVENT_NET_CONNECTION));
        Assert.Equal(1, h.Count(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP));
        Assert.Equal(2, h.Count(EventDef.EVENT_NET_CONNECTED_SUCCESS));
        Assert.All(h.Events.Where(e => e.id == EventDef.EVENT_NET_ON_CONNECTION_STATE), e => Assert.Equal(new object[] { true, true }, e.args));
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));

        // The full record fixes the order: each server gets a hello before its login. Anything
        // extra or sent twice would fail the comparison.
        Assert.Equal(
        [
            "login hello 2.5.8 0.1.0 key16",
            "login login 7 1:abc pw entitydef-digest",
            "base hello 2.5.8 0.1.0 key16",
            "base login 1:abc pw",
        ], h.Server.Received.ToArray());
        // The hello is the one plain packet: id, length 32, two versions, a 16-byte key.
        var hello = h.Server.FirstBytes.First();
        // 36 bytes are 2 for the id, 2 for the length and a body of 32: two versions of 6 bytes
        // each with their closing zero, 4 for the key length and 16 for the key. The next assert
        // compares the first 20 bytes and so stops before the key, leaving its content out.
        Assert.Equal(36, hello.Length);
        Assert.Equal("04002000322E352E3800302E312E300010000000", Convert.ToHexString(hello, 0, 20));

        // EnumerateObject returns the names in document order, so this checks the order too: the
        // caller's own entry first, then the fields the client adds.
        var json = JsonDocument.Parse(h.Server.LoginJson!).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["roleHint", "deviceModel", "deviceUniqueIdentifier", "devicePlatId", "appVersion", "vClientIPv6", "UA",
            "operator", "netwatingSystem", "operorkState", "loginChannel", "oaid", "caid"], json);
        // The window reaches from 1,000 s before to 100 s after 1_700_000_000_000 ms, so the time
        // must have been set by the login and not taken from the machine's clock.
        Assert.InRange(KBEngineTime.GetServerRealTimeMS(), 1_699_999_000_000, 1_700_000_100_000);
        // A login stores the account and the host without its port, and must not leave the
        // password in the settings.
        Assert.Equal("abc", SettingsStore.GetString("Account"));
        Assert.Equal("127.0.0.1", SettingsStore.GetString("IPAddress"));
        Assert.False(SettingsStore.Contains("Password"));

        h.Destroy(driver);
        Assert.Null(KBEngineApp.app);
    }

    // The test host's policy is loopback-only: a name from the login reply is refused before it is looked up.
    [Theory]
    [InlineData("baseapp.example.com")]
    [InlineData("10.0.0.7")]
    [InlineData("[::ffff:10.0.0.7]")]
    public void ABaseAppTheReplyNamesOutsideThePolicyIsRefusedBeforeAnyLookup(string baseAddress)
    {
        // The three addresses are a host name, a private IPv4 address, and that same address in
        // IPv4-mapped IPv6 form. The login app hop succeeds each time; the refusal concerns the
        // second connect, so the server must have seen no base hello.
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.BaseAddress = baseAddress;
        using var log = new Game.Tests.Login.LogCapture();
        var driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, Click(h.Server));
        h.Pump(driver.KBEUpdate, () => log.Contains("onConnectTo_baseapp_callback(): connect"), "the refused base-app connect");
        Assert.Contains(log.Lines, l => l.Contains("_asyncConnect()") && l.Contains("not allowed by the network policy"));
        Assert.DoesNotContain("base hello 2.5.8 0.1.0 key16", h.Server.Received);
        h.Destroy(driver);
    }

    /// <summary>
    /// On a machine without IPv6 the test returns at once and counts as passed. Otherwise it logs
    /// in through ::1 and checks that the socket in use at the end, the base app's, is an IPv6 one.
    /// </summary>
    [Fact]
    public void TheIpv6PathLogsInOverDualStackSockets()
    {
        if (!System.Net.Sockets.Socket.OSSupportsIPv6) return;
        using var h = new ConnectionHarness(IPAddress.IPv6Loopback);
        var app = new KBEngineApp(new KBEngineArgs { ip = "::1", port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Encoding.UTF8.GetBytes("{}"));
        h.Pump(app.process, () => app.entity_id == h.Server.ProxyEid, "the base-app login over IPv6");
        Assert.True(app.networkInterface()!.sock()!.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6);
    }

    /// <summary>
    /// The password travels in the login request, so a client that meets a foreign digest must stop
    /// after the hello. The steps after the event give a wrongly sent request time to show up in
    /// the server's record.
    /// </summary>
    [Fact]
    public void AWrongDigestStopsAtTheLoginAppBeforeThePasswordIsSent()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.EntitydefMD5 = "other-digest";
        h.Server.HelloVersion = "2.6.0";
        var driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, Click(h.Server));
        h.Pump(driver.KBEUpdate, () => h.Count(EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH) > 0, "the digest mismatch");
        h.Idle(driver.KBEUpdate);

        // The arguments come in pairs, the client's value before the server's: 2.5.8 and 2.6.0,
        // 0.1.0 twice, then the two digests.
        Assert.Equal(new object[] { "2.5.8", "2.6.0", "0.1.0", "0.1.0", "entitydef-digest", "other-digest" }, h.Last(EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH));
        Assert.False(h.Server.Saw("login login"));
        Assert.Equal("loginapp", KBEngineApp.app!.currserver);
        Assert.True(KBEngineApp.app.helloDone);
        h.Destroy(driver);
    }

    /// <summary>
    /// The digest is the same one that stops the login in the test above. With "Getting" as the
    /// server's hello version the login goes through to an entity id and no mismatch is reported.
    /// </summary>
    [Fact]
    public void AGettingVersionSkipsTheDigestCheck()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.EntitydefMD5 = "other-digest";
        h.Server.HelloVersion = "Getting";
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => app.entity_id != 0, "the base-app login");
        Assert.Equal(0, h.Count(EventDef.EVENT_KBE_SCRIPT_VERSION_NOT_MATCH));
        Assert.Equal("", app.serverVersion);
    }

    /// <summary>
    /// The text is Chinese, so it also shows that non-ASCII characters survive the wire. A refusal
    /// leaves the client at the login app with its link open.
    /// </summary>
    [Fact]
    public void ALoginRefusalCarriesTheServersText()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.LoginFailCode = 4;
        h.Server.LoginFailText = "账号或密码错误";
        var driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, Click(h.Server, "bad"));
        h.Pump(driver.KBEUpdate, () => h.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED) > 0, "the refusal");
        Assert.Equal(new object[] { (ushort)4, "账号或密码错误" }, h.Last(EventDef.EVENT_KBE_ONLOGIN_FAILED));
        Assert.Equal("loginapp", KBEngineApp.app!.currserver);
        Assert.True(KBEngineApp.app.networkInterface()!.valid());
        h.Destroy(driver);
    }

    /// <summary>
    /// Unlike the login app's refusal, this event carries the code alone, without a text.
    /// </summary>
    [Fact]
    public void ABaseAppRefusalRaisesItsEventWithTheCode()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.BaseLoginFailCode = 11;
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => h.Count(EventDef.EVENT_KBE_LOGIN_BASEAPP_FAILED) > 0, "the base-app refusal");
        Assert.Equal(new object[] { (ushort)11 }, h.Last(EventDef.EVENT_KBE_LOGIN_BASEAPP_FAILED));
    }

    /// <summary>
    /// The login app may rename the account. "abc" has no colon, so the type stays 1 as asked;
    /// "3:abc:x" is split at the colons into type 3 and user abc, and the third part is dropped.
    /// The base login must use the result, here "3:abc".
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "abc")]
    [InlineData("3:abc:x", 3, "abc")]
    public void TheLoginAppsAccountNameGivesTypeAndUser(string reply, int type, string user)
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.AccountReply = reply;
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => app.entity_id != 0, "the base-app login");
        Assert.Equal(type, app.accountType);
        Assert.Equal(user, app.username);
        Assert.True(h.Server.Saw($"base login {type}:{user} pw"));
    }

    [Fact]
    public void AConnectToAClosedPortReportsTheFailure()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var port = h.Server.LoginPort;
        // Disposing the server frees a port that was just in use, so the connect meets a closed
        // one. The number is read beforehand.
        h.Server.Dispose();
        var app = new KBEngineApp(new KBEngineArgs { port = port, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => h.Count(EventDef.EVENT_NET_ON_CONNECTION_STATE) > 0, "the connect result");
        Assert.Equal(new object[] { false, false }, h.Last(EventDef.EVENT_NET_ON_CONNECTION_STATE));
        // A link that never came up cannot be lost, so a failed connect reports its state and
        // nothing else.
        Assert.Equal(0, h.Count(EventDef.EVENT_NET_LOST_CONNECTION));
    }

    [Fact]
    public void AConnectOutsideLoopbackIsRefusedByTheNetworkPolicyInTests()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs { ip = "10.0.0.1", port = 20013, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => h.Count(EventDef.EVENT_NET_ON_CONNECTION_STATE) > 0, "the refused connect");
        Assert.Equal(new object[] { false, false }, h.Last(EventDef.EVENT_NET_ON_CONNECTION_STATE));
    }

    /// <summary>
    /// The hello keeps its shape without a cipher: length 0x10 = 16, made of two 6-byte versions
    /// and a 4-byte key length of 0 with no key after it. The absent filter shows that later
    /// packets are not encrypted either.
    /// </summary>
    [Fact]
    public void WithoutTheCipherTheHelloCarriesAnEmptyKeyAndTheLinkStaysPlain()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        var app = new KBEngineApp(new KBEngineArgs
        {
            port = h.Server.LoginPort, clock = h.Clock, networkEncryptType = KBEngineApp.NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_NONE,
        });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(app.process, () => app.entity_id == h.Server.ProxyEid, "the plain login");
        Assert.Equal("04001000322E352E3800302E312E3000" + "00000000", Convert.ToHexString(h.Server.FirstBytes.First()));
        Assert.Null(app.networkInterface()!.fileter());
    }
}
