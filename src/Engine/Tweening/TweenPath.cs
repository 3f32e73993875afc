/*
 * Turns a fraction of a path's length into a position, so a steady fraction moves at near even
 * speed however the points are spaced. The constructor walks the path once through Sample and
 * stores the running length; At searches that table, turns the hit into a segment and a parameter,
 * and samples again.
 */
using System.Numerics;

namespace Engine;

/// <summary>A path through way points, evaluated by the fraction of its length.</summary>
internal sealed class TweenPath
{
    private readonly Vector3[] m_points;
    private readonly PathType m_type;
    private readonly int m_resolution;
    private readonly float[] m_lengths;   // cumulative length at each sample
    private readonly float m_total;

    public TweenPath(Vector3 start, Vector3[] points, PathType type, int resolution)
    {
        m_points = [start, .. points];
        m_type = type;
        // A straight segment's length is exact from one step; a curve's is summed from chords.
        m_resolution = type == PathType.Linear ? 1 : resolution;
        var segments = Math.Max(1, m_points.Length - 1);
        m_lengths = new float[segments * m_resolution + 1];
        var prev = Sample(0, 0);
        for (var i = 1; i < m_lengths.Length; i++)
        {
            // With resolution 10, i = 10 is segment 0 at u = 1, and i = 11 is segment 1 at u =
            // 0.1.
            var p = Sample((i - 1) / m_resolution, (float)((i - 1) % m_resolution + 1) / m_resolution);
            m_lengths[i] = m_lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        m_total = m_lengths[^1];
    }

    public Vector3 At(float fraction)
    {
        if (m_points.Length == 1 || m_total <= 0) return m_points[^1];
        var d = Math.Clamp(fraction, 0f, 1f) * m_total;
        var i = Array.BinarySearch(m_lengths, d);
        // On a miss, ~i is the first longer entry, so the step begins one before it.
        if (i < 0) i = ~i - 1;
        // A hit on the last entry would otherwise read past the table at i + 1.
        i = Math.Clamp(i, 0, m_lengths.Length - 2);
        var span = m_lengths[i + 1] - m_lengths[i];
        var local = span > 0 ? (d - m_lengths[i]) / span : 0;
        var seg = i / m_resolution;
        var u = ((i % m_resolution) + local) / m_resolution;
        return Sample(seg, u);
    }

    private Vector3 Sample(int segment, float u)
    {
        var last = m_points.Length - 1;
        if (last == 0) return m_points[0];
        segment = Math.Clamp(segment, 0, last - 1);
        var p1 = m_points[segment];
        var p2 = m_points[segment + 1];
        if (m_type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // An end segment has no outer neighbour, so its own end point stands in.
        var p0 = segment > 0 ? m_points[segment - 1] : p1;
        var p3 = segment + 2 <= last ? m_points[segment + 2] : p2;
        return CatmullRom(p0, p1, p2, p3, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
