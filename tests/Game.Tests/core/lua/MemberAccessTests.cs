using System.Numerics;
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>Reads and writes of host members as table fields, through the object indexers of either form.</summary>
public class MemberAccessTests : IDisposable
{
    private readonly LuaEnv env;

    public MemberAccessTests() : this(luaWrappers: false) { }

    public class Shown
    {
        public int Value = 3;
    }

    /// <summary>A method hiding an inherited field of the same name.</summary>
    public sealed class Hiding : Shown
    {
        public new int Value() => 5;
    }

    protected MemberAccessTests(bool luaWrappers)
    {
        ProbeHost.EnsureExposed();
        LuaExposure.Expose(typeof(Hiding), "Tests.Hiding");
        env = new LuaEnv(luaWrappers);
    }

    public void Dispose()
    {
        env.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("h.Counter = 7; return h.Counter", 7L)]
    [InlineData("h.Label = 'x'; return h.Label .. h.Label", "xx")]
    [InlineData("h.Strict = 3; return h.Strict + h.Counter", 6L)]
    [InlineData("h.Records[1] = h.RecordArray[0]; return h.Records[1].name", "c")]
    [InlineData("h.RecordArray[0] = h.Records[0]; return h.RecordArray[0].id", 1L)]
    [InlineData("local r = h.Records[0]; r.name = 'n'; r.gbId = -1; return h.Records[0].name .. tostring(r.gbId)", "n-1")]
    [InlineData("return h.Add ~= nil and h:Add(2, 3)", 5L)]
    [InlineData("return h.Nope == nil and h[1] == nil", true)]
    public void MembersReadAndWriteAsFields(string lua, object expected)
    {
        env.Global.Set("h", new ProbeHost());
        Assert.Equal(expected, env.DoString(lua)![0]);
    }

    [Fact]
    public void AMethodIsSeenOverAReaderOfTheSameName()
    {
        env.Global.Set("o", new Hiding());
        Assert.Equal(5L, env.DoString("return o:Value()")![0]);
    }

    [Fact]
    public void AValueTypeFieldWriteChangesTheScriptsCopyOnly()
    {
        var v = new Vector3(1, 2, 3);
        env.Global.Set("v", v);
        var r = env.DoString("v.x = 5; v.Y = 6; return v.X, v.y, v.z")!;
        Assert.Equal(new object[] { 5d, 6d, 3d }, r);
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Fact]
    public void AMapIndexerReadsMissingKeysAsNilAndWritesNewOnes()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        env.Global.Set("m", map);
        var r = env.DoString("m.b = 2; m['c'] = m.a + m.b; return m.a, m.zz, m.Count")!;
        Assert.Equal(new object?[] { 1L, null, 3L }, r);
        Assert.Equal(3, map["c"]);
    }

    [Theory]
    [InlineData("h.Nope = 1", @"^\[string ""T""\]:1: cannot set Nope: no such member in Tests\.ProbeHost$")]
    [InlineData("h[true] = 1", @"^\[string ""T""\]:1: cannot set true: no such member in Tests\.ProbeHost$")]
    [InlineData("h.Strict = -4", @"^\[string ""T""\]:1: c# exception:.*setter refused -4")]
    [InlineData("h.Counter = 'many'", @"^\[string ""T""\]:1: c# exception:")]
    [InlineData("local x = h.Bad", @"^\[string ""T""\]:1: c# exception:getter failed$")]
    public void AFailedAccessIsALuaErrorAtTheScriptsLine(string lua, string pattern)
    {
        env.Global.Set("h", new ProbeHost());
        var r = env.DoString("return pcall(function() " + lua + " end)", "T")!;
        Assert.Equal(false, r[0]);
        Assert.Matches(pattern, (string)r[1]!);
    }

    [Fact]
    public void ACaughtFailureLeavesTheObjectAsItWas()
    {
        var h = new ProbeHost { Counter = 9 };
        env.Global.Set("h", h);
        var r = env.DoString("local ok = pcall(function() h.Strict = -1 end); return ok, h.Counter")!;
        Assert.Equal(new object[] { false, 9L }, r);
    }
}

/// <summary>The same, where host functions raise through Lua-side wrappers (a build without the native helpers).</summary>
public sealed class MemberAccessWithLuaWrappersTests : MemberAccessTests
{
    public MemberAccessWithLuaWrappersTests() : base(luaWrappers: true) { }
}
