using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.Net.World;

namespace Game.Tests.Navigation;

/// <summary>What the navigation tests share: the local player's view on the real move state, and a loopback session
/// with the shipped entity scripts in which the player has entered the world.</summary>
internal static class NavTestSession
{
    /// <summary>The local player's view at <paramref name="at"/>, idle, with its mover and state machine, registered as the player.</summary>
    public static ViewAvatar Player(Vector3 at, float speed = 6)
    {
        var go = new SceneObject("player");
        go.Transform.Position = at;
        var player = go.Add<ViewAvatar>();
        player.isPlayer = true;
        player.m_speed = speed;
        player.m_characterController = go.Add<CharacterMover>();
        player.SetCharacterController(0.38f, 2, 0.5f);
        var ai = new PlayerAI();
        ai.Init(player);
        player.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        ViewEntityManager.Instance = new ViewEntityManager { Player = player };
        return player;
    }

    public static string ContentDir => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    /// <summary>Puts the shipped scripts the teleports and space requests go through into the harness's script folder.</summary>
    public static void ShippedScripts(ConnectionHarness h)
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua", "KBEngine/Teleporter.lua",
                     "KBEngine/generated/EntityClass.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentDir, "Lua", module)));
    }

    /// <summary>Logs in over loopback and lets the world script put the player into the open world at <paramref name="at"/>.</summary>
    public static WorldScript InWorld(ConnectionHarness h, out clientapp driver, Vector3 at, Action<string>? log, params IWorldCast[] casts)
    {
        var d = driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(d.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, ContentDir).With(casts);
        if (log != null) world.Log = log;
        world.EnterPlayer(at);
        h.Pump(d.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        return world;
    }
}
