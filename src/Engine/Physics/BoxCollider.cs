using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 m_center;
    [Serialized] private Vector3 m_size = Vector3.One;

    public Vector3 Center { get => m_center; set { m_center = value; ShapeChanged(); } }
    public Vector3 Size { get => m_size; set { m_size = value; ShapeChanged(); } }

    protected override Bounds ComputeWorldBounds() => new Bounds(m_center, m_size).Transformed(m_world);

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal)
    {
        // Work in the box's rotated frame with world units, so a swept sphere stays a sphere.
        var inv = Quaternion.Inverse(WorldRotation);
        var centerW = Vector3.Transform(m_center, m_world);
        var o = Vector3.Transform(origin - centerW, inv);
        var d = Vector3.Transform(dir, inv);
        var half = Vector3.Abs(m_size * WorldScale) * 0.5f;
        bool hit = ShapeMath.SphereAabb(o, d, radius, Vector3.Zero, half, maxDist, out t, out var n);
        normal = hit ? Vector3.Normalize(Vector3.Transform(n, WorldRotation)) : default;
        return hit;
    }
}
