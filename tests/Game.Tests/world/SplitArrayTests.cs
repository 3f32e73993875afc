/*
 * Checks SplitArray, which stores its elements in batches of a fixed length and fills the hole of
 * a removed element with the last one. Indexes run on across batches, and a batch that was emptied
 * is kept for later use.
 */
using Game.World;

namespace Game.Tests.World;

public class SplitArrayTests
{
    [Fact]
    public void SevenElementsInBatchesOfThreeAndARemovalFillingItsHoleFromTheEnd()
    {
        var a = new SplitArray<int>(3);
        for (int i = 1; i <= 7; i++) a.Add(i);
        Assert.Equal((3, 7), (a.GroupCount, a.Count));
        Assert.Equal([3, 3, 1], Enumerable.Range(0, 3).Select(a.GetGroupItemCount));

        // The 7 moves from the end into slot 0, so order is not kept, and the third batch falls
        // empty.
        a.RemoveAt(0);
        Assert.Equal(7, a[0]);
        Assert.Equal((2, 6), (a.GroupCount, a.Count));
        Assert.Equal([3, 3], Enumerable.Range(0, 2).Select(a.GetGroupItemCount));
        // Still reachable although GroupCount is now 2; the next Add must fill this same list
        // again.
        var third = a.GetGroup(2);

        a.Add(8);
        Assert.Same(third, a.GetGroup(2));
        Assert.Equal((3, 3), (a.GroupCount, a.m_listCount));
        Assert.Equal(8, a[6]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void RemovingOutsideTheElementsChangesNothing(int i)
    {
        var a = new SplitArray<string>(0);   // a batch length below 1 becomes 1
        a.Add("x");
        a.Add("y");
        a.RemoveAt(i);
        Assert.Equal((2, 2, "x", "y"), (a.Count, a.GroupCount, a[0], a[1]));
    }

    [Fact]
    public void RemovingTheLastElementOfABatchGivesUpTheBatch()
    {
        var a = new SplitArray<int>(3);
        for (int i = 0; i < 4; i++) a.Add(i);
        // Index 3 is the only element of the second batch.
        a.RemoveAt(3);
        Assert.Equal((1, 3), (a.GroupCount, a.Count));
        a.Clear();
        a.Add(5);
        Assert.Equal((1, 1, 5), (a.GroupCount, a.Count, a[0]));
    }
}
