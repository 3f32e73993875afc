using System.Numerics;

namespace Engine;

/// <summary>
/// Ray and swept-sphere tests against the primitive shapes of the colliders, in world space. A sphere of
/// radius r swept along a ray hits a shape exactly where the ray hits the shape grown by r, so every
/// sweep is a ray test against the grown shape. Results are the entry distance along the unit direction
/// and the outward surface normal there; a ray starting inside a shape reports no hit.
/// </summary>
internal static class ShapeMath
{
    private const float Eps = 1e-7f;

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false;
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDist) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>Ray against an axis-aligned box given by its centre and half extents.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 center, Vector3 half, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i] - center[i], di = d[i], h = half[i];
            if (MathF.Abs(di) < Eps)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0 || tmin > maxDist) return false;
        t = tmin;
        var nn = Vector3.Zero;
        nn[axis] = sign;
        n = nn;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var axis = p1 - p0;
        float len2 = axis.LengthSquared();
        if (len2 < Eps) return RaySphere(o, d, p0, r, maxDist, out t, out n);
        if (DistanceSqPointSegment(o, p0, p1) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        // Side: points whose distance to the infinite axis is r, between the two caps.
        var ao = o - p0;
        float dd = Vector3.Dot(d, axis), od = Vector3.Dot(ao, axis);
        float a = len2 - dd * dd;
        float b = len2 * Vector3.Dot(ao, d) - od * dd;
        float c = len2 * (Vector3.Dot(ao, ao) - r * r) - od * od;
        if (MathF.Abs(a) > Eps)
        {
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float ts = (-b - MathF.Sqrt(disc)) / a;
                float s = od + ts * dd;
                if (ts >= 0 && s >= 0 && s <= len2)
                {
                    best = ts;
                    var p = o + d * ts;
                    var onAxis = p0 + axis * (s / len2);
                    bestN = Vector3.Normalize(p - onAxis);
                }
            }
        }
        if (RaySphere(o, d, p0, r, maxDist, out var t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
        if (RaySphere(o, d, p1, r, maxDist, out var t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        if (best > maxDist) return false;
        t = best;
        n = bestN;
        return true;
    }

    /// <summary>Möller–Trumbore; both faces count, the normal faces the ray.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        float tt = Vector3.Dot(e2, q) * inv;
        if (tt < 0 || tt > maxDist) return false;
        t = tt;
        var nn = Vector3.Normalize(Vector3.Cross(e1, e2));
        n = Vector3.Dot(nn, d) > 0 ? -nn : nn;
        return true;
    }

    /// <summary>A sphere of radius r swept along the ray against a triangle: both offset faces and the three edge capsules.</summary>
    public static bool SphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, float maxDist, out float t, out Vector3 n)
    {
        if (r <= 0) return RayTriangle(o, d, a, b, c, maxDist, out t, out n);
        t = float.PositiveInfinity;
        n = default;
        var fn = Vector3.Cross(b - a, c - a);
        if (fn.LengthSquared() < 1e-20f) return false;
        fn = Vector3.Normalize(fn);
        bool hit = false;
        foreach (var off in stackalloc[] { r, -r })
        {
            var shift = fn * off;
            if (RayTriangle(o, d, a + shift, b + shift, c + shift, maxDist, out var ft, out var fnn) && ft < t)
            {
                t = ft;
                n = fnn;
                hit = true;
            }
        }
        if (RayCapsule(o, d, a, b, r, maxDist, out var t1, out var n1) && t1 < t) { t = t1; n = n1; hit = true; }
        if (RayCapsule(o, d, b, c, r, maxDist, out var t2, out var n2) && t2 < t) { t = t2; n = n2; hit = true; }
        if (RayCapsule(o, d, c, a, r, maxDist, out var t3, out var n3) && t3 < t) { t = t3; n = n3; hit = true; }
        if (!hit) t = 0;
        return hit;
    }

    /// <summary>A sphere swept against an axis-aligned box: the rounded box is three grown slabs and twelve edge capsules.</summary>
    public static bool SphereAabb(Vector3 o, Vector3 d, float r, Vector3 center, Vector3 half, float maxDist, out float t, out Vector3 n)
    {
        if (r <= 0) return RayAabb(o, d, center, half, maxDist, out t, out n);
        t = float.PositiveInfinity;
        n = default;
        bool hit = false;
        for (int i = 0; i < 3; i++)
        {
            var h = half;
            h[i] += r;
            if (RayAabb(o, d, center, h, maxDist, out var ti, out var ni) && ti < t) { t = ti; n = ni; hit = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int su = -1; su <= 1; su += 2)
                for (int sv = -1; sv <= 1; sv += 2)
                {
                    var p0 = center;
                    p0[u] += su * half[u];
                    p0[v] += sv * half[v];
                    var p1 = p0;
                    p0[axis] -= half[axis];
                    p1[axis] += half[axis];
                    if (RayCapsule(o, d, p0, p1, r, maxDist, out var tc, out var nc) && tc < t) { t = tc; n = nc; hit = true; }
                }
        }
        if (!hit) t = 0;
        return hit;
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float s = len2 < Eps ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return (p - (a + ab * s)).LengthSquared();
    }

    /// <summary>Slab test of a ray against an axis-aligned bounding box given by its corners; the entry distance or false.</summary>
    public static bool RayHitsBox(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxDist, out float tEnter)
    {
        float t1 = (min.X - o.X) * invD.X, t2 = (max.X - o.X) * invD.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invD.Y; t2 = (max.Y - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invD.Z; t2 = (max.Z - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tEnter = MathF.Max(tmin, 0);
        return tmax >= tEnter && tEnter <= maxDist && !float.IsNaN(tmin) && !float.IsNaN(tmax);
    }
}
