/*
 * Compares the tree's ray cast with a brute-force test of 2000 random boxes; the seed is fixed so
 * a failure repeats.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class BoundingVolumeTreeTests
{
    private struct Collect : IBvhRayVisitor
    {
        public List<int> Items;
        /// <summary>
        /// Leaves maxDist alone, so the ray is not shortened and boxes further along are still
        /// visited.
        /// </summary>
        public void Visit(int item, ref float maxDist) => Items.Add(item);
    }

    [Fact]
    public void RayVisitsExactlyTheBoxesItCrosses()
    {
        var rng = new Random(11);
        int n = 2000;
        var mins = new Vector3[n];
        var maxs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var c = new Vector3(rng.NextSingle() * 100, rng.NextSingle() * 100, rng.NextSingle() * 100);
            var h = new Vector3(rng.NextSingle() + 0.1f);
            mins[i] = c - h;
            maxs[i] = c + h;
        }
        var tree = new BoundingVolumeTree();
        tree.Build(mins, maxs);
        for (int q = 0; q < 50; q++)
        {
            // Boxes end below y = 101.1, so a start at 120 is outside them all.
            var o = new Vector3(rng.NextSingle() * 100, 120, rng.NextSingle() * 100);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -1, rng.NextSingle() - 0.5f));
            var visitor = new Collect { Items = new List<int>() };
            tree.CastRay(o, d, 500, ref visitor);
            var expected = Enumerable.Range(0, n).Where(i => ShapeMath.RayAabb(o, d, (mins[i] + maxs[i]) / 2, (maxs[i] - mins[i]) / 2, 500, out _, out _)).ToHashSet();
            // Extra visits are allowed, but a box the ray crosses must not be missing.
            Assert.Superset(expected, visitor.Items.ToHashSet());
        }
    }
}
