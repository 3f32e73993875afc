/*
 * Decides whether two segments touch by checking on which side of each the other's end points lie;
 * the x-z variant drops the height and uses the same test.
 */
using System.Numerics;

namespace Game.Util;

/// <summary>Closed-segment intersection by orientation tests.</summary>
public static class MySegment
{
    /// <summary>
    /// For (0,0)-(2,2) and (0,2)-(2,0), a and b are 4 and -4, c and d are -4 and 4, so they cross.
    /// A zero means an end point lies on the other line, and the box test then settles it; zero is
    /// compared exactly, without tolerance.
    /// </summary>
    public static bool segments_intersect(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        float a = (p1.X - p3.X) * (p4.Y - p3.Y) - (p1.Y - p3.Y) * (p4.X - p3.X);
        float b = (p2.X - p3.X) * (p4.Y - p3.Y) - (p2.Y - p3.Y) * (p4.X - p3.X);
        float c = (p2.Y - p1.Y) * (p3.X - p1.X) - (p2.X - p1.X) * (p3.Y - p1.Y);
        float d = (p2.Y - p1.Y) * (p4.X - p1.X) - (p2.X - p1.X) * (p4.Y - p1.Y);
        if (((a > 0 && b < 0) || (a < 0 && b > 0)) && ((c > 0 && d < 0) || (c < 0 && d > 0))) return true;
        return (a == 0 && on_segment(p3, p4, p1)) || (b == 0 && on_segment(p3, p4, p2))
            || (c == 0 && on_segment(p1, p2, p3)) || (d == 0 && on_segment(p1, p2, p4));
    }

    public static bool IsIntersect2(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4) => segments_intersect(p1, p2, p3, p4);

    public static bool IsIntersect3(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4) =>
        segments_intersect(new(p1.X, p1.Z), new(p2.X, p2.Z), new(p3.X, p3.Z), new(p4.X, p4.Z));

    public static float direction(Vector2 p0, Vector2 p1, Vector2 p2) =>
        (p1.Y - p0.Y) * (p2.X - p0.X) - (p1.X - p0.X) * (p2.Y - p0.Y);

    /// <summary>
    /// Only a bounding box test, so it is meaningful once p2 is known to be collinear with p0 and
    /// p1.
    /// </summary>
    public static bool on_segment(Vector2 p0, Vector2 p1, Vector2 p2) =>
        min(p0.X, p1.X) <= p2.X && p2.X <= max(p0.X, p1.X) && min(p0.Y, p1.Y) <= p2.Y && p2.Y <= max(p0.Y, p1.Y);

    public static float min(float a, float b) => a < b ? a : b;
    public static float max(float a, float b) => a > b ? a : b;
}
