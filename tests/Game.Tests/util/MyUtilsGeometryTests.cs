/*
 * Checks the vector, angle, grid and matrix helpers of MyUtils with small inputs whose results can
 * be worked out by hand. The tests share no state and need no engine host, so they can run in any
 * order. Together they fix the conventions callers depend on: which axis is ignored, which way an
 * angle is signed and which end of a range is included.
 */
using System.Numerics;
using Game.Util;

namespace Game.Tests.Util;

public class MyUtilsGeometryTests
{
    [Fact]
    public void GroundPlaneDistances()
    {
        // The heights differ by 7 but do not count: only the 3 along X and 4 along Z do, giving 5.
        Assert.Equal(5f, MyUtils.GetDistance2D(new Vector3(0, 5, 0), new Vector3(3, -2, 4)), 4);
        Assert.Equal(25f, MyUtils.GetDistanceSqr2D(new Vector3(0, 5, 0), new Vector3(3, -2, 4)), 4);
        Assert.Equal(5f, MyUtils.GetDistanceBetweenVector2s(0, 0, 3, 4), 5);
    }

    [Fact]
    public void SignedVectorAngle()
    {
        // The sign follows the Y part of the cross product from first to second: X cross Z points
        // down, hence -90.
        Assert.Equal(-90f, MyUtils.VectorAngle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(90f, MyUtils.VectorAngle(Vector3.UnitZ, Vector3.UnitX), 3);
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void AngleTo0To360(float a, float expected)
    {
        MyUtils.LimitAngleBetween0To360(ref a);
        Assert.Equal(expected, a, 4);
    }

    /// <summary>
    /// The range excludes -180 and includes 180, so each direction has one value; 190 becomes 190 -
    /// 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    public void AngleToMinus180To180(float a, float expected)
    {
        MyUtils.LimitAngleBetween_180To180(ref a);
        Assert.Equal(expected, a, 4);
    }

    [Fact]
    public void SegmentIntersection()
    {
        Assert.True(MyUtils.GetSegmentJot(new(0, 0), new(2, 2), new(0, 2), new(2, 0), out var jot));
        Assert.Equal(1f, jot.X, 4);
        Assert.Equal(1f, jot.Y, 4);
        // The lines would cross at (2, 0), but the first segment ends at x = 1; the next case is
        // parallel.
        Assert.False(MyUtils.GetSegmentJot(new(0, 0), new(1, 0), new(2, -1), new(2, 1), out _));
        Assert.False(MyUtils.GetSegmentJot(new(0, 0), new(1, 0), new(0, 1), new(1, 1), out _));
    }

    [Fact]
    public void GridMapping()
    {
        // The first index comes from negated Z (-3.9 gives 3), the second from X (2.7 gives 2).
        Assert.Equal(new Vector2Int(3, 2), MyUtils.GetGridIndexByPos(new Vector3(2.7f, 0, -3.9f)));
        Assert.Equal(new Vector3(2, -1, -3), MyUtils.GetGridPosByIndex(3, 2));
    }

    [Fact]
    public void MatrixQuarterTurns()
    {
        var m = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        Assert.Equal(new[,] { { 4, 1 }, { 5, 2 }, { 6, 3 } }, MyUtils.ConvertMatrix(m));
        // An angle of 45 is no quarter turn, so the same array instance comes back; -90 below
        // equals three forward turns.
        Assert.Same(m, MyUtils.ConvertMatrixByAngleY(m, 45));
        var three = MyUtils.ConvertMatrix(MyUtils.ConvertMatrix(MyUtils.ConvertMatrix(m)));
        Assert.Equal(three, MyUtils.ConvertMatrixByAngleY(m, -90));
    }

    [Fact]
    public void BezierClampsT()
    {
        var end = new Vector3(9, 8, 7);
        Assert.Equal(end, MyUtils.CalculateSecondOrderBezierPoint(1.5f, Vector3.Zero, Vector3.One, end));
    }

    [Fact]
    public void RotateAboutAxis()
    {
        // The offset from the pivot is (1, 0, 0); a quarter turn about Y makes it (0, 0, -1), so
        // the point lands at (1, 0, 0).
        var p = MyUtils.RotateRound(new Vector3(2, 0, 1), new Vector3(1, 0, 1), Vector3.UnitY, 90);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
    }
}
