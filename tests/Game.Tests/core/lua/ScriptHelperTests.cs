/*
 * Checks the helpers that scripts find as globals: template, cast-like access through base, and
 * the revla functions for patching, metatables, script classes and generic methods. The nested
 * classes are the subjects, and the static constructor exposes them under HelperTests before the
 * first environment of this class is made. Most tests put an object into Global, run a chunk
 * through Eval and compare its first value, often several results joined with "|" so that one
 * string covers a whole sequence.
 */
using Ravel;

namespace Game.Tests.Core.Lua;

public sealed class ScriptHelperTests : IDisposable
{
    public class Animal
    {
        public string Sound() => "...";
        public virtual string Kind() => "animal";
        public int Legs = 4;
        public static string Family() => "animals";
    }

    /// <summary>
    /// Sound is hidden and Kind is overridden, which C# treats differently: through an Animal
    /// reference a Dog answers "..." to Sound but still "dog" to Kind. The test of base relies on
    /// that contrast.
    /// </summary>
    public sealed class Dog : Animal
    {
        public new string Sound() => "woof";
        public override string Kind() => "dog";
    }

    public sealed class Generics
    {
        public T Echo<T>(T value) => value;
        public static string NameOf<T>() => typeof(T).Name;
    }

    // Methods only: its objects are indexed by the method table itself.
    public sealed class Counter
    {
        /// <summary>
        /// This stays private because a public field or property would make Counter more than a
        /// class of methods, and the test that expects a table as __index would fail.
        /// </summary>
        private int m_n;
        public int Next() => ++m_n;
        public void Fail() => throw new InvalidOperationException("counter broke");
    }

    static ScriptHelperTests()
    {
        LuaExposure.Expose(typeof(Counter), "HelperTests.Counter");
        LuaExposure.Expose(typeof(Animal), "HelperTests.Animal");
        LuaExposure.Expose(typeof(Dog), "HelperTests.Dog");
        LuaExposure.Expose(typeof(Generics), "HelperTests.Generics");
    }

    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Gives null both when the chunk returns nothing and when its first value is nil, so a test
    /// cannot tell those two apart through it.
    /// </summary>
    private object? Eval(string chunk) => env.DoString(chunk)?[0];

    [Theory]
    [InlineData("a<%= x %>b", "a5b")]
    [InlineData("<% for i = 1, 3 do %><%= i %>,<% end %>", "1,2,3,")]
    [InlineData("<%= math.max(x, 7) %> \"quoted\"\n\\n", "7 \"quoted\"\n\\n")]
    [InlineData("no tags", "no tags")]
    public void TemplatesWriteTextAndExpressionsWithTheGlobalsBehindTheEnvironment(string text, string expected)
    {
        // The environment holds only x, so math in the third case has to come from the globals
        // behind it. That text also has quotes, a real line break and a backslash followed by n,
        // which must come out unchanged although the template is turned into Lua code.
        env.Global.Set("text", text);
        Assert.Equal(expected, Eval("return template.execute(template.compile(text), { x = 5 })"));
    }

    [Fact]
    public void ACompiledTemplateRunsAgainWithOtherValuesAndABrokenOneNamesTheFault()
    {
        Assert.Equal("1|2", Eval("local t = template.compile('<%= v %>') return t({ v = 1 }) .. '|' .. t({ v = 2 })"));
        // The faulty code is reported by compile itself, before the template is ever run.
        var ex = Assert.Throws<LuaException>(() => env.DoString("template.compile('<% if %>')"));
        Assert.Contains("template.compile:", ex.Message);
    }

    [Fact]
    public void HotfixReplacesMembersAsTheScriptsSeeThemAndNilRestoresThem()
    {
        var dog = new Dog();
        env.Global.Set("dog", dog);
        // hotfix takes either a table of members or a name with a function, and nil in place of
        // the function removes the patch. a and b are read while the patches hold, and the rest
        // after their removal; an "!" at the end would mean that Family was not restored.
        Assert.Equal("patched dog|patched family|woof", Eval("""
            revla.hotfix(CS.HelperTests.Dog, { Sound = function(self) return "patched " .. self:Kind() end })
            revla.hotfix(CS.HelperTests.Animal, "Family", function() return "patched family" end)
            local a, b = dog:Sound(), CS.HelperTests.Animal.Family()
            revla.hotfix(CS.HelperTests.Dog, "Sound", nil)
            revla.hotfix(CS.HelperTests.Animal, "Family", nil)
            return a .. "|" .. b .. "|" .. dog:Sound() .. (CS.HelperTests.Animal.Family() == "animals" and "" or "!")
            """));
        Assert.Equal("woof", dog.Sound());
    }

    [Fact]
    public void BaseRunsTheBaseClassesOwnMethodsEvenWhereTheyAreOverridden()
    {
        env.Global.Set("dog", new Dog());
        // base(dog):Kind() gives "animal" where a C# cast would still reach the override, so the
        // call has to go round virtual dispatch.
        Assert.Equal("woof ... dog animal 4", Eval("return dog:Sound() .. ' ' .. base(dog):Sound() .. ' ' .. dog:Kind() .. ' ' .. base(dog):Kind() .. ' ' .. base(dog).Legs"));
        // Animal derives directly from object, so no exposed base is left to turn to.
        var ex = Assert.Throws<LuaException>(() => env.DoString("base(CS.HelperTests.Animal())"));
        Assert.Contains("has no exposed base class", ex.Message);
    }

