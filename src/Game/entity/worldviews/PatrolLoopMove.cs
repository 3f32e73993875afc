using System.Numerics;
using Engine;
using Game.Config;

namespace Game.Entity;

/// <summary>
/// A patrol NPC walking a closed route: it waits the point's idle time, walks the leg at the point's speed for the
/// leg's time (legs end by time, not by distance) and turns to the next point.
/// </summary>
public sealed class PatrolLoopMove : Behaviour, IPatrolAction, ICachedPositoinAction
{
    private static readonly HashSet<int> s_loggedWithoutPoints = new();

    public SimplePatrolLoopMoveConfig? m_config;
    public int m_curIndex;
    public Vector3 m_speed;
    public float m_moveTime;
    public bool m_pause;
    public float m_idleElapse;
    public Animator? m_animator;
    public float m_moveElapse;
    public Vector3 m_direction;
    public Transform? m_trans;

    private int PointCount => m_config?.Points?.Count ?? 0;

    public Vector3 CachedPosition => (m_trans ?? Transform).Position;

    public Vector3 CachedTarget => PointCount > 0 ? m_config!.Points![Math.Clamp(m_curIndex, 0, PointCount - 1)] : CachedPosition;

    public void Init(SimplePatrolLoopMoveConfig config)
    {
        m_trans = Transform;
        m_animator = Object.FindInTree<Animator>(true);
        m_config = config;
        if (PointCount == 0)
        {
            // The file check refuses such a route; one made otherwise stands still rather than break the frame.
            lock (s_loggedWithoutPoints)
                if (s_loggedWithoutPoints.Add(config.Id)) Log.Error($"Patrol NPC {config.Id}: its loop route has no points; it stands still");
            return;
        }
        if (config.CachedTargetPosition is { } target)
        {
            if (config.CachedPosition is { } at) m_trans.Position = at;
            RefreshNextPointByTarget(target);
        }
        else RefreshNextPoint();
    }

    /// <summary>Resumes the leg toward the first point within 0.1 of the target; with none, starts as a fresh spawn does.</summary>
    public void RefreshNextPointByTarget(Vector3 target)
    {
        var points = m_config!.Points!;
        int j = -1;
        for (int i = 0; i < points.Count; i++)
            if (Vector3.DistanceSquared(points[i], target) < 0.01f) { j = i; break; }
        // The next step adds one to the index, so it is set one before the point to walk to.
        m_curIndex = j switch { > 0 => j - 1, 0 => points.Count - 1, _ => 0 };
        RefreshNextPoint();
    }

    public void RefreshNextPoint()
    {
        if (PointCount == 0) return;
        var trans = m_trans ?? Transform;
        m_curIndex = (m_curIndex + 1) % PointCount;
        float s = PatrolMath.At(m_config!.Speeds, m_curIndex);
        var h = m_config.Points![m_curIndex] - trans.Position;
        h.Y = 0;
        float length = h.Length();
        m_speed = length > 0 ? h / length * s : Vector3.Zero;
        m_animator?.Params.Set(PatrolMath.MoveSpeed, s);
        m_moveTime = length / (s == 0 ? 1 : s);
        if (PatrolMath.Yaw(h) is { } yaw) trans.LocalEulerAngles = new Vector3(0, yaw, 0);
        m_direction = new Vector3(0, trans.LocalEulerAngles.Y, 0);
        m_moveElapse = 0;
        m_idleElapse = 0;
    }

    public void Execute()
    {
        if (m_pause || PointCount == 0) return;
        float dt = GameTime.Delta;
        if (m_idleElapse < PatrolMath.At(m_config!.IdleTimes, m_curIndex))
        {
            PlayIdleAnim();
            m_idleElapse += dt;
            return;
        }
        if (m_moveElapse < m_moveTime)
        {
            var trans = m_trans ?? Transform;
            trans.Position = PatrolMath.OnGround(trans.Position + m_speed * dt);
            PlayRunAnim();
            m_moveElapse += dt;
            if (m_moveElapse > m_moveTime) RefreshNextPoint();
        }
        // A leg of no time (standing on its point already) would otherwise hold the walker there for good.
        else RefreshNextPoint();
    }

    public void PlayIdleAnim() => PatrolMath.SetRun(m_animator, false);

    public void PlayRunAnim() => PatrolMath.SetRun(m_animator, true);

    public void Pause()
    {
        PlayIdleAnim();
        m_pause = true;
    }

    public void Resume()
    {
        (m_trans ?? Transform).LocalEulerAngles = m_direction;
        m_pause = false;
    }
}
