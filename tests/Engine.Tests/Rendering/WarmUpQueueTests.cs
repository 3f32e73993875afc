using System.Diagnostics;

namespace Engine.Tests.Rendering;

public class WarmUpQueueTests
{
    private long m_now;

    private WarmUpQueue<int> Queue(double budgetMs) => new(budgetMs) { Clock = () => m_now };

    private void Spend(double ms) => m_now += (long)(ms * Stopwatch.Frequency / 1000.0);

    // Frames until the cursor has taken everything, each item costing costMs, with how many each frame took.
    private List<int> TakePerFrame(WarmUpQueue<int> queue, WarmUpQueue<int>.Cursor cursor, double costMs)
    {
        var perFrame = new List<int>();
        for (int frame = 1; queue.Pending(cursor) && frame < 1000; frame++)
        {
            Spend(16);
            queue.Begin(frame);
            int taken = 0;
            while (queue.TryTake(cursor, out _))
            {
                Spend(costMs);
                taken++;
            }
            queue.End();
            perFrame.Add(taken);
        }
        return perFrame;
    }

    [Theory]
    [InlineData(3.0, 7, new[] { 3, 3, 1 })] // 3 ms, 6 ms, then 9 ms: the third ends the frame's 8 ms
    [InlineData(2.0, 8, new[] { 4, 4 })]
    [InlineData(20.0, 3, new[] { 1, 1, 1 })] // an item over the budget still goes, one a frame
    [InlineData(0.0, 50, new[] { 50 })]
    public void AFrameTakesItemsUntilItsBudgetIsSpentAndAlwaysItsFirst(double costMs, int items, int[] expected)
    {
        var queue = Queue(8);
        var cursor = queue.NewCursor();
        for (int i = 0; i < items; i++) queue.Add(i);
        Assert.Equal(expected, TakePerFrame(queue, cursor, costMs));
    }

    [Fact]
    public void TheFramesWarmUpsShareOneBudgetAndTheTimeBetweenThemIsNotCounted()
    {
        var queue = Queue(8);
        var cursor = queue.NewCursor();
        for (int i = 0; i < 10; i++) queue.Add(i);
        queue.Begin(1);
        Assert.True(queue.TryTake(cursor, out _));
        Spend(5);
        queue.End();
        // The cameras' drawing between two warm-ups of one frame.
        Spend(30);
        queue.Begin(1);
        Assert.True(queue.TryTake(cursor, out _));
        Spend(4);
        Assert.False(queue.MayTake);
        Assert.False(queue.TryTake(cursor, out _));
        queue.End();
        queue.Begin(2);
        Assert.True(queue.MayTake);
        Spend(9);
        // Work taken from a list of the caller's own counts as the frame's first.
        queue.Took();
        Assert.False(queue.TryTake(cursor, out _));
        queue.End();
    }

    [Fact]
    public void ATargetMetLaterStartsAtTheOldestPendingItemAndItemsLeaveOnceAllHaveTakenThem()
    {
        var queue = Queue(8);
        var first = queue.NewCursor();
        for (int i = 0; i < 4; i++) queue.Add(i);
        queue.Begin(1);
        Assert.True(queue.TryTake(first, out int a));
        Assert.True(queue.TryTake(first, out int b));
        queue.End();
        queue.Trim();
        Assert.Equal((0, 1, 2), (a, b, queue.Count));
        var later = queue.NewCursor();
        queue.Add(4);
        var taken = new List<int>();
        queue.Begin(2);
        while (queue.TryTake(later, out int item)) taken.Add(item);
        queue.End();
        queue.Trim();
        // The later target takes what the first has yet to take, not what it has done.
        Assert.Equal([2, 3, 4], taken);
        Assert.Equal(3, queue.Count);
        queue.Begin(3);
        while (queue.TryTake(first, out _)) { }
        queue.End();
        queue.Trim();
        Assert.Equal(0, queue.Count);
        Assert.False(queue.Pending(first));
        Assert.False(queue.Pending(later));
    }

    /// <summary>
    /// A frame has spent its budget once it took work that reached the budget: not before its first piece, not
    /// for pieces under the budget together, and not in a later frame (whose budget starts afresh); the time
    /// after the frame's warm-ups ended does not count.
    /// </summary>
    [Theory]
    [InlineData(new double[0], false)]
    [InlineData(new[] { 3.0 }, false)]
    [InlineData(new[] { 3.0, 4.9 }, false)]
    [InlineData(new[] { 3.0, 5.0 }, true)]
    [InlineData(new[] { 12.0 }, true)] // a first piece over the budget alone
    public void AFrameHasSpentItsBudgetOnceItsWorkReachedIt(double[] costsMs, bool spent)
    {
        var queue = Queue(8);
        var cursor = queue.NewCursor();
        for (int i = 0; i < 10; i++) queue.Add(i);
        queue.Begin(1);
        foreach (var cost in costsMs)
        {
            Assert.True(queue.TryTake(cursor, out _));
            Spend(cost);
        }
        Assert.Equal(spent, queue.Spent(1));
        queue.End();
        Spend(30); // the frame's drawing after its warm-ups is not the warm-ups'
        Assert.Equal(spent, queue.Spent(1));
        Assert.False(queue.Spent(2));
        queue.Begin(2);
        Assert.False(queue.Spent(2));
    }
}
