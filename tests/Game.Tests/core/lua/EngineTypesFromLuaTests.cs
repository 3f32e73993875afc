/*
 * Tests engine features as scripts use them: creating, moving and destroying objects, loading
 * modules, running routines and looking components up by type. Each test has its own Lua
 * environment and a headless host whose content root is a fresh temporary folder, so module files
 * can be written there freely. Values return through DoString or globals and are checked in C#.
 */
using System.Numerics;
using Engine;
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>Scripts working with engine objects under their script names.</summary>
public sealed class EngineTypesFromLuaTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folder.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "lua-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly LuaEnv env = new();

    public EngineTypesFromLuaTests()
    {
        var config = HeadlessHost.ForTests();
        config.ContentRoot = contentRoot;
        Directory.CreateDirectory(contentRoot);
        host = new HeadlessHost(config);
    }

    /// <summary>
    /// The environment and the host are closed before the content folder they work with is deleted.
    /// </summary>
    public void Dispose()
    {
        env.Dispose();
        host.Dispose();
        Directory.Delete(contentRoot, true);
    }

    [Fact]
    public void ScriptsMakeObjectsMoveTheirTransformsAndFindChildren()
    {
        var r = env.DoString("""
            local GameObject, Vector3 = CS.Engine.SceneObject, CS.System.Numerics.Vector3
            local root = GameObject("root")
            local child = GameObject("child", root.Transform)
            root.Transform.Position = Vector3(1, 2, 3)
            child.Transform.LocalPosition = Vector3(0, 1, 0)
            local p = child.Transform.Position
            return root, p.x, p.y, root.Transform:GetChild(0).Object.Name, child.ActiveInTree
            """)!;
        var root = (SceneObject)r[0]!;
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);
        // The child's world position is the parent's (1, 2, 3) plus its local (0, 1, 0), which
        // gives x = 1 and y = 3. The numbers arrive as doubles, and the root object in r[0] was
        // checked separately.
        Assert.Equal(new object?[] { 1.0, 3.0, "child", true }, r[1..]);
    }

    [Fact]
    public void AnEngineObjectDestroyedFromLuaIsRefusedAfterTheFlush()
    {
        env.DoString("go = CS.Engine.SceneObject('temp'); CS.Engine.EngineObject.Destroy(go)");
        // The object is only tested after a frame has passed, when the destruction has taken
        // effect; from then on, reading Name raises a Lua error.
        host.Step(1);
        var r = env.DoString("return pcall(function() return go.Name end)");
        Assert.Equal(false, r![0]);
    }

    [Fact]
    public void RequireFindsAModuleInTheBuiltInResourcesWithDotsAsFolders()
    {
        // The dot in Common.Util becomes a folder, and the file ends in .lua.txt. The chunk name
        // keeps the dotted form, which is what the script reports as its source.
        var folder = Path.Combine(contentRoot, "Resources", "Common");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Util.lua.txt"), "return { where = debug.getinfo(1, 'S').source }");
        Assert.Equal("@Common.Util", env.DoString("return require('Common.Util').where")![0]);
    }

    [Fact]
    public void AScriptTableRunsAsARoutineStepByStep()
    {
        var holder = new SceneObject("routines").Add<Game.Core.BaseView>();
        env.Global.Set("holder", holder);
        // MoveNext returns true for n = 1 and 2 and false for n = 3, so the routine ends on its
        // third call.
        env.DoString("""
            steps = 0
            local gen = { n = 0 }
            function gen.MoveNext(self) self.n = self.n + 1; steps = self.n; return self.n < 3 end
            function gen.Reset(self) self.n = 0 end
            holder:StartRoutine(gen)
            """);
        // The first MoveNext already runs inside StartRoutine, before any frame.
        Assert.Equal(1, env.Global.Get<int>("steps"));
        // One frame more than the two that are needed: a routine that ignored the false result
        // would reach 4.
        host.Step(3);
        Assert.Equal(3, env.Global.Get<int>("steps"));
    }

    [Fact]
    public void AClassTableStandsForItsTypeWhereTheHostWantsOne()
    {
        // Get accepts both typeof(class) and the bare class table. The rawequal check also shows
        // that one component is the same Lua value each time it is fetched.
        var r = env.DoString("""
            local go = CS.Engine.SceneObject("g")
            local c = go:Add(CS.Engine.UiGroup)
            return go:Get(typeof(CS.Engine.UiGroup)) ~= nil, rawequal(c, go:Get(CS.Engine.UiGroup))
            """);
        Assert.Equal(new object?[] { true, true }, r);
    }

    [Fact]
    public void TheHelperLibraryIsReachableAsOneClass()
    {
        Assert.Equal(86400L, env.DoString("return CS.MyUtils.oneDay")![0]);
    }
}
