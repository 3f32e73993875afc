/*
 * Checks the rectangle, segment, direction, distance and formatting helpers with small cases
 * worked out by hand. Many inputs lie exactly on a boundary or just past it, because whether an
 * edge counts as inside is what a change would most easily break.
 */
using System.Numerics;
using Game.Util;

namespace Game.Tests.Util;

public class GeometryHelperTests
{
    /// <summary>
    /// A 4 by 2 rectangle reaches 2 along its direction and 1 across. With direction (0, 5), point
    /// (1, 2) is 2 along and 1 across, so inside; (2, 1) is 2 across, so outside. The direction
    /// need not have unit length.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 0f, true)]
    [InlineData(2.1f, 0f, 1f, 0f, false)]
    [InlineData(0f, 1.1f, 1f, 0f, false)]
    [InlineData(1f, 2f, 0f, 5f, true)]
    [InlineData(2f, 1f, 0f, 5f, false)]
    [InlineData(float.NaN, 0f, 1f, 0f, false)]
    public void PointInOrientedRectangle(float px, float py, float dx, float dy, bool inside) =>
        Assert.Equal(inside, GeometryUtils.IsPointInRect2(new(px, py), 4, 2, Vector2.Zero, new(dx, dy)));

    [Fact]
    public void DegenerateRectangles()
    {
        Assert.True(GeometryUtils.IsPointsInRect2(Array.Empty<Vector2>(), 4, 2, Vector2.Zero, Vector2.UnitX));
        Assert.True(GeometryUtils.IsPointInRect2(new(50, 50), 4, 2, Vector2.Zero, Vector2.Zero));
    }

    /// <summary>
    /// Touching at (1, 1) counts as a hit; collinear segments with a gap from 1 to 2 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]
    [InlineData(0, 0, 1, 1, 1, 1, 2, 0, true)]
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, false)]
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false)]
    public void ClosedSegments(float a, float b, float c, float d, float e, float f, float g, float h, bool hit) =>
        Assert.Equal(hit, MySegment.segments_intersect(new(a, b), new(c, d), new(e, f), new(g, h)));

    [Fact]
    public void HorizontalHelpers()
    {
        Assert.True(MathTool.IsSameDir(new(1, 0, 0), new(5, 0, 0)));
        Assert.False(MathTool.IsSameDir(new(1, 0, 0), Vector3.Zero));
        Assert.Equal(3f, MathTool.GetHeight(new(9, 1, 9), new(0, 4, 0)));
        // Height is ignored: offsets 3 and 4 give 5.
        Assert.Equal(5f, MathTool.GetDistance(new Vector3(0, 100, 0), new Vector3(3, -7, 4)), 5);
        // The band is exclusive: a difference equal to it fails.
        Assert.False(MyCalc.EqualWithErrorBand(1, 1.5f, 0.5f));
        Assert.True(MyCalc.EqualWithErrorBand(1, 1.4f, 0.5f));
        Assert.Equal(-1, MyCalc.GetDirect3(new(1, 0, 0), new(0, 0, 1)));
        Assert.Equal("(1.25,0,-3)", new Vector3(1.25f, 0, -3).ToStringEx());
        Assert.True(V3Comparer.Instance.Equals(new(1, 2, 3), new(1, 2, 3.000001f)));
    }
}
