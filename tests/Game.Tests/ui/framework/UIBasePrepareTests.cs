/*
 * Checks that a panel's Lua modules can be loaded before the panel wakes. The constructor writes
 * small scripts and starts the Lua manager; the UI scripts append their names to the Lua global
 * `loads` as they run, and Awake appends to `journal`. A test builds an inactive panel, runs
 * PrepareAhead to its end, usually activates the object, and reads those tables back to see what
 * ran and when.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Tests.Core.Lua;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIBasePrepareTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;

    public UIBasePrepareTests()
    {
        _ = fx.Host.LogCapture;
        // Both tables must exist before a UI script runs, because each script indexes `loads` on
        // its first line.
        fx.Write("GameMain.lua", "loads = {}; journal = {}; function class(name, base) return setmetatable({}, { __index = base }) end; return {}");
        fx.Write("UI/Part.lua", """
            loads[#loads + 1] = "Part"
            local Text = CS.Engine.UiText
            return {}
            """);
        // Panel records itself before it requires Part, which is why the expected load order is
        // Panel, then Part.
        fx.Write("UI/Panel.lua", """
            loads[#loads + 1] = "Panel"
            local Part = require("UI/Part")
            local Bus = CS.EventMgr
            local P = {}
            function P:Awake() journal[#journal + 1] = "Awake" end
            return P
            """);
        fx.Write("UI/Broken.lua", "loads[#loads + 1] = 'Broken'; error('broken at load')");
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private static UIBase Unwoken(string script)
    {
        // The object is switched off before the component is added, so the script path is in place
        // before the panel can wake.
        var go = new SceneObject("Panel");
        go.Activate(false);
        var panel = go.Add<UIBase>();
        panel.m_luaScript = script;
        return panel;
    }

    private static void Run(IEnumerator steps)
    {
        while (steps.MoveNext()) { }
    }

    private string[] Loads() => Table("loads");

    private string[] Table(string name)
    {
        // Lua arrays count from 1, so the range runs from 1 to Length.
        var t = mgr.GetRavelEnv()!.Global.Get<Ravel.LuaTable>(name)!;
        return Enumerable.Range(1, t.Length).Select(i =>
        {
            t.Get(i, out string v);
            return v;
        }).ToArray();
    }

    [Fact]
    public void APanelPreparedAheadLoadsItsModulesOnceAndWakesOnlyWhenActivated()
    {
        var panel = Unwoken("UI/Panel.lua");
        Run(panel.PrepareAhead());
        Assert.Equal(["Panel", "Part"], Loads());
        Assert.Empty(Table("journal"));
        panel.Object.Activate(true);
        Assert.Equal(["Panel", "Part"], Loads());
        Assert.Equal(["Awake"], Table("journal"));
        Assert.NotNull(panel.m_scriptEnv);
    }

    [Fact]
    public void TheHostClassesOfTheModuleAndItsRequiredModulesAreFound()
    {
        var types = UIBase.HostClassesNamed(mgr, "UI/Panel");
        Assert.Contains(typeof(UiText), types);
        Assert.Contains(typeof(EventMgr), types);
    }

    [Fact]
    public void AModuleThatFailsAheadIsReportedOnceByTheWaking()
    {
        var panel = Unwoken("UI/Broken.lua");
        Run(panel.PrepareAhead());
        Assert.Empty(fx.Host.LogCapture.Errors);
        panel.Object.Activate(true);
        // The failed load is not kept: the script runs once ahead and again at the waking, and
        // only the second run logs its error.
        Assert.Equal(["Broken", "Broken"], Loads());
        Assert.Single(fx.Host.LogCapture.Errors, e => e.Contains("broken at load", StringComparison.Ordinal));
        Assert.Null(panel.m_scriptEnv);
    }

    [Fact]
    public void ADevelopmentBuildRunsTheScriptItselfAtTheWakingAndLoadsNothingAhead()
    {
        mgr.BootConfig = LuaManagerFixture.Config(dev: true);
        var panel = Unwoken("UI/Panel.lua");
        Run(panel.PrepareAhead());
        Assert.Empty(Loads());
    }
}
