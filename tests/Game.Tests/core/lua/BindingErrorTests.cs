/*
 * Tests how errors travel between Lua and C#, in both directions and through nested calls. Each
 * test runs a short script against ProbeHost and checks which side sees the error and with what
 * text. The whole set runs twice: BindingErrorWithLuaWrappersTests inherits every test and only
 * changes the flag given to LuaEnv.
 */
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>
/// A Lua error crossing managed frames kills the process on Linux; these tests reach every place one could
/// and would not come back if it did.
/// </summary>
public class BindingErrorTests : IDisposable
{
    private readonly LuaEnv env;

    public BindingErrorTests() : this(luaWrappers: false) { }

    /// <summary>
    /// Protected because xUnit accepts just one public constructor on a test class; the subclass
    /// comes in here with the other flag.
    /// </summary>
    protected BindingErrorTests(bool luaWrappers)
    {
        ProbeHost.EnsureExposed();
        env = new LuaEnv(luaWrappers);
    }

    public void Dispose()
    {
        env.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void AHostExceptionInsideAWrapperIsALuaErrorWithThePrefix()
    {
        var r = env.DoString("local ok, e = pcall(CS.Tests.ProbeHost.Throw, 'broken'); return ok, e");
        Assert.Equal(false, r![0]);
        Assert.Equal("c# exception:broken", r[1]);
    }

    [Fact]
    public void AnUncaughtHostExceptionReachesTheHostAsItself()
    {
        // No pcall stands in between, so the caller gets the InvalidOperationException itself and
        // not a LuaException. The Lua traceback travels in its Data.
        var ex = Assert.Throws<InvalidOperationException>(() => env.DoString("CS.Tests.ProbeHost.Throw('deep')", "T"));
        Assert.Equal("deep", ex.Message);
        Assert.Contains("stack traceback", (string)ex.Data["LuaStackTrace"]!);
    }

    [Fact]
    public void AHostExceptionCaughtAndReplacedInLuaGivesTheLuaError()
    {
        // The first exception was handled by pcall and must not resurface when a later, unrelated
        // error ends the script. Level 0 keeps Lua from adding a position, so the message is
        // exactly "second".
        var ex = Assert.Throws<LuaException>(() => env.DoString("pcall(CS.Tests.ProbeHost.Throw, 'first'); error('second', 0)"));
        Assert.Equal("second", ex.Message);
    }

    [Fact]
    public void HostCallsFromACoroutineWorkAndTheirErrorsStayInside()
    {
        // The first resume passes a = 1 and yields Sum(1, 2) = 3. The second continues after the
        // yield and runs into the exception, which makes resume return false with the message.
        var r = env.DoString("""
            local co = coroutine.create(function(a)
              local s = CS.Tests.ProbeHost.Sum(a, 2)
              coroutine.yield(s)
              CS.Tests.ProbeHost.Throw('in coroutine')
            end)
            local ok1, v = coroutine.resume(co, 1)
            local ok2, e = coroutine.resume(co)
            return ok1, v, ok2, e
            """);
        Assert.Equal(new object?[] { true, 3L, false }, r![..3]);
        Assert.EndsWith("c# exception:in coroutine", (string)r[3]!);
    }

    [Fact]
    public void AHostCallbackHandedToTheScriptsIsCallable()
    {
        var called = 0;
        env.Global.Set("cb", (VoidDelegate)(() => called++));
        env.DoString("cb(); cb()");
        Assert.Equal(2, called);
    }

    [Fact]
    public void ALuaErrorInsideACallbackComesBackThroughTheHostAndIsRaisedInLua()
    {
        // The error crosses three borders: Lua calls Invoke, Invoke calls the Lua function, and
        // its error returns through C# as an exception, which gains the prefix on its way back
        // into Lua.
        var r = env.DoString("return pcall(CS.Tests.ProbeHost.Invoke, function() error('inner', 0) end)");
        Assert.Equal(false, r![0]);
        Assert.Equal("c# exception:inner", r[1]);
    }

    [Fact]
    public void AnErrorInsideIndexIsRaisedOnTheLuaSide()
    {
        var r = env.DoString("local o = CS.Tests.ProbeHost.Shared; return pcall(function() return o.Bad end)");
        Assert.Equal(false, r![0]);
        Assert.EndsWith("c# exception:getter failed", (string)r[1]!);
    }

    [Fact]
    public void AFailingMetamethodOnAFieldReadReportsTheKey()
    {
        // Reading hp finds no field and calls __index, which raises "no hp"; the host puts the key
        // and its own text in front.
        env.DoString("t = setmetatable({}, {__index = function(_, k) error('no ' .. k, 0) end})");
        using var t = env.Global.Get<LuaTable>("t");
        var ex = Assert.Throws<LuaException>(() => t.Get<int>("hp"));
        Assert.Equal("get field [hp] error:no hp", ex.Message);
    }

    [Fact]
    public void WritingAnUnknownMemberFailsInLua()
    {
        var r = env.DoString("return pcall(function() CS.Tests.ProbeHost.Shared.Nope = 1 end)");
        Assert.Equal(false, r![0]);
        Assert.Contains("no such member", (string)r[1]!);
    }

    [Fact]
    public void CallingAMethodOnTheWrongObjectIsAnInvalidCast()
    {
        // The method is fetched with a dot and called with a plain table as self, so the wrapper
        // gets a receiver of the wrong type.
        var r = env.DoString("local o = CS.Tests.ProbeHost.Shared; return pcall(o.Nothing, {}, 1)");
        Assert.Equal(false, r![0]);
        Assert.Contains("invalid cast", (string)r[1]!);
    }

    [Fact]
    public void ATableChangedWhileTheHostWalksItFailsCleanly()
    {
        env.DoString("t = { a = 1 }");
        using var t = env.Global.Get<LuaTable>("t");
        var ex = Record.Exception(() => t.ForEach<string, int>((k, _) =>
        {
            // Removing the current key and adding 200 new ones can make the table rehash during
            // the walk, which Lua leaves undefined. Hence either a completed walk or a
            // LuaException passes.
            t.Set<string, object?>(k, null);
            for (var i = 0; i < 200; i++) t.Set("n" + i + k, i);
        }));
        Assert.True(ex is null or LuaException, ex?.ToString());
        // Shows that the environment still runs scripts after the disturbed walk.
        Assert.Equal(2L, env.DoString("return 1 + 1")![0]);
    }
}

/// <summary>The same, where host functions raise through Lua-side wrappers (a build without the native helpers).</summary>
public sealed class BindingErrorWithLuaWrappersTests : BindingErrorTests
{
    public BindingErrorWithLuaWrappersTests() : base(luaWrappers: true) { }
}
