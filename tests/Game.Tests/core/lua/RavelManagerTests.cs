/*
 * Drives a RavelManager through start-up and frames against script files that each test writes
 * beforehand. LuaManagerFixture supplies the host, the root folder and the managers: Start gives
 * one that has run GameMain.lua and keeps its table in m_luaTableMain, while Unwoken serves the
 * tests of paths and file reading. host.Step then plays frames, which call the table's Update and,
 * when due, the environment's tick. Instance, m_blockUpdate, EventMgr and the MainStart paths are
 * static, so the class joins the global-state collection, whose tests do not run side by side.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Game.Core;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Lua;

[Collection(GlobalStateCollection.Name)]
public sealed class RavelManagerTests : IDisposable
{
    /// <summary>
    /// The counters in M are what the tests read back. sub/mod must exist before this runs, since
    /// require loads it at once. The listener is registered by enum value and removed by name,
    /// which covers both forms of the id, and both calls pass the same onPause function so that the
    /// bus can match it.
    /// </summary>
    private const string MainSource = """
        local mod = require("sub/mod")
        local M = { frames = 0, heard = 0, before = 0, after = 0, modValue = mod.value }
        local bus = CS.EventMgr.Instance
        local function onPause(args) M.heard = M.heard + 1; M.lastArg = args[0] end
        bus:RegistListener(CS.EventDef.EVENT_APP_ON_PAUSE, onPause)
        local hooks = {}
        function hooks.before(self, id, args) M.before = M.before + 1; M.beforeId = id end
        function hooks.after(self, id, args) M.after = M.after + 1 end
        bus:SetLuaMgrInfo(hooks, hooks.before, hooks.after)
        function M.Unregister() bus:UnRegistListener("EVENT_APP_ON_PAUSE", onPause) end
        function M.Update(self) self.frames = self.frames + 1 end
        return M
        """;

    private readonly LuaManagerFixture fx = new();

    public void Dispose() => fx.Dispose();

    private HeadlessHost host => fx.Host;
    private string root => fx.Root;

    private void WriteScript(string name, string source, bool encipher) => fx.Write(name, source, encipher);

    /// <summary>
    /// The flag has to agree with the one given to WriteScript, because the config decides whether
    /// files are deciphered on reading.
    /// </summary>
    private RavelManager Start(bool encipher) => fx.Start(LuaManagerFixture.Config(encipher));

    private RavelManager Unwoken() => fx.Unwoken();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMainScriptRunsWithItsModuleAndCountsFrames(bool encipher)
    {
        // "sub/mod" enciphered too: with the boot flag every script is deciphered before Lua sees it.
        WriteScript("sub/mod.lua", "return { value = 'from mod' }", encipher);
        WriteScript("GameMain.lua", MainSource, encipher);

        var mgr = Start(encipher);
        Assert.Same(mgr, RavelManager.Instance);
        // Running the main script calls no Update, so the count equals the three steps.
        host.Step(3);

        Assert.Equal(3, mgr.m_luaTableMain!.Get<int>("frames"));
        Assert.Equal("from mod", mgr.m_luaTableMain.Get<string>("modValue"));
    }

    [Fact]
    public void AnEventReachesTheLuaListenerAndBothHooksAndUnregisteringRemovesIt()
    {
        WriteScript("sub/mod.lua", "return {}", true);
        WriteScript("GameMain.lua", MainSource, true);
        var main = Start(true).m_luaTableMain!;

        EventMgr.Instance.SendEvent(EventDef.EVENT_APP_ON_PAUSE, [true]);
        Assert.Equal(1, main.Get<int>("heard"));
        Assert.True(main.Get<bool>("lastArg"));
        Assert.Equal(1, main.Get<int>("before"));
        Assert.Equal(1, main.Get<int>("after"));
        Assert.Equal((uint)EventDef.EVENT_APP_ON_PAUSE, main.Get<uint>("beforeId"));

        main.Get<LuaFunction>("Unregister").Call();
        EventMgr.Instance.SendEvent(EventDef.EVENT_APP_ON_PAUSE, [false]);
        Assert.Equal(1, main.Get<int>("heard"));
        // The hooks surround each event whether or not a listener is left, so after rises to 2
        // while heard stays at 1.
        Assert.Equal(2, main.Get<int>("after"));
    }

    /// <summary>
    /// Without inlining, the LuaTable lives only in this method's frame, so the collection in the
    /// test can find it unreachable. Only the registry reference number gets out, or 0 if the chunk
    /// gave no table.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int DropAHandle(LuaEnv env) => env.DoString("return {}")![0] is LuaTable t ? t.luaReference : 0;

    [Fact]
    public void ADroppedHandleIsReleasedAtTheNextTickNotBefore()
    {
        WriteScript("GameMain.lua", "return { Update = function() end }", false);
        var mgr = Start(false);
        var env = mgr.GetRavelEnv()!;
        var reference = DropAHandle(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The finaliser has only queued the release; the registry slot itself is freed by a later
        // tick.
        Assert.True(env.PendingReleases > 0);
        // After 0.9 seconds the tick is not yet due, so the slot still holds the table. The next
        // step brings the total to 1.15 seconds, and the tick then empties the queue.
        host.Step(1, 0.9f);
        Assert.Equal(KeraLua.LuaType.Table, (KeraLua.LuaType)env.RegistryValueType(reference));

        host.Step(1, 0.25f);
        // A freed registry slot need not be nil, so the test asks only that the table is gone from
        // it.
        Assert.NotEqual(KeraLua.LuaType.Table, (KeraLua.LuaType)env.RegistryValueType(reference));
        Assert.Equal((float)GameTime.RealSinceStartup, RavelManager.LastGCTime);
    }

    [Fact]
    public void WhileBlockedNeitherUpdateNorTickRun()
    {
        WriteScript("GameMain.lua", "local M = { n = 0 }; function M.Update(self) self.n = self.n + 1 end; return M", false);
        var mgr = Start(false);
        RavelManager.m_blockUpdate = true;
        // Five seconds is well past the tick interval, so a LastGCTime of 0 shows that the tick
        // was held back and not merely not due.
        host.Step(1, 5);
        Assert.Equal(0, mgr.m_luaTableMain!.Get<int>("n"));
        Assert.Equal(0f, RavelManager.LastGCTime);
        // DoString does not depend on the frame loop, so a script can still lift the block.
        mgr.GetRavelEnv()!.DoString("CS.RavelManager.m_blockUpdate = false");
        host.Step(1);
        Assert.Equal(1, mgr.m_luaTableMain.Get<int>("n"));
        Assert.True(RavelManager.LastGCTime > 5);
    }

    [Theory]
    [InlineData("return 1")]
    [InlineData("error('bad main')")]
    [InlineData("return +")]
    public void ABrokenMainScriptLeavesTheEnvironmentRunningWithoutMainTable(string source)
    {
        // The three sources fail in different ways: a value that is no table, an error while
        // running and a chunk that does not compile. Each must log exactly one error.
        WriteScript("GameMain.lua", source, false);
        var errors = new List<string>();
        void Sink(Engine.LogEntry e) { if (e.Level == Engine.LogLevel.Error) errors.Add(e.Message); }
        Engine.Log.AddSink(Sink);
        try
        {
            var mgr = Start(false);
            Assert.NotNull(mgr.GetRavelEnv());
            Assert.Null(mgr.m_luaTableMain);
            Assert.Single(errors);
            host.Step(1);
            // The loader and the built-in stay installed.
            Assert.Equal("table", mgr.GetRavelEnv()!.DoString("return type(require('memstream'))")![0]);
        }
        finally
        {
            // The method group converts to a new delegate equal to the one added, so the sink is
            // found. The log is static and would otherwise keep feeding this test's list.
            Engine.Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void AMainScriptThatReturnsNothingOnlyTicks()
    {
        WriteScript("GameMain.lua", "x = 1", false);
        var mgr = Start(false);
        Assert.Null(mgr.m_luaTableMain);
        host.Step(1, 2);
        // There is no Update to call here, yet the two-second step still brings the tick.
        Assert.True(RavelManager.LastGCTime >= 2);
    }

    [Fact]
    public void ASecondManagerLeavesTheFirstOnesEnvironment()
    {
        WriteScript("GameMain.lua", "return {}", false);
        var first = Start(false);
        var second = Start(false);
        Assert.Same(first, RavelManager.Instance);
        // Code that holds a second manager has to expect null here.
        Assert.Null(second.GetRavelEnv());
    }

    [Theory]
    [InlineData("a", "a.lua")]
    [InlineData("a.lua", "a.lua")]
    [InlineData("b.lua.txt", "b.lua.txt")]
    [InlineData("sub/c", "sub/c.lua")]
    public void ScriptNamesGetTheExtensionOnlyWhenTheyHoldNoDotLua(string name, string file)
    {
        // Each file contains its own name, so the bytes read show which path was chosen. b.lua.txt
        // gets no extension because ".lua" counts anywhere in the name, not just at its end.
        fx.Write(file, "-- " + file);
        var mgr = Unwoken();
        Assert.Equal("-- " + file, Encoding.UTF8.GetString(mgr.GetLuaFileBytes(name)!));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../escape")]
    [InlineData("")]
    public void AnUnreadableOrUnsafeNameGivesNull(string name)
    {
        File.WriteAllText(Path.Combine(root, "escape.lua"), "return 1");
        var mgr = Unwoken();
        Assert.Null(mgr.GetLuaFileBytes(name));
    }

    [Fact]
    public void AFileThatFailsToDecipherCountsAsMissing()
    {
        // This is written as plain text while the config expects enciphered files, so the failed
        // decipherment gives the same null as a missing file.
        fx.Write("odd.lua", "not a whole block");
        var mgr = fx.Unwoken(LuaManagerFixture.Config(encipher: true));
        Assert.Null(mgr.GetLuaFileBytes("odd"));
    }

    [Theory]
    [InlineData(true, "/sa/../../../Client/Assets/StreamingAssets/Lua/")]
    [InlineData(false, "/data/Android/Lua/")]
    public void TheScriptRootFollowsTheDevelopmentFlagAndIsKept(bool dev, string expected)
    {
        // The paths and m_SubPath must be set before the first GetLuaRootPath call, because its
        // answer is kept: the later change to /elsewhere/ no longer shows.
        MainStart.ApplicationStreamingAssetsPath = "/sa";
        MainStart.LocalDataRootPath = "/data/Android/";
        var mgr = fx.Unwoken(LuaManagerFixture.Config(dev: dev));
        mgr.m_SubPath = "";
        Assert.Equal(expected, mgr.GetLuaRootPath());
        MainStart.LocalDataRootPath = "/elsewhere/";
        Assert.Equal(expected, mgr.GetLuaRootPath());
    }

    [Fact]
    public void GlobalTablesAreFoundByNameAndOtherValuesGiveNull()
    {
        WriteScript("GameMain.lua", "g_LuaUtil = { a = 1 }; g_Number = 3; return {}", false);
        var mgr = Start(false);
        Assert.Equal(1, mgr.GetGlobalTableFromEnv("g_LuaUtil")!.Get<int>("a"));
        Assert.Null(mgr.GetGlobalTableFromEnv("g_Number"));
        Assert.Null(mgr.GetGlobalTableFromEnv("g_Missing"));
    }

    [Fact]
    public void TheContainerMakersAreUsableFromScripts()
    {
        WriteScript("GameMain.lua", """
            local l = CS.RavelManager.GetListULong()
            l:Add(0xFFFFFFFFFFFFFFFF)
            local d = CS.RavelManager.GetDictString2Object()
            d:Add("k", 5)
            return { list = l, count = l.Count, first = l[0], dict = d, v = d["k"] }
            """, false);
        var main = Start(false).m_luaTableMain!;
        // The script's literal is -1 as a Lua integer. The list's element type makes it
        // ulong.MaxValue again, as Get<ulong> does below.
        Assert.Equal(ulong.MaxValue, main.Get<List<ulong>>("list")[0]);
        Assert.Equal(1, main.Get<int>("count"));
        Assert.Equal(ulong.MaxValue, main.Get<ulong>("first"));
        // A value typed as object gives the conversion no number type to aim for, so the 5 arrives
        // as a long.
        Assert.Equal(5L, main.Get<Dictionary<string, object>>("dict")["k"]);
        Assert.Equal(5, main.Get<int>("v"));
    }

    [Fact]
    public void GetLuaTableRunsTheFileEachTimeAndGivesItsTable()
    {
        fx.Write("GameMain.lua", "runs = 0; return {}");
        fx.Write("KBEngine/Avatar.lua", "runs = runs + 1; return { name = 'Avatar' }");
        fx.Write("Nothing.lua", "runs = runs + 1");
        var mgr = Start(false);
        Assert.Equal("Avatar", mgr.GetLuaTable("KBEngine/Avatar")!.Get<string>("name"));
        Assert.NotNull(mgr.GetLuaTable("KBEngine/Avatar.lua"));
        Assert.Null(mgr.GetLuaTable("Nothing"));
        // runs is a global of the one environment: the Avatar file ran twice, with and without its
        // extension, and Nothing once. No result is cached, unlike with require.
        Assert.Equal(3, mgr.GetRavelEnv()!.Global.Get<int>("runs"));
        // A missing file throws here, whereas GetLuaFileBytes answers null for it.
        Assert.Throws<FileNotFoundException>(() => mgr.GetLuaTable("Missing"));
    }
}
