/*
 * Builds the rectangle's four corners from centre, direction and size, then leaves each
 * containment test to MyCalc. An empty point array counts as inside.
 */
using System.Numerics;

namespace Game.Util;

/// <summary>Containment of points in an oriented rectangle on the ground plane.</summary>
public static class GeometryUtils
{
    public static bool IsPointInRect2(Vector2 point, float len, float width, Vector2 center, Vector2 direct) =>
        IsPointsInRect2(new[] { point }, len, width, center, direct);

    public static bool IsPointsInRect2(Vector2[] points, float len, float width, Vector2 center, Vector2 direct)
    {
        // Normalizing a zero vector would give NaN, so a zero direction collapses the corners onto
        // the centre instead.
        var d = direct.LengthSquared() > 0 ? Vector2.Normalize(direct) : Vector2.Zero;
        var p = new Vector2(d.Y, -d.X);
        float h = len / 2, w = width / 2;
        var v0 = center + d * h + p * w;
        var v1 = center + d * h - p * w;
        var v2 = center - d * h - p * w;
        var v3 = center - d * h + p * w;
        foreach (var pt in points)
            if (!MyCalc.IsInRect2(pt, v0, v1, v2, v3)) return false;
        return true;
    }
}
