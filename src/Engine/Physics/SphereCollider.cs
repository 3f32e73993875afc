using System.Numerics;

namespace Engine;

/// <summary>A sphere around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 m_center;
    [Serialized] private float m_radius = 0.5f;
    private Vector3 m_worldCenter;
    private float m_worldRadius;

    public Vector3 Center { get => m_center; set { m_center = value; ShapeChanged(); } }
    public float Radius { get => m_radius; set { m_radius = value; ShapeChanged(); } }

    /// <summary>The centre and radius in world space, as of the last sync.</summary>
    internal Vector3 WorldCenter => m_worldCenter;
    internal float WorldRadius => m_worldRadius;

    protected override void OnSynced()
    {
        m_worldCenter = Vector3.Transform(m_center, m_world);
        var s = Vector3.Abs(WorldScale);
        m_worldRadius = m_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    protected override Bounds ComputeWorldBounds() => new(m_worldCenter, new Vector3(2 * m_worldRadius));

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal) =>
        ShapeMath.RaySphere(origin, dir, m_worldCenter, m_worldRadius + radius, maxDist, out t, out normal);
}
