namespace Engine.Tests.Rendering;

public class DrawOrderTests
{
    // Each case: a key that must sort before the other.
    public static TheoryData<string, long, long> Pairs() => new()
    {
        { "a nearer opaque mesh first", DrawOrder.Mesh(2000, 4), DrawOrder.Mesh(2000, 9) },
        { "a lower queue first, however near the other", DrawOrder.Mesh(1000, 1e30f), DrawOrder.Mesh(2000, 0) },
        { "the alpha-tested queue after the plain one", DrawOrder.Mesh(2000, float.MaxValue), DrawOrder.Mesh(2450, 0) },
        { "the farthest mesh before the first sprite", DrawOrder.Mesh(2000, float.MaxValue), DrawOrder.Sprite(2000, 0, 0) },
        { "a mesh without a distance before the sprites", DrawOrder.Mesh(2000, float.NaN), DrawOrder.Sprite(2000, 0, 0) },
        { "sprites in the order seen", DrawOrder.Sprite(2000, 3, 100), DrawOrder.Sprite(2000, 4, 1) },
        { "the sky after the last opaque sprite", DrawOrder.Sprite(2999, int.MaxValue, 0), DrawOrder.Sky },
        { "the sky after the farthest opaque mesh", DrawOrder.Mesh(2999, float.PositiveInfinity), DrawOrder.Sky },
        { "the sky before the farthest transparent one", DrawOrder.Sky, DrawOrder.Mesh(3000, 1e30f) },
        { "a farther transparent one first", DrawOrder.Mesh(3000, 9), DrawOrder.Mesh(3000, 4) },
        { "a transparent one without a distance first", DrawOrder.Mesh(3000, float.NaN), DrawOrder.Mesh(3000, 1e30f) },
        { "transparent sprites by distance too", DrawOrder.Sprite(3000, 5, 9), DrawOrder.Sprite(3000, 0, 4) },
        { "overlays last", DrawOrder.Mesh(4000, 0), DrawOrder.Sprite(6000, 0, 1e30f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void SortsBefore(string why, long first, long second) => Assert.True(first < second, why);
}
