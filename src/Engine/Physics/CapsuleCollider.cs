/*
 * Turns a capsule set in local units into a world segment and radius, which its bounds and casts
 * read. Setters only mark the shape dirty; the next SyncPose calls OnSynced to rebuild the
 * segment, then ComputeWorldBounds to box it.
 */
using System.Numerics;

namespace Engine;

/// <summary>A capsule of total <see cref="Height"/> along the axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector3 m_center;
    [Serialized] private float m_radius = 0.5f;
    [Serialized] private float m_height = 2f;
    [Serialized] private int m_direction = 1;
    private Vector3 m_p0, m_p1;
    private float m_worldRadius;

    public Vector3 Center { get => m_center; set { m_center = value; ShapeChanged(); } }
    public float Radius { get => m_radius; set { m_radius = value; ShapeChanged(); } }
    public float Height { get => m_height; set { m_height = value; ShapeChanged(); } }
    public int Direction { get => m_direction; set { m_direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    protected override void OnSynced()
    {
        var s = Vector3.Abs(WorldScale);
        float axisScale = m_direction == 0 ? s.X : m_direction == 1 ? s.Y : s.Z;
        // The larger scale across the axis sets the radius, so the cross-section stays round under
        // uneven scale.
        float radialScale = m_direction == 0 ? MathF.Max(s.Y, s.Z) : m_direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        m_worldRadius = m_radius * radialScale;
        // The caps take one radius off each end. At scale 1, height 2 and radius 0.5 leave a half
        // of 0.5; height 1 leaves 0, a plain sphere.
        float half = MathF.Max(0, m_height * axisScale * 0.5f - m_worldRadius);
        var axis = m_direction == 0 ? Vector3.UnitX : m_direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var c = Vector3.Transform(m_center, m_world);
        // Rotated only, so the axis keeps unit length and the scale already in half is not applied
        // twice.
        var a = Vector3.Transform(axis, WorldRotation);
        m_p0 = c - a * half;
        m_p1 = c + a * half;
    }

    protected override Bounds ComputeWorldBounds()
    {
        var r = new Vector3(m_worldRadius);
        return Bounds.FromMinMax(Vector3.Min(m_p0, m_p1) - r, Vector3.Max(m_p0, m_p1) + r);
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal) =>
        ShapeMath.RayCapsule(origin, dir, m_p0, m_p1, m_worldRadius + radius, maxDist, out t, out normal);
}
