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

    private static string ContentDir => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    public TeleportRouteLoopbackTests()
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Avatar.lua", "KBEngine/Teleporter.lua",
                     "KBEngine/generated/EntityClass.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentDir, "Lua", module)));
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
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, ContentDir).With(m_cast);
        world.EnterPlayer(new Vector3(10, 0, 10));
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        var go = new SceneObject("player");
        go.Transform.Position = new Vector3(10, 0, 10);
        m_player = go.Add<ViewAvatar>();
        m_player.isPlayer = true;
        m_player.m_speed = 6;
        m_player.m_entity = (EntityCommon)KBEngineApp.app!.player()!;
        var mover = go.Add<CharacterMover>();
        m_player.m_characterController = mover;
        m_player.SetCharacterController(0.38f, 2, 0.5f);
        var ai = new PlayerAI();
        ai.Init(m_player);
        m_player.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        ViewEntityManager.Instance = new ViewEntityManager { Player = m_player };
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
        // The server has the player entity at the teleporter; this view is not the entity's own (no scene made it), so
        // it is put where the entity now stands, as the views' position sync would.
        Run(world, () => KBEngineApp.app!.player()!.position == s_teleporter, "the player entity at the teleporter");
        m_player.Transform.Position = KBEngineApp.app!.player()!.position;
        Run(world, () => done.Count > 0, "the route's finish");
        Assert.Equal([true], done);
        Assert.True(NavUtility.GetDistanceSqrXZ(m_player.Transform.Position, target) < 1);
        Assert.Empty(m_tips);
    }
}
