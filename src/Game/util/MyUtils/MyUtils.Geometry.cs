/*
 * Pure calculations on vectors, angles, segments and integer grids; the methods keep no state, and
 * the ref and out parameters are their only side effects. Angles are in degrees at the interface
 * and turned into radians just around the trigonometric calls. The signed angle builds on
 * UnsignedAngle, the half-turn range on the full-turn range, and matrix rotation by an angle on
 * repeated quarter turns. Degenerate input such as zero-length vectors or near-parallel segments
 * gets a fixed answer instead of a division by almost zero.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's geometry: distances, angles, rotations, Bézier points, segment crossings and grids.
public static partial class MyUtils
{
    /// <summary>
    /// Gives the start the height of the end, so height cancels out: (0,5,0) to (3,9,4) measures 5.
    /// </summary>
    public static float GetDistance2D(Vector3 from, Vector3 to) => Vector3.Distance(new Vector3(from.X, to.Y, from.Z), to);

    /// <summary>
    /// Returns the square, so compare it with a squared radius: offsets of 3 and 4 give 25.
    /// </summary>
    public static float GetDistanceSqr2D(Vector3 from, Vector3 to)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        return dx * dx + dz * dz;
    }

    public static float GetDistanceBetweenVector2s(float x1, float z1, float x2, float z2)
    {
        double dx = (double)x1 - x2, dz = (double)z1 - z2;
        return (float)Math.Sqrt(dx * dx + dz * dz);
    }

    public static bool IsSightCross(Vector3 position1, float sightDistance1, Vector3 position2, float sightDistance2) =>
        Vector3.Distance(position1, position2) < sightDistance1 + sightDistance2;

    public static bool IsNaN(ref Vector3 vector) => float.IsNaN(vector.X) || float.IsNaN(vector.Y) || float.IsNaN(vector.Z);

    /// <summary>
    /// The Y of the cross product gives the sign: from +Z to +X is 90, the reverse is -90. Opposite
    /// horizontal vectors give 180.
    /// </summary>
    public static float VectorAngle(Vector3 from, Vector3 to)
    {
        float angle = UnsignedAngle(from, to);
        return Vector3.Cross(from, to).Y < 0 ? -angle : angle;
    }

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * (180f / MathF.PI);
    }

    public static Vector3 RotateRound(Vector3 position, Vector3 center, Vector3 axis, float angle)
    {
        // Normalizing a zero axis would yield NaN, so the position comes back unrotated.
        if (axis.LengthSquared() < 1e-12f) return position;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * (MathF.PI / 180f));
        return center + Vector3.Transform(position - center, q);
    }

    public static Vector3 GetLookAtEuler(Transform transform, Vector3 targetPoint)
    {
        var dir = targetPoint - transform.Position;
        return dir.LengthSquared() < 1e-12f ? Vector3.Zero : Rotations.ToEuler(Rotations.LookRotation(dir, Vector3.UnitY));
    }

    public static void LimitAngleBetween0To360(ref float angle)
    {
        // Negative infinity would keep the first loop running for ever.
        if (float.IsNaN(angle) || float.IsInfinity(angle)) return;
        while (angle < 0) angle += 360;
        while (angle >= 360) angle %= 360;
    }

    /// <summary>
    /// The result lies above -180 and up to 180: 270 becomes -90, while 180 stays.
    /// </summary>
    public static void LimitAngleBetween_180To180(ref float angle)
    {
        LimitAngleBetween0To360(ref angle);
        if (angle > 180) angle -= 360;
    }

    /// <summary>
    /// t is held to 0..1, so the point never runs past the ends; at 0.5 the weights are 0.25, 0.5
    /// and 0.25.
    /// </summary>
    public static Vector3 CalculateSecondOrderBezierPoint(float t, Vector3 startPos, Vector3 middlePos, Vector3 endPos)
    {
        t = Math.Clamp(t, 0f, 1f);
        float s = 1 - t;
        return s * s * startPos + 2 * t * s * middlePos + t * t * endPos;
    }

    public static bool GetSegmentJot(Vector2 l1start, Vector2 l1end, Vector2 l2start, Vector2 l2end, out Vector2 jot)
    {
        jot = default;
        Vector2 a = l1start, b = l1end, c = l2start, d = l2end;
        // Cross product of the two directions; near zero means parallel, and overlapping collinear
        // segments also count as not crossing.
        float den = (a.X - b.X) * (c.Y - d.Y) - (a.Y - b.Y) * (c.X - d.X);
        if (MathF.Abs(den) < 0.01f) return false;
        float x = -((c.Y - a.Y) * (b.X - a.X) * (d.X - c.X) + a.X * (b.Y - a.Y) * (d.X - c.X)
                    - c.X * (b.X - a.X) * (d.Y - c.Y)) / den;
        // The product is negative between the ends and zero at an end; 0.01 is the tolerance
        // beyond them.
        if ((x - a.X) * (x - b.X) > 0.01f) return false;
        float y = ((c.X - a.X) * (b.Y - a.Y) * (d.Y - c.Y) + a.Y * (b.X - a.X) * (d.Y - c.Y)
                   - c.Y * (b.Y - a.Y) * (d.X - c.X)) / den;
        if ((y - a.Y) * (y - b.Y) > 0.01f || (x - c.X) * (x - d.X) > 0.01f || (y - c.Y) * (y - d.Y) > 0.01f) return false;
        jot = new Vector2(x, y);
        return true;
    }

    public static Vector3 GetGridPosByIndex(int x, int y) => new(y, -1, -x);

    /// <summary>
    /// Undoes GetGridPosByIndex: index (2,3) becomes (3,-1,-2) and returns to (2,3). The casts cut
    /// fractions towards zero.
    /// </summary>
    public static Vector2Int GetGridIndexByPos(Vector3 pos) => new(-(int)pos.Z, (int)pos.X);

    public static Vector2 GetGridPosByScenePos(Vector3 pos) => new(-pos.Z, pos.X);

    /// <summary>
    /// Turns the matrix a quarter clockwise into a new array with swapped dimensions: rows 1 2 / 3
    /// 4 become 3 1 / 4 2.
    /// </summary>
    public static int[,] ConvertMatrix(int[,] matrix)
    {
        int rows = matrix.GetLength(0), cols = matrix.GetLength(1);
        var result = new int[cols, rows];
        for (int i = 0; i < cols; i++)
            for (int j = 0; j < rows; j++)
                result[i, j] = matrix[rows - 1 - j, i];
        return result;
    }

    public static int[,] ConvertMatrixByAngleY(int[,] matrix, float angleY)
    {
        float a = angleY % 360;
        if (a < 0) a += 360;
        // Accepts one degree of error around each quarter turn; -90 was folded to 270 and makes
        // three turns. Other angles make none and return the caller's own array, not a copy.
        int turns = MathF.Abs(a - 90) <= 1 ? 1 : MathF.Abs(a - 180) <= 1 ? 2 : MathF.Abs(a - 270) <= 1 ? 3 : 0;
        var m = matrix;
        for (int i = 0; i < turns; i++) m = ConvertMatrix(m);
        return m;
    }
}