    [Fact]
    public void AMethodsOnlyClassIsIndexedByItsMethodTableAndStillRaisesAndPatches()
    {
        env.Global.Set("c", new Counter());
        // The patched call returns 100 without running the real Next, so the counter goes from 1
        // to 2 across it. A missing member reads as nil and raises no error.
        Assert.Equal("table|1|nil|100|2", Eval("""
            local kind = type(getmetatable(c).__index)
            local first = c:Next()
            revla.hotfix(CS.HelperTests.Counter, "Next", function(self) return 100 end)
            local patched = c:Next()
            revla.hotfix(CS.HelperTests.Counter, "Next", nil)
            return kind .. "|" .. first .. "|" .. tostring(c.Missing) .. "|" .. patched .. "|" .. c:Next()
            """));
        Assert.Contains("counter broke", Assert.ThrowsAny<Exception>(() => env.DoString("c:Fail()")).Message);
    }

    [Fact]
    public void AccessReadsAndWritesAMemberByName()
    {
        var dog = new Dog();
        env.Global.Set("dog", dog);
        // Two arguments read the member and three write it. n is taken before the write and so
        // still holds 4, while the C# field ends at 3.
        Assert.Equal(4L, Eval("local n = revla.access(dog, 'Legs') revla.access(dog, 'Legs', 3) return n"));
        Assert.Equal(3, dog.Legs);
    }

    [Fact]
    public void AClassMetatableIsSharedByItsObjectsAndAReplacementKeepsTheFinaliser()
    {
        env.Global.Set("dog", new Dog());
        Assert.Equal(true, Eval("return revla.getmetatable(CS.HelperTests.Dog) == getmetatable(dog)"));
        // The new __index hands other keys on to the old one, so the class's members stay
        // reachable. rawget shows that setmetatable put __gc into mt itself, which Lua needs in
        // order to finalise objects made with that metatable.
        Assert.Equal("seen|true", Eval("""
            local old = revla.getmetatable(CS.HelperTests.Dog)
            local mt = { __index = function(o, k) if k == "Extra" then return "seen" end return old.__index(o, k) end }
            revla.setmetatable(CS.HelperTests.Dog, mt)
            local d = CS.HelperTests.Dog()
            return d.Extra .. "|" .. tostring(rawget(mt, "__gc") ~= nil)
            """));
        // On plain tables the two functions act like Lua's own: nil without a metatable, and
        // setmetatable returns its table.
        Assert.Equal(true, Eval("return revla.getmetatable({}) == nil and getmetatable(revla.setmetatable({}, { x = 1 })).x == 1"));
    }

    [Fact]
    public void SetclassMakesAScriptClassReachableByItsName()
    {
        Assert.Equal("made", Eval("revla.setclass(CS.HelperTests, 'Made', { name = 'made' }) return CS.HelperTests.Made.name"));
    }

    [Fact]
    public void PrivateMembersStayHidden()
    {
        var ex = Assert.ThrowsAny<Exception>(() => env.DoString("revla.private_accessible(CS.HelperTests.Dog)"));
        Assert.Contains("private members are not exposed to scripts: HelperTests.Dog", ex.Message);
    }

    [Theory]
    [InlineData("local l = CS.System.Collections.Generic.List(CS.System.Int32)() l:Add(7) return l[0]", 7L)]
    [InlineData("local d = CS.System.Collections.Generic.Dictionary(CS.System.String, CS.System.Object)() d:Add('k', 2) return d['k']", 2L)]
    public void DeclaredClosedGenericTypesAreImportedFromTheirDefinitionAndArguments(string chunk, object expected)
    {
        // The first pair of parentheses closes the generic type over class tables and the second
        // constructs the object. Even the Int32 element comes back as a long, since it passes
        // through a Lua integer.
        Assert.Equal(expected, Eval(chunk));
    }

    [Fact]
    public void AnUndeclaredClosedGenericTypeIsNoType()
    {
        // List itself could be imported above with Int32, so it is the argument Double that leaves
        // no declared type to find.
        var ex = Assert.Throws<LuaException>(() => env.DoString("return CS.System.Collections.Generic.List(CS.System.Double)"));
        Assert.Contains("No such type: System.Collections.Generic.List", ex.Message);
    }

    [Fact]
    public void AGenericMethodIsClosedOverClassTablesAndMadeOnce()
    {
        env.Global.Set("g", new Generics());
        // get_generic_method returns a function that takes class tables and gives the closed
        // method. Echo then needs its object as first argument and the static NameOf does not. The
        // last comparison holds only if the same type arguments give back the same function.
        Assert.Equal("5|Int32|true", Eval("""
            local echo = revla.get_generic_method(CS.HelperTests.Generics, "Echo")
            local nameOf = revla.get_generic_method(CS.HelperTests.Generics, "NameOf")
            return tostring(echo(CS.System.Int32)(g, 5)) .. "|" .. nameOf(CS.System.Int32)() .. "|" ..
              tostring(echo(CS.System.Int32) == echo(CS.System.Int32))
            """));
        // An unknown name fails at the lookup, while a wrong number of type arguments shows only
        // when the method is closed over them.
        Assert.Contains("no generic method Missing", Assert.ThrowsAny<Exception>(() => env.DoString("revla.get_generic_method(CS.HelperTests.Generics, 'Missing')")).Message);
        Assert.Contains("takes these type arguments", Assert.ThrowsAny<Exception>(() =>
            env.DoString("revla.get_generic_method(CS.HelperTests.Generics, 'Echo')(CS.System.Int32, CS.System.Int32)")).Message);
    }
}
