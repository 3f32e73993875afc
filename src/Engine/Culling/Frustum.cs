using System.Numerics;

namespace Engine;

/// <summary>The six planes of a camera's view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Vector4 m_left, m_right, m_bottom, m_top, m_near, m_far;

    /// <summary>The planes of a world-to-clip matrix (row vectors, depth 0..1).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        m_left = Normalize(c3 + c0);
        m_right = Normalize(c3 - c0);
        m_bottom = Normalize(c3 + c1);
        m_top = Normalize(c3 - c1);
        m_near = Normalize(c2);
        m_far = Normalize(c3 - c2);
    }

    /// <summary>
    /// The planes of the part of a world-to-clip matrix's view that falls inside <paramref name="region"/>, given in
    /// normalized device coordinates (min x, min y, max x, max y, each −1..1).
    /// </summary>
    public Frustum(Matrix4x4 m, Vector4 region) : this(m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // x ≥ a·w and x ≤ b·w, and the same for y.
        m_left = Normalize(c0 - region.X * c3);
        m_right = Normalize(region.Z * c3 - c0);
        m_bottom = Normalize(c1 - region.Y * c3);
        m_top = Normalize(region.W * c3 - c1);
    }

    public static Frustum Of(Camera camera) =>
        camera.m_drawRegion is { } region
            ? new(camera.WorldToCamera * camera.Projection, region)
            : new(camera.WorldToCamera * camera.Projection);

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-20f ? p / len : p;
    }

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool Intersects(Vector3 center, float radius) =>
        Side(m_left, center) >= -radius && Side(m_right, center) >= -radius && Side(m_bottom, center) >= -radius
        && Side(m_top, center) >= -radius && Side(m_near, center) >= -radius && Side(m_far, center) >= -radius;

    /// <summary>
    /// Whether the box reaches inside every plane: its nearest corner to each plane's inner side is tested, so a
    /// flat or long box far off a plane is turned away where the sphere around it would still reach across
    /// (a ground tile wholly above a water plane clipping a camera's near side).
    /// </summary>
    public bool Intersects(Bounds b)
    {
        var c = b.Center;
        var e = Vector3.Abs(b.Extents);
        return Reaches(m_left, c, e) && Reaches(m_right, c, e) && Reaches(m_bottom, c, e)
            && Reaches(m_top, c, e) && Reaches(m_near, c, e) && Reaches(m_far, c, e);
    }

    private static bool Reaches(Vector4 p, Vector3 c, Vector3 e) =>
        Side(p, c) >= -(MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z);
}
