using System.Net;
using System.Numerics;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Net.World;

/// <summary>The world-views cast over loopback: every class it spawns arrives at the client, and its beat moves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldViewsCastTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private clientapp? m_driver;

    public WorldViewsCastTests() => CastScripts.Load(h);

    public void Dispose()
    {
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    [Fact]
    public void EveryClassOfTheCastArrivesAndTheWalkerWalksItsBeat()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = new WorldViewsCast();
        var world = new WorldScript(h.Server, Path.GetDirectoryName(CastScripts.ContentLua())!).With(cast);
        world.EnterPlayer(new Vector3(100, 5, 200), 1, "spaces/world8192");
        var app = KBEngineApp.app!;
        h.Pump(m_driver.KBEUpdate, () => app.player()!.inWorld, "the player in the world");
        int expected = cast.Spawned.Values.Sum(l => l.Count);
        h.Pump(m_driver.KBEUpdate, () => cast.Spawned.Values.All(ids => ids.All(id => app.findEntity(id) is { inWorld: true })), "the cast's entities");
        foreach (var (type, ids) in cast.Spawned)
            foreach (int id in ids) Assert.Equal(type, ((EntityCommon)app.findEntity(id)!).classType);
        Assert.Equal(21, expected);
        int walker = cast.Spawned[ClassType.Monster][0];
        var before = app.findEntity(walker)!.position;
        h.Pump(() => { m_driver.KBEUpdate(); world.Step(0.5); }, () => app.findEntity(walker)!.position != before, "the walker's beat");
    }
}
