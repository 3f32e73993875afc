/*
 * Checks LoopScrollRect by itself: how many cells it makes, how it sizes its content, and how it
 * answers drags, release and passing frames. A test builds a canvas, a root and a content through
 * Grid, hands over data with SetScrollInfo, then calls Drag and EndDrag directly and steps the
 * host to let spring-back or inertia run. The expected numbers rest on cells of 100 × 100, two to
 * a line across the 200 wide view.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class LoopScrollRectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no frames or objects are
    /// carried over in this field; time passes only where a test calls Step.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// viewH is the length along the scroll axis: the height with fixed columns, the width with
    /// fixed rows, and the other side stays 200. A caller that needs a component on its cells
    /// passes its own template.
    /// </summary>
    internal static LoopScrollRect Grid(float viewH = 500, LoopScrollRect.Constraint constraint = LoopScrollRect.Constraint.FixedColumnCount,
        LoopScrollRect.MovementType movement = LoopScrollRect.MovementType.Elastic, Vector2 spacing = default, SceneObject? template = null)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var root = UiRect.CreateObject("Grid", canvas);
        root.SizeDelta = constraint == LoopScrollRect.Constraint.FixedColumnCount ? new Vector2(200, viewH) : new Vector2(viewH, 200);
        var content = UiRect.CreateObject("Content", root);
        if (template == null)
        {
            var t = UiRect.CreateObject("Cell");
            template = t.Object;
        }
        var grid = root.Object.Add<LoopScrollRect>();
        grid.m_content = content;
        grid.m_cellTemplate = template;
        grid.m_constraint = constraint;
        grid.m_movementType = movement;
        grid.m_spacing = spacing;
        grid.m_horizontal = constraint == LoopScrollRect.Constraint.FixedRowCount;
        grid.m_vertical = !grid.m_horizontal;
        return grid;
    }

    /// <summary>
    /// The names differ by index because the grid shows a repeated item only once; equal entries
    /// would lower the active counts.
    /// </summary>
    private static List<object?> Items(int n) => Enumerable.Range(0, n).Select(i => (object?)("item" + i)).ToList();

    private static int Active(LoopScrollRect g) => g.Cells.Count(c => c.SelfActive);

    /// <summary>
    /// A view of 500 fits 5 lines, plus 3 makes 8 lines of 2, so 16 cells; 450 fits 4 whole lines,
    /// so 7 lines and 14 cells. The ring depends on the view and not on the data: 7 items leave 9
    /// of the 16 switched off, and none leaves 16 off.
    /// </summary>
    [Theory]
    [InlineData(500, 7, 16, 9)]
    [InlineData(500, 100, 16, 0)]
    [InlineData(450, 100, 14, 0)]
    [InlineData(500, 0, 16, 16)]
    public void TheRingIsTheFittingLinesPlusThree(float viewH, int items, int ring, int off)
    {
        var g = Grid(viewH);
        g.SetScrollInfo(Items(items), null);
        Assert.Equal(ring, g.Cells.Count);
        Assert.Equal(off, g.Cells.Count - Active(g));
    }

    [Fact]
    public void AnEmptyListIsItsPaddingsLessOneSpacing()
    {
        var g = Grid(spacing: new Vector2(10, 10));
        g.m_padding = new LayoutPadding(5, 5, 20, 20);
        g.SetScrollInfo(Items(0), null);
        // Across: two cells of 100, one gap of 10 and paddings of 5 + 5. Down: paddings of 20 + 20
        // less a gap of 10, because zero rows count as minus one gap.
        Assert.Equal(new Vector2(100 * 2 + 10 + 10, 40 - 10), g.m_content!.SizeDelta);
        Assert.Equal(0, Active(g));
    }

    [Fact]
    public void TheSameItemTwiceIsShownOnce()
    {
        var g = Grid();
        object a = "a";
        g.SetScrollInfo([a, a, "b"], null);
        Assert.Equal(2, Active(g));
    }

    [Fact]
    public void ANullListChangesNothing()
    {
        var g = Grid();
        g.SetScrollInfo(Items(7), null);
        g.SetScrollInfo((List<object?>?)null, null);
        Assert.Equal(7, Active(g));
    }

    /// <summary>
    /// The spring takes a tenth of what is left each frame: -100, -90, -81. That decay alone would
    /// still leave a tiny rest after 200 more frames, so the check for exactly 0, without a
    /// tolerance, needs a final snap to the end.
    /// </summary>
    [Fact]
    public void DraggedPastTheStartItStopsAtTheElasticDistanceAndSpringsBackATenthAFrame()
    {
        var g = Grid();
        g.SetScrollInfo(Items(100), null);
        g.Drag(new Vector2(0, -300));
        Assert.Equal(-100, g.ContentPosition.Y, 3);
        g.EndDrag();
        Assert.Equal(Vector2.Zero, g.Velocity);
        Assert.True(g.IsElasticMoving);
        m_host.Step();
        Assert.Equal(-90, g.ContentPosition.Y, 3);
        m_host.Step();
        Assert.Equal(-81, g.ContentPosition.Y, 3);
        m_host.Step(200);
        // It lands exactly on the end of its range and stops there.
        Assert.Equal(0, g.ContentPosition.Y);
        Assert.False(g.IsElasticMoving);
    }

    /// <summary>
    /// Release gives 50 × 0.6 = 30. A frame first moves by the current velocity and then shrinks
    /// it: 50 + 30 = 80, then 30 × 0.865 = 25.95, which the next frame adds to reach 105.95.
    /// </summary>
    [Fact]
    public void InertiaStartsAtSixTenthsOfTheLastDeltaAndLosesAFractionEachFrame()
    {
        var g = Grid();
        g.SetScrollInfo(Items(100), null);
        g.Drag(new Vector2(0, 50));
        g.EndDrag();
        Assert.Equal(30, g.Velocity.Y, 3);
        m_host.Step();
        Assert.Equal(80, g.ContentPosition.Y, 3);
        Assert.Equal(30 * 0.865f, g.Velocity.Y, 3);
        m_host.Step();
        Assert.Equal(80 + 30 * 0.865f, g.ContentPosition.Y, 3);
    }

    [Fact]
    public void InertiaIntoTheElasticZoneStopsAndSpringsBack()
    {
        var g = Grid();
        g.SetScrollInfo(Items(100), null);
        g.Drag(new Vector2(0, -10));
        g.Drag(new Vector2(0, 20));
        // The three deltas add up to -10, so the release happens before the start of the range.
        // There the spring wins: the last delta of -20 would otherwise leave a velocity of -12.
        g.Drag(new Vector2(0, -20));
        g.EndDrag();
        Assert.True(g.IsElasticMoving);
        Assert.Equal(Vector2.Zero, g.Velocity);
    }

    /// <summary>
    /// 100 items in two columns are 50 rows of 100, so the furthest position is 5000 - 500 = 4500.
    /// </summary>
    [Theory]
    [InlineData(-300, 0)]
    [InlineData(99999, 50 * 100 - 500)]
    public void ClampedMovementNeverPassesAnEnd(float drag, float expected)
    {
        var g = Grid(movement: LoopScrollRect.MovementType.Clamped);
        g.SetScrollInfo(Items(100), null);
        g.Drag(new Vector2(0, drag));
        Assert.Equal(expected, g.ContentPosition.Y, 3);
    }

    /// <summary>
    /// The answer is (row, column), both counted from one. Fixed columns fill across first, so
    /// index 2 opens row 2; fixed rows fill down first, so index 2 opens column 2.
    /// </summary>
    [Theory]
    [InlineData(LoopScrollRect.Constraint.FixedColumnCount, 0, 1, 1)]
    [InlineData(LoopScrollRect.Constraint.FixedColumnCount, 2, 2, 1)]
    [InlineData(LoopScrollRect.Constraint.FixedColumnCount, 3, 2, 2)]
    [InlineData(LoopScrollRect.Constraint.FixedRowCount, 2, 1, 2)]
    [InlineData(LoopScrollRect.Constraint.FixedRowCount, 3, 2, 2)]
    public void RowAndColumnOfAnIndex(LoopScrollRect.Constraint constraint, int index, int row, int column)
    {
        var g = Grid(constraint: constraint);
        Assert.Equal(new Vector2(row, column), g.GetRowColumnByIndex(index));
    }

    [Fact]
    public void OnePitchForwardCarriesTheFirstLineBehindTheLastAndTheFirstMoveBackBringsItFront()
    {
        var g = Grid();
        g.SetScrollInfo(Items(100), null);
        var first = g.Cells[0];
        g.Drag(new Vector2(0, 100));
        Assert.Equal(2, g.StartIndex);
        // Row 9 of the data, below the ring's last row (8 rows of 100, centres from -50 down).
        Assert.Equal(-50 - 8 * 100, first.Transform.LocalPosition.Y, 3);
        Assert.True(first.SelfActive);
        // The position is now 70, less than a pitch back from 100, yet the line returns to the
        // front at once; a move back does not wait for a whole pitch.
        g.Drag(new Vector2(0, -30));
        Assert.Equal(0, g.StartIndex);
        Assert.Equal(-50, first.Transform.LocalPosition.Y, 3);
    }
}
