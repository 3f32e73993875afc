/*
 * Tests the C# side of the loop list: which cells get objects, how objects are handed on, and how
 * adding, removing, moving and focusing change the layout. Most tests build a ListRig, call Init
 * on it, act on rig.List, and then compare the list's cells with what the rig recorded in Made,
 * Calls and Filled. The numbers rest on a viewport 500 high and cells 50 high. Tests that depend
 * on frames step the shared host, while the others read the result straight after the call.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UILoopScrollView2Tests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Ten cells fill the viewport and an eleventh gets an object even with no margin. At the top a
    /// margin can only add cells below, so margin 2 gives 11 + 2 = 13.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    public void OnlyTheCellsInTheViewportAndItsMarginGetObjects(int margin, int live)
    {
        var rig = new ListRig();
        rig.Init(1000, margin: margin);
        Assert.Equal(1000, rig.List.CellCount);
        Assert.Equal(live, rig.List.LiveObjectCount);
        Assert.Equal(Enumerable.Range(0, live), rig.Filled());
        Assert.Equal(1000 * 50, rig.Content.Rect.Height);
        // The first cell's top edge is the content's top edge.
        var first = (UiRect)rig.List.Cells[0].obj!.Transform;
        Assert.Equal(0, first.LocalPosition.Y + first.Rect.YMax, 3);
    }

    [Fact]
    public void ScrollingRecyclesTheSameObjectsInIdOrder()
    {
        var rig = new ListRig();
        rig.WithRecycle();
        rig.Init(1000);
        m_host.Step();
        // A fling's worth of small moves down to the end: objects are only ever handed on.
        float span = rig.Content.Rect.Height - rig.Viewport.Rect.Height;
        // A step of 37 is less than a cell's 50, so no cell is jumped over. The loop ends short of
        // the 49500 span, hence the explicit move to 0 after it.
        for (float y = 0; y <= span; y += 37)
        {
            rig.Scroll.VerticalNormalizedPosition = 1 - y / span;
            Assert.InRange(rig.List.ShownIds.Count, 11, 14);
            Assert.Equal(rig.List.ShownIds.Order(), rig.ShownBySibling());
        }
        rig.Scroll.VerticalNormalizedPosition = 0;
        // Ten visible, one margin cell each side, and the partly visible ones at both edges.
        Assert.InRange(rig.Made.Count, 12, 14);
        // Objects waiting for reuse count as live too, so the two numbers agree even when fewer
        // cells are shown.
        Assert.Equal(rig.Made.Count, rig.List.LiveObjectCount);
        Assert.Contains(999, rig.List.ShownIds);
        var recycled = rig.Calls.Where(c => c.What == "recycle").Select(c => c.Id).ToHashSet();
        Assert.Contains(0, recycled);
        // Idle objects stay active, parked out of sight.
        Assert.All(rig.Made, o => Assert.True(o.SelfActive));
    }

    /// <summary>
    /// A cap of 50 keeps 50 of 51 cells, while 0 and -1 both mean no limit.
    /// </summary>
    [Theory]
    [InlineData(50, 51, 50)]
    [InlineData(0, 51, 51)]
    [InlineData(-1, 60, 60)]
    public void TheCapDropsTheOldestCells(int cap, int added, int expected)
    {
        var rig = new ListRig();
        rig.WithRecycle();
        rig.Init(0, max: cap);
        // Index -1 appends, so the oldest cell is the one at index 0.
        for (int i = 0; i < added; i++) rig.List.AddCell(0, 0, 0, true, -1);
        Assert.Equal(expected, rig.List.CellCount);
        bool dropped = expected < added;
        // Cell 0 stands at the top and holds an object, so dropping it must reach the recycle
        // callback. Without a drop no such call may appear.
        Assert.Equal(dropped, rig.Calls.Any(c => c.What == "recycle" && c.Id == 0));
    }

    [Fact]
    public void InsertingBeforeShownCellsShiftsTheirIdsWithoutFillingThemAgain()
    {
        var rig = new ListRig();
        rig.Init(10);
        var obj3 = rig.List.Cells[3].obj;
        // Cleared so that Filled covers only what happens from the insertion on.
        rig.Calls.Clear();
        rig.List.AddCell(0, 0, 0, true, 0);
        // The old cell 3 is now cell 4 and keeps its object, which still shows what was filled for
        // id 3 until RefreshAll fills it again.
        Assert.Same(obj3, rig.List.Cells[4].obj);
        Assert.DoesNotContain(4, rig.Filled());
        rig.List.RefreshAll();
        Assert.Contains(4, rig.Filled());
        Assert.Equal(rig.List.ShownIds.Order(), rig.ShownBySibling());
    }

    [Fact]
    public void RemovingAnIndexOutsideTheListRemovesCellZeroWithAWarning()
    {
        using var log = new LogCapture();
        var rig = new ListRig();
        rig.Init(10);
        // Keeping the second cell tells which one went: it can only move to the front if cell 0
        // was removed.
        var second = rig.List.Cells[1];
        rig.List.RemoveCell(true, 999);
        Assert.Equal(9, rig.List.CellCount);
        Assert.Same(second, rig.List.Cells[0]);
        Assert.True(log.Contains("remove cell 999 of 10"));
    }

    /// <summary>
    /// Going from 10 to 3 drops cells from the front: the old 7, 8 and 9 stay and become 0, 1 and
    /// 2, which is why they need a new fill. Growing to 5 then adds two cells.
    /// </summary>
    [Fact]
    public void ResetCountKeepsTheLastCellsAndFillsThemWithTheirNewIds()
    {
        var rig = new ListRig();
        rig.Init(10);
        var kept = rig.List.Cells.Skip(7).ToArray();
        rig.Calls.Clear();
        rig.List.ResetCount(3, false);
        Assert.Equal(kept, rig.List.Cells);
        Assert.Equal([0, 1, 2], rig.Filled().Order());
        rig.List.ResetCount(5, true);
        Assert.Equal(5, rig.List.CellCount);
    }

    [Fact]
    public void MoveCellGivesTheMovedCellItsTemplateSize()
    {
        var rig = new ListRig();
        rig.Init(0);
        // With false the given height of 80 is used, with true the template's 50. The content is
        // 80 + 50 = 130 high before the move and 50 + 50 = 100 after it.
        rig.List.AddCell(0, 0, 80, false, -1);
        rig.List.AddCell(0, 0, 0, true, -1);
        rig.List.MoveCell(0, 1);
        Assert.Equal(50, rig.List.Cells[1].height);
        Assert.Equal(100, rig.Content.Rect.Height);
    }

    /// <summary>
    /// Height is rows × 50 plus 10 between rows: 5 cells in 2 columns make 3 rows, so 150 + 20 =
    /// 170. A single row has no spacing and stays at 50.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 170)]
    [InlineData(4, 2, 110)]
    [InlineData(1, 3, 50)]
    public void AVerticalGridIsAsHighAsItsRows(int cells, int columns, float height)
    {
        var rig = new ListRig(layout: "grid");
        var grid = rig.Content.Object.Add<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.StartAxis = GridAxis.Horizontal;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        // The grid is set up before Init because the list takes its direction and column count
        // from it. It then places the cells itself and leaves the layout component disabled.
        rig.Init(cells);
        Assert.Equal(ScrollDirection.Vertical, rig.List.Direction);
        Assert.Equal(columns, rig.List.Columns);
        Assert.False(grid.Enabled);
        Assert.Equal(height, rig.Content.Rect.Height);
        // Cell 1 starts one cell width and one spacing in, 100 + 10 = 110. With a single cell
        // there is no second column and the expression comes to 110 by itself.
        Assert.Equal(110, rig.List.Cells[Math.Min(1, cells - 1)].rpos.X * (cells > 1 ? 1 : 0) + (cells > 1 ? 0 : 110));
    }

    [Fact]
    public void AnEmptyColumnIsPaddingsLessOneSpacing()
    {
        var rig = new ListRig();
        var col = rig.Content.Object.Get<ColumnLayout>()!;
        col.Spacing = 4;
        col.Padding = new LayoutPadding(0, 0, 10, 6);
        rig.Init(0);
        // The paddings give 10 + 6 = 16, and one spacing of 4 comes off although there are no
        // cells: 12.
        Assert.Equal(12, rig.Content.Rect.Height);
        Assert.False(col.Enabled);
    }

    /// <summary>
    /// Three cells of 50 take up only 150, so there is nothing to scroll, and focusing the last one
    /// must leave the content where it was.
    /// </summary>
    [Theory]
    [InlineData("column", 3)]
    [InlineData("row", 3)]
    public void FocusOnAShortContentRestsAtTheStart(string layout, int cells)
    {
        var rig = new ListRig(cellW: 50, layout: layout);
        rig.Init(cells);
        var before = rig.Content.AnchoredPosition;
        rig.List.FocusOnItemInLast(cells - 1, 0);
        Assert.Equal(before, rig.Content.AnchoredPosition);
        Assert.Equal(cells, rig.List.ShownIds.Count);
    }

    /// <summary>
    /// The ratio shares out the room the cell leaves free, 500 - 50 = 450. At 0.5 the top edge lies
    /// 225 below the viewport's top, which is 275 above its bottom. Cell 40 of 100 is far enough
    /// from both ends for no clamping to interfere.
    /// </summary>
    [Theory]
    [InlineData(0f, 500)]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 275)]
    public void FocusPutsTheCellAtItsRatioOfTheViewport(float ratio, float cellTopFromViewBottom)
    {
        var rig = new ListRig();
        rig.Init(100);
        rig.List.FocusOnItem(40, ratio, 0);
        var cell = (UiRect)rig.List.Cells[40].obj!.Transform;
        var corners = new Vector3[4];
        cell.GetWorldCorners(corners);
        // Measured in the viewport's own space from its bottom edge, so the result doesn't depend
        // on the pivot.
        var top = rig.Viewport.WorldToLocalPoint(corners[1]).Y - rig.Viewport.Rect.YMin;
        Assert.Equal(cellTopFromViewBottom, top, 1);
    }

    [Fact]
    public void AFocusTweenLaysTheListOutAsItGoes()
    {
        var rig = new ListRig();
        rig.Init(100);
        rig.List.GoToBottom(0.5f);
        m_host.Step(30);
        Assert.Equal(0, rig.Scroll.VerticalNormalizedPosition, 3);
        // Reaching the end isn't enough: the cells must have been laid out again on the way, so 99
        // has an object and 0 has given its up.
        Assert.Contains(99, rig.List.ShownIds);
        Assert.DoesNotContain(0, rig.List.ShownIds);
    }

    [Fact]
    public void QueuedCellsArriveOnePerFrameByDefault()
    {
        var rig = new ListRig();
        rig.Init(0);
        rig.List.AddCellsWithCache(0, 5, 0, 0, -1);
        m_host.Step(2);
        Assert.Equal(2, rig.List.CellCount);
        // Three of the five cells still wait after two frames. A limit of 10 lets them all in with
        // the next one.
        rig.List.SetMaxAddNumPerFrame(10);
        m_host.Step();
        Assert.Equal(5, rig.List.CellCount);
    }

    [Fact]
    public void ASizeThatKeepsChangingRepeatsAPassAtMostNineTimesEvenWhileTheClockRuns()
    {
        var rig = new ListRig();
        rig.Init(3);
        rig.List.SetForceCheck(true);
        rig.List.SetUserControlSize(true);
        int passes = 0;
        // Each size change makes the first cell one unit taller, so the layout can't settle and
        // only the repeat limit ends it. Moving the clock on in every pass shows that the limit
        // counts passes and not time.
        rig.Content.OnRectSizeChanged += _ =>
        {
            passes++;
            m_host.Clock.Advance(0.01);
            var r = (UiRect)rig.List.Cells[0].obj!.Transform;
            r.SizeDelta += new Vector2(0, 1);
        };
        // Only the passes of the UpdateLayout call below are to be counted.
        passes = 0;
        rig.List.UpdateLayout(true);
        Assert.Equal(1 + UILoopScrollView2.MaxForceCheckRepeats, passes);
    }

    [Fact]
    public void AFailingFillIsLoggedOnceAndTheListGoesOn()
    {
        using var log = new LogCapture();
        var rig = new ListRig();
        int fills = 0;
        // The count goes up before the throw, so fills shows that later cells are still tried
        // after the first failure.
        rig.List.Init(rig.Template, 100, -1, 1, (o, id) => { fills++; throw new InvalidOperationException("boom"); }, null, null, false);
        m_host.Step();
        rig.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.True(fills > 12);
        Assert.InRange(rig.List.ShownIds.Count, 12, 14);
        Assert.Single(log.Errors, e => e.Contains("fill callback") && e.Contains("boom"));
        // Repeats of the error stay quiet for a while only. Once the clock has moved on by 11, the
        // next failing fill is logged a second time.
        m_host.Clock.Advance(11);
        rig.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(2, log.Errors.Count(e => e.Contains("fill callback")));
    }

    [Fact]
    public void ResetScrollViewDestroysTheObjectsAndAllowsANewStart()
    {
        var rig = new ListRig();
        rig.WithRecycle();
        rig.Init(20);
        var made = rig.Made.ToArray();
        rig.List.ResetScrollView();
        // The objects are checked after a frame, once their destruction has been carried out.
        m_host.Step();
        Assert.All(made, o => Assert.False(EngineObject.IsAlive(o)));
        Assert.Equal(0, rig.List.CellCount);
        rig.Calls.Clear();
        // Init works again after a reset, whereas a second Init without one is ignored.
        rig.Init(3);
        Assert.Equal([0, 1, 2], rig.Filled());
    }

    [Fact]
    public void ASecondInitsKeepsTheFirstTemplatesAndCallbacks()
    {
        var rig = new ListRig();
        rig.Init(2);
        int other = 0;
        rig.List.Init(rig.Template, 50, -1, 1, (o, id) => other++, null, null, false);
        Assert.Equal(2, rig.List.CellCount);
        // Forces fills, so a replaced callback would show up in other.
        rig.List.RefreshAll();
        Assert.Equal(0, other);
    }

    [Fact]
    public void AListAddedBeforeItsScrollViewStillFollowsIt()
    {
        var rig = new ListRig();
        var root = UiRect.CreateObject("Late", rig.Root.Parent);
        root.SizeDelta = new Vector2(300, 500);
        // There is no scroll view on the object yet when the list is added, so the list has to
        // find it later. Cell 0 leaving ShownIds shows that scroll moves reach it.
        var list = root.Object.Add<UILoopScrollView2>();
        var scroll = root.Object.Add<UiScrollView>();
        scroll.Content = rig.Content;
        scroll.Viewport = rig.Viewport;
        list.Init(rig.Template, 100, -1, 1, null, null, null, false);
        m_host.Step();
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.DoesNotContain(0, list.ShownIds);
    }
}
