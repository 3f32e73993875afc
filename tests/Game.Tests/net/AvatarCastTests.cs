/*
 * Runs the Lua avatar modules from the content folder against a loopback server and checks what
 * their requests do on both sides. Each test logs in through the click-login event, waits for the
 * player entity, lets a WorldScript put it in the world, and waits for inWorld before it uses
 * luaAvatar. From then on client and world script are pumped together, since a request needs both
 * to move. Server-side effects are read from world.Calls, client-side ones from the player's state
 * word and m_states.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net.World;

/// <summary>The sample avatar module's riding requests through the loopback world and the state words that answer them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AvatarCastTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly List<object[]> m_states = new();
    /// <summary>
    /// Kept in a field because Dispose must unregister the same delegate that was registered.
    /// </summary>
    private readonly EventDelegate m_listener;
    private clientapp? m_driver;

    public AvatarCastTests()
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua", "KBEngine/Combat.lua", "KBEngine/Avatar.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentLua(), module)));
        m_listener = a => m_states.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SET_STATE, m_listener);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_SET_STATE, m_listener);
        // The driver is destroyed through the harness, so this has to come before the harness
        // itself is disposed.
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    /// <summary>
    /// Climbs from the test output directory until a parent holds content/Lua/KBEngine/Remote.lua.
    /// Above the root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string ContentLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    // enterRiding(1) on foot comes back as the riding bit, enterFlying as the flying bit without riding, and
    // exitRiding clears both; each answer reaches the game as a state event of the player entity.
    [Fact]
    public void RidingRequestsComeBackAsStateBits()
    {
        var cast = new AvatarCast();
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!).With(cast);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        var player = (Avatar)KBEngineApp.app!.player()!;
        // One round updates the client and then advances the world by 0.02, so requests go out and
        // answers come in within the same loop.
        void Pump(Func<bool> until, string what) => h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

        player.luaAvatar!.enterRiding(1);
        Pump(() => (player.state & (1L << 33)) != 0, "the riding bit");
        Assert.Equal(1L, world.Calls.Single(c => c.Method == "enterRiding").Args[0]);
        player.luaAvatar.enterFlying(0);
        Pump(() => (player.state & (1L << 34)) != 0, "the flying bit");
        // Bit 33 is riding and bit 34 flying, and the flying answer replaces riding instead of
        // adding to it. The mask 3L << 33 used below covers both bits.
        Assert.Equal(0, player.state & (1L << 33));
        player.luaAvatar.exitRiding();
        Pump(() => (player.state & (3L << 33)) == 0, "both bits cleared");
        // Bit 0 is still set, so leaving the mount cleared the two bits and not the whole state
        // word.
        Assert.Equal(1, player.state & 1);
        // One event for each of the three answers. The first argument is the entity id, which
        // filters out events of other entities.
        Assert.Equal(3, m_states.Count(a => Game.Combat.BattleArgs.TryInt(a[0], out int id) && id == player.id));
    }
    // The game calls any member of the player's script interface; one the sample module lacked threw where it was
    // called (a scene switch stopped on the dungeon arrow's request). Requests among them reach the server.
    [Fact]
    public void EveryMemberOfThePlayersScriptInterfaceIsThereAndRequestsReachTheServer()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        var player = (Avatar)KBEngineApp.app!.player()!;
        var table = ((Ravel.LuaInterfaceBridge)player.luaAvatar!).Table;
        // Property accessors are skipped by IsSpecialName, and overloads collapse to one name
        // because a Lua table holds one value per key. A member that is absent or not a function
        // ends up in the list, so a failure names it.
        var missing = typeof(LuaAvatar).GetMethods().Where(m => !m.IsSpecialName).Select(m => m.Name).Distinct()
            .Where(name => table.Get<object?>(name) is not Ravel.LuaFunction).ToList();
        Assert.Empty(missing);

        player.luaAvatar.setNotifyMonsterPosState(1);
        Assert.True(player.luaAvatar.breakAwayStuck());
        Assert.False(player.luaAvatar.HasTeam());
        // Waits for the later of the two requests; the earlier one must then be recorded already,
        // which the next line relies on. Its int argument arrives as a long.
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, () => world.Calls.Any(c => c.Method == "breakAwayStuck"), "the requests at the server");
        Assert.Equal(1L, world.Calls.Single(c => c.Method == "setNotifyMonsterPosState").Args[0]);
    }
}
