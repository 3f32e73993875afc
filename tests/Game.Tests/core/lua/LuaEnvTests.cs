using Ravel;

namespace Game.Tests.Core.Lua;

public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void WhereTheBuildHasACCompilerTheNativeHelpersAreUsed()
    {
        // Without them everything still works, only slower; a build that silently lost them shows up here.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/gcc")) return;
        Assert.True(LuaNative.Available);
        Assert.True(env.UsesNative);
        Assert.Equal("C", env.DoString("return debug.getinfo(CS.MyUtils.GetSpaceTypeGeneral, 'S').what")![0]);
    }

    [Fact]
    public void DoStringGivesAllResultsInOrderAndNullForNone()
    {
        var r = env.DoString("return 1, 'two', true, 2.5, nil");
        Assert.Equal(new object?[] { 1L, "two", true, 2.5, null }, r);
        Assert.Null(env.DoString("local x = 1"));
    }

    [Fact]
    public void ALuaErrorBecomesALuaExceptionWithItsMessage()
    {
        var ex = Assert.Throws<LuaException>(() => env.DoString("error('boom')", "chunk"));
        Assert.Equal("[string \"chunk\"]:1: boom", ex.Message);
        Assert.Contains("stack traceback", ex.LuaStackTrace);
        Assert.Equal("Unknown Lua Error", Assert.Throws<LuaException>(() => env.DoString("error(nil)")).Message);
    }

    [Fact]
    public void ACompileErrorNamesTheChunk()
    {
        var ex = Assert.Throws<LuaException>(() => env.DoString("return +", "Broken"));
        Assert.StartsWith("[string \"Broken\"]:1:", ex.Message);
    }

    [Fact]
    public void TrailingZeroPaddingIsIgnoredByTheCompiler()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("return 42");
        Array.Resize(ref bytes, 16);
        Assert.Equal(42L, env.DoString(bytes, "padded")![0]);
    }

    [Fact]
    public void PrecompiledChunksAreRefused()
    {
        env.DoString("dumped = string.dump(function() return 1 end)");
        var bin = env.Global.Get<byte[]>("dumped");
        Assert.Throws<LuaException>(() => env.DoString(bin, "bin"));
    }

    [Fact]
    public void ScriptPrintingWritesNothingButStillCallsTostring()
    {
        env.DoString("print('a', 1, nil)");
        var ex = Assert.Throws<LuaException>(() => env.DoString("print(setmetatable({}, {__tostring = function() error('ts') end}))"));
        Assert.Contains("ts", ex.Message);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(3000)]
    public void WithThePauseAt100ACollectionCycleSpansManyAllocations(int kept)
    {
        // The game runs the collector with a pause of 100. A finalised sentinel that arms another as it goes
        // counts the cycles that end while small tables are made and dropped over a heap of 70 or 330 KB.
        env.GcPause = 100;
        var cycles = (long)env.DoString($$"""
            cycles = 0
            local function arm() setmetatable({}, { __gc = function() cycles = cycles + 1; arm() end }) end
            arm()
            keep = {}
            for i = 1, {{kept}} do keep[i] = { i } end
            cycles = 0
            for i = 1, 20000 do local t = { i } end
            return cycles
            """)![0]!;
        Assert.InRange(cycles, 1, 20000 / 4);
    }
}
