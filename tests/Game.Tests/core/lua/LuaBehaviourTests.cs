/*
 * Tests how LuaBehaviour binds a script to an object and forwards the engine's lifecycle calls to
 * it. The constructor writes GameMain.lua and Panel.lua and starts the manager, so the globals
 * journal and loads exist before any component is bound. Bind creates an object with the
 * component, frames are stepped through the fixture's host, and the results are read from the
 * journal or from the component's m_scriptEnv.
 */
using Engine;
using Game.Core;
using Ravel;

namespace Game.Tests.Core.Lua;

[Collection(GlobalStateCollection.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// Every function adds its name to the global journal. Awake also notes m_ID and gameObject, so
    /// both must be set before it is called.
    /// </summary>
    private const string PanelSource = """
        local P = {}
        local function note(self, what) journal[#journal + 1] = what end
        function P.Awake(self) note(self, "Awake:" .. tostring(self.m_ID) .. ":" .. self.gameObject.Name) end
        function P.OnEnable(self) note(self, "OnEnable") end
        function P.Start(self) note(self, "Start") end
        function P.Update(self) note(self, "Update") end
        function P.LateUpdate(self) note(self, "LateUpdate") end
        function P.OnDisable(self) note(self, "OnDisable") end
        function P.OnDestroy(self) note(self, "OnDestroy") end
        function P.OnApplicationPause(self, paused) note(self, "Pause:" .. tostring(paused)) end
        return P
        """;

    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;

    public LuaBehaviourTests()
    {
        fx.Write("GameMain.lua", "journal = {}; loads = 0; return {}");
        fx.Write("Panel.lua", PanelSource);
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private HeadlessHost host => fx.Host;

    private LuaEnv Env => mgr.GetRavelEnv()!;

    private List<string> Journal() => Env.Global.Get<List<string>>("journal");

    private static LuaBehaviour Bind(string name, string script) => LuaManagerFixture.Bind(name, script);

    [Fact]
    public void TheScriptSeesItsLifecycleInOrder()
    {
        // Start runs once and is not repeated after the object is switched off and on.
        var b = Bind("Panel", "Panel.lua");
        host.Step(2);
        b.Object.Activate(false);
        b.Object.Activate(true);
        // Destruction waits for the frame: the journal still shows an Update and a LateUpdate
        // before OnDisable and OnDestroy.
        EngineObject.Destroy(b.Object);
        host.Step(1);

        Assert.Equal(
            ["Awake:1:Panel", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable",
             "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            Journal());
        // The component lets go of its script table once it is destroyed.
        Assert.Null(b.m_scriptEnv);
    }

    [Fact]
    public void IdsGrowByOneAndAComponentWithoutScriptTakesNone()
    {
        var a = Bind("A", "Panel.lua");
        var none = Bind("N", "");
        var missing = Bind("M", "Missing.lua");
        var c = Bind("C", "Panel.lua");
        // An empty script name takes no id and stays at 0. A name whose file is missing still uses
        // up 2, so the next component gets 3.
        Assert.Equal((1L, 0L, 2L, 3L), (a.m_ID, none.m_ID, missing.m_ID, c.m_ID));
        Assert.Null(missing.m_scriptEnv);
        Assert.Equal(3L, c.m_scriptEnv!.Get<long>("m_ID"));
    }

    [Fact]
    public void ErrorsOfForwardedFunctionsAreDroppedAndTheComponentGoesOn()
    {
        fx.Write("Faulty.lua", """
            local F = { n = 0 }
            function F.Update(self) self.n = self.n + 1; error("every frame") end
            return F
            """);
        var b = Bind("F", "Faulty.lua");
        host.Step(3);
        // n is raised before the error, so 3 means that Update was called again in each frame
        // despite failing every time.
        Assert.Equal(3, b.m_scriptEnv!.Get<int>("n"));
    }

    [Fact]
    public void AScriptReturningNoTableLeavesTheComponentUnbound()
    {
        // The script loads without error but returns a number, so there is no table to bind.
        fx.Write("Number.lua", "return 5");
        var b = Bind("X", "Number.lua");
        host.Step(1);
        Assert.Null(b.m_scriptEnv);
    }

    [Fact]
    public void APackagedUiScriptRunsOnceAsAModuleForEveryPanel()
    {
        // A small class function is enough for this test: it returns a new table that falls back
        // to base for missing keys. Adding 0 leaves loads unchanged.
        Env.DoString("function class(name, base) loads = loads + 0; return setmetatable({ className = name }, { __index = base }) end");
        fx.Write("UI/Login.lua", "loads = loads + 1; return { Title = 'login' }");
        var a = Bind("A", "UI/Login.lua");
        var b = Bind("B", "UI/Login.lua");
        // Two panels were bound but the file ran once, so the second got the cached module.
        Assert.Equal(1, Env.Global.Get<int>("loads"));
        // Title is found through the fallback to the shared module, while className lies in the
        // panel's own table. The last check confirms that the two tables differ.
        Assert.Equal("login", a.m_scriptEnv!.Get<string>("Title"));
        Assert.Equal("LuaUI", b.m_scriptEnv!.Get<string>("className"));
        Assert.False(a.m_scriptEnv.Equals(b.m_scriptEnv));
    }

    [Fact]
    public void AUiScriptNameCannotBreakOutOfTheTemplate()
    {
        Env.DoString("function class(name, base) return base end; hacked = false");
        // Pasted unchanged into a quoted string, this name would close the quote and run the
        // assignment. The flag staying false shows that it was not run, and no script table is
        // bound.
        var b = Bind("H", "UI/x') hacked = true --.lua");
        Assert.False(Env.Global.Get<bool>("hacked"));
        Assert.Null(b.m_scriptEnv);
    }
}
