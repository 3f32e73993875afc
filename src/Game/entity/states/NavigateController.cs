/*
 * Walks an avatar in straight ground-plane lines through a list of way points. Start loads a leg,
 * and each Update takes one step or snaps onto the next point. After the last point Finish stops
 * the run, puts the avatar in idle and then reports through the callback whether the goal was
 * reached, while Stop ends a leg without a report.
 */
using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Navigation;

// Stands in for the navigation's route follower: it walks straight from way point to way point.
public sealed class NavigateController
{
    public ViewAvatar? m_owner;
    public Action<bool>? m_reachCallback;
    private Action<bool>? m_onSwitchTrigger;
    private readonly List<Vector3> m_points = new();
    private int m_next;
    private bool m_running;
    private float m_distanceSpanSqr;
    private Vector3 m_target;

    public void SetOwner(ViewAvatar? owner) => m_owner = owner;

    public void RegisterSwitchTrigger(Action<bool> callback) => m_onSwitchTrigger += callback;

    public void OnSwitchTrigger(bool linked) => m_onSwitchTrigger?.Invoke(linked);

    public void Start(MoveToPositionData? data)
    {
        if (data == null) return;
        m_reachCallback = data.reachCallback;
        m_points.Clear();
        // The points are copied because the request object is shared and refilled by the next
        // request.
        m_points.AddRange(data.wayPoints);
        m_distanceSpanSqr = data.distanceSpan * data.distanceSpan;
        m_target = data.target;
        m_next = 0;
        m_running = true;
    }

    public void Update()
    {
        var owner = m_owner;
        if (!m_running || owner == null) return;
        // A leg without way points ends here on its first Update.
        if (m_next >= m_points.Count)
        {
            Finish(owner);
            return;
        }
        var p = owner.Transform.Position;
        var to = m_points[m_next];
        var flat = new Vector3(to.X - p.X, 0, to.Z - p.Z);
        float step = owner.m_speed * GameTime.FixedDelta;
        // Snapping within one step prevents overshooting and swinging around the point: at speed 5
        // and a tick of 0.02 the step is 0.1. The avatar keeps its own height.
        if (flat.Length() <= MathF.Max(step, 0.01f))
        {
            owner.Transform.Position = new Vector3(to.X, p.Y, to.Z);
            if (++m_next >= m_points.Count) Finish(owner);
            return;
        }
        owner.SetFaceDir(flat, owner.m_speed);
        var motion = Vector3.Normalize(flat) * step;
        if (!owner.CharacterControllerMove(motion)) owner.Transform.Position += motion;
    }

    public void Stop() => m_running = false;

    private void Finish(ViewAvatar owner)
    {
        m_running = false;
        var p = owner.Transform.Position;
        // A zero target or a span of 0 counts as reached once the points are used up. Otherwise
        // squares are compared: a span of 2 allows 4, so stopping 1.5 away (2.25) is an arrival.
        bool reached = m_target == Vector3.Zero || m_distanceSpanSqr <= 0
            || (p.X - m_target.X) * (p.X - m_target.X) + (p.Z - m_target.Z) * (p.Z - m_target.Z) <= MathF.Max(m_distanceSpanSqr, 0.01f);
        owner.ChangeToIdleState(ForcePlayType.none);
        if (!reached) NavigationManager.ShowUnreachableTip();
        m_reachCallback?.Invoke(reached);
    }
}
