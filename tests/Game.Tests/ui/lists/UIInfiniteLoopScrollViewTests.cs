/*
 * Checks UIInfiniteLoopScrollView, a list whose cells go round in a closed ring, so a cell leaving
 * one end comes in again at the other. Ring builds a viewport, content, layout and template, and
 * its callbacks record fills, releases and focus reports in m_calls, which the tests compare with
 * the cells shown. Motion comes from DragBy and from Step with a chosen time, so coasting, gliding
 * and auto speed do not depend on real frames. The last test works out the visible cells
 * separately and compares them after many random drags.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UIInfiniteLoopScrollViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Calls in the order they came. Init already adds fills, so a test interested only in later
    /// calls clears the list first.
    /// </summary>
    private readonly List<(string What, int Id)> m_calls = [];

    public void Dispose() => m_host.Dispose();

    /// <summary>A viewport with a top-left content and a column (or row) layout, cells of 300 × 100 (100 × 100 in a row).</summary>
    private UIInfiniteLoopScrollView Ring(int cells, float viewW = 300, float viewH = 300, bool row = false, float cellH = 100)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var view = UiRect.CreateObject("Wheel", canvas);
        view.SizeDelta = new Vector2(viewW, viewH);
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(viewW, viewH);
        if (row) content.Object.Add<RowLayout>(); else content.Object.Add<ColumnLayout>();
        var t = UiRect.CreateObject("Cell");
        t.SizeDelta = row ? new Vector2(100, 100) : new Vector2(300, cellH);
        t.Pivot = new Vector2(0, 1);
        var list = view.Object.Add<UIInfiniteLoopScrollView>();
        list.m_viewport = view;
        list.m_content = content;
        // The callbacks are set before Init because Init fills the first cells, and those fills
        // have to be recorded.
        list.SetAddCellCallBack((o, id) => m_calls.Add(("fill", id)));
        list.SetDeleteCellCallBack((o, id) => m_calls.Add(("release", id)));
        list.SetFocusCellCallBack((o, id) => m_calls.Add(("focus", id)));
        list.Init(t.Object, cells);
        return list;
    }

    /// <summary>
    /// The place along a column, where 0 is the focus and lower cells are negative. A cell that is
    /// not shown has no entry, so asking for one fails the test.
    /// </summary>
    private static float Y(UIInfiniteLoopScrollView l, int id) => l.ShownCells[id].cellObject!.Transform.LocalPosition.Y;

    /// <summary>
    /// The period is 3 × 100 = 300. After a drag of 150, cell 1 would stand at 150, wholly above
    /// the view, so it wraps by one period to -150, below cell 3 at -200 + 150 = -50.
    /// </summary>
    [Fact]
    public void DraggingUpBringsTheFirstCellBackBelowTheThird()
    {
        var l = Ring(3);
        Assert.Equal(300, l.RingPeriod);
        Assert.Equal([1, 2, 3], m_calls.Where(c => c.What == "fill").Select(c => c.Id));
        l.DragBy(new Vector2(0, 150));
        Assert.Equal(-150, Y(l, 1));
        Assert.Equal(-50, Y(l, 3));
        Assert.True(Y(l, 1) < Y(l, 3));
    }

    [Fact]
    public void ARowDraggedLeftBringsTheFirstCellsInOnTheRight()
    {
        var l = Ring(5, viewW: 300, viewH: 100, row: true);
        Assert.Equal(500, l.RingPeriod);
        l.DragBy(new Vector2(-250, 0));
        // cell 1 wrapped from -250 to 250; cells 2 and 3 (now -150 and -50) are the ones on the left
        Assert.Equal(250, l.ShownCells[1].cellObject!.Transform.LocalPosition.X);
        Assert.DoesNotContain(2, l.ShownCells.Keys);
        // and to the right the last cells come in on the left
        l.DragBy(new Vector2(500, 0));
        Assert.Equal(-50, l.ShownCells[3].cellObject!.Transform.LocalPosition.X, 3);
        Assert.Equal(50, l.ShownCells[4].cellObject!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AReleasedRingCoastsStopsDeadThenGlidesOntoTheFocusAndReportsOnce()
    {
        var l = Ring(6);
        // The velocity is measured from movement during a Step while dragging, so the drag and the
        // step must both come before the release.
        l.SetDragging(true);
        l.DragBy(new Vector2(0, 30));
        l.Step(0.1f);
        l.SetDragging(false);
        var v = l.m_Velocity.Y;
        Assert.True(v > 0);
        l.Step(0.5f);
        // Velocity decays by 0.135 per second, here to the power 0.5, or about 0.37. A result
        // under 100 becomes exactly 0: 300 would fall to about 110 and go on, 200 would fall to
        // about 73 and stop.
        Assert.Equal(v * MathF.Pow(0.135f, 0.5f) is var expect && expect < 100 ? 0 : expect, l.m_Velocity.Y, 2);
        // Runs the coast to its end; the cap of 60 steps keeps a ring that fails to stop from
        // hanging the test.
        for (int i = 0; i < 60 && l.m_Velocity != Vector2.Zero; i++) l.Step(0.5f);
        Assert.Equal(Vector2.Zero, l.m_Velocity);
        float before = l.m_deltaPos.Y;
        var nearest = l.ShownCells.Values.OrderBy(c => Math.Abs(c.cellObject!.Transform.LocalPosition.Y)).First();
        float off = -nearest.cellObject!.Transform.LocalPosition.Y;
        l.Step(1 / 30f);
        // One step of 1/30 s covers a fifth of the distance between the nearest cell and the focus
        // at 0, so the glide slows as it arrives.
        Assert.Equal(before + off * 0.2f, l.m_deltaPos.Y, 3);
        for (int i = 0; i < 100; i++) l.Step(1 / 30f);
        // The focus callback must fire on arrival only, not again in the steps that follow while
        // the cell rests there.
        Assert.Single(m_calls, c => c.What == "focus");
        Assert.Equal(0, nearest.cellObject!.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// A speed of 50 lies under the stop speed of 100, so the next step sets it to zero.
    /// StopAutoSpeed leaves the rate at 0.135 after one SetAutoSpeed, but at 1 after two in a row,
    /// and at rate 1 nothing decays: 200 is still 200 a second later.
    /// </summary>
    [Fact]
    public void AutoSpeedBelowTheStopSpeedDoesNothingAndTwoCallsKeepRateOne()
    {
        var l = Ring(6);
        l.SetAutoSpeed(50);
        l.Step(0.1f);
        Assert.Equal(Vector2.Zero, l.m_Velocity);
        l.StopAutoSpeed(false);
        Assert.Equal(0.135f, l.m_DecelerationRate);
        l.SetAutoSpeed(200);
        l.SetAutoSpeed(200);
        l.StopAutoSpeed(false);
        Assert.Equal(1, l.m_DecelerationRate);
        l.Step(1);
        Assert.Equal(200, l.m_Velocity.Y);
    }

    [Fact]
    public void ARequestedFocusWithLockDirectionOneComesFromTheForwardSide()
    {
        var l = Ring(6);
        // Automatic focusing is turned off so that the requested moves alone change the offset.
        l.m_AutoFocus = false;
        l.LockDirection = 1;
        // cell 2 is one cell below the focus: the shorter way moves the content up by 100, forwards it also does
        l.FocusOnItemImmediate(2);
        l.Step(1 / 30f);
        Assert.Equal(100, l.m_deltaPos.Y, 3);
        // cell 1 is now above the focus; forwards means the long way round, by a whole period less 100
        l.FocusOnItemImmediate(1);
        l.Step(1 / 30f);
        // The short way to cell 1 would be 100 back. Locked forwards, it takes the period of 600
        // less 100, which is 500 on top of the 100 already moved.
        Assert.Equal(100 + 500, l.m_deltaPos.Y, 3);
        Assert.Equal([2, 1], m_calls.Where(c => c.What == "focus").Select(c => c.Id));
    }

    /// <summary>
    /// Cells shown before the reset are released, then numbering starts again at 1. With the offset
    /// kept at 40, the two new cells stand at 40 and -60, both in view, so both are filled.
    /// </summary>
    [Fact]
    public void ResetCountKeepsTheOffsetAndNumbersFromOne()
    {
        var l = Ring(6);
        l.DragBy(new Vector2(0, 40));
        int shown = l.ShownCells.Count;
        m_calls.Clear();
        l.ResetCount(2);
        Assert.Equal([1, 2], l.CellIds);
        Assert.Equal(40, l.m_deltaPos.Y);
        Assert.Equal(shown, m_calls.Count(c => c.What == "release"));
        Assert.Equal([1, 2], m_calls.Where(c => c.What == "fill").Select(c => c.Id));
    }

    [Fact]
    public void AnEmptyRingDoesNotWrapAndSaysSoOnce()
    {
        // Cleared before the ring is built, so a warning given as early as Init is counted too.
        m_host.LogCapture.Clear();
        var l = Ring(3, viewW: 0, viewH: 0, cellH: 0);
        // Three different ways to update the ring, with a view and cells of zero length; the
        // message may still appear only once.
        l.DragBy(new Vector2(0, 10));
        l.Step(1 / 30f);
        l.RefreshView();
        Assert.Equal(0, l.RingPeriod);
        Assert.Single(m_host.LogCapture.Entries, e => e.Message.Contains("no ring length"));
    }

    /// <summary>
    /// Whatever the drag, the cells shown are exactly those whose wrapped place lies in the viewport, worked out
    /// here from the sizes alone over every cell, and each fill and release is paired.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    [InlineData(true, 7f)]
    public void TheShownCellsAreThoseInViewAfterAnyDrag(bool row, float spacing)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var view = UiRect.CreateObject("Wheel", canvas);
        view.SizeDelta = row ? new Vector2(300, 100) : new Vector2(300, 300);
        var content = UiRect.CreateObject("Content", view);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = view.SizeDelta;
        LinearLayout layout = row ? content.Object.Add<RowLayout>() : content.Object.Add<ColumnLayout>();
        layout.Spacing = spacing;
        // two templates: 30 cells of 100 along the axis, then 20 of 45
        var sizes = new[] { 100f, 45f };
        var templates = new List<SceneObject?>();
        foreach (var size in sizes)
        {
            var t = UiRect.CreateObject("Cell");
            t.SizeDelta = row ? new Vector2(size, 100) : new Vector2(300, size);
            t.Pivot = new Vector2(0, 1);
            templates.Add(t.Object);
        }
        var l = view.Object.Add<UIInfiniteLoopScrollView>();
        l.m_viewport = view;
        l.m_content = content;
        var live = new HashSet<int>();
        // HashSet.Add returns false for an id already present and Remove for one that is absent,
        // so a second fill without a release, or a release without a fill, fails at once.
        l.SetAddCellCallBack((o, id) => Assert.True(live.Add(id)));
        l.SetDeleteCellCallBack((o, id) => Assert.True(live.Remove(id)));
        // The counts belong to the templates in order, so ids 1 to 30 have size 100 and ids 31 to
        // 50 have size 45.
        l.Init(templates, [30, 20]);

        var cellSize = Enumerable.Range(0, 50).Select(k => sizes[k < 30 ? 0 : 1]).ToArray();
        var start = new float[50];
        float at = 0;
        for (int k = 0; k < 50; k++)
        {
            start[k] = at;
            // Spacing follows the last cell too, as the ring closes there: the lengths add up to
            // 3900, or 4150 with a spacing of 5 and 4250 with 7.
            at += cellSize[k] + spacing;
        }
        float viewAlong = 300;
        // A ring shorter than its view is stretched to the view's length, so that a cell is never
        // due in two places at once.
        float period = Math.Max(viewAlong, at);
        Assert.Equal(period, l.RingPeriod);

        // The fixed seed repeats the same drags on each run, so a failure can be reproduced.
        var random = new Random(25);
        for (int step = 0; step < 400; step++)
        {
            // mostly small steps, now and then a jump of several turns either way
            float d = step % 37 == 0 ? (float)(random.NextDouble() - 0.5) * 8 * period : (float)(random.NextDouble() - 0.5) * 160;
            l.DragBy(row ? new Vector2(d, 0) : new Vector2(0, d));
            var expected = new SortedSet<int>();
            for (int k = 0; k < 50; k++)
            {
                float size = cellSize[k];
                bool inView;
                if (row)
                {
                    float x = start[k] + l.m_deltaPos.X;
                    // Moves x by whole periods into the range from -size up to period - size.
                    // Floor is needed for negative values, where a cast alone would round towards
                    // zero: with x = -250, size 100 and period 3900 it gives -1, and w = 3650.
                    float w = x - period * (int)MathF.Floor((x + size) / period);
                    // Both bounds are inclusive, so a cell that only touches an edge of the view
                    // counts as shown.
                    inView = w >= -size && w <= viewAlong;
                }
                else
                {
                    float y = -start[k] + l.m_deltaPos.Y;
                    // The same wrap with y pointing down: w is at most size and more than size -
                    // period. A cell at 150 with size 100 and period 3900 goes to -3750, below the
                    // view.
                    float w = y + period * (int)MathF.Floor((size - y) / period);
                    inView = w >= -viewAlong && w <= size;
                }
                if (inView) expected.Add(k + 1);
            }
            // The ring's own table and the set built from the callbacks are both compared, so
            // neither can drift from what is visible.
            Assert.Equal(expected, new SortedSet<int>(l.ShownCells.Keys));
            Assert.Equal(expected, new SortedSet<int>(live));
        }
    }
}
