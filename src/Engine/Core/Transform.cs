using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public partial class Transform : Component
{
    internal Transform? m_parent;
    internal readonly List<Transform> m_children = new();

    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    private bool m_worldDirty = true;
    private Vector3 m_worldPosition;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private Vector3 m_worldScale = Vector3.One;

    internal Transform() { }

    /// <summary>An empty transform of the same kind, for copies of objects.</summary>
    internal virtual Transform NewOfSameKind() => new();

    /// <summary>Copies what a kind of transform adds beyond the pose (a UI rect's anchors and size).</summary>
    internal virtual void CopyKindFrom(Transform source) { }

    /// <summary>Set whenever this transform or an ancestor changes; game code clears it.</summary>
    public bool Moved { get; set; }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get { ThrowIfDestroyed(); return m_localPosition; }
        set { ThrowIfDestroyed(); m_localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get { ThrowIfDestroyed(); return m_localRotation; }
        set { ThrowIfDestroyed(); m_localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get { ThrowIfDestroyed(); return m_localScale; }
        set { ThrowIfDestroyed(); m_localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { Refresh(); return m_worldPosition; }
        set
        {
            ThrowIfDestroyed();
            if (m_parent is null) m_localPosition = value;
            else
            {
                var p = m_parent;
                var local = Vector3.Transform(value - p.Position, Quaternion.Inverse(p.Rotation));
                m_localPosition = SafeDivide(local, p.WorldScale);
            }
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return m_worldRotation; }
        set
        {
            ThrowIfDestroyed();
            var q = Quaternion.Normalize(value);
            m_localRotation = m_parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(m_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales down the chain; skew from rotated non-uniform parents is ignored.</summary>
    public Vector3 WorldScale
    {
        get { Refresh(); return m_worldScale; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 LocalToWorldPoint(Vector3 p) => Position + Vector3.Transform(WorldScale * p, Rotation);
    public Vector3 WorldToLocalPoint(Vector3 p) => SafeDivide(Vector3.Transform(p - Position, Quaternion.Inverse(Rotation)), WorldScale);
    public Vector3 LocalToWorldDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 WorldToLocalDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Turns by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = m_localRotation * q;
    }

    /// <summary>Turns the position and rotation about <paramref name="point"/> by <paramref name="degrees"/> around <paramref name="axis"/>.</summary>
    public void Orbit(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : LocalToWorldDirection(delta);

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    private void MarkDirty()
    {
        Moved = true;
        // A node is refreshed only after its parent, so below a dirty node everything is dirty already: posing a
        // skeleton bone by bone no longer walks each bone's whole subtree again.
        if (m_worldDirty) return;
        m_worldDirty = true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_children)) child.MarkDirty();
    }

    /// <summary>
    /// An animation's local position for a live node: a key that leaves the node where it stands changes nothing,
    /// so a still bone does not make its subtree work out its world pose again.
    /// </summary>
    internal void PoseLocalPosition(Vector3 value)
    {
        if (value.Equals(m_localPosition)) return;
        m_localPosition = value;
        MarkDirty();
    }

    /// <summary>The same for a local rotation, already of unit length.</summary>
    internal void PoseLocalRotation(Quaternion value)
    {
        if (value.Equals(m_localRotation)) return;
        m_localRotation = value;
        MarkDirty();
    }

    /// <summary>
    /// The world pose as one scale-rotation-translation matrix, refreshed once (a skinned body asks it of every
    /// bone every frame).
    /// </summary>
    internal Matrix4x4 WorldTrs()
    {
        Refresh();
        var m = Matrix4x4.CreateFromQuaternion(m_worldRotation);
        var s = m_worldScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = m_worldPosition.X; m.M42 = m_worldPosition.Y; m.M43 = m_worldPosition.Z;
        return m;
    }

    /// <summary>Works out the world pose now if it is stale, so that later reads of it only read.</summary>
    internal void RefreshWorld() => Refresh();

    private void Refresh()
    {
        ThrowIfDestroyed();
        if (!m_worldDirty) return;
        if (m_parent is null)
        {
            m_worldPosition = m_localPosition;
            m_worldRotation = m_localRotation;
            m_worldScale = m_localScale;
        }
        else
        {
            var p = m_parent;
            p.Refresh();
            m_worldRotation = Quaternion.Normalize(p.m_worldRotation * m_localRotation);
            m_worldScale = p.m_worldScale * m_localScale;
            m_worldPosition = p.m_worldPosition + Vector3.Transform(p.m_worldScale * m_localPosition, p.m_worldRotation);
        }
        m_worldDirty = false;
    }
}
