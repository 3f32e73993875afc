using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>Members' wrappers compiled ahead of their first call, for the names a script is about to use.</summary>
public sealed class CompileAheadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheNamedMembersAreCompiledAndTheyAnswerAsBefore(bool luaWrappers)
    {
        ProbeHost.EnsureExposed();
        using var env = new LuaEnv(luaWrappers);
        var host = new ProbeHost();
        env.Global.Set("h", host);
        env.DoString("return CS.Tests.ProbeHost");
        var tr = env.translator;
        int before = tr.PendingStubs(typeof(ProbeHost));
        Assert.Equal(0, tr.PendingStubs(typeof(ProbeRecord)));

        var names = new HashSet<string>(StringComparer.Ordinal) { "Add", "Counter", "LastRecord", "name", "NoSuchMember" };
        var steps = tr.CompileAhead([typeof(ProbeHost)], names).ToList();
        // Add (its overloads together), Counter's reader and writer, LastRecord's reader and writer.
        Assert.Equal(before - 5, tr.PendingStubs(typeof(ProbeHost)));
        Assert.Equal(0, tr.PendingStubs(typeof(ProbeHost), "Add"));
        Assert.True(tr.PendingStubs(typeof(ProbeHost), "Label") > 0);
        // The record LastRecord returns has its table made, and its named member compiled; the others wait.
        Assert.Contains(typeof(ProbeRecord), steps);
        Assert.Equal(0, tr.PendingStubs(typeof(ProbeRecord), "name"));
        Assert.True(tr.PendingStubs(typeof(ProbeRecord), "id") > 0);

        env.Global.Set("rec", new ProbeRecord { name = "kept" });
        var r = env.DoString("h.Counter = 4; return h:Add(2, 3), h:Add('a', 'b'), h.Counter, rec.name")!;
        Assert.Equal([5L, "a|b", 4L, "kept"], r);
        Assert.Empty(tr.CompileAhead([typeof(ProbeHost)], names));
    }
}
