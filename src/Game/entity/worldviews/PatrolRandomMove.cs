/*
 * Moves an NPC in timed straight legs around a map spot. Init must run first, since it places the
 * body and plans the first leg. After that, each Execute call waits, takes one step or plans the
 * next leg, chosen by comparing two elapsed counters with the configured wait and the leg's
 * planned time. CalculateMoveInfo turns a goal into that time, a heading and a velocity. Pause
 * freezes the counters, so Resume carries on with the same leg.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Util;

namespace Game.Entity;

/// <summary>A patrol NPC wandering around an open-world spot: a random point within its range, a wait, the next point.</summary>
public sealed class PatrolRandomMove : Behaviour, IPatrolAction, ICachedPositoinAction
{
    public const string FakeShadowName = "FakeShadow";

    public Vector3 m_center;
    public bool m_pause;
    public SimplePatrolRandomMoveConfig? m_config;
    public Vector3 m_nextPoint;
    /// <summary>
    /// Velocity vector of the current leg, heading times configured speed; the scalar speed stays
    /// in the config.
    /// </summary>
    public Vector3 m_speed;
    public Vector3 m_direction;
    public float m_idleElapse;
    public float m_moveTime;
    public float m_moveElapse;
    public Animator? m_animator;
    public Transform? m_trans;
    public Transform? m_fakeShadow;

    public Vector3 CachedPosition => (m_trans ?? Transform).Position;

    public Vector3 CachedTarget => m_nextPoint;

    public void Init(SimplePatrolRandomMoveConfig config)
    {
        m_trans = Transform;
        m_config = config;
        m_fakeShadow = FindChild(Transform, FakeShadowName);
        m_center = SpotPosition(config.MapEntityId);
        m_animator = Object.FindInTree<Animator>(true);
        m_animator?.Params.Set(PatrolMath.MoveSpeed, config.Speed);
        // GetNextPoint draws around m_center, so the spot has to be known by now. The body must
        // also be placed before CalculateMoveInfo, which measures the leg from its position.
        var first = config.CachedPosition ?? GetNextPoint();
        m_trans.Position = PatrolMath.OnGround(first);
        CalculateMoveInfo(config.CachedTargetPosition ?? GetNextPoint());
        m_moveElapse = 0;
        // The first leg starts at once.
        m_idleElapse = config.IdleTime;
    }

    // The map entity's position; zero when it or its file is missing (the reader has logged the file).
    private static Vector3 SpotPosition(int mapEntityId)
    {
        try
        {
            return MyUtils.GetBigWorldMapEntityPosition(mapEntityId);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or MessagePack.MessagePackSerializationException)
        {
            return Vector3.Zero;
        }
    }

    private static Transform? FindChild(Transform root, string name)
    {
        // Searches direct children only and takes the first match; without one the walk simply
        // runs with no shadow to tilt.
        foreach (var child in root.Children)
            if (child.Object.Name == name) return child;
        return null;
    }

    /// <summary>A point at least 1 and at most the range from the spot, at height 0 (the walk puts it on the ground).</summary>
    public Vector3 GetNextPoint()
    {
        var p = MyUtils.GetRandom2D(m_center.X, m_center.Z, m_config?.Range ?? 0, 1);
        return new Vector3(p.X, 0, p.Y);
    }

    public void CalculateMoveInfo(Vector3 point)
    {
        var trans = m_trans ?? Transform;
        m_nextPoint = point;
        // Height is dropped, so time and heading are horizontal: a goal 6 away at speed 2 gives 3
        // s, whatever the slope.
        var h = point - trans.Position;
        h.Y = 0;
        float d = h.Length();
        float speed = m_config?.Speed ?? 0;
        // Speed 0 divides by 1 instead, which keeps the time finite; the body then stays in place
        // for the leg.
        m_moveTime = d / (speed == 0 ? 1 : speed);
        // A goal at the current position gives a zero heading, not NaN, and Face then leaves the
        // yaw alone.
        m_direction = d > 0 ? h / d : Vector3.Zero;
        Face(trans);
        m_speed = m_direction * speed;
    }

    private void Face(Transform trans)
    {
        if (PatrolMath.Yaw(m_direction) is { } yaw) trans.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    public void Execute()
    {
        if (m_pause || m_config == null) return;
        float dt = GameTime.Delta;
        if (m_idleElapse < m_config.IdleTime)
        {
            m_idleElapse += dt;
            Idle();
        }
        else if (m_moveTime > m_moveElapse)
        {
            // A leg ends by time, not by reaching m_nextPoint, so the last step can carry the body
            // slightly past it.
            m_moveElapse += dt;
            var trans = m_trans ?? Transform;
            var next = trans.Position + m_speed * dt;
            var normal = Vector3.UnitY;
            // Without a ground hit the step keeps its current height and an upright normal.
            if (Navigation.NavUtility.GetTopestGroundPos(next, out var ground, out var n, PatrolMath.GroundProbeHeight))
            {
                next = ground;
                normal = n;
            }
            trans.Position = next;
            if (m_fakeShadow is { } shadow && EngineObject.IsAlive(shadow))
            {
                // Builds a forward that lies on the slope: with normal (0,1,0) and right (1,0,0)
                // it is (0,0,1). It has no length when the normal is parallel to right, hence the
                // check.
                var forward = Vector3.Cross(normal, -trans.Right);
                if (forward.LengthSquared() > 1e-12f) shadow.Rotation = Rotations.LookRotation(forward, normal);
            }
            Run();
        }
        else
        {
            CalculateMoveInfo(GetNextPoint());
            m_moveElapse = 0;
            m_idleElapse = 0;
        }
    }

    public void Idle() => PatrolMath.SetRun(m_animator, false);

    public void Run() => PatrolMath.SetRun(m_animator, true);

    public void Pause()
    {
        // Execute returns early while paused, so the run flag has to be cleared here.
        Idle();
        m_pause = true;
    }

    public void Resume()
    {
        m_pause = false;
        Face(m_trans ?? Transform);
    }
}
