using System.Numerics;

namespace Engine;

/// <summary>
/// A shape the physics queries see while its object is active and the collider enabled. The world pose is
/// taken when the physics world syncs (once a frame, on a change of the collider set, or on
/// <see cref="Physics.Sync"/>), so queries within a frame see a consistent world.
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] private bool m_isTrigger;
    internal int m_slot = -1;
    internal Bounds m_worldBounds;
    internal Matrix4x4 m_world, m_worldInverse;
    private Vector3 m_syncedPosition, m_syncedScale;
    private Quaternion m_syncedRotation;
    internal bool m_shapeDirty = true;

    public bool IsTrigger
    {
        get => m_isTrigger;
        set => m_isTrigger = value;
    }

    /// <summary>The world box of the shape as of the last sync.</summary>
    public Bounds WorldBounds => m_worldBounds;

    protected override void OnEnabled() => PhysicsWorld.Of(m_context).Add(this);
    protected override void OnDisabled() => PhysicsWorld.Of(m_context).Remove(this);

    /// <summary>Marks the shape's parameters changed, so the next query re-reads it.</summary>
    protected void ShapeChanged()
    {
        m_shapeDirty = true;
        if (m_slot >= 0) PhysicsWorld.Of(m_context).MarkDirty();
    }

    /// <summary>Takes the current world pose; true when it or the shape changed since the last sync.</summary>
    internal bool SyncPose()
    {
        var t = Transform;
        var p = t.Position;
        var r = t.Rotation;
        var s = t.WorldScale;
        if (!m_shapeDirty && p == m_syncedPosition && r == m_syncedRotation && s == m_syncedScale) return false;
        m_syncedPosition = p;
        m_syncedRotation = r;
        m_syncedScale = s;
        m_shapeDirty = false;
        m_world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        Matrix4x4.Invert(m_world, out m_worldInverse);
        OnSynced();
        m_worldBounds = ComputeWorldBounds();
        return true;
    }

    protected internal Vector3 WorldScale => m_syncedScale;
    protected internal Quaternion WorldRotation => m_syncedRotation;

    /// <summary>Lets a shape derive world data after a sync, before its bounds are read.</summary>
    protected virtual void OnSynced() { }

    protected abstract Bounds ComputeWorldBounds();

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> (0 for a ray) along the unit direction; the entry
    /// distance and the outward normal at the contact.
    /// </summary>
    internal abstract bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDist, out float t, out Vector3 normal);

    /// <summary>Point of contact of a hit: on the ray for a ray, on the shape's surface for a sweep.</summary>
    internal static Vector3 ContactPoint(Vector3 origin, Vector3 dir, float radius, float t, Vector3 normal) =>
        origin + dir * t - normal * radius;
}
