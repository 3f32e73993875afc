/*
 * Checks the nearest-point lookup of a k-d tree over X and Y, from a small grid to random and
 * heavily duplicated sets. The Build helper inserts points with their index as value and then
 * calls the tree's own Build, which must come before Find. The larger tests compare Find with
 * ForceFindNode started at the root, by distance and not by node, because ties leave more than one
 * right answer.
 */
using Game.Util;

namespace Game.Tests.Util;

public class SimpleKDTreeTests
{
    private static SimpleKDTree<int> Build(IEnumerable<(float x, float y)> points)
    {
        var tree = new SimpleKDTree<int>();
        int i = 0;
        foreach (var (x, y) in points) tree.Insert(i++, x, y);
        tree.Build();
        return tree;
    }

    /// <summary>
    /// Squared distance ranks points as the true distance does, and both sides go through the same
    /// arithmetic, so exact equality can be asserted.
    /// </summary>
    private static float D2(TreeNode<int> n, float x, float y) => (n.PosX - x) * (n.PosX - x) + (n.PosY - y) * (n.PosY - y);

    [Theory]
    [InlineData(9f, 9f, 10f, 10f)]
    [InlineData(5f, 4f, 5f, 5f)]
    [InlineData(-3f, 0.2f, 0f, 0f)]
    public void SmallGrid(float qx, float qy, float ex, float ey)
    {
        // For the query (5, 4) the centre is at squared distance 1 and each corner at 41 or more;
        // (-3, 0.2) lies outside the grid.
        var tree = Build(new[] { (0f, 0f), (10f, 0f), (0f, 10f), (10f, 10f), (5f, 5f) });
        var n = tree.Find(qx, qy)!;
        Assert.Equal((ex, ey), (n.PosX, n.PosY));
    }

    [Theory]
    [InlineData(1, 200, 0.05f)]
    [InlineData(2, 1000, 1f)]
    [InlineData(3, 3000, 100f)]
    [InlineData(4, 500, 3f)]
    public void NearestAgreesWithBruteForce(int seed, int count, float spread)
    {
        var rng = new Random(seed);
        var pts = Enumerable.Range(0, count).Select(_ => ((float)rng.NextDouble() * spread, (float)rng.NextDouble() * spread)).ToList();
        // A few duplicates and shared coordinates exercise the ties.
        pts.Add(pts[0]);
        // Shares its X with one point and its Y with another.
        pts.Add((pts[1].Item1, pts[2].Item2));
        var tree = Build(pts);
        for (int q = 0; q < 300; q++)
        {
            // Queries run from -0.1 to 1.1 times the spread, so some fall outside the points'
            // square.
            float x = (float)(rng.NextDouble() * 1.2 - 0.1) * spread, y = (float)(rng.NextDouble() * 1.2 - 0.1) * spread;
            var found = tree.Find(x, y)!;
            var brute = tree.ForceFindNode(tree.m_root, x, y)!;
            Assert.Equal(D2(brute, x, y), D2(found, x, y));
        }
    }

    [Fact]
    public void GridWithSharedCoordinatesBuildsAndAgrees()
    {
        var pts = new List<(float, float)>();
        // X takes 8 values and Y takes 4, so 40000 points fall on 32 places, 1250 on each.
        for (int i = 0; i < 40000; i++) pts.Add((i % 8, i / 8 % 4));
        var tree = Build(pts);
        var rng = new Random(9);
        for (int q = 0; q < 100; q++)
        {
            float x = rng.NextSingle() * 9 - 0.5f, y = rng.NextSingle() * 5 - 0.5f;
            Assert.Equal(D2(tree.ForceFindNode(tree.m_root, x, y)!, x, y), D2(tree.Find(x, y)!, x, y));
        }
    }

    [Fact]
    public void EmptySingleAndDuplicatePoints()
    {
        var empty = new SimpleKDTree<int>();
        Assert.Null(empty.Find(1, 1));
        empty.Insert(1, 2, 3);
        // An inserted point is not found until Build has run.
        Assert.Null(empty.Find(1, 1));
        empty.Build();
        Assert.Equal(1, empty.Find(-100, 50)!.Val);
        Assert.Same(empty.m_root, empty.ForceFindNode(empty.m_root, 0, 0));
        var dup = Build(new[] { (1f, 1f), (1f, 1f) });
        Assert.NotNull(dup.Find(1, 1));
    }

    [Fact]
    public void FindMidPutsGreaterBefore()
    {
        var rng = new Random(5);
        var nodes = Enumerable.Range(0, 7).Select(i => new TreeNode<int>(i, (float)rng.NextDouble(), 0)).ToList();
        var sorted = nodes.Select(n => n.PosX).OrderByDescending(v => v).ToList();
        // FindMid reorders the list itself: of seven nodes the fourth largest lands at index 3,
        // with no smaller one before it and no larger one after it.
        var mid = KDTreeUtility.FindMid(nodes, SimpleKDTree<int>.XComparer);
        Assert.Equal(sorted[3], mid.PosX);
        Assert.All(nodes.Take(3), n => Assert.True(n.PosX >= mid.PosX));
        Assert.All(nodes.Skip(4), n => Assert.True(n.PosX <= mid.PosX));
    }
}
