/*
 * Runs the client app and a scripted world over a loopback connection and checks what calls and
 * property updates become on the far side. The constructor loads the Lua modules, InWorld logs the
 * client in and enters the player, and PumpWorld then drives both ends until a condition holds.
 * Results show up in world.Calls, in the captured log and in Lua globals such as PONG, which the
 * stub modules set. A test that needs another Avatar module or other definitions registers them
 * before InWorld.
 */
using System.Net;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net.World;

/// <summary>The remote calls both ways between the client's scripts and the loopback world script, in the engine's form by the shipped definitions.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldScriptTests : IDisposable
{
    private readonly ConnectionHarness h = new(IPAddress.Loopback);
    /// <summary>
    /// Sink writes here and the tests read here under the list's own lock, so an entry logged from
    /// another thread cannot change the list during an enumeration.
    /// </summary>
    private readonly List<LogEntry> m_log = new();
    /// <summary>
    /// Stays null until InWorld creates it, which is why Dispose checks before destroying it.
    /// </summary>
    private clientapp? m_driver;

    public WorldScriptTests()
    {
        // These modules are the real ones from the content tree, so the calls run through the
        // shipped Lua code; Avatar below is a stub.
        foreach (var module in new[] { "Common/Log.lua", "KBEngine/Remote.lua", "KBEngine/EntityModule.lua" })
            h.Script(module, File.ReadAllText(Path.Combine(ContentLua(), module)));
        // table.pack stores the argument count in n, which would still be right if some arguments
        // were nil. PONG stays nil until the call arrives, so the tests use it as their arrival
        // signal.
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
        // The log is reached statically and outlives this instance, so a sink left in place would
        // go on collecting during later tests.
        Log.RemoveSink(Sink);
        // The driver came from the harness, so it is destroyed while the harness is still whole.
        if (m_driver != null) h.Destroy(m_driver);
        h.Dispose();
    }

    private static string ContentLua()
    {
        // Climbs from the build output folder to the nearest ancestor that holds Remote.lua, so
        // the depth of the output path does not matter. Testing for the file passes over a content
        // folder without the scripts.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "Remote.lua"))) return Path.Combine(dir.FullName, "content", "Lua");
        throw new DirectoryNotFoundException("content/Lua not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// ContentLua ends in "Lua"; the world script takes the content folder above it.
    /// </summary>
    private WorldScript InWorld(params IWorldCast[] casts) => InWorld(Path.GetDirectoryName(ContentLua())!, casts);

    private WorldScript InWorld(string content, params IWorldCast[] casts)
    {
        m_driver = h.Driver<clientapp>();
        // Logs in by the client's own login event, with the address pointing at the harness's
        // login port.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "abc", "pw", $"127.0.0.1:{h.Server.LoginPort}", ConnectionHarness.Table()]);
        // Waits in two stages: the player object has to exist before the world can enter it, and
        // inWorld has to be true before a test starts. Both waits update the client alone, so the
        // world's clock has not moved when InWorld returns.
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app?.player() != null, "the proxy");
        var world = new WorldScript(h.Server, content).With(casts);
        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        h.Pump(m_driver.KBEUpdate, () => KBEngineApp.app!.player()!.inWorld, "the player in the world");
        return world;
    }

    /// <summary>
    /// One turn updates the client and then steps the world by a fixed 0.02, so a call and its
    /// answer can cross within the same wait. World time counts turns, not elapsed time: 25 turns
    /// make 0.5.
    /// </summary>
    private void PumpWorld(WorldScript world, Func<bool> until, string what) =>
        h.Pump(() => { m_driver!.KBEUpdate(); world.Step(0.02); }, until, what);

    [Fact]
    public void APlayersCallReachesTheServerDecodedAndTheServersAnswerReachesTheModule()
    {
        var world = InWorld();
        // Answers 42 only if the text arrived intact, so the 42 checked at the end also proves
        // that this argument was decoded.
        world.On("RunGmCommand", c => world.Call(c.EntityId, "pong", PongArgs(c.Text(0) == "$speed 0 5" ? 42 : 0)));
        h.Lua.DoString("""
            local Remote = require("KBEngine/Remote")
            local self = { id = CS.KBEngine.KBEngineApp.app.entity_id }
            Remote.Cell(self, "reqUseItems", 1, 2, 3.0, -4, 5, { "名字", "b" })
            Remote.Cell(self, "useTargetSkill_CS", 7, -2, { 0.5, 1 })
            Remote.Base(self, "RunGmCommand", "$speed 0 5")
            """);
        PumpWorld(world, () => world.Calls.Count == 3, "the calls");
        var use = world.Calls[0];
        Assert.Equal((h.Server.ProxyEid, true, "reqUseItems"), (use.EntityId, use.Cell, use.Method));
        // The definitions decide the type, not the Lua number: 3.0 for an integer parameter
        // arrives as 3L, and in the float list further down the integer 1 arrives as 1.0.
        Assert.Equal(new object?[] { 1L, 2L, 3L, -4L, 5L }, use.Args[..5]);
        Assert.Equal(new object?[] { "名字", "b" }, Assert.IsType<object?[]>(use.Args[5]));
        var skill = world.Calls[1];
        Assert.Equal(("useTargetSkill_CS", 7L, -2L), (skill.Method, skill.Args[0], skill.Args[1]));
        Assert.Equal(new object?[] { 0.5, 1.0 }, Assert.IsType<object?[]>(skill.Args[2]));
        Assert.False(world.Calls[2].Cell);

        // The answer in the engine's form, fifteen arguments by the method's definition types (a uint64 keeps its
        // 64 bits in the scripts' signed integers).
        PumpWorld(world, () => h.Lua.DoString("return PONG ~= nil")![0] is true, "the answer");
        var r = h.Lua.DoString("""
            local p = PONG
            return p.n, p[1], p[2], #p[3], p[3][1], p[3][2], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11],
                tostring(p[12]), p[13], p[14].y, p[15].itemId, p[15].attrJson, p[15].itemNum
            """)!;
        // PongArgs gives no itemNum in its dictionary, so the closing 0L is a default filled in on
        // the way.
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
        // Set before the link drops, so that the relogin below meets the refusal.
        h.Server.ReloginFailCode = 11;
        h.Server.DropBase();
        // The relogin is asked for only after the client has reported the loss.
        h.Pump(m_driver!.KBEUpdate, () => h.Count(EventDef.EVENT_NET_LOST_CONNECTION) > 0, "the lost connection");
        KBEngineApp.app!.reloginBaseapp();
        h.Pump(m_driver.KBEUpdate, () => h.Count(EventDef.EVENT_NET_RECONNECTED_FAILED) > 0, "the refusal");
        Assert.False(h.Server.BaseLoggedIn);

        world.EnterPlayer(new Vector3(100, 5, 200), 7, "spaces/a");
        world.Move(h.Server.ProxyEid, new Vector3(101, 5, 200), 90);
        world.Call(h.Server.ProxyEid, "pong", PongArgs(1));
        // Nothing should arrive, so there is no condition to wait for; both ends run idle for a
        // while to give a stray message the chance to show up.
        h.Idle(() => { m_driver.KBEUpdate(); world.Step(0.02); }, 300);
        // Three sends were tried on the dead link, yet a single line is expected.
        Assert.Single(said, s => s.Contains("the world is held back", StringComparison.Ordinal));
        Assert.Equal(true, h.Lua.DoString("return PONG == nil")![0]);
        lock (m_log) Assert.DoesNotContain(m_log, e => e.Message.Contains("has not logged in", StringComparison.Ordinal));
    }

    [Fact]
    public void AHostListGoesOutAsTheListItIs()
    {
        var world = InWorld();
        // These are C# lists set as Lua globals, not Lua tables, so Remote has to walk a host
        // object. The uint items still arrive as longs, like integers from a table.
        h.Lua.Global.Set("ARGS", new List<string> { "first", "名字" });
        h.Lua.Global.Set("MATS", new List<uint> { 11, 12, 13 });
        h.Lua.DoString("""
            local Remote = require("KBEngine/Remote")
            local self = { id = CS.KBEngine.KBEngineApp.app.entity_id }
            Remote.Cell(self, "reqUseItems", 1, 2, 3, 4, 5, ARGS)
            Remote.Cell(self, "lifeSkillMakeItems", 9, MATS)
            """);
        PumpWorld(world, () => world.Calls.Count == 2, "the calls");
        Assert.Equal(new object?[] { "first", "名字" }, Assert.IsType<object?[]>(world.Calls[0].Args[5]));
        Assert.Equal(new object?[] { 11L, 12L, 13L }, Assert.IsType<object?[]>(world.Calls[1].Args[1]));
    }

    /// <summary>
    /// A row holds a Lua call, its method name and a piece of the logged reason. List elements are
    /// counted from 1, so the 'x' in { 0.5, 'x' } is a[2]. In 'a\\0b' C# leaves \0 in the text, and
    /// Lua turns it into the zero byte. exploreReiki appears both with too few arguments and as a
    /// base call, since it is defined for the cell.
    /// </summary>
    [Theory]
    [InlineData("Remote.Cell(self, 'useTargetSkill_CS', 'seven', 1, {})", "useTargetSkill_CS", "argument skillId (uint32): not an integer")]
    [InlineData("Remote.Cell(self, 'enterRiding', 256)", "enterRiding", "argument mode (uint8): 256 is out of range")]
    [InlineData("Remote.Cell(self, 'setState', 2.5)", "setState", "argument state (int32): not an integer")]
    [InlineData("Remote.Cell(self, 'useTargetSkill_CS', 1, 2, { 0.5, 'x' })", "useTargetSkill_CS", "argument a[2] (float): not a number")]
    [InlineData("Remote.Cell(self, 'getReikisPos', 5)", "getReikisPos", "argument chunks (list of uint16): not a list")]
    [InlineData("Remote.Cell(self, 'taskClaim', 1, 2, 'a\\0b')", "taskClaim", "argument strParam (string): a zero byte")]
    [InlineData("Remote.Cell(self, 'exploreReiki')", "exploreReiki", "takes 1 arguments, not 0")]
    [InlineData("Remote.Cell(self, 'noSuchCall', 1)", "noSuchCall", "Avatar has no cell method noSuchCall")]
    [InlineData("Remote.Base(self, 'exploreReiki', 1)", "exploreReiki", "Avatar has no base method exploreReiki")]
    public void ACallThatDoesNotFitTheDefinitionsIsRefusedBeforeAnythingIsSent(string call, string method, string why)
    {
        var world = InWorld();
        // With two dollar signs only the doubled braces are filled in, so single braces remain Lua
        // tables.
        var sent = h.Lua.DoString($$"""
            local Remote = require("KBEngine/Remote")
            local self = { id = CS.KBEngine.KBEngineApp.app.entity_id }
            local refused = {{call}}
            Remote.Cell(self, "exploreReiki", 3)
            return refused
            """)!;
        Assert.Equal(false, sent[0]);
        // A call that was not sent cannot be waited for, so the good exploreReiki call made after
        // it serves as the mark. When it is the one entry in Calls, the refused call did not get
        // ahead of it.
        PumpWorld(world, () => world.Calls.Count > 0, "the call after the refused one");
        Assert.Equal("exploreReiki", Assert.Single(world.Calls).Method);
        lock (m_log)
            Assert.Single(m_log, e => e.Level == LogLevel.Error && e.Message.Contains("remote call " + method) && e.Message.Contains(why));
    }

    [Fact]
    public void AClassPastTheOneByteLimitIsUpdatedAndCalledByTheSixteenBitIds()
    {
        // A fresh name per run keeps two runs from sharing or deleting each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "widedefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Five named properties and p000 to p259 make 265, and m000 to m299 make 300 methods,
            // both more than the 256 values of a byte. The test uses p259 and m299, the last of
            // each list.
            var content = EntityDefNumberingTests.Generate(dir, [(1, "Account"), (2, "Avatar"), (12, "Monster"), (14, "Npc")],
                ["name\tstring", "level\tuint32", "speed\tfloat", "school\tuint16", "sex\tuint8", .. Enumerable.Range(0, 260).Select(i => $"p{i:D3}\tint32")],
                [.. Enumerable.Range(0, 300).Select(i => $"Avatar\tm{i:D3}\tint32")], ["Avatar\tcell\tping\tint32 n"]);
            // The client's generated definitions and the content folder passed to InWorld must
            // come from the same run, or the two ends would number members differently.
            h.Script("KBEngine/generated/EntityDef.lua", File.ReadAllText(Path.Combine(content, "Lua", "KBEngine", "generated", "EntityDef.lua")));
            // GOT gathers pairs over several calls, because properties may reach the module in
            // more than one update.
            h.Script("KBEngine/Avatar.lua", """
                local M = require("KBEngine/EntityModule").Make("Avatar")
                function M.onEnterWorld(self) end
                function M.setViewProps(self, pairs)
                    GOT = GOT or {}
                    for i = 1, #pairs do GOT[pairs[i][1]] = pairs[i][2] end
                end
                function M.m299(self, n) M299 = n end
                return M
                """);
            var world = InWorld(content);
            // Checks the premise first: with the one-byte aliases still in use, the rest could
            // pass without touching the 16-bit ids.
            Assert.False(world.Defs.ClassNamed("Avatar").UsePropertyAlias);
            Assert.False(world.Defs.ClassNamed("Avatar").UseMethodAlias);
            world.SetProps(h.Server.ProxyEid, ("p259", 77), ("name", "wide"));
            world.Call(h.Server.ProxyEid, "m299", 5);
            h.Lua.DoString("""
                local Remote = require("KBEngine/Remote")
                Remote.Cell({ id = CS.KBEngine.KBEngineApp.app.entity_id }, "ping", 9)
                """);
            // Waits for both directions, the server's m299 in Lua and the client's ping in Calls.
            PumpWorld(world, () => h.Lua.DoString("return M299")![0] is 5L && world.Calls.Count > 0, "the call and the update by 16-bit ids");
            Assert.Equal(new object?[] { 77L, "wide" }, h.Lua.DoString("return GOT.p259, GOT.name")!);
            Assert.Equal(("ping", 9L), (world.Calls[0].Method, world.Calls[0].Long(0)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheBasePropertiesMoveTurnAndPlaceThePlayer()
    {
        var world = InWorld();
        var app = KBEngineApp.app!;
        var player = app.player()!;
        var to = new Vector3(120, 6, 230);
        world.SetProps(h.Server.ProxyEid, ("position", to), ("direction", new Vector3(0, 0, MathF.PI)), ("spaceID", 7u), ("level", 9u));
        // The wait is on the position alone; direction, spaceID and level travel in the same
        // SetProps call and are checked right after it.
        PumpWorld(world, () => player.position == to, "the player's move");
        // The direction is sent in radians and held in degrees, so pi becomes 180, compared to
        // three decimals.
        Assert.Equal(180f, player.direction.Z, 3);
        Assert.Equal(to, app.getEntityServerPos());
        Assert.Equal(9u, ((EntityCommon)player).level);
        // spaceID is read from the Lua entity, level above from the native one, so both sides of
        // the player are covered.
        Assert.Equal(7L, h.Lua.DoString("return CS.KBEngine.KBEngineApp.app:player().luaEntity.spaceID")![0]);
    }

    /// <summary>
    /// Fifteen arguments in the order pong's definition expects. Several values would expose a
    /// wrong sign or width: 200 read as a signed byte is -56, 60000 as a signed 16-bit number is
    /// -5536, and 4000000000 does not fit a signed 32-bit one. The first lets a caller choose a
    /// number to look for.
    /// </summary>
    private static object?[] PongArgs(long first) =>
    [
        first, "好", new object?[] { 1.5, -2.5 }, true, "plain", (sbyte)-5, 200, -300, 60000, -70000, 4000000000u, ulong.MaxValue,
        0.25, new Vector3(1, 2, 3), new Dictionary<string, object?> { ["itemId"] = 7u, ["attrJson"] = "{}" },
    ];

    [Fact]
    public void AServerCallOfAnIdTheDefinitionsLackIsDroppedAndTheNextIsHandled()
    {
        var world = InWorld();
        // Built by hand to carry the id 250, with four more bytes as its argument. They have to be
        // dropped along with the call, or the pong after it would not be read properly.
        world.Send(Game.Tests.Net.WireFrames.Variable(506, new WireBody().I32(h.Server.ProxyEid).U8(0).U8(250).U32(1).ToArray()));
        world.Call(h.Server.ProxyEid, "pong", PongArgs(1));
        PumpWorld(world, () => h.Lua.DoString("return PONG ~= nil")![0] is true, "the known call after the unknown one");
        lock (m_log) Assert.Single(m_log, e => e.Message.Contains("no method of id 250"));
    }

    [Fact]
    public void AServerCallTheModuleLacksIsLoggedOnceAndDropped()
    {
        var world = InWorld();
        // Both unknown calls go out ahead of pong, so by the time PONG is set they have been
        // handled, and Assert.Single shows one log line for two drops.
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
        var skill = world.Defs.ClassNamed("Avatar").Cell["useTargetSkill_CS"];
        // The skill id, then a list that claims a thousand floats.
        var body = new WireBody().I32(h.Server.ProxyEid).U16(0).U16(skill.Id).U32(7).I32(1).U32(1000).ToArray();
        // Puts the body straight into the server's queue, bypassing the client, which would refuse
        // to send it. Drain then handles it at once, so no pumping is needed. The body ends at the
        // count, where 1000 floats would take 4000 bytes more.
        h.Server.BaseBodies.Enqueue((WorldScript.CellCallMessage, body));
        world.Drain();
        Assert.Empty(world.Calls);
        Assert.Contains(said, s => s.Contains("does not decode"));
        // A well-formed call by the same route: the entity id, then the bytes that the definitions
        // encode. It must be the sole entry in Calls, which shows that the bad one left nothing
        // behind.
        h.Server.BaseBodies.Enqueue((WorldScript.CellCallMessage,
            [.. BitConverter.GetBytes(h.Server.ProxyEid), .. world.Defs.ServerCall("Avatar", true, "exploreReiki", [3])]));
        world.Drain();
        Assert.Equal("exploreReiki", Assert.Single(world.Calls).Method);
    }

    /// <summary>
    /// Records the world's clock in one list, positive for a step and negative for the timer, so
    /// that their order can be compared too.
    /// </summary>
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
        // The clock starts at 0 and moves by 0.25 a step. The timer set on entry for 0.5 comes due
        // in the second step and fires before the cast's own Step, hence -0.5 ahead of 0.5.
        Assert.Equal([0.25, -0.5, 0.5, 0.75], ticker.Steps);
    }

    [Fact]
    public void AnEnginePropertyUpdateFillsTheNativeEntityAndRunsTheSetters()
    {
        // Takes the place of the constructor's stub and so has to be registered before InWorld.
        // The setter appends the old level each time it runs, leaving a trail such as "1>2>".
        h.Script("KBEngine/Avatar.lua", """
            local M = require("KBEngine/EntityModule").Make("Avatar")
            function M.onEnterWorld(self) end
            function M.set_level(self, old) LEVELS = (LEVELS or "") .. tostring(old) .. ">" end
            return M
            """);
        var world = InWorld();
        // Plain ints are given for school, equipSetLv and the list; the native fields compared
        // below hold them as ushort and byte, so the values are converted on the way.
        world.SetProps(h.Server.ProxyEid, ("level", 12u), ("appearance", new Dictionary<string, object?> { ["head"] = 5u, ["equipSetLv"] = 2 }),
            ("appearanceList", new object?[] { 1, 2 }), ("school", 3), ("name", "hero"));
        var player = (Avatar)KBEngineApp.app!.player()!;
        // Waits for name, the last property given, before the others are read.
        PumpWorld(world, () => player.name == "hero", "the properties");
        Assert.Equal((12u, 5u, (byte)2, (ushort)3), (player.level, player.appearance.head, player.appearance.equipSetLv, player.school));
        Assert.Equal([1, 2], player.appearanceList.Select(b => (int)b));
        // The setter ran with the level the entity held before the update.
        Assert.EndsWith($"{world.PlayerLevel}>", h.Lua.DoString("return LEVELS")![0] as string);
    }
}
