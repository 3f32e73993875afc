/*
 * Walks the view along a queue of path corners, one step per call. Each call snaps both ends to
 * the navigation mesh, refills the queue if needed, drops corners already within reach, then turns
 * and moves towards the current one. Queue, current corner and m_lastNavDstPos carry over between
 * calls. True means only that a step was made, so the caller judges arrival.
 */
using System.Numerics;
using Engine;
using Game.Navigation;

namespace Game.Entity;

// The nav-agent walk of a target move: from corner to corner of a navigation-mesh path, recomputed only when the
// nearest navigation point of the destination changes.
public partial class ViewAvatar
{
    private const float OneStep = 0.033f;
    private const int NavSampleHeight = 2;

    public readonly Queue<Vector3> m_corners = new();
    public Vector3 m_curMoveCornerPos;
    public Vector3 lastMoveCornerPos;
    public bool HaveValidNextCorner;

    /// <summary>One step towards <paramref name="dstPosition"/>; false when no path exists.</summary>
    public bool MoveByNaviAgent(Vector3 srcPos, Vector3 dstPosition, bool forceReCalculate, NavPath? navMeshPathIn, bool stop)
    {
        float up = m_characterController?.Center.Y ?? 0;
        var source = NavUtility.GetNearestNavPos(srcPos, up, NavSampleHeight);
        var target = NavUtility.GetNearestNavPos(dstPosition, up, NavSampleHeight);
        // A stick move zeroes m_lastNavDstPos, so the next walk plans again instead of resuming
        // old corners.
        if (forceReCalculate || target != m_lastNavDstPos)
        {
            m_corners.Clear();
            var path = navMeshPathIn;
            if (path == null)
            {
                path = NavUtility.CalculateNavMeshPath(source, target, up, NavUtility.NavWalkableAreaMask, false);
                if (path == null)
                {
                    if (stop)
                    {
                        if (isPlayer) NavigationManager.ShowUnreachableTip();
                        ChangeToIdleState(ForcePlayType.none);
                    }
                    // m_lastNavDstPos is left as it was, so a new destination is searched for
                    // again on the next call.
                    return false;
                }
                m_lastNavDstPos = target;
                m_corners.Enqueue(source);
            }
            foreach (var c in path.Corners) m_corners.Enqueue(c);
            HaveValidNextCorner = true;
            if (m_corners.Count > 1) m_curMoveCornerPos = m_corners.Dequeue();
        }
        // One step's length: speed 6 gives 0.198, compared squared (about 0.039) with the squared
        // distance.
        float reach = m_speed * OneStep;
        float d = NavUtility.GetDistanceSqrXZ(m_curMoveCornerPos, Transform.Position);
        while (d <= reach * reach)
        {
            HaveValidNextCorner = false;
            // With no corners left the walk aims at the snapped target, and the break keeps
            // Dequeue off an empty queue.
            if (m_corners.Count == 0)
            {
                m_curMoveCornerPos = target;
                break;
            }
            m_curMoveCornerPos = m_corners.Dequeue();
            d = NavUtility.GetDistanceSqrXZ(m_curMoveCornerPos, Transform.Position);
            HaveValidNextCorner = true;
        }
        var dir = m_curMoveCornerPos - Transform.Position;
        if (m_curMoveCornerPos != lastMoveCornerPos) lastMoveCornerPos = m_curMoveCornerPos;
        // Only the horizontal part steers, matching the XZ distance test.
        var flat = new Vector3(dir.X, 0, dir.Z);
        SetFaceDir(flat, m_speed);
        Move(flat, m_speed, true);
        return true;
    }
}
