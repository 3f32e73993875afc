/*
 * Checks how a Lua script fills a grid cell, first through LuaUIGridItem alone and then through
 * the two containers that drive it, LoopScrollRect and UIGridLayout. The constructor writes small
 * scripts and starts the Lua manager; the cell script appends what it was given to the global
 * table shown, and Shown reads that table back. An " off" after an entry means the cell was not
 * active in the tree when it was filled, which is how the tests tell the order of activation and
 * fill.
 */
using Engine;
using Game.Core;
using Game.Tests.Core.Lua;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the Lua
/// manager and its environment are shared state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LuaUIGridItemTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;

    public LuaUIGridItemTests()
    {
        // The global table must exist before a cell script appends to it, so the main script makes
        // it, and the scripts are written before Start.
        fx.Write("GameMain.lua", "shown = {} return {}");
        fx.Write("Cell.lua", """
            local Cell = {}
            function Cell:SetGridInfo(item)
                shown[#shown + 1] = tostring(item) .. (self.gameObject.ActiveInTree and "" or " off")
            end
            return Cell
            """);
        fx.Write("Bad.lua", "local C = {} function C:SetGridInfo(item) error('bad cell ' .. tostring(item)) end return C");
        fx.Write("Plain.lua", "return {}");
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private string[] Shown()
    {
        var t = mgr.GetRavelEnv()!.Global.Get<Ravel.LuaTable>("shown");
        var list = new List<string>();
        // Lua tables count from 1, so the loop runs through Length inclusive.
        for (int i = 1; i <= t.Length; i++)
        {
            t.Get(i, out string s);
            list.Add(s);
        }
        return [.. list];
    }

    private static SceneObject Cell(string script)
    {
        var r = UiRect.CreateObject("Cell");
        // The template is switched off before the component is added, so it has not been active
        // when m_luaScript is set or when SetGridInfo is first called.
        r.Object.Activate(false);
        r.Object.Add<LuaUIGridItem>().m_luaScript = script;
        return r.Object;
    }

    /// <summary>
    /// SetGridInfo must load the script itself, as the cell has not been active yet: the first fill
    /// arrives as "sword off". The second, after activation, has no suffix.
    /// </summary>
    [Fact]
    public void AnInactiveCellIsFilledByItsScript()
    {
        var cell = Cell("Cell.lua");
        var item = cell.Get<LuaUIGridItem>()!;
        item.SetGridInfo("sword");
        Assert.True(item.isInited);
        Assert.Equal(["sword off"], Shown());
        cell.Activate(true);
        item.SetGridInfo("shield");
        Assert.Equal(["sword off", "shield"], Shown());
    }

    /// <summary>
    /// Both fills must return without throwing. A script with no SetGridInfo function logs nothing,
    /// while one that raises an error logs a single entry over the two calls, not one per fill.
    /// </summary>
    [Theory]
    [InlineData("Plain.lua", 0)]
    [InlineData("Bad.lua", 1)]
    public void ACellWithoutAWorkingFillIsShownAnyway(string script, int errors)
    {
        using var log = new LogCapture();
        var cell = Cell(script);
        var item = cell.Get<LuaUIGridItem>()!;
        item.SetGridInfo(1);
        item.SetGridInfo(2);
        Assert.Equal(errors, log.Errors.Count(e => e.Contains("SetGridInfo")));
    }

    [Fact]
    public void TheGridHandsEachVisibleItemToItsCellsScript()
    {
        var g = LoopScrollRectTests.Grid(template: Cell("Cell.lua"));
        g.SetScrollInfo(mgr.GetRavelEnv()!.DoString("return { 'a', 'b', 'c', 'd', 'e', 'f', 'g' }")![0] as Ravel.LuaTable, null);
        // LoopScrollRect fills a cell before switching it on, so the seven entries end in " off"
        // although seven cells are active afterwards. Sorting keeps the order of the fills out of
        // the check.
        Assert.Equal(["a off", "b off", "c off", "d off", "e off", "f off", "g off"], Shown().Order().ToArray());
        Assert.Equal(7, g.Cells.Count(c => c.SelfActive));
    }

    [Fact]
    public void TheGridLayoutSwitchesItsCellsOnBeforeTheirScriptsFillThem()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new System.Numerics.Vector2(1920, 1080);
        var view = UiRect.CreateObject("Viewport", canvas);
        view.SizeDelta = new System.Numerics.Vector2(200, 500);
        var content = UiRect.CreateObject("Content", view);
        var grid = UiRect.CreateObject("Grid", content).Object.Add<UIGridLayout>();
        var items = mgr.GetRavelEnv()!.DoString("return { 'a', 'b', 'c' }")![0] as Ravel.LuaTable;
        grid.SetInfo(items, Cell("Cell.lua"), -1);
        // No " off" here: unlike LoopScrollRect, this layout activates a cell first and fills it
        // second, so its scripts may rely on an active object.
        Assert.Equal(["a", "b", "c"], Shown().Order().ToArray());
        Assert.Same(grid.ShowObjects[1], grid.GetObjectByData("b"));
        // The scripts name their cells by grid id: a refill by index finds the cell by that name, or none.
        grid.ShowObjects[0].Name = "17";
        // The first argument picks the item, counted from zero, and the second names the cell:
        // item 2 is "c", which explains the second "c" below. No cell is called 99 and no item is
        // "missing", so the next two calls fill nothing.
        grid.RefreshCellByIndex(2, 17);
        grid.RefreshCellByIndex(1, 99);
        grid.RefreshCellByData("missing");
        Assert.Equal(["a", "b", "c", "c"], Shown().Order().ToArray());
    }
}
