/*
 * Checks the order of the sort keys that DrawOrder packs into a long, where the smaller key is
 * drawn first. The queue decides first. Below 3000, solid meshes go nearest first, then the sky,
 * other meshes and sprites in the order seen; from 3000 on, the farther goes first whatever the
 * kind. The keys are plain computed values, so no host is needed.
 */
namespace Engine.Tests.Rendering;

public class DrawOrderTests
{
    // Each case: a key that must sort before the other.
    public static TheoryData<string, long, long> Pairs() => new()
    {
        { "a nearer solid mesh first", DrawOrder.Solid(2000, 4), DrawOrder.Solid(2000, 9) },
        { "the farthest solid mesh before the sky", DrawOrder.Solid(2000, float.MaxValue), DrawOrder.Sky },
        { "a solid mesh without a distance before the sky", DrawOrder.Solid(2000, float.NaN), DrawOrder.Sky },
        { "the sky before the first other mesh", DrawOrder.Sky, DrawOrder.Mesh(2000, 0, 0) },
        { "other meshes in the order seen, however near", DrawOrder.Mesh(2000, 3, 100), DrawOrder.Mesh(2000, 4, 1) },
        { "the last mesh seen before the first sprite", DrawOrder.Mesh(2000, int.MaxValue, 0), DrawOrder.Sprite(2000, 0, 0) },
        { "sprites in the order seen", DrawOrder.Sprite(2000, 3, 100), DrawOrder.Sprite(2000, 4, 1) },
        { "a lower queue first", DrawOrder.Sprite(1000, int.MaxValue, 0), DrawOrder.Solid(2000, 0) },
        { "the alpha-tested queue after the geometry queue", DrawOrder.Sprite(2000, int.MaxValue, 0), DrawOrder.Solid(2450, 0) },
        { "the water's queue after the sky", DrawOrder.Sky, DrawOrder.Mesh(2500, 0, 0) },
        { "the last opaque queue before the transparent ones", DrawOrder.Sprite(2999, int.MaxValue, 0), DrawOrder.Mesh(3000, 0, float.NaN) },
        { "a farther transparent one first", DrawOrder.Mesh(3000, 0, 9), DrawOrder.Mesh(3000, 0, 4) },
        { "a transparent one without a distance first", DrawOrder.Mesh(3000, 5, float.NaN), DrawOrder.Mesh(3000, 0, 1e30f) },
        { "transparent sprites by distance too", DrawOrder.Sprite(3000, 5, 9), DrawOrder.Sprite(3000, 0, 4) },
        { "a transparent solid one by distance too", DrawOrder.Solid(3000, 9), DrawOrder.Solid(3000, 4) },
        { "overlays last", DrawOrder.Mesh(4000, 0, 0), DrawOrder.Sprite(6000, 0, 1e30f) },
    };

    /// <summary>
    /// The comparison is strict, so equal keys fail too, and the row's text names the broken rule.
    /// Rows with int.MaxValue or float.MaxValue check that an extreme order or distance does not
    /// spill into the kind or queue: Sprite(2999, int.MaxValue, 0) must still come before
    /// Mesh(3000, 0, NaN).
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void SortsBefore(string why, long first, long second) => Assert.True(first < second, why);
}
