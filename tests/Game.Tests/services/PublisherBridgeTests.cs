/*
 * Covers the first use of PEXABridge, its network and permission calls, and the starting state of
 * three other publisher managers. The first read of PEXABridge.Instance runs the static
 * InitializeSdk hook, so a test sets the hook, the settings or a listener before that read. The
 * constructor resets the bridge and the events so that each test meets an unused bridge, and
 * Dispose restores the hook and resets the bridge again.
 */
using Engine;
using Game.Core;
using Brivo;
using Game.Services;

namespace Game.Tests.Services;

/// <summary>The publisher bridge: its one initialisation, the network report, the single permission and the inactive bridges.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PublisherBridgeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Taken before the constructor body runs. One test also uses it as the real initialiser, to
    /// see which values it passes on.
    /// </summary>
    private readonly System.Action? m_savedInit = PEXABridge.InitializeSdk;

    public PublisherBridgeTests()
    {
        PEXABridge.ResetForTests();
        EventMgr.ResetForTests();
    }

    public void Dispose()
    {
        PEXABridge.InitializeSdk = m_savedInit;
        PEXABridge.ResetForTests();
        PlatformBridge.Reset();
        m_host.Dispose();
    }

    [Fact]
    public void TheFirstUseInitialisesTheSdkAndSaysSoOnceEvenWhenTheSdkFails()
    {
        int inits = 0, finished = 0;
        // The count rises before the throw, so a second attempt after the failure would show up as
        // 2.
        PEXABridge.InitializeSdk = () => { inits++; throw new InvalidOperationException("no key"); };
        // The listener has to be in place before Instance is first read, because the event is
        // raised during that read.
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_PEXA_INIT_FINISH, _ => finished++);

        var bridge = PEXABridge.Instance;
        Assert.Same(bridge, PEXABridge.Instance);
        Assert.Equal((1, 1), (inits, finished));
        Assert.Equal(ChannelType.None, bridge.CurrentChannel);
        bridge.LoginOmbri();
        Assert.Equal(ChannelType.None, bridge.CurrentChannel);
        Assert.False(bridge.IsIOS);
    }

    [Fact]
    public void TheBridgeInitialisesTheSdkRootWithTheEditionsGameIdAndKey()
    {
        var saved = BrivoSettings.Values;
        try
        {
            // The settings hold texts; the id "4021" must come out as the number 4021, and the key
            // unchanged.
            BrivoSettings.Values = new() { ["pexa_game_id"] = "4021", ["pexa_game_key"] = "0123456789abcdef0123456789abcdef" };
            PEXABridge.InitializeSdk = m_savedInit;
            _ = PEXABridge.Instance;
            Assert.Equal((4021L, "0123456789abcdef0123456789abcdef"), (BrivoCommon.InitializeInfo.GameId, BrivoCommon.InitializeInfo.GameKey));
        }
        finally
        {
            // Dispose does not restore the settings, so this test does it itself, even when an
            // assertion fails.
            BrivoSettings.Values = saved;
        }
    }

    [Fact]
    public void ANetworkTypeIsKeptOnceAndWithoutAPlayerNotReported()
    {
        var bridge = PEXABridge.Instance;
        // The null player must not throw. The state is still stored, and the second call leaves
        // the same value.
        bridge.SendNetworkState(null);
        var first = bridge.m_networkState;
        Assert.NotNull(first);
        bridge.SendNetworkState(null);
        Assert.Equal(first, bridge.m_networkState);
    }

    [Fact]
    public void APermissionAlreadyGrantedIsNotAskedForAgain()
    {
        var asked = new List<string>();
        PlatformBridge.CurrentActivity = new Ask(asked);
        PEXABridge.Instance.RequestAndroidPermission("granted");
        PEXABridge.Instance.RequestAndroidPermission("camera");
        Assert.Equal(["camera"], asked);
    }

    private sealed class Ask(List<string> asked) : IPlatformObject
    {
        public object? Call(string method, params object?[] args)
        {
            if (method == "checkSelfPermission") return (string)args[0]! == "granted" ? 0 : -1;
            // The first argument is an array of names, flattened here so that the test compares
            // plain names.
            if (method == "requestPermissions") asked.AddRange((string[])args[0]!);
            return null;
        }
    }

    [Fact]
    public void TheInactiveBridgesStartWithTheirPatterns()
    {
        var vorn = VornSDKManager.Instance;
        // Value is the whole match, so the pattern itself must leave "code=" and the closing "&"
        // out of it.
        Assert.Equal("abc", System.Text.RegularExpressions.Regex.Match("x?code=abc&msg=hi&", vorn.s_Code).Value);
        Assert.Equal("hi", System.Text.RegularExpressions.Regex.Match("x?code=abc&msg=hi&", vorn.s_Msg).Value);
        Assert.Null(QUOBSDKManager.UserInfo);
        Assert.Equal("", QUOBSDKManager.cloudParam);
        // Nothing is asserted after this call: it passes by returning without an exception.
        SelloryManager.Instance.InitSellory(true, 1920, 1080);
    }
}
