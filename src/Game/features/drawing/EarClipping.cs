using System.Numerics;

namespace Game.Features;

/// <summary>
/// Triangulates a simple polygon by clipping ears. The points come back in the asked winding (clockwise when
/// the shoelace sum is negative), with a triangle index list over them in the same winding. A self-crossing or
/// degenerate outline still ends: when no proper ear is left the most convex corner is clipped.
/// </summary>
public static class EarClipping
{
    /// <summary>Fills <paramref name="points"/> in the asked winding and <paramref name="triangles"/> with index triples.</summary>
    public static void Triangulate(Vector2[] points, bool clockwise, List<int> triangles)
    {
        triangles.Clear();
        int n = points.Length;
        if (n < 3) return;
        if ((SignedArea(points) < 0) != clockwise) Array.Reverse(points);
        float sign = clockwise ? -1 : 1;
        var remaining = new List<int>(n);
        for (int k = 0; k < n; k++) remaining.Add(k);
        while (remaining.Count > 3)
        {
            int m = remaining.Count;
            int ear = -1;
            float bestTurn = float.NegativeInfinity;
            int best = 0;
            for (int k = 0; k < m; k++)
            {
                var a = points[remaining[(k + m - 1) % m]];
                var b = points[remaining[k]];
                var c = points[remaining[(k + 1) % m]];
                float turn = Cross(a, b, c) * sign;
                if (turn > bestTurn) { bestTurn = turn; best = k; }
                if (turn <= 0) continue;
                if (AnyInside(points, remaining, k, a, b, c, sign)) continue;
                ear = k;
                break;
            }
            if (ear < 0) ear = best;
            int count = remaining.Count;
            triangles.Add(remaining[(ear + count - 1) % count]);
            triangles.Add(remaining[ear]);
            triangles.Add(remaining[(ear + 1) % count]);
            remaining.RemoveAt(ear);
        }
        triangles.Add(remaining[0]);
        triangles.Add(remaining[1]);
        triangles.Add(remaining[2]);
    }

    /// <summary>Twice the signed area: positive for a counter-clockwise outline.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float s = 0;
        for (int k = 0; k < p.Length; k++)
        {
            var a = p[k];
            var b = p[(k + 1) % p.Length];
            s += a.X * b.Y - a.Y * b.X;
        }
        return s;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool AnyInside(Vector2[] points, List<int> remaining, int ear, Vector2 a, Vector2 b, Vector2 c, float sign)
    {
        int m = remaining.Count;
        for (int k = 0; k < m; k++)
        {
            if (k == ear || k == (ear + m - 1) % m || k == (ear + 1) % m) continue;
            var p = points[remaining[k]];
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) * sign >= 0 && Cross(b, c, p) * sign >= 0 && Cross(c, a, p) * sign >= 0) return true;
        }
        return false;
    }
}
