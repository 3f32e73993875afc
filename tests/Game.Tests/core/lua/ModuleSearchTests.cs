/*
 * Pins down how a LuaEnv resolves require, lookups under CS and a few environment helpers. xUnit
 * builds a new instance of the class for each test case, so builtins and loaders registered in one
 * test cannot leak into the next. The tests register C# callbacks first, then run a chunk with
 * DoString, whose return values come back as an object array with Lua integers as long.
 */
using System.Text;
using Ravel;

namespace Game.Tests.Core.Lua;

public sealed class ModuleSearchTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    [Fact]
    public void BuiltinsComeBeforeCustomLoadersWhichComeBeforeThePackagePath()
    {
        env.AddBuildin("dup", static (_, L) =>
        {
            LuaDLL.lua_pushstring(L, "builtin");
            return 1;
        });
        // The loader answers for dup too, so getting "builtin" shows the order and not just a
        // missing rival. The parentheses in the chunk cut each require to one value, whatever else
        // it returns.
        env.AddLoader((ref string name) => name is "dup" or "only_custom" ? Encoding.UTF8.GetBytes("return 'custom'") : null);
        Assert.Equal(new object?[] { "builtin", "custom" }, env.DoString("return (require('dup')), (require('only_custom'))"));
    }

    [Fact]
    public void TheSearchersSitAtTwoThreeFourAndTheEnd()
    {
        // Lua's own searchers hold the package table as their upvalue; ours do not.
        var r = env.DoString("""
            local s = package.searchers
            local own = {}
            for i = 1, #s do own[i] = select(2, debug.getupvalue(s[i], 1)) == package end
            return #s, table.unpack(own)
            """);
        // r[0] is the number of searchers, and the rest tells for positions 1 to 8 whether the
        // first upvalue is the package table. Positions 2, 3, 4 and 8 say false, which leaves
        // Lua's own at 1, 5, 6 and 7.
        Assert.Equal(8L, r![0]);
        Assert.Equal(new object?[] { true, false, false, false, true, true, true, false }, r[1..]);
    }

    [Fact]
    public void ACustomLoadedModuleIsNamedAfterTheNameTheLoaderLeft()
    {
        env.AddLoader((ref string name) =>
        {
            if (name != "m") return null;
            // The name is passed by reference, and what the loader leaves in it becomes the chunk
            // name. The @ in the expected source is Lua's mark for a chunk named after a file.
            name = "renamed.lua";
            return Encoding.UTF8.GetBytes("return debug.getinfo(1, 'S').source");
        });
        Assert.Equal("@renamed.lua", env.DoString("return require('m')")![0]);
    }

    [Fact]
    public void ACustomLoadedModuleThatFailsToCompileNamesTheLoader()
    {
        env.AddLoader((ref string name) => Encoding.UTF8.GetBytes("return +"));
        var ex = Assert.Throws<LuaException>(() => env.DoString("require('broken')"));
        Assert.StartsWith("error loading module broken from CustomLoader, broken:1:", ex.Message);
    }

    [Fact]
    public void AnUnknownModuleListsThePlacesTried()
    {
        env.AddLoader((ref string name) => null);
        var msg = Assert.Throws<LuaException>(() => env.DoString("require('nowhere.mod')")).Message;
        Assert.Contains("module 'nowhere.mod' not found:", msg);
        Assert.Contains("\n\tno such file 'nowhere.mod' in CustomLoaders!", msg);
        Assert.Contains("\n\tno such resource 'nowhere.mod'", msg);
        Assert.Contains("\n\tno such file 'nowhere.mod' in streamingAssetsPath!", msg);
        // Searchers that find nothing add their line in turn, so the positions in the text show
        // that custom loaders are asked before resources.
        Assert.True(msg.IndexOf("CustomLoaders!", StringComparison.Ordinal) < msg.IndexOf("no such resource", StringComparison.Ordinal));
    }

    [Fact]
    public void RegisteringABuiltinTwiceOrOneBoundToAnObjectIsRefused()
    {
        env.AddBuildin("x", static (_, _) => 0);
        Assert.Throws<ArgumentException>(() => env.AddBuildin("x", static (_, _) => 0));
        var captured = 1;
        // Reading the local makes the delegate carry a closure object, and that is what gets it
        // refused; the name "y" is still free.
        Assert.Throws<ArgumentException>(() => env.AddBuildin("y", (_, _) => captured));
    }

    [Fact]
    public void TheNamespaceTableImportsClassesAndRefusesWrites()
    {
        var r = env.DoString("return CS.EventMgr ~= nil, type(CS.Some.Namespace), pcall(function() CS.Nope = 1 end)");
        Assert.Equal(true, r![0]);
        Assert.Equal("table", r[1]);
        Assert.Equal(false, r[2]);
        Assert.EndsWith("No such type: Nope", (string)r[3]!);
        Assert.Equal(typeof(Game.Core.EventMgr), env.DoString("return typeof(CS.EventMgr)")![0]);
    }

    [Fact]
    public void EnvironmentShimsReplaceTheChunkEnvironment()
    {
        using var sandbox = (LuaTable)env.DoString("return { x = 5 }")![0]!;
        Assert.Equal(5L, env.DoString("return x", "sandboxed", sandbox)![0]);
        Assert.Equal(7L, env.DoString("local f = function() return y end; setfenv(f, { y = 7 }); return f()")![0]);
    }

    [Fact]
    public void CastRetypesAUserdataInPlace()
    {
        env.Global.Set("list", new List<object> { 1 });
        var ok = env.DoString("""
            local before = list.Count
            local c = cast(list, CS.System.Collections.Generic["List<System.Object>"])
            return rawequal(c, list), before, pcall(cast, list, CS.EventMgr)
            """);
        // The slice drops the error text that pcall returns fourth, so only the failure of the
        // unrelated cast is fixed here, not its wording.
        Assert.Equal(new object?[] { true, 1L, false }, ok![..3]);
    }
}
