using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// Long trips in the open world, headless with the shipped scripts, tables, world and bundles against the loopback
/// server: a path-found walk of more than 1,000 units along the west bank (before the player has found a teleporter),
/// then, with the teleporters found, a trip across the river through the east bank's teleporter; and a
/// walk of 1,000 units on the stick. The world has to stream in under the walking player all the way.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LongTripSessionTests : IDisposable
{
    private static readonly Vector3 s_start = new(3700, 0, 3800);
    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(3));
    private readonly NavCast m_nav = new();
    private WorldScript? m_world;

    // The session's kept objects (the UI root among them) would otherwise meet the next test's scene switch.
    public void Dispose()
    {
        m_open.Dispose();
        GlobalState.ResetAll();
    }

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(12));

    private ViewAvatar Enter(Vector3? at = null)
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null, 15000), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(new AvatarCast(), m_nav);
        m_world.EnterPlayer(at ?? s_start);
        var scenes = GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player is { } p && !scenes.IsLoadingScene() && BigMapLoader.Instance.IsBigMapLoadFinish
            && BigMapLoader.Instance.IsChunkRealLoaded(p.Transform.Position), 20000), "the player never stood in the loaded world; " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;
        // The server sends the player's run speed with its first properties; the avatar cast sends no space number.
        Assert.Equal(10f, player.m_speed);
        if (player.m_entity is { spaceNo: 0 } entity) entity.spaceNo = 1;
        return player;
    }

    // The teleporters the player has found, which the server's scripts keep: all of this map's.
    private void FindTeleporters()
    {
        var teleporters = TeleporterManager.Instance;
        teleporters.ActiveTelIds.Clear();
        teleporters.ActiveTelIds.AddRange(m_nav.Teleporters.Keys.Order());
    }

    // Asks the cross-map navigator for a trip as the scripts do; on each frame checks that the block under the player
    // is streamed in (behind a short grace at block borders) and records how far the player has gone.
    private (bool? Finished, float Walked, int Unloaded) Trip(ViewAvatar player, Vector3 target, int timeoutMs)
    {
        bool? finished = null;
        NavCrossSceneManager.Instance!.NavigateToPosition(1, target, PathFindCommand.RideStateRadius, null, (ok, _) => finished = ok, false, null, false, false, false);
        var last = player.Transform.Position;
        float walked = 0;
        int unloaded = 0, streak = 0;
        bool asked = Pump(() => m_open.Run.Log.Entries.Any(e => e.Message.StartsWith("path finding:")), 10000);
        Assert.True(asked, $"the trip to {target} was never planned (state {player.m_currentState}); " + LastLog());
        Pump(() =>
        {
            var p = player.Transform.Position;
            float step = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z));
            // A teleport is a jump, not a walk.
            if (step < 20) walked += step;
            last = p;
            streak = BigMapLoader.Instance.IsChunkRealLoaded(p) ? 0 : streak + 1;
            if (streak > 90) unloaded++;
            return finished != null;
        }, timeoutMs);
        return (finished, walked, unloaded);
    }

    // The stick held toward the world's -x, whichever way the orbit camera looks.
    private static Vector2 StickTowardMinusX()
    {
        var right = Game.Util.MyUtils.GetFreeModeDirection(1, 0);
        var forward = Game.Util.MyUtils.GetFreeModeDirection(0, 1);
        var stick = new Vector2(-right.X, -forward.X);
        return stick.LengthSquared() > 0 ? Vector2.Normalize(stick) : new Vector2(-1, 0);
    }

    [Fact]
    public void TheStickWalksThePlayerAThousandUnitsWithTheWorldStreamingUnderIt()
    {
        // From the middle of the west bank to its far end, inside the generated world.
        var player = Enter(new Vector3(3900, 0, 3800));
        var start = player.Transform.Position;
        var last = start;
        float walked = 0;
        int unloaded = 0, streak = 0, stillFrames = 0, frames = 0;
        var where = new List<string>();
        Pump(() =>
        {
            frames++;
            player.OnHandleJoysticMove([StickTowardMinusX()]);
            var p = player.Transform.Position;
            float step = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z));
            walked += step;
            stillFrames = step < 1e-4f ? stillFrames + 1 : 0;
            last = p;
            streak = BigMapLoader.Instance.IsChunkRealLoaded(p) ? 0 : streak + 1;
            if (streak > 90) unloaded++;
            if (streak == 91) where.Add($"{p.X:0},{p.Z:0}@{frames}");
            // A walk that stands still for three seconds has stopped.
            return walked >= 1000 || stillFrames > 90;
        }, 150_000);
        player.OnHandleJoysticMoveEnd([]);
        var at = player.Transform.Position;
        Assert.True(walked >= 1000, $"the stick walk stopped at {at} after {walked:0} units (state {player.m_currentState}); " + LastLog());
        Assert.True(start.X - at.X > 900, $"the stick walk went from {start} to {at}, not west");
        Assert.True(unloaded == 0, $"{unloaded} frames of {frames} stood on a block not streamed in ({string.Join(" ", where)}); the player went {walked:0} units");
        Assert.Equal((BigMapLoader.IndexOf(at.X), BigMapLoader.IndexOf(at.Z)), (BigMapLoader.Instance.m_lastX, BigMapLoader.Instance.m_lastY));
        Assert.True(NavUtility.IsNearGround(at), $"the player at {at} is not on the ground");
    }

    [Fact]
    public void ThePlayerWalksAThousandUnitsAlongTheBankAndThenPathFindsAcrossTheRiver()
    {
        var player = Enter();
        Assert.False(NavCrossSceneManager.Instance!.IsInert, "the navigator is inert");
        Assert.Equal(1u, Game.Util.MyUtils.GetMapId(player.m_entity!.spaceNo));

        var far = new Vector3(2900, 0, 4700);
        var (finished, walked, unloaded) = Trip(player, far, 150_000);
        var at = player.Transform.Position;
        Assert.True(finished == true, $"the trip along the bank finished {finished?.ToString() ?? "never"} at {at} after {walked:0} units; " + LastLog());
        Assert.True(walked >= 1000, $"the trip walked only {walked:0} units");
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(far.X, far.Z)) < 5, $"the trip ended at {at}");
        Assert.Equal(0, unloaded);
        // The streaming centre followed the player: the block under it is in, its ground holds the player up.
        Assert.Equal((BigMapLoader.IndexOf(at.X), BigMapLoader.IndexOf(at.Z)), (BigMapLoader.Instance.m_lastX, BigMapLoader.Instance.m_lastY));
        Assert.True(BigMapLoader.Instance.IsChunkRealLoaded(at));
        Assert.True(NavUtility.IsNearGround(at), $"the player at {at} is not on the ground");
        Assert.Contains(m_open.Run.Log.Entries, e => e.Message.Contains("planned in") && e.Message.Contains(" ms"));

        FindTeleporters();
        var across = new Vector3(4600, 0, 3800);
        (finished, walked, unloaded) = Trip(player, across, 150_000);
        at = player.Transform.Position;
        Assert.True(finished == true, $"the trip across the river finished {finished?.ToString() ?? "never"} at {at}; " + LastLog());
        Assert.True(m_nav.Teleports >= 1, "the trip across the river took no teleporter");
        Assert.True(at.X > 4064 + 48 && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(across.X, across.Z)) < 5, $"the trip ended at {at}");
        Assert.Equal(0, unloaded);
        Assert.True(BigMapLoader.Instance.IsChunkRealLoaded(at));
    }
}
