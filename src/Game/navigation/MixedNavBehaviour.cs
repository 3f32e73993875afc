/*
 * Decides when a walker on one leg of a route has arrived and which waypoint comes next. Init
 * loads the leg; GetNextTarget then advances the index inherited from the base class, and
 * IsReachedCurrentTarget tests the owner's position against the base rule, the route's end and the
 * leg's last waypoint, in that order.
 */
using System.Numerics;
using Game.Util;

namespace Game.Navigation;

/// <summary>Walks one leg of a route; a leg that is not the last may end early once the route's target is near.</summary>
public sealed class MixedNavBehaviour : BaseNavBehaviour
{
    public List<Vector3> m_wayPoints = new();
    public Vector3 m_targetPos;
    public float m_targetSpanSqr;
    public bool m_final;
    public Vector3 m_endPoint;
    public Action<bool>? m_onSwitchTrigger;
    public readonly List<int?> m_linkedFlags = new();

    public MixedNavBehaviour(Action<bool>? reachedCallback, Action<bool>? onSwitchTrigger) : base(reachedCallback) => m_onSwitchTrigger = onSwitchTrigger;

    public void Init(List<Vector3>? wayPoints, float targetSpanSqr, Vector3 targetPos, bool final)
    {
        m_wayPoints = wayPoints ?? new List<Vector3>();
        // An empty leg takes the owner's own position as its target, or zero without an owner.
        m_targetPos = m_wayPoints.Count > 0 ? m_wayPoints[^1] : m_owner?.Transform.Position ?? Vector3.Zero;
        m_endPoint = targetPos with { Y = 0 };
        m_targetSpanSqr = targetSpanSqr;
        m_final = final;
    }

    public override Vector3? GetNextTarget()
    {
        m_curNavIndex++;
        return m_curNavIndex < m_wayPoints.Count ? m_wayPoints[m_curNavIndex] : null;
    }

    public override bool HasNextTarget => m_curNavIndex < m_wayPoints.Count;

    public override bool IsFinalPoint() => m_wayPoints.Count == m_curNavIndex + 1;

    public override void MoveToPosition(Vector3 pos) => Move();

    public override bool IsReachedCurrentTarget()
    {
        if (base.IsReachedCurrentTarget()) return true;
        var position = m_owner!.Transform.Position;
        // The early end opens at the third waypoint from the end: with 10 points, from index 7. It
        // measures to the route's target, not to this leg's last point.
        if (!m_final && m_curNavIndex > m_wayPoints.Count - 4
            && MathF.Sqrt(NavUtility.GetDistanceSqrXZ(m_endPoint, position)) < NavUtility.UseNavmeshDistance)
            return true;
        if (m_wayPoints.Count == 0) return false;
        // Both choices are squared, to match the squared distance below.
        float limit = m_useDefaultDistanceCheck ? Sq(MyUtils.GetStopDisForNavigationByRideState()) : m_targetSpanSqr;
        return NavUtility.GetDistanceSqrXZ(position, m_targetPos) < limit;
    }

    private static float Sq(float v) => v * v;
}
