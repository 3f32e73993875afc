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

    /// <summary>A writer's name longer than the names Lua keeps one copy of, beside a short one, and methods of both kinds.</summary>
    public sealed class LongNamed
    {
        public int AWriterNameLongerThanFortyCharactersInAll;
        public int Short;
        public int Twice() => Short * 2;
        public int AMethodNameLongerThanFortyCharactersInAllOfIt() => AWriterNameLongerThanFortyCharactersInAll * 10;
    }

    protected MemberAccessTests(bool luaWrappers)
    {
        ProbeHost.EnsureExposed();
        LuaExposure.Expose(typeof(Hiding), "Tests.Hiding");
        LuaExposure.Expose(typeof(LongNamed), "Tests.LongNamed");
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
    [InlineData("o.Short = 4")]
    [InlineData("o['Sh' .. 'ort'] = 4")]
    [InlineData("o.AWriterNameLongerThanFortyCharactersInAll = 4")]
    [InlineData("o['AWriterNameLongerThanFortyCharacters' .. 'InAll'] = 4")]
    [InlineData("getmetatable(o).__newindex(o, 'Short', 4, 'more')")]
    public void AWriterIsFoundByItsNameHoweverTheNameWasMade(string lua)
    {
        var o = new LongNamed();
        env.Global.Set("o", o);
        env.DoString(lua);
        Assert.Equal(4, o.Short + o.AWriterNameLongerThanFortyCharactersInAll);
        var r = env.DoString("return pcall(function() o.Shorter = 1 end)", "T")!;
        Assert.Matches(@"cannot set Shorter: no such member in Tests\.LongNamed$", (string)r[1]!);
    }

    [Fact]
    public void AWriterCalledDirectlyWithoutItsValueFailsAsAScriptError()
    {
        var o = new LongNamed { Short = 3 };
        env.Global.Set("o", o);
        var r = env.DoString("return pcall(getmetatable(o).__newindex, o, 'Short')", "T")!;
        Assert.Equal(false, r[0]);
        Assert.Contains("number expected", (string)r[1]!);
        Assert.Equal(3, o.Short);
    }

    [Theory]
    [InlineData("return o.Short", 4L)]
    [InlineData("return o['Sh' .. 'ort']", 4L)]
    [InlineData("return o.AWriterNameLongerThanFortyCharactersInAll", 5L)]
    [InlineData("return o['AWriterNameLongerThanFortyCharacters' .. 'InAll']", 5L)]
    [InlineData("return o:Twice()", 8L)]
    [InlineData("return o['Tw' .. 'ice'](o)", 8L)]
    [InlineData("return o:AMethodNameLongerThanFortyCharactersInAllOfIt()", 50L)]
    [InlineData("return o['AMethodNameLongerThanFortyCharacters' .. 'InAllOfIt'](o)", 50L)]
    [InlineData("return getmetatable(o).__index(o, 'Short', 'Twice')", 4L)]
    [InlineData("return getmetatable(o).__index(o, 'Twice', 'Short')(o)", 8L)]
    [InlineData("return getmetatable(o).__index(o) == nil and o.Shorter == nil and o[4] == nil", true)]
    public void AMemberIsReadByItsNameHoweverTheNameWasMade(string lua, object expected)
    {
        env.Global.Set("o", new LongNamed { Short = 4, AWriterNameLongerThanFortyCharactersInAll = 5 });
        Assert.Equal(expected, env.DoString(lua)![0]);
    }

    [Theory]
    [InlineData("h.Nope = 1", @"^\[string ""T""\]:1: cannot set Nope: no such member in Tests\.ProbeHost$")]
    [InlineData("h[true] = 1", @"^\[string ""T""\]:1: cannot set true: no such member in Tests\.ProbeHost$")]
    // Keys that are no strings, with no address (a number) or an address of their own, are no writer's name.
    [InlineData("h[1] = 1", @"^\[string ""T""\]:1: cannot set 1: no such member in Tests\.ProbeHost$")]
    [InlineData("h[{}] = 1", @"^\[string ""T""\]:1: cannot set table: .+: no such member in Tests\.ProbeHost$")]
    [InlineData("h[math.floor] = 1", @"^\[string ""T""\]:1: cannot set .+: no such member in Tests\.ProbeHost$")]
    [InlineData("h[h] = 1", @"^\[string ""T""\]:1: cannot set .+: no such member in Tests\.ProbeHost$")]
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

    [Theory]
    [InlineData("h.Counter = 0; return h.Counter", 0L)]
    [InlineData("h.Counter = '12'; return h.Counter", 12L)]
    [InlineData("h.Counter = 2.0; return h.Counter", 2L)]
    [InlineData("h.Counter = -2.5; return h.Counter", -2L)]
    [InlineData("h.Counter = 3; h:Nothing(0); h:Nothing(-1); h:Nothing('4'); return h.Counter", 6L)]
    [InlineData("return h:Add(0, -0.0) + h:Add(7, 0)", 7L)]
    public void NumbersReachIntegerMembersAsLuaConvertsThem(string lua, object expected)
    {
        env.Global.Set("h", new ProbeHost());
        Assert.Equal(expected, env.DoString(lua)![0]);
    }

    [Theory]
    // Another class's object, a number, or nothing where the member's own object belongs.
    [InlineData("h.Nothing(o, 1)", "invalid cast: expect ProbeHost, got")]
    [InlineData("h.Add(o, 1, 2)", "invalid cast: expect ProbeHost, got")]
    [InlineData("h.Nothing(1, 1)", "invalid cast: expect ProbeHost, got number")]
    [InlineData("h.Nothing()", "invalid cast: expect ProbeHost, got")]
    [InlineData("CS.Tests.ProbeHost.Record(o)", "invalid cast")]
    public void AMemberCalledOnTheWrongValueFailsNamingItsClass(string lua, string text)
    {
        env.Global.Set("h", new ProbeHost());
        env.Global.Set("o", new Hiding());
        var r = env.DoString("local ok, e = pcall(function() " + lua + " end); return ok, e, h:Add(1, 2), o:Value()")!;
        Assert.Equal(false, r[0]);
        Assert.Contains(text, (string)r[1]!);
        Assert.Equal(new object[] { 3L, 5L }, r[2..]);
    }

    [Fact]
    public void AReplacedLivenessTestDecidesForEveryMemberUntilTheFirstOneIsBack()
    {
        env.Global.Set("h", new ProbeHost());
        var first = env.object_valid_checker;
        env.object_valid_checker = o => o is not ProbeHost;
        var refused = env.DoString("""
            local a, ea = pcall(function() return h.Counter end)
            local b, eb = pcall(function() return h:Nothing(1) end)
            local c, ec = pcall(function() h.Label = 'x' end)
            return a, b, c, ea .. eb .. ec
            """)!;
        Assert.Equal(new object[] { false, false, false }, refused[..3]);
        Assert.Equal(3, ((string)refused[3]!).Split("destroyed").Length - 1);
        env.object_valid_checker = first;
        Assert.Equal(3L, env.DoString("h:Nothing(3); return h.Counter")![0]);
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
