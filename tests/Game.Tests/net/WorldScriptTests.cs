using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net.World;

/// <summary>The sample remote calls both ways between the client's scripts and the loopback world script.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldScriptTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    private readonly List<LogEntry> m_log = new();
    private clientapp? m_driver;

    public WorldScriptTests()
    {
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentLua(), module)));
        h.Script("KBEngine/Avatar.lua", """
            local M = require("KBEngine/EntityModule").Make("Avatar")
            function M.onEnterWorld(self) end
            function M.pong(self, ...) PONG = table.pack(...) end
            return M
            """);
        Log.AddSink(Sink);
    }

    private void Sink(LogEntry e)
    {
        lock (m_log) m_log.Add(e);
    }

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private static string ContentLua()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    private WorldScript InWorld(params IWorldCast[] casts)
    {
        m_driver = h.Driver<clientapp>();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, Path.GetDirectoryName(ContentLua())!).With(casts);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        return world;
    }

    private void PumpWorld(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

    [Fact]
    public void APlayersCallReachesTheServerDecodedAndTheServersAnswerReachesTheModule()
    {
        var world = InWorld();
        world.On("askPong", c => world.Call(c.EntityId, "pong", PongArgs(c.Long(0) + 1)));
        h.Lua.DoString("""
            local Remote = require("KBEngine/Remote")
            local self = { id = CS.KBEngine.KBEngineApp.app.entity_id }
            Remote.Cell(self, "useThing", 7, 2.5, "名字", { 1, { true } }, false)
            Remote.Base(self, "askPong", 41)
            """);
        PumpWorld(world, () => world.Calls.Count == 2, "the calls");
        var use = world.Calls[0];
        Assert.Equal((h.Server.ProxyEid, true, "useThing"), (use.EntityId, use.Cell, use.Method));
        Assert.Equal(7L, use.Args[0]);
        Assert.Equal(2.5, use.Args[1]);
        Assert.Equal("名字", use.Args[2]);
        var list = Assert.IsType<object?[]>(use.Args[3]);
        Assert.Equal(1L, list[0]);
        Assert.Equal([true], Assert.IsType<object?[]>(list[1]));
        Assert.Equal(false, use.Args[4]);
        Assert.False(world.Calls[1].Cell);

        // The answer in the engine's form, fifteen arguments by the method's definition types (a uint64 keeps its
        // 64 bits in the scripts' signed integers).
        PumpWorld(world, () => h.Lua.DoString("return PONG ~= nil")![0] is true, "the answer");
        var r = h.Lua.DoString("""
            local p = PONG
            return p.n, p[1], p[2], #p[3], p[3][1], p[3][2], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11],
                tostring(p[12]), p[13], p[14].y, p[15].itemId, p[15].attrJson, p[15].itemNum
            """)!;
        Assert.Equal(new object?[] { 15L, 42L, "好", 2L, 1.5, -2.5, true, "plain", -5L, 200L, -300L, 60000L, -70000L, 4000000000L,
            "-1", 0.25, 2.0, 7L, "{}", 0L }, r);
    }

    // A relogin the server refused leaves its link without the player: the world, entered again, moved and called,
    // sends nothing on it, which it says once, and the client has no world to drop.
    [Fact]
    public void AfterARefusedReloginTheWorldSendsNothingOnTheLink()
    {
        var world = InWorld();
        var said = new List<string>();
        world.Log = said.Add;
        h.Server.ReloginFailCode = 11;
        h.Server.DropBase();
        h.Pump(m_driver!.KBEUpdate, () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
        KBEngineApp.app!.reloginBaseapp();
        h.Pump(m_driver.KBEUpdate, () => h.Count(EventDef.EVENT_NET_RECONNECTED_FAILED) > 0, "the refusal");
        Assert.False(h.Server.BaseLoggedIn);

        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        world.Move(h.Server.ProxyEid, new Vector3(101, 5, 200), 90);
        world.Call(h.Server.ProxyEid, "pong", PongArgs(1));
        h.Idle(() => { m_driver.KBEUpdate(); world.Step(0.02); }, 300);
        Assert.Single(said, s => s.Contains("the world is held back", StringComparison.Ordinal));
        Assert.Equal(true, h.Lua.DoString("return PONG == nil")![0]);
        lock (m_log) Assert.DoesNotContain(m_log, e => e.Message.Contains("has not logged in", StringComparison.Ordinal));
    }

    private static object?[] PongArgs(long first) =>
    [
        first, "好", new object?[] { 1.5, -2.5 }, true, "plain", (sbyte)-5, 200, -300, 60000, -70000, 4000000000u, ulong.MaxValue,
        0.25, new Vector3(1, 2, 3), new Dictionary<string, object?> { ["itemId"] = 7u, ["attrJson"] = "{}" },
    ];

    [Fact]
    public void AServerCallOfAnIdTheDefinitionsLackIsDroppedAndTheNextIsHandled()
    {
        var world = InWorld();
        world.Send(Game.Tests.Net.WireFrames.Variable(506, new WireBody().I32(h.Server.ProxyEid).U8(0).U8(250).U32(1).ToArray()));
        world.Call(h.Server.ProxyEid, "pong", PongArgs(1));
        PumpWorld(world, () => h.Lua.DoString("return PONG ~= nil")![0] is true, "the known call after the unknown one");
        lock (m_log) Assert.Single(m_log, e => e.Message.Contains("no method of id 250"));
    }

    [Fact]
    public void AServerCallTheModuleLacksIsLoggedOnceAndDropped()
    {
        var world = InWorld();
        world.Call(h.Server.ProxyEid, "noSuchMethod", 1);
        world.Call(h.Server.ProxyEid, "noSuchMethod", 2);
        world.Call(h.Server.ProxyEid, "pong", PongArgs(3));
        PumpWorld(world, () => h.Lua.DoString("return PONG ~= nil")![0] is true, "the known call after the unknown ones");
        lock (m_log) Assert.Single(m_log, e => e.Message.Contains("no remote method noSuchMethod"));
    }

    [Fact]
    public void ACallThatDoesNotDecodeIsDroppedAndTheNextIsHandled()
    {
        var world = InWorld();
        var said = new List<string>();
        world.Log = said.Add;
        var body = new WireBody().I32(h.Server.ProxyEid).U16(0).U16(RemoteArgs.MethodId).U32(1000).ToArray();
        h.Server.BaseBodies.Enqueue((205, body));
        world.Drain();
        Assert.Empty(world.Calls);
        Assert.Contains(said, s => s.Contains("does not decode"));
        h.Server.BaseBodies.Enqueue((205, new WireBody().I32(1).U16(0).U16(RemoteArgs.MethodId).Bytes(RemoteArgs.Write("ok", [1])).ToArray()));
        world.Drain();
        Assert.Equal("ok", Assert.Single(world.Calls).Method);
    }

    private sealed class Ticker : IWorldCast
    {
        public readonly List<double> Steps = new();
        public int Entered;
        public string Name => "ticker";
        public void Enter(WorldScript world)
        {
            Entered++;
            world.After(0.5, () => Steps.Add(-world.Now));
        }
        public void Step(WorldScript world) => Steps.Add(world.Now);
    }

    [Fact]
    public void CastsEnterWithThePlayerAndStepOnTheScriptsOwnClock()
    {
        var ticker = new Ticker();
        var world = InWorld(ticker);
        Assert.Equal(1, ticker.Entered);
        for (int i = 0; i < 3; i++) world.Step(0.25);
        Assert.Equal([0.25, -0.5, 0.5, 0.75], ticker.Steps);
    }

    [Fact]
    public void AnEnginePropertyUpdateFillsTheNativeEntityAndRunsTheSetters()
    {
        h.Script("KBEngine/Avatar.lua", """
            local M = require("KBEngine/EntityModule").Make("Avatar")
            function M.onEnterWorld(self) end
            function M.set_level(self, old) LEVELS = (LEVELS or "") .. tostring(old) .. ">" end
            return M
            """);
        var world = InWorld();
        world.SetProps(h.Server.ProxyEid, ("level", 12u), ("appearance", new Dictionary<string, object?> { ["head"] = 5u, ["equipSetLv"] = 2 }),
            ("appearanceList", new object?[] { 1, 2 }), ("school", 3), ("name", "hero"));
        var player = (Avatar)KBEngineApp.app!.player()!;
        PumpWorld(world, () => player.name == "hero", "the properties");
        Assert.Equal((12u, 5u, (byte)2, (ushort)3), (player.level, player.appearance.head, player.appearance.equipSetLv, player.school));
        Assert.Equal([1, 2], player.appearanceList.Select(b => (int)b));
        // The setter ran with the level the entity held before the update.
        Assert.EndsWith($"{world.PlayerLevel}>", h.Lua.DoString("return LEVELS")![0] as string);
    }
}
