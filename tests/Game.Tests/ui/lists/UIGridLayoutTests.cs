/*
 * Checks UIGridLayout, a grid that sits inside a larger scrolled content and reuses a ring of
 * cells as that content moves. Rig builds the viewport, content and grid; SetInfo supplies data,
 * template and a start index, and the tests then move the content by hand and step the host, since
 * the grid takes up the new position in a frame. Cells of 100 × 100 in a 200 wide grid give two to
 * a row, and the 500 high view needs at most 8 rows, or 16 cells.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

public sealed class UIGridLayoutTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A 200 × 500 viewport whose content holds a header of <paramref name="below"/> and the grid under it.</summary>
    private static (UIGridLayout Grid, UiRect Content) Rig(float below)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var view = UiRect.CreateObject("Viewport", canvas);
        view.SizeDelta = new Vector2(200, 500);
        var content = UiRect.CreateObject("Content", view);
        // With anchors and pivot at the top left, an AnchoredPosition.Y of 0 is the top and larger
        // values scroll down, so the tests can write scroll distances straight into it.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(200, 20000);
        var rect = UiRect.CreateObject("Grid", content);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(200, 100);
        // Down is negative here, so a header of 300 puts the grid's top edge at -300 in the
        // content.
        rect.AnchoredPosition = new Vector2(0, -below);
        var grid = rect.Object.Add<UIGridLayout>();
        grid.m_verticalPerferredSize = true;
        return (grid, content);
    }

    private static SceneObject Template() => UiRect.CreateObject("Cell").Object;

    private static List<object?> Items(int n) => Enumerable.Range(0, n).Select(i => (object?)("item" + i)).ToList();

    /// <summary>
    /// Seven items need 4 rows of 2, so 8 cells are made instead of the full 16 and one is spare.
    /// As the ring already holds the whole list, scrolling up to 400 must leave cell positions and
    /// StartIndex alone.
    /// </summary>
    [Fact]
    public void SevenItemsBuildFourRowsAndTheRingNeverShifts()
    {
        var (grid, content) = Rig(0);
        grid.SetInfo(Items(7), Template(), -1);
        Assert.Equal(8, grid.Cells.Count);
        Assert.Equal(1, grid.Cells.Count(c => !c.SelfActive));
        // The switched-off cell is the grid's last child.
        Assert.False(grid.Cells[7].SelfActive);
        Assert.Equal(7, grid.Cells[7].Transform.SiblingIndex);
        var before = grid.Cells.Select(c => c.Transform.LocalPosition).ToArray();
        for (int y = 50; y <= 400; y += 50)
        {
            content.AnchoredPosition = new Vector2(0, y);
            m_host.Step();
        }
        Assert.Equal(before, grid.Cells.Select(c => c.Transform.LocalPosition).ToArray());
        Assert.Equal(0, grid.StartIndex);
    }

    /// <summary>
    /// Movement is the content position less the 300 of header above the grid: 350 gives 50 and 380
    /// gives 80. Once the edge has been reached the count may go negative, so 250 gives -50.
    /// </summary>
    [Fact]
    public void OnlyTheMovementPastTheGridsEdgeCounts()
    {
        var (grid, content) = Rig(300);
        grid.SetInfo(Items(100), Template(), -1);
        Assert.Equal(16, grid.Cells.Count);
        content.AnchoredPosition = new Vector2(0, 350);
        m_host.Step();
        Assert.True(grid.EdgeReached);
        Assert.Equal(50, grid.ScrollMovement.Y, 3);
        content.AnchoredPosition = new Vector2(0, 380);
        m_host.Step();
        Assert.Equal(80, grid.ScrollMovement.Y, 3);
        // Back above the edge still counts.
        content.AnchoredPosition = new Vector2(0, 250);
        m_host.Step();
        Assert.Equal(-50, grid.ScrollMovement.Y, 3);
        // The first move back by more than a gap keeps one line on the earlier side: the ring's last line goes first.
        Assert.Equal(14, grid.StartIndex);
    }

    [Fact]
    public void ARingLineMovesOnceAWholePitchIsCounted()
    {
        var (grid, content) = Rig(0);
        grid.SetInfo(Items(100), Template(), -1);
        // ToArray takes a copy, so the comparison at the end still holds the list from before the
        // scroll.
        var shown = grid.GetShowList().ToArray();
        content.AnchoredPosition = new Vector2(0, 150);
        m_host.Step();
        Assert.Equal(2, grid.StartIndex);
        // Of the 150 moved, one pitch of 100 is used up by shifting a line and 50 is carried
        // towards the next.
        Assert.Equal(50, grid.ScrollMovement.Y, 3);
        Assert.Equal("item2", grid.GetShowList()[0]);
        Assert.NotEqual(shown, grid.GetShowList().ToArray());
    }

    [Fact]
    public void ARebuildResetsTheVerticalScrollOnly()
    {
        var (grid, content) = Rig(0);
        content.AnchoredPosition = new Vector2(30, 700);
        grid.SetInfo(Items(40), Template(), -1);
        Assert.Equal(new Vector2(30, 0), content.AnchoredPosition);
        // 40 items in two columns are 20 rows of 100, so the grid grows from a height of 100 to
        // 2000.
        Assert.Equal(new Vector2(200, 2000), ((UiRect)grid.Transform).SizeDelta);
    }

    /// <summary>
    /// An index of 0 can mean the first item or a miss, so callers that must tell them apart need
    /// GetObjectByData, which answers null. A refresh for unknown data does nothing and must not
    /// throw.
    /// </summary>
    [Fact]
    public void AMissFindsNoCellWhileTheIndexLookupsAnswerZero()
    {
        var (grid, _) = Rig(0);
        grid.SetInfo(Items(10), Template(), -1);
        Assert.Equal(0, grid.GetIndexInShowList("nothing"));
        Assert.Equal(0, grid.GetIndexInAll("nothing"));
        Assert.Equal(0, grid.GetIndexByObject("nothing"));
        Assert.Null(grid.GetObjectByData("nothing"));
        grid.RefreshCellByData("nothing");
        Assert.Same(grid.ShowObjects[3], grid.GetObjectByData("item3"));
        Assert.Equal(3, grid.GetIndexInAll("item3"));
    }

    [Fact]
    public void RefillsKeepToTheirRanges()
    {
        var (grid, _) = Rig(0);
        grid.SetInfo(Items(10), Template(), -1);
        grid.RefreshAllData(Items(9));
        Assert.Equal("item0", grid.GetShowList()[0]);
        // These names share nothing with the first list, so finding "x0" in front proves that a
        // list of the same length, ten, is taken over.
        var other = Enumerable.Range(0, 10).Select(i => (object?)("x" + i)).ToList();
        grid.RefreshAllData(other);
        Assert.Equal("x0", grid.GetShowList()[0]);
        // Index 10 is one past the last of ten items, and the call must pass without throwing.
        // Index 2 is in range, so "new" replaces the item there and is found at 2.
        grid.RefreshCellData(10, "beyond", 3);
        grid.RefreshCellData(2, "new", 17);
        Assert.Equal(2, grid.GetIndexInAll("new"));
    }

    /// <summary>
    /// Index 20 has 10 of the 50 rows before it, and that share is taken of the content's full
    /// height: 0.2 × 20000 = 4000. SetContentPosition instead takes its ratio of the scrollable
    /// range, so 1 gives 20000 - 500 = 19500.
    /// </summary>
    [Fact]
    public void ScrollingToAnIndexSetsTheContentByRatio()
    {
        var (grid, content) = Rig(0);
        grid.SetInfo(Items(100), Template(), 20);
        // Row 11 of 50 in a content 20000 high.
        Assert.Equal(10f / 50 * 20000, content.AnchoredPosition.Y, 2);
        grid.SetContentPosition(new Vector2(0, 1));
        Assert.Equal(20000 - 500, content.AnchoredPosition.Y, 2);
    }
}
