using System.Numerics;

namespace Engine;

/// <summary>
/// The upright capsule of a walking character (radius, height, centre) as the queries see it. Movement with
/// sliding, steps and slopes arrives with the mover increment; until then the shape and its settings are kept.
/// </summary>
public sealed partial class CharacterMover : Collider
{
    [Serialized] private float m_radius = 0.5f;
    [Serialized] private float m_height = 2f;
    [Serialized] private Vector3 m_center;
    private Vector3 m_p0, m_p1;
    private float m_worldRadius;

    public float Radius { get => m_radius; set { m_radius = MathF.Max(0, value); ShapeChanged(); } }
    public float Height { get => m_height; set { m_height = MathF.Max(0, value); ShapeChanged(); } }
    public Vector3 Center { get => m_center; set { m_center = value; ShapeChanged(); } }
    public float SkinWidth { get; set; } = 0.08f;
    public float StepOffset { get; set; } = 0.3f;
    public float SlopeLimit { get; set; } = 45f;
    public float MinMoveDistance { get; set; } = 0.001f;
    public bool IsGrounded { get; internal set; }

    protected override void OnSynced()
    {
        var s = Vector3.Abs(WorldScale);
        m_worldRadius = m_radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0, m_height * s.Y * 0.5f - m_worldRadius);
        var c = Vector3.Transform(m_center, m_world);
        m_p0 = c - Vector3.UnitY * half;
        m_p1 = c + Vector3.UnitY * half;
    }

    /// <summary>The capsule's world axis ends and radius, as of the last sync.</summary>
    internal (Vector3 P0, Vector3 P1, float Radius) WorldCapsule => (m_p0, m_p1, m_worldRadius);

    protected override Bounds ComputeWorldBounds()
    {
        var r = new Vector3(m_worldRadius);
        return Bounds.FromMinMax(m_p0 - r, m_p1 + r);
    }

    /// <summary>The world box of the capsule at the object's present pose.</summary>
    public Bounds Bounds
    {
        get
        {
            SyncPose();
            return m_worldBounds;
        }
    }

    internal override bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal) =>
        ShapeMath.RayCapsule(origin, dir, m_p0, m_p1, m_worldRadius + radius, maxDist, out t, out normal);
}
