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

    // The player logged in and entered with the cast round it.
    private (KBEngineApp app, WorldViewsCast cast, WorldScript world) InWorld()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver!.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = new WorldViewsCast();
        var world = new WorldScript(h.Server, Path.GetDirectoryName(CastScripts.ContentLua())!).With(cast);
        world.EnterPlayer(new Vector3(100, 5, 200), 1, "spaces/world8192");
        var app = KBEngineApp.app!;
        return (app, cast, world);
    }

    [Fact]
    public void EveryClassOfTheCastArrivesAndTheWalkerWalksItsBeat()
    {
        var (app, cast, world) = InWorld();
        h.Pump(m_driver!.KBEUpdate, () => app.player()!.inWorld, "the player in the world");
        int expected = cast.Spawned.Values.Sum(l => l.Count);
        h.Pump(m_driver!.KBEUpdate, () => cast.Spawned.Values.All(ids => ids.All(id => app.findEntity(id) is { inWorld: true })), "the cast's entities");
        foreach (var (type, ids) in cast.Spawned)
            foreach (int id in ids) Assert.Equal(type, ((EntityCommon)app.findEntity(id)!).classType);
        Assert.Equal(21, expected);
        int walker = cast.Spawned[ClassType.Monster][0];
        var before = app.findEntity(walker)!.position;
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.5); }, () => app.findEntity(walker)!.position != before, "the walker's beat");
    }

    // On a move into another space the client lets go of the cast, and of every alias with it: the old walker's beat
    // sends nothing more, and the new space's walker is moved by its own alias, not by one left over from the last space.
    [Fact]
    public void AfterASpaceMoveOnlyTheNewSpacesEntitiesAreMoved()
    {
        var (app, cast, world) = InWorld();
        h.Pump(m_driver!.KBEUpdate, () => cast.Spawned.Values.All(ids => ids.All(id => app.findEntity(id) is { inWorld: true })), "the cast's entities");
        int oldWalker = cast.Spawned[ClassType.Monster][0];
        var errors = new List<string>();
        void Sink(Engine.LogEntry e)
        {
            if (e.Level == Engine.LogLevel.Error) lock (errors) errors.Add(e.Message);
        }
        Engine.Log.AddSink(Sink);
        try
        {
            // The cast enters again in the new space, with new entities behind the old ones' ids.
            cast.Spawned.Clear();
            world.MovePlayer(3, "spaces/world8192", new Vector3(120, 5, 220), enterCasts: true);
            h.Pump(m_driver!.KBEUpdate, () => app.findEntity(oldWalker) == null && cast.Spawned.Count > 0
                && cast.Spawned.Values.All(ids => ids.All(id => app.findEntity(id) is { inWorld: true })), "the new space's entities");
            int walker = cast.Spawned[ClassType.Monster][0];
            Assert.NotEqual(oldWalker, walker);
            var before = app.findEntity(walker)!.position;
            var others = cast.Spawned.Values.SelectMany(ids => ids).Where(id => id != walker).ToDictionary(id => id, id => app.findEntity(id)!.position);
            h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.5); }, () => app.findEntity(walker)!.position != before, "the new walker's beat");
            foreach (var (id, at) in others) Assert.Equal(at, app.findEntity(id)!.position);
        }
        finally { Engine.Log.RemoveSink(Sink); }
        lock (errors) Assert.DoesNotContain(errors, m => m.Contains("not found", StringComparison.Ordinal));
    }
}
