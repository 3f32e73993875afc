/*
 * Answers small plane questions with the sign of cross products, plus a tolerance test and a
 * horizontal distance taken from MathTool.
 */
using System.Numerics;

namespace Game.Util;

/// <summary>Small plane-geometry tests.</summary>
public static class MyCalc
{
    /// <summary>
    /// The corners must follow each other around the rectangle. Between two opposite edges the
    /// cross products have opposite signs: for the unit square (0,0), (1,0), (1,1), (0,1) and p
    /// (0.5,0.5), a is 0.5 and b is -0.5. A product of 0 passes, NaN fails.
    /// </summary>
    public static bool IsInRect2(Vector2 p, Vector2 v0, Vector2 v1, Vector2 v2, Vector2 v3)
    {
        float a = (p.X - v1.X) * (v0.Y - v1.Y) - (v0.X - v1.X) * (p.Y - v1.Y);
        float b = (p.X - v2.X) * (v3.Y - v2.Y) - (p.Y - v2.Y) * (v3.X - v2.X);
        float ab = a * b;
        if (float.IsNaN(ab) || ab > 0) return false;
        float c = (p.X - v0.X) * (v3.Y - v0.Y) - (p.Y - v0.Y) * (v3.X - v0.X);
        float d = (p.X - v1.X) * (v2.Y - v1.Y) - (p.Y - v1.Y) * (v2.X - v1.X);
        float cd = c * d;
        return !float.IsNaN(cd) && cd <= 0;
    }

    public static float Multiply(float p1x, float p1y, float p2x, float p2y, float p0x, float p0y) =>
        (p1x - p0x) * (p2y - p0y) - (p2x - p0x) * (p1y - p0y);

    public static float Abs(float a) => Math.Abs(a);

    public static float DistanceHorizontal(Vector3 p1, Vector3 p2) => MathTool.GetDistance(p1, p2);

    /// <summary>
    /// With forward +z, a target towards +x gives 1 and one towards -x gives -1; parallel
    /// directions give 1.
    /// </summary>
    public static int GetDirect3(Vector3 forward, Vector3 targetDir) =>
        forward.X * targetDir.Z - forward.Z * targetDir.X > 0 ? -1 : 1;

    public static bool GetDirect2(Vector2 from, Vector2 to) => from.X * to.Y - from.Y * to.X > 0;

    public static bool EqualWithErrorBand(float a, float b, float errorband)
    {
        float diff = a - b;
        return diff > -errorband && diff < errorband;
    }
}
