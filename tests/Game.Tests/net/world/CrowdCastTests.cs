/*
 * Logs a client app in to a loopback server, puts a crowd of 20 wolves into its world and checks
 * what the client sees of them. Two clocks run by hand: pumping the client's update delivers
 * messages, and stepping the world script moves server time, so a walk shows up only when both
 * advance.
 */
using System.Net;
using System.Numerics;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net.World;

/// <summary>The soak's crowd over loopback: it keeps its size while a share of it leaves and new wolves enter, and it moves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CrowdCastTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private clientapp? m_driver;

    public CrowdCastTests() => CastScripts.Load(h);

    public void Dispose()
    {
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    [Fact]
    public void TheCrowdKeepsItsSizeWhileAShareOfItIsReplacedAndItMoves()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = new CrowdCast(20, updatesPerSecond: 5, turnoverEvery: 2, turnoverShare: 0.25);
        var world = new WorldScript(h.Server, Path.GetDirectoryName(CastScripts.ContentLua())!).With(cast);
        world.EnterPlayer(new Vector3(100, 5, 200), 1, "spaces/world8192");
        var app = KBEngineApp.app!;
        var first = cast.Wolves;
        Assert.Equal(20, first.Count);
        h.Pump(m_driver.KBEUpdate, () => first.All(id => app.findEntity(id) is { inWorld: true }), "the crowd");
        var before = app.findEntity(first[^1])!.position;
        // The last wolf is watched because turnover takes the oldest first, so this one survives
        // the first turnover.
        h.Pump(() => { m_driver.KBEUpdate(); world.Step(0.2); }, () => app.findEntity(first[^1])!.position != before, "a wolf's walk");

        // Past the first turnover: the five oldest wolves left, five new ones entered.
        while (cast.Entered < 25) world.Step(0.2);
        var now = cast.Wolves;
        Assert.Equal(20, now.Count);
        // A quarter of 20 is 5, and the loop stops once 20 + 5 wolves have entered. Wolves 6 to 20
        // of the first list must therefore lead the new list, in unchanged order.
        Assert.Equal(first.Skip(5), now.Take(15));
        h.Pump(m_driver.KBEUpdate, () => first.Take(5).All(id => app.findEntity(id) is not { inWorld: true }) && now.All(id => app.findEntity(id) is { inWorld: true }),
            "the leaving wolves gone and the new ones in");
    }
}
