/*
 * Checks the ray and sphere-sweep functions of ShapeMath on bare numbers, with no host or scene.
 * The functions return whether there is a hit and give the distance and normal through out
 * parameters. The rays have unit directions, so the expected distances are plain differences of
 * coordinates.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ShapeMathTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void RayAgainstEachPrimitive()
    {
        var o = new Vector3(0, 10, 0);
        Assert.True(ShapeMath.RaySphere(o, Down, Vector3.Zero, 1, 100, out var t, out var n));
        Assert.Equal(9f, t, 4);
        Assert.Equal(Vector3.UnitY, n);
        // The box is given by its centre and half extents, so its top is 3 + 0.5 and the distance
        // 10 - 3.5 = 6.5.
        Assert.True(ShapeMath.RayAabb(o, Down, new Vector3(0, 3, 0), new Vector3(5, 0.5f, 5), 100, out t, out n));
        Assert.Equal(6.5f, t, 4);
        Assert.Equal(Vector3.UnitY, n);
        Assert.True(ShapeMath.RayCapsule(new Vector3(-10, 0, 0), Vector3.UnitX, new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, 100, out t, out n));
        Assert.Equal(9.5f, t, 4);
        Assert.Equal(-Vector3.UnitX, n);
        Assert.True(ShapeMath.RayTriangle(o, Down, new(-1, 2, -1), new(1, 2, -1), new(0, 2, 1), 100, out t, out n));
        Assert.Equal(8f, t, 4);
        // The corners' order gives an edge cross product that points down, yet the normal returned
        // points up, against the ray.
        Assert.Equal(Vector3.UnitY, n);
    }

    /// <summary>
    /// The near side of the sphere is 9 away, so the limits fall on either side of it.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(8.9f, false)]
    [InlineData(9.1f, true)]
    public void MaxDistanceIsRespected(float max, bool hit) =>
        Assert.Equal(hit, ShapeMath.RaySphere(new Vector3(0, 10, 0), Down, Vector3.Zero, 1, max, out _, out _));

    [Fact]
    public void RaysStartingInsideOrPointingAwayMiss()
    {
        Assert.False(ShapeMath.RaySphere(Vector3.Zero, Down, Vector3.Zero, 1, 100, out _, out _));
        Assert.False(ShapeMath.RayAabb(new Vector3(0, 10, 0), Vector3.UnitY, Vector3.Zero, Vector3.One, 100, out _, out _));
        // This ray points the right way but passes beside the triangle, at x = 5.
        Assert.False(ShapeMath.RayTriangle(new Vector3(5, 10, 0), Down, new(-1, 2, -1), new(1, 2, -1), new(0, 2, 1), 100, out _, out _));
    }

    [Fact]
    public void SphereSweepsHitTheGrownShape()
    {
        var o = new Vector3(0, 10, 0);
        Assert.True(ShapeMath.SphereAabb(o, Down, 0.5f, Vector3.Zero, Vector3.One, 100, out var t, out _));
        Assert.Equal(8.5f, t, 4);
        // Past the box's edge by 0.3 the rounded corner still catches a sphere of radius 0.5.
        Assert.True(ShapeMath.SphereAabb(new Vector3(1.3f, 10, 0), Down, 0.5f, Vector3.Zero, Vector3.One, 100, out t, out _));
        // The centre is 0.3 outside the edge, so at contact it is sqrt(0.25 - 0.09) = 0.4 above
        // the top, at distance 8.6. A grown box with square corners would give 8.5.
        Assert.Equal(10 - 1 - MathF.Sqrt(0.25f - 0.09f), t, 3);
        Assert.False(ShapeMath.SphereAabb(new Vector3(1.6f, 10, 0), Down, 0.5f, Vector3.Zero, Vector3.One, 100, out _, out _));
        Assert.True(ShapeMath.SphereTriangle(o, Down, 0.5f, new(-1, 2, -1), new(1, 2, -1), new(0, 2, 1), 100, out t, out _));
        Assert.Equal(7.5f, t, 4);
    }
}
