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

    public WorldViewsCastTests()
    {
        string lua = ContentLua();
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(lua, module)));
        foreach (var file in Directory.GetFiles(Path.Combine(lua, "KBEngine"), "*.lua"))
        {
            string module = "KBEngine/" + Path.GetFileName(file);
            if (module is not ("KBEngine/Remote.lua" or "KBEngine/EntityModule.lua" or "KBEngine/Avatar.lua")) h.Script(module, File.ReadAllText(file));
        }
        // Every class, as the content names them, not only the harness's four.
        h.Script("KBEngine/generated/EntityClass.lua", File.ReadAllText(Path.Combine(lua, "KBEngine", "generated", "EntityClass.lua")));
        h.Script("KBEngine/Avatar.lua", """
            local M = require("KBEngine/EntityModule").Make("Avatar")
            function M.onEnterWorld(self) end
            return M
            """);
    }

    public void Dispose()
    {
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private static string ContentLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryClassOfTheCastArrivesAndTheWalkerWalksItsBeat()
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var cast = new WorldViewsCast();
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!).With(cast);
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
