/*
 * Runs a client and a scripted world server together over loopback and follows teleport requests
 * from the player's script to the server and back. InWorld logs the player in and has to come
 * first, since PumpWorld drives the client it stores. Requests go out through luaAvatar, then both
 * sides are pumped until a condition holds. Results are read from the calls the world recorded,
 * its log lines in m_said, the entities in m_cast and the count of done events.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace Game.Tests.Navigation;

/// <summary>
/// Teleports against the loopback world script with the sample scripts as shipped: the request goes to the server
/// as a remote call, the server places the player at the teleporter the generated map entities name and the
/// player's script raises the teleport-done event.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TeleportLoopbackTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly List<string> m_said = new();
    private readonly NavCast m_cast = new();
    private clientapp? m_driver;
    private int m_done;

    public TeleportLoopbackTests()
    {
        NavTestSession.ShippedScripts(h);
        // Registered as a named method because Dispose has to hand over an equal delegate to
        // remove it; a fresh lambda there would not match.
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_TELEPORT_DONE, OnDone);
    }

    private void OnDone(object[] args) => m_done++;

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_TELEPORT_DONE, OnDone);
        // The client is null when a test stops before InWorld returns. It is destroyed while the
        // harness that owns the connection still exists.
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private WorldScript InWorld()
    {
        var world = NavTestSession.InWorld(h, out var driver, new Vector3(3800, 30, 3800), m_said.Add, m_cast);
        m_driver = driver;
        return world;
    }

    /// <summary>
    /// Each round lets the client handle its messages and then advances the world by 0.02, so a
    /// request and its answer need several rounds.
    /// </summary>
    private void PumpWorld(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

    [Fact]
    public void TheThreeTeleportersStandInTheWorldAsTheMapEntitiesPlaceThem()
    {
        var world = InWorld();
        Assert.Equal([101, 102, 103], m_cast.Teleporters.Keys.Order());
        // An entity may not be known to the client yet; findEntity then gives null, which counts
        // as not in the world and keeps the pump going.
        PumpWorld(world, () => m_cast.Entities.Values.All(e => KBEngineApp.app!.findEntity(e)?.inWorld == true), "the teleporters");
        foreach (var (id, eid) in m_cast.Entities)
        {
            var e = KBEngineApp.app!.findEntity(eid)!;
            Assert.Equal("Teleporter", e.className);
            Assert.True(Vector3.Distance(m_cast.Teleporters[id], e.position) < 0.01f, $"{id} at {e.position}");
        }
        // The id is waited for separately, as being in the world does not show that this property
        // has been set.
        PumpWorld(world, () => m_cast.Entities.All(t => ((EntityCommon)KBEngineApp.app!.findEntity(t.Value)!).teleporterId == t.Key), "the teleporters' ids");
    }

    [Theory]
    [InlineData(102, -1)]
    [InlineData(103, 2)]
    public void ATeleportAskedByThePlayerMovesItThereAndRaisesTheDoneEvent(int id, int line)
    {
        var world = InWorld();
        var player = (Avatar)KBEngineApp.app!.player()!;
        player.luaAvatar!.telToTeleporter(id, line);
        // The counter starts at 0 for each test, so the wait ends on the first done event.
        PumpWorld(world, () => m_done == 1, "the teleport-done event");
        var call = Assert.Single(world.Calls, c => c.Method == "telToTeleporter");
        // Checks that the request went to the cell side and carried the id and line in that order,
        // including the line -1.
        Assert.Equal((true, (long)id, (long)line), (call.Cell, call.Long(0), call.Long(1)));
        Assert.True(Vector3.Distance(m_cast.Teleporters[id], player.position) < 0.01f, $"the player at {player.position}");
    }

    [Fact]
    public void ATeleporterThatDoesNotExistIsRefusedAtTheServerAndLeftUnanswered()
    {
        var world = InWorld();
        var player = (Avatar)KBEngineApp.app!.player()!;
        var before = player.position;
        player.luaAvatar!.telToTeleporter(999, -1);
        PumpWorld(world, () => world.Calls.Any(c => c.Method == "telToTeleporter"), "the request");
        // The request has arrived by now; 20 further rounds give a late move or done event the
        // chance to show up before their absence is asserted.
        for (int i = 0; i < 20; i++) { m_driver!.KBEUpdate(); world.Step(0.02); }
        Assert.Equal(0, m_done);
        Assert.Equal(before, player.position);
        Assert.Contains(m_said, s => s.Contains("names no teleporter"));
    }

    [Fact]
    public void ADungeonRequestMovesThePlayerIntoTheCaveAndTheWorldLineBackToTheTeleporterAsked()
    {
        var world = InWorld();
        var app = KBEngineApp.app!;
        var player = (Avatar)app.player()!;
        player.luaAvatar!.reqEnterTaskTargetDungeon(7, 2);
        // The player can be missing while the space changes, hence the null check beside the new
        // space id.
        PumpWorld(world, () => app.spaceID == NavCast.DungeonSpace && app.player()?.inWorld == true, "the cave");
        var ask = Assert.Single(world.Calls, c => c.Method == "reqEnterTaskTargetDungeon");
        Assert.Equal((7L, 2L), (ask.Long(0), ask.Long(1)));
        // Entering the cave must have removed the open world's teleporters, so the count of 3
        // awaited further down can only come from their being created again.
        Assert.Empty(m_cast.Entities);

        ((Avatar)app.player()!).luaAvatar!.enterWorldLine(-1, 103);
        PumpWorld(world, () => app.spaceID == NavCast.OpenWorldSpace && m_cast.Entities.Count == 3, "the open world");
        // The space id can change before the final position is in place, so the arrival at
        // teleporter 103 gets its own wait.
        PumpWorld(world, () => Vector3.Distance(app.player()!.position, m_cast.Teleporters[103]) < 0.01f, "the player at teleporter 103");
    }

    [Fact]
    public void ALineSwitchIsLeftUnanswered()
    {
        var world = InWorld();
        var app = KBEngineApp.app!;
        ((Avatar)app.player()!).luaAvatar!.applySwitchLine(3);
        PumpWorld(world, () => world.Calls.Any(c => c.Method == "applySwitchLine"), "the request");
        // Once the server has seen the request the player is still in the open world, and the log
        // line confirms that no answer was sent.
        Assert.Equal(NavCast.OpenWorldSpace, app.spaceID);
        Assert.Contains(m_said, s => s.Contains("left unanswered"));
    }
}
