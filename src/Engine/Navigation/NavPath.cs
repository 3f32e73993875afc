using System.Numerics;

namespace Engine;

/// <summary>
/// The result of <see cref="NavMesh.FindPath"/>: a status and the corners from start to end. The corner buffer is
/// reused by the next query into the same path, so keeping one path per caller allocates nothing once warm.
/// </summary>
public sealed class NavPath
{
    private Vector3[] m_corners = new Vector3[32];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount { get; private set; }

    /// <summary>The length of the cell route the corners were pulled from, horizontally.</summary>
    public float Cost { get; internal set; }

    /// <summary>The corners of the last query, start and end included; valid until the next query.</summary>
    public ReadOnlySpan<Vector3> Corners => m_corners.AsSpan(0, CornerCount);

    /// <summary>A fresh array of the corners.</summary>
    public Vector3[] ToArray() => Corners.ToArray();

    internal void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void TransformCorners(Func<Vector3, Vector3> map)
    {
        for (int i = 0; i < CornerCount; i++) m_corners[i] = map(m_corners[i]);
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == m_corners.Length) Array.Resize(ref m_corners, m_corners.Length * 2);
        m_corners[CornerCount++] = corner;
    }

    /// <summary>The length of the corner line.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(m_corners[i - 1], m_corners[i]);
            return sum;
        }
    }
}
