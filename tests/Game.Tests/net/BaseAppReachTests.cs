/*
 * Lets the login app hand out a base app port on which nothing listens, and checks that the client
 * raises one base app login event and then a login failure with code 1, without the server seeing
 * a hello.
 */
using System.Net;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>How the connection reaches the base app the login app names, and what a failed reach tells the game.</summary>
[Collection(GlobalStateCollection.Name)]
public class BaseAppReachTests
{
    private static Action Step(KBEngineApp app) => () =>
    {
        app.process();
        Event.processOutEvents();
    };

    [Fact]
    public void AFailedBaseAppConnectRaisesTheLoginFailure()
    {
        using var h = new ConnectionHarness(IPAddress.Loopback);
        h.Server.AdvertisedBaseTcpPort = ClosedPort();
        var app = new KBEngineApp(new KBEngineArgs { port = h.Server.LoginPort, clock = h.Clock });
        Event.fireIn(EventInTypes.login, 1, "abc", "pw", Array.Empty<byte>());
        h.Pump(Step(app), () => h.Count(EventDef.EVENT_KBE_ONLOGIN_FAILED) > 0, "the login failure");
        Assert.Equal((ushort)1, h.Last(EventDef.EVENT_KBE_ONLOGIN_FAILED)[0]);
        Assert.Equal(1, h.Count(EventDef.EVENT_KBE_ON_LOGIN_BASEAPP));
        Assert.False(h.Server.Saw("base hello"));
    }

    /// <summary>
    /// Port 0 makes the system choose a free port; stopping the listener leaves that number unused,
    /// so a connect to it is refused.
    /// </summary>
    private static ushort ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return (ushort)port;
    }
}
