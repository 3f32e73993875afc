using System.Numerics;

namespace Engine;

/// <summary>
/// A body the fixed step moves. A dynamic body takes gravity, forces, torques and drag, and its sphere or box
/// collider on the same object stops against the other colliders (it slides along what it meets; no bounce, no
/// friction). A kinematic body is moved only by its transform. Both keep their angular velocity, which turns a
/// dynamic body each step. A kinematic body measures its velocity from its transform's motion frame to frame.
/// </summary>
public sealed class RigidBody : Behaviour
{
    [Serialized] private float m_mass = 1;
    [Serialized] private float m_drag;
    [Serialized] private float m_angularDrag = 0.05f;
    [Serialized] private bool m_useGravity = true;
    [Serialized] private bool m_isKinematic;

    private Vector3 m_force, m_torque;
    private Vector3 m_lastPosition;
    private bool m_hasLastPosition;

    /// <summary>The pull of gravity on dynamic bodies, units per second squared.</summary>
    public static Vector3 Gravity => new(0, -9.81f, 0);

    /// <summary>Raised in the current context after each fixed step has moved its bodies.</summary>
    public static event Action? Stepped
    {
        add => RigidBodyWorld.Of(EngineContext.Current).Stepped += value;
        remove => RigidBodyWorld.Of(EngineContext.Current).Stepped -= value;
    }

    public float Mass { get => m_mass; set => m_mass = value > 0 && float.IsFinite(value) ? value : m_mass; }
    public float Drag { get => m_drag; set => m_drag = Math.Max(0, value); }
    public float AngularDrag { get => m_angularDrag; set => m_angularDrag = Math.Max(0, value); }
    public bool UseGravity { get => m_useGravity; set => m_useGravity = value; }

    /// <summary>A kinematic body ignores forces; turning it kinematic stops it.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (value && !m_isKinematic) Velocity = Vector3.Zero;
            m_isKinematic = value;
        }
    }

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds a force (mass × units per second squared) for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (float.IsFinite(force.X + force.Y + force.Z)) m_force += force;
    }

    /// <summary>Adds a torque for the next step; a body turns as a unit sphere of its mass.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (float.IsFinite(torque.X + torque.Y + torque.Z)) m_torque += torque;
    }

    protected override void OnEnabled()
    {
        m_hasLastPosition = false;
        RigidBodyWorld.Of(EngineContext.Current).Add(this);
    }

    // A kinematic body's velocity is how far its transform moved over the last frame, for those that read it
    // (a sound attached with it); a dynamic body's is the simulation's own.
    protected override void OnLateUpdate()
    {
        if (!m_isKinematic)
        {
            m_hasLastPosition = false;
            return;
        }
        var at = Transform.Position;
        float dt = GameTime.Delta;
        Velocity = m_hasLastPosition && dt > 0 ? (at - m_lastPosition) / dt : Vector3.Zero;
        m_lastPosition = at;
        m_hasLastPosition = true;
    }

    protected override void OnDisabled()
    {
        RigidBodyWorld.Of(EngineContext.Current).Remove(this);
        m_force = m_torque = Vector3.Zero;
    }

    internal void Step(float dt, PhysicsWorld world)
    {
        var t = Transform;
        if (m_isKinematic)
        {
            m_force = m_torque = Vector3.Zero;
            return;
        }
        var accel = m_force / m_mass + (m_useGravity ? Gravity : Vector3.Zero);
        var v = (Velocity + accel * dt) / (1 + m_drag * dt);
        // A unit sphere's moment of inertia is 2/5 of its mass.
        var w = (AngularVelocity + m_torque / (0.4f * m_mass) * dt) / (1 + m_angularDrag * dt);
        m_force = m_torque = Vector3.Zero;
        AngularVelocity = w;
        float angle = w.Length() * dt;
        if (angle > 0 && float.IsFinite(angle)) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
        var motion = v * dt;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Velocity = Vector3.Zero;
            return;
        }
        var collider = Object.Get<Collider>();
        if (collider == null || !collider.ActiveAndEnabled || collider.IsTrigger || motion == Vector3.Zero)
        {
            t.Position += motion;
            Velocity = v;
            return;
        }
        Velocity = Sweep(t, collider, motion, v, world);
    }

    // Moves along the motion until the shape meets something, then slides along it with what is left (twice at most).
    private static Vector3 Sweep(Transform t, Collider collider, Vector3 motion, Vector3 v, PhysicsWorld world)
    {
        world.EnsureSynced(force: true);
        var (centre, radius) = SweepShape(collider);
        const float skin = 1e-3f;
        for (int pass = 0; pass < 3 && motion.LengthSquared() > 1e-12f; pass++)
        {
            float len = motion.Length();
            var dir = motion / len;
            if (!world.CastNearest(centre, dir, radius, len + skin, collider.Object.Layer == Physics.IgnoreRaycastLayer ? Physics.AllLayers : Physics.DefaultRaycastLayers,
                    QueryTriggerInteraction.Ignore, out var hit, collider) || hit.Collider == null)
            {
                t.Position += motion;
                return v;
            }
            float travel = Math.Max(0, hit.Distance - skin);
            t.Position += dir * travel;
            centre += dir * travel;
            var n = hit.Normal;
            motion = (motion - dir * travel);
            motion -= n * Vector3.Dot(motion, n);
            float into = Vector3.Dot(v, n);
            if (into < 0) v -= n * into;
        }
        return v;
    }

    private static (Vector3 Centre, float Radius) SweepShape(Collider c) => c switch
    {
        SphereCollider s => (s.WorldCenter, s.WorldRadius),
        // A box sweeps as the sphere inside its smallest side.
        BoxCollider b => (b.WorldBounds.Center, 0.5f * MathF.Min(b.Size.X * Math.Abs(b.WorldScale.X),
            MathF.Min(b.Size.Y * Math.Abs(b.WorldScale.Y), b.Size.Z * Math.Abs(b.WorldScale.Z)))),
        _ => (c.WorldBounds.Center, 0.5f * MathF.Min(c.WorldBounds.Size.X, MathF.Min(c.WorldBounds.Size.Y, c.WorldBounds.Size.Z))),
    };
}

/// <summary>The enabled bodies of one context, stepped after the behaviours' fixed updates.</summary>
internal sealed class RigidBodyWorld
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, RigidBodyWorld> s_worlds = new();

    private readonly EngineContext m_context;
    private readonly List<RigidBody> m_bodies = new();
    private readonly List<RigidBody> m_stepping = new();

    public event Action? Stepped;

    private RigidBodyWorld(EngineContext context)
    {
        m_context = context;
        context.Loop.AfterFixedStep += Step;
    }

    public static RigidBodyWorld Of(EngineContext context) => s_worlds.GetValue(context, c => new RigidBodyWorld(c));

    public void Add(RigidBody body)
    {
        if (!m_bodies.Contains(body)) m_bodies.Add(body);
    }

    public void Remove(RigidBody body) => m_bodies.Remove(body);

    private void Step()
    {
        if (m_bodies.Count == 0) return;
        float dt = m_context.Time.FixedDelta;
        var world = PhysicsWorld.Of(m_context);
        m_stepping.Clear();
        m_stepping.AddRange(m_bodies);
        foreach (var body in m_stepping)
        {
            if (!body.ActiveAndEnabled) continue;
            try { body.Step(dt, world); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { Log.Error($"physics: a body failed its step and is left as it was: {ex.Message}", body); }
        }
        try { Stepped?.Invoke(); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { Log.Error($"physics: a fixed-step receiver failed: {ex.Message}"); }
    }
}
