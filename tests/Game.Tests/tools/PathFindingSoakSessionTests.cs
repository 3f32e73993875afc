using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Login;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Tools;
using Game.World;

namespace Game.Tests.Tools;

/// <summary>
/// The path-finding soak test in the generated open world, headless with the shipped scripts, tables, world and
/// bundles against the loopback server, switched on by the boot configuration's flag: the player walks toward the
/// map entities, a closed door around it holds the walk until the test teleports on through the server's GM
/// console, unreachable targets are skipped, and the capped run's result file holds every line with its time stamp.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PathFindingSoakSessionTests : IDisposable
{
    // On the east bank, a short walk from the teleporter that is the one reachable target of the generated world.
    private static readonly Vector3 s_start = new(4600, 0, 4580);
    private const int DoorLayer = 22;
    private const float Cap = 30;

    private readonly OpenWorldRun m_open = new(serverIdleTimeout: TimeSpan.FromMinutes(3), bootMembers: "\"AutoTestPathFinding\": true, ");
    private readonly NavCast m_nav = new();
    private readonly GmCast m_gm = new();
    private readonly List<string> m_worldLog = new();
    private WorldScript? m_world;

    private readonly IAreaConfig m_savedAreas = AreaManager.Config;

    public void Dispose()
    {
        AreaManager.Config = m_savedAreas;
        m_open.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// The shipped area rows with the plain (area 1) closed, as the area table may mark an area: the village's map
    /// entities are skipped as unreachable up to the east bank's teleporter.
    /// </summary>
    private sealed class PlainClosed(IAreaConfig shipped) : IAreaConfig
    {
        public bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId)
        {
            bool found = shipped.TryGetArea(areaId, out areaCtrl, out wayPointId);
            if (areaId == 1) areaCtrl = 0;
            return found;
        }

        public bool TryGetConstInt(string key, out int value) => shipped.TryGetConstInt(key, out value);
    }

    private void Frame()
    {
        m_open.Run.Host.Step();
        m_world?.Step(HeadlessHost.DefaultDelta);
    }

    private bool Pump(Func<bool> until, int timeoutMs) => LoginTestSupport.Pump(Frame, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_open.Run.Log.Entries.Select(e => e.Message).TakeLast(12));

    // Four walls of a door's layer, 5 units out from the player on every side: the routes do not know them.
    private static void CloseIn(Vector3 at)
    {
        foreach (var (offset, size) in new[]
                 {
                     (new Vector3(5, 0, 0), new Vector3(1, 60, 12)), (new Vector3(-5, 0, 0), new Vector3(1, 60, 12)),
                     (new Vector3(0, 0, 5), new Vector3(12, 60, 1)), (new Vector3(0, 0, -5), new Vector3(12, 60, 1)),
                 })
        {
            var wall = new SceneObject("closed door") { Layer = DoorLayer };
            wall.Transform.Position = at + offset;
            wall.Add<BoxCollider>().Size = size;
        }
        Physics.Sync();
    }

    private string Story() => string.Join("\n", m_open.Run.Log.Entries.Select(e => e.Message)
        .Where(m => !m.StartsWith("path-finding test: Warning : ", StringComparison.Ordinal) || !m.Contains("unreachable", StringComparison.Ordinal)).TakeLast(60))
        + "\nworld: " + string.Join("\n", m_worldLog.TakeLast(20));

    private static AutoTestPathFinding? Current() => (ViewEntityManager.Instance?.Player as ViewAvatar) is { } p && EngineObject.IsAlive(p) ? p.Object.Get<AutoTestPathFinding>() : null;

    private static string Text(string line) => line[(line.IndexOf(" : ", StringComparison.Ordinal) + 3)..];

    [Fact]
    public void TheWalkHeldByADoorTeleportsOnByTheGmConsoleAndTheCappedRunWritesEveryResult()
    {
        SceneLoadTools.PathFindingTestCap = Cap;
        AreaManager.Config = new PlainClosed(new ConfigDataMPAreaConfig());
        int messages = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a =>
        {
            if (a is [AutoTestPathFinding.UnreachableMessageId]) messages++;
        });
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_open.Server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null, 15000), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_open.Server, OpenWorldRun.Content).With(new AvatarCast(), m_nav, m_gm);
        m_world.Log = m_worldLog.Add;
        m_world.EnterPlayer(s_start with { Y = m_world.GroundAt(s_start.X, s_start.Z) });

        // The scene manager adds the test once the world under the player has loaded; the door closes at once.
        AutoTestPathFinding? test = null;
        Assert.True(Pump(() => (test = (ViewEntityManager.Instance?.Player as ViewAvatar)?.Object.Get<AutoTestPathFinding>()) != null, 30000),
            "the flag never started the test; " + LastLog());
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;
        // The teleporters the player has found, which the server's scripts keep: all of this map's.
        Game.Navigation.TeleporterManager.Instance.ActiveTelIds.Clear();
        Game.Navigation.TeleporterManager.Instance.ActiveTelIds.AddRange(m_nav.Teleporters.Keys.Order());
        var closedAt = player.Transform.Position;
        CloseIn(closedAt);
        Assert.False(GPUInstancingMgr.Instance is { } grass && EngineObject.IsAlive(grass) && grass.Enabled, "the grass stayed on under the test");

        // The player's view is made again once its role arrives; the test goes on on the new one.
        Assert.True(Pump(() => (test = Current()) is { Enabled: false }, 120_000), "the capped run never ended; " + Story());

        // The file holds every line, each with the moment it was logged; nothing was left in the cache.
        Assert.Empty(test!.CachedLines);
        var written = File.ReadAllLines(AutoTestPathFinding.ResultPath);
        Assert.All(written, l => Assert.True(DateTime.TryParse(l[..l.IndexOf(" : ", StringComparison.Ordinal)], CultureInfo.InvariantCulture, out _), l));
        var lines = written.Select(Text).ToList();
        string all = string.Join("\n", lines.Take(40));
        Assert.Equal("Start", lines[0]);
        Assert.StartsWith("End : the capped run ended after 30 s", lines[^1]);
        // The run of unreachable map entities before the reachable teleporter is skipped item by item, each telling
        // the scripts once; the first walk goes to the first reachable one.
        var skipped = lines.TakeWhile(l => !l.StartsWith("Navigate from ", StringComparison.Ordinal))
            .Where(l => l.StartsWith("Warning : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, skipped.Count);
        Assert.StartsWith("Warning : 101 at ", skipped[0]);
        Assert.StartsWith("Warning : 102 at ", skipped[1]);
        Assert.All(skipped, l => Assert.EndsWith("is unreachable (area 1, waypoint graph 1), skipped", l));
        Assert.Equal(lines.Count(l => l.EndsWith(", skipped", StringComparison.Ordinal)), messages);

        // The walk toward the reachable teleporter met the door: six stuck checks, then a teleport to the next item.
        int walk = lines.FindIndex(l => l.StartsWith("Navigate from ", StringComparison.Ordinal));
        Assert.True(walk > 0, "no walk was started:\n" + all);
        int teleport = lines.FindIndex(walk, l => l.StartsWith("teleport to ", StringComparison.Ordinal));
        Assert.True(teleport > walk, "the held walk never teleported on:\n" + all);
        Assert.True(lines.Skip(walk).Take(teleport - walk).Count(l => l.StartsWith("Warning : blocked at ", StringComparison.Ordinal)) >= 5, "the teleport came without the stuck checks:\n" + all);

        // The teleport went through the player's script to the server's console, which placed the player out of the door.
        Assert.Contains("$speed 0 30", m_gm.Commands);
        var setpos = m_gm.Commands.First(c => c.StartsWith("$setpos 0 ", StringComparison.Ordinal));
        var placed = m_gm.Placed[0];
        Assert.Equal(lines[teleport], "teleport to " + AutoTestPathFinding.Pos(placed));
        Assert.True(Vector2.Distance(new Vector2(placed.X, placed.Z), new Vector2(closedAt.X, closedAt.Z)) > 20, $"{setpos} placed the player next to the door");

        // From there the soak went on to the reachable teleporter, by the teleporter hop, and arrived.
        var arrived = lines.Skip(teleport).FirstOrDefault(l => l.StartsWith("Arrived at ", StringComparison.Ordinal));
        Assert.True(arrived != null, "after the teleport no walk arrived:\n" + string.Join("\n", lines.Skip(teleport).Take(30)));
        Assert.True(m_nav.Teleports >= 1, "the walk after the teleport took no teleporter");
        Assert.DoesNotContain(lines.Skip(teleport), l => l == "Warning : navigation failed");
    }
}
