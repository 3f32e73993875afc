/*
 * Checks the login client where it depends on process-wide settings: the key text, boot
 * configuration, SDK manager, platform flags and audit mode. A test sets its globals first, then
 * creates a client against a local LoginTestPeer, pumps the host until the awaited state is
 * reached, and parses the frames the peer received. Dispose puts the globals back, so the order of
 * tests does not matter to them.
 */
using System.Net;
using System.Net.Sockets;
using Game.Core;
using Game.Login;
using Game.Services;
using Game.Util;
using AllSDKManager = Game.Services.AllSDKManager;
using static Game.Tests.Login.LoginTestSupport;

namespace Game.Tests.Login;

/// <summary>Paths that read the process-wide stand-ins (SDK bridge, platform flags, boot config, login settings).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoginClientGlobalTests : IDisposable
{
    /// <summary>
    /// Drives the clients: network results are awaited by pumping this host, not by sleeping.
    /// </summary>
    private readonly LoginTestHost m_host = new();

    public void Dispose()
    {
        // The host goes first, so its clients are gone before the settings they read are changed
        // back.
        m_host.Dispose();
        GlobalState.ResetAll();
        MainStart.IsAudit = false;
        MyUtils.PCDevice = false;
        LoginSettings.KeyExchangeText = "";
    }

    [Fact]
    public void OnConnectingTheClientSendsTheKeyTextAndTheDirectoryRequestFromTheBootConfiguration()
    {
        // Key text and configuration have to be in place before connect, because both requests go
        // out as soon as the connection stands.
        LoginSettings.KeyExchangeText = "abcdefghijk";
        LoadingConfigManager.ResetForTests();
        LoadingConfigManager.Instance.Init("{\"ClientType\": 3, \"UseSDK\": true, \"AppVersion4Stop\": \"1.2.3.4\"}");
        using var peer = new LoginTestPeer { ExpectedKeyText = "abcdefghijk" };
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);

        client.connect();

        // The random text arrives only with the key reply, so waiting for it shows that the peer
        // accepted the key text.
        Assert.True(m_host.Pump(() => client.serverRandStr == "rand1x"));
        Assert.Equal("abcdefghijk", LoginKeyRequest.Parser.ParseFrom(peer.Expect(0).Payload).RStr);
        var dir = ServerListRequest.Parser.ParseFrom(peer.Expect(8).Payload);
        // The configuration holds ClientType as the number 3, while the request carries it as
        // text.
        Assert.Equal(("3", "1.2.3.4", true), (dir.ClientType, dir.ClientVersion, dir.IsSorrel));
    }

    /// <summary>
    /// The flag says whether a code was shown before. If not, the client asks for one and stays
    /// unconnected; if so, it connects in the ordinary way.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void APcWithQrLoginAsksForACodeInsteadOfLoggingIn(bool hasConnectQRCode, bool expectQrOnly)
    {
        AllSDKManager.Instance.QrcodeLoginOnPC = true;
        MyUtils.PCDevice = true;
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.hasConnectQRCode = hasConnectQRCode;

        client.connect();
        Assert.True(m_host.Pump(() => peer.Received.Count > 0));
        // The extra pumping gives an unwanted second frame time to arrive; without it the
        // emptiness check below could pass too early.
        m_host.PumpFor(30);

        var first = peer.Received.Take();
        if (expectQrOnly)
        {
            Assert.Equal(CentralServerStub.GetQRCode_INDEX, first.Index);
            Assert.False(client.connected);
            Assert.Empty(peer.Received);
        }
        else
        {
            // QR login was shown already: connected, no key exchange, only the directory.
            Assert.Equal(CentralServerStub.GetServerListDir_INDEX, first.Index);
            Assert.True(client.connected);
        }
    }

    [Fact]
    public void AKeptChannelLoginIsSentAfterTheKeyReplyWithItsTokenAsGiven()
    {
        using var peer = new LoginTestPeer();
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);

        // The text holds openid, token and expiry, divided by '#'. No connect is called here: the
        // login is kept, the client connects by itself, and the login follows the key reply.
        client.LoginClientLogin("123456789#sdk-token#1700000000");
        Assert.True(m_host.Pump(() => client.serverRandStr != null));

        var frame = peer.Expect(CentralServerStub.LoginByAllchannelSDK_INDEX);
        var login = AllchannelSDKLogin.Parser.ParseFrom(frame.Payload);
        // The token is compared unchanged, without the server's random text that a password login
        // puts in front.
        Assert.Equal((123456789L, "sdk-token", 1700000000L, 1u), (login.Openid, login.Token, login.Expiredtime, login.Channel));
        Assert.Equal("rand1x", client.serverRandStr);
    }

    [Fact]
    public void AChannelLoginTextOfFewerThanThreeFieldsIsRefusedAndTheKeptOneStays()
    {
        using var log = new LogCapture();
        // A valid login is stored first, so that the refusals below have something they could
        // wrongly replace.
        AllSDKManager.Instance.AllSDKManagerLogin("1#kept#2");
        var kept = AllSDKManager.Instance.channelLoginData;
        foreach (var text in new[] { "only-one-part-secret", "2#two-parts-secret" })
        {
            var e = Assert.Throws<ArgumentException>(() => AllSDKManager.Instance.AllSDKManagerLogin(text));
            // The exception text must not repeat the input, since an exception message easily ends
            // up in a log.
            Assert.DoesNotContain("secret", e.Message);
        }
        Assert.Same(kept, AllSDKManager.Instance.channelLoginData);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret"));
    }

    /// <summary>
    /// A cloud platform of 1 or 2 decides alone: assist 1 with cloud 2 gives 2, assist 2 with cloud
    /// 1 gives 1. With cloud 0 an assist value of 2 gives 2, and the remaining rows end at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1u)]
    [InlineData(2, 0, 2u)]
    [InlineData(0, 1, 1u)]
    [InlineData(1, 2, 2u)]
    [InlineData(2, 1, 1u)]
    [InlineData(3, 7, 1u)]
    public void ATokenLoginsPlatformIsTheCloudThenTheAssistPlatform(int assist, int cloud, uint os)
    {
        PEXABridge.Instance.SetAssistGamePlat(assist);
        PEXABridge.Instance.SetCloudGamePlat(cloud);
        using var peer = new LoginTestPeer { Mode = LoginTestPeer.Behaviour.Manual };
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);
        client.connect();
        // The token login is sent directly and not kept, so the connection must stand before it is
        // called.
        Assert.True(m_host.Pump(() => client.connected));

        client.loginByPEXAToken("open", "tok", 9);

        var login = PexaTokenLogin.Parser.ParseFrom(peer.Expect(CentralServerStub.LoginByPexaToken_INDEX).Payload);
        Assert.Equal(("open", "tok", 9u, os), (login.AccountName, login.Token, login.ChannelId, login.Os));
    }

    [Fact]
    public void InStoreReviewModeTheChannelSpeaksIPv6()
    {
        // On a host without IPv6 the test returns early and passes without having checked
        // anything.
        if (!Socket.OSSupportsIPv6) return;
        LoginTestPeer peer;
        try { peer = new LoginTestPeer(IPAddress.IPv6Loopback); }
        catch (SocketException) { return; } // no ::1 on this host
        using var _ = peer;
        peer.Passwords["hero"] = "pw";
        // Audit mode is set before the client connects, as the address family is fixed when the
        // socket is created.
        MainStart.SetAudit(true);
        var events = new EventRecorder(m_host);
        var client = events.NewClient(peer.Entry);

        client.Login("hero", "pw", false, 0);

        Assert.True(m_host.Pump(() => events.Has(EventDef.EVENT_LOGIN_LOGIN_SUCESS)));
        // The login alone would not prove the family, so the socket itself is asked.
        Assert.Equal(AddressFamily.InterNetworkV6, client.rpcChannel!.channelClient!.AddressFamily);
    }
}
