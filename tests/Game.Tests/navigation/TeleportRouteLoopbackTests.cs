using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Fragment = Game.Navigation.NavigationManager.NavFragment;
using EndType = Game.Navigation.NavigationManager.FragmentEndType;

namespace Game.Tests.Navigation;

/// <summary>
/// A route with a teleporter hop walked by the player's real move state against the loopback world script: the
/// hop goes to the server as <c>telToTeleporter(id, −1)</c>, the server places the player and answers, and after the
/// teleport-done event the route's last leg is walked to the target and reports true.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TeleportRouteLoopbackTests : IDisposable
{
    private static readonly Vector3 s_teleporter = new(60, 0, 10);
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly NavCast m_cast = new() { Given = new Dictionary<int, Vector3> { [7] = s_teleporter } };
    private readonly List<object[]> m_tips = new();
    private clientapp? m_driver;
    private ViewAvatar? m_player;

    public TeleportRouteLoopbackTests()
    {
        NavTestSession.ShippedScripts(h);
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, a => m_tips.Add(a));
        // Flat ground 80 × 40 with its nav data.
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(40, -0.5f, 20);
        ground.Add<BoxCollider>().Size = new Vector3(80, 1, 40);
        NavMesh.Add(NavBuilder.Build([NavSource.Box(new Vector3(80, 1, 40), Matrix4x4.CreateTranslation(40, -0.5f, 20))],
            Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(80, 4, 40)), NavBuildSettings.Default)!);
        Physics.Sync();
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
        DataUserInfoManager.ResetForTests();
        PathFindCommand.ResetForTests();
    }

    private WorldScript InWorld()
    {
        var world = NavTestSession.InWorld(h, out var driver, new Vector3(10, 0, 10), null, m_cast);
        m_driver = driver;
        m_player = NavTestSession.Player(new Vector3(10, 0, 10));
        m_player.m_entity = (EntityCommon)KBEngineApp.app!.player()!;
        return world;
    }

    private void Run(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(1 / 30.0); h.Host.Step(); }, until, what, 20_000);

    [Fact]
    public void TheHopAsksTheServerAndAfterTheTeleportTheLastLegArrivesWithTrue()
    {
        var world = InWorld();
        var target = new Vector3(66, 0, 30);
        var fragments = new Queue<Fragment>();
        fragments.Enqueue(new Fragment { type = EndType.Teleport, telId = 7, points = { m_player!.Position } });
        fragments.Enqueue(new Fragment { type = EndType.Final, final = true, points = { s_teleporter, target } });
        var done = new List<bool>();
        PathFindCommand.NavByFragment(m_player, 1, fragments, target, done.Add);
        Run(world, () => world.Calls.Any(c => c.Method == "telToTeleporter"), "the teleport request");
        var ask = Assert.Single(world.Calls, c => c.Method == "telToTeleporter");
        Assert.Equal((7L, -1L), (ask.Long(0), ask.Long(1)));
        Run(world, () => m_cast.Teleports == 1, "the server's answer");
        // This view is not the entity's own (no scene made it), so it stays where it was: the last leg is walked
        // from there through the teleporter's spot to the target.
        Run(world, () => done.Count > 0, "the route's finish");
        Assert.Equal([true], done);
        Assert.True(NavUtility.GetDistanceSqrXZ(m_player.Transform.Position, target) < 1);
        Assert.Empty(m_tips);
    }
}
