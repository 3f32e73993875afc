/*
 * Checks the grid window that loads and releases objects as a position moves. A test loader
 * exposes the protected step, and each cell object writes its load or release to a shared log, so
 * a test compares both which cells were touched and in what order. Make builds the ten by ten
 * grid; tests usually step once to settle the window, clear the log, then step again. The last
 * tests cover how positions become cells and how rectangles treat their bounds.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

public class DynamicLoaderTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private sealed class WindowLoader : DynamicLoader
    {
        /// <summary>
        /// The position has to be set before the step, since the step derives the window's centre
        /// cell from it.
        /// </summary>
        public void StepAt(float x, float z)
        {
            curPos = new Vector3(x, 0, z);
            StepWindow();
        }
    }

    /// <summary>
    /// Load writes a plus and Release a minus before the cell, so one list keeps the order of both
    /// kinds of call.
    /// </summary>
    private sealed class Cell(int x, int y, List<string> log) : IDynamicObj
    {
        public void Load() => log.Add($"+{x},{y}");
        public void Release() => log.Add($"-{x},{y}");
    }

    /// <summary>A loader over cells 0..9 × 0..9 of 100 units, window range (1, 1), one object per cell.</summary>
    private static (WindowLoader loader, List<string> log) Make()
    {
        var log = new List<string>();
        var loader = new SceneObject("loader").Add<WindowLoader>();
        loader.gridDensity = 100;
        loader.range = (1, 1);
        loader.partRange = new RectRangeInt(0, 0, 9, 9);
        // Objects sit at cell centres: 450 / 100 truncates to 4, so the loop indexes are also the
        // cell keys.
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++) loader.AddItem(new Vector3(x * 100 + 50, 0, y * 100 + 50), new Cell(x, y, log));
        return (loader, log);
    }

    /// <summary>
    /// Lists columns in the outer loop and rows in the inner one, both bounds included. This must
    /// match the loader's own walk, because the logs are compared in order.
    /// </summary>
    private static string[] Cells(char sign, int x0, int y0, int x1, int y1)
    {
        var list = new List<string>();
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++) list.Add($"{sign}{x},{y}");
        return list.ToArray();
    }

    [Fact]
    public void TheFirstStepReleasesTheStartingWindowLoadsTheWholeNewOneAndLaterOnlyMovesTouchAnything()
    {
        var (loader, log) = Make();
        loader.StepAt(450, 450);
        // The window at construction is cell (0, 0) alone, released like any last window.
        Assert.Equal(Cells('-', 0, 0, 0, 0).Concat(Cells('+', 3, 3, 5, 5)), log);
        log.Clear();
        // 499 and 401 both truncate to cell 4, so the window stays 3..5 on both axes and nothing
        // is logged.
        loader.StepAt(499, 401);
        Assert.Empty(log);
    }

    /// <summary>
    /// On a diagonal move the full column strip comes first, then the row strip without the shared
    /// corner. For (1, 1), column 3 is released whole, then row 3 just for columns 4 and 5, so no
    /// cell is released or loaded twice.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "-3,3 -3,4 -3,5", "+6,3 +6,4 +6,5")]
    [InlineData(-1, 0, "-5,3 -5,4 -5,5", "+2,3 +2,4 +2,5")]
    [InlineData(0, 1, "-3,3 -4,3 -5,3", "+3,6 +4,6 +5,6")]
    [InlineData(0, -1, "-3,5 -4,5 -5,5", "+3,2 +4,2 +5,2")]
    [InlineData(1, 1, "-3,3 -3,4 -3,5 -4,3 -5,3", "+6,4 +6,5 +6,6 +4,6 +5,6")]
    [InlineData(-1, -1, "-5,3 -5,4 -5,5 -3,5 -4,5", "+2,2 +2,3 +2,4 +3,2 +4,2")]
    public void AOneCellMoveReleasesTheStripsLeftBehindBeforeLoadingTheNewOnes(int dx, int dy, string released, string loaded)
    {
        var (loader, log) = Make();
        loader.StepAt(450, 450);
        log.Clear();
        loader.StepAt(450 + dx * 100, 450 + dy * 100);
        var expected = released.Split(' ').Concat(loaded.Split(' ')).ToArray();
        Assert.Equal(expected, log);
        Assert.Equal(new RectRangeInt(3 + dx, 3 + dy, 5 + dx, 5 + dy), loader.lastRange);
    }

    [Fact]
    public void AJumpFartherThanTheWindowReleasesAllOfTheOldOneAndLoadsAllOfTheNew()
    {
        var (loader, log) = Make();
        // Cell 1 gives window 0..2 and cell 7 gives 6..8, so the two share no cell and strips
        // would not cover the change.
        loader.StepAt(150, 150);
        log.Clear();
        loader.StepAt(750, 750);
        Assert.Equal(Cells('-', 0, 0, 2, 2).Concat(Cells('+', 6, 6, 8, 8)), log);
    }

    [Fact]
    public void AResetReleasesTheWholeLastWindowAndLoadsTheWholeNewOneEvenInPlace()
    {
        var (loader, log) = Make();
        loader.StepAt(450, 450);
        log.Clear();
        // Without the reset a second step at the same place would log nothing; the step that
        // honours the reset also lowers forceReset.
        loader.Reset();
        loader.StepAt(450, 450);
        Assert.Equal(Cells('-', 3, 3, 5, 5).Concat(Cells('+', 3, 3, 5, 5)), log);
        Assert.False(loader.forceReset);
    }

    [Fact]
    public void WindowsAreClippedToTheCellsThatExist()
    {
        var (loader, log) = Make();
        // The centre cell is (0, 9), so the unclipped window would be -1..1 by 8..10; the cells
        // loaded are 0..1 by 8..9.
        loader.StepAt(50, 950);
        Assert.Equal(Cells('-', 0, 0, 0, 0).Concat(Cells('+', 0, 8, 1, 9)), log);
    }

    [Theory]
    [InlineData(-50f, 0)]
    [InlineData(50f, 0)]
    [InlineData(-150f, -1)]
    [InlineData(199.9f, 1)]
    public void CellsTruncateTowardZero(float x, int column)
    {
        var loader = new SceneObject("loader").Add<WindowLoader>();
        loader.gridDensity = 100;
        loader.range = (1, 1);
        // The part range reaches below zero so that clipping cannot hide the rounding: -50 / 100
        // gives column 0, where a floor would give -1.
        loader.partRange = new RectRangeInt(-10, -10, 10, 10);
        loader.StepAt(x, 0);
        Assert.Equal(new RectRangeInt(column - 1, -1, column + 1, 1), loader.lastRange);
        var log = new List<string>();
        loader.AddItem(new Vector3(x, 0, 0), new Cell(column, 0, log));
        Assert.True(loader.objsSet.ContainsKey((column, 0)));
    }

    [Fact]
    public void AZeroDensityFilesByWholeUnits()
    {
        var loader = new SceneObject("loader").Add<WindowLoader>();
        // Dividing by a density of zero would give no usable cell. Here the coordinates themselves
        // are truncated, 3.7 to 3 and -2.2 to -2.
        loader.gridDensity = 0;
        loader.AddItem(new Vector3(3.7f, 0, -2.2f), new Cell(0, 0, new List<string>()));
        Assert.Equal([(3, -2)], loader.objsSet.Keys);
    }

    /// <summary>
    /// The last row has its left bound 3 beyond its right bound 2; such a rectangle contains
    /// nothing, even x = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 0, true)]
    [InlineData(0, 0, 2, 2, 2, 2, true)]
    [InlineData(0, 0, 2, 2, 3, 2, false)]
    [InlineData(0, 0, 2, 2, -1, 0, false)]
    [InlineData(3, 0, 2, 2, 2, 1, false)]
    public void RectanglesIncludeEveryBound(int x0, int y0, int x1, int y1, int x, int y, bool inside)
    {
        var r = new RectRangeInt(x0, y0, x1, y1);
        Assert.Equal(inside, r.Contains(x, y));
        Assert.True(r == new RectRangeInt(x0, y0, x1, y1));
        Assert.True(r != new RectRangeInt(x0, y0, x1, y1 + 1));
    }
}
