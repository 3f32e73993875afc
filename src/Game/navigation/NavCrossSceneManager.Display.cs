/*
 * Answers a route request in one of four ways: the remembered list when neither endpoint has
 * moved, the target alone when it is under 1 unit away, a navmesh path under 40 units, and a
 * waypoint-graph path joined to the player by navmesh beyond that. Where the navmesh has no path
 * yet, a local build is started and the callback may run only after this method has returned.
 * Succeed and Fail report the outcome and set m_hasLastRoute, which decides whether the shared
 * m_pathPointsList may be replayed.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Result = Game.Navigation.Pathfinding.FindWayPointPathResult;

namespace Game.Navigation;

// The route from the player to a point of the current map, as points for the map to show.
public sealed partial class NavCrossSceneManager
{
    private const float NearSqr = 1f;
    private const float NavMeshSqr = 1600f;

    /// <summary>
    /// The route from the player to <paramref name="dstPos"/> on the current map as points, for display; none
    /// when there is no route. One list, reused and handed to every caller.
    /// </summary>
    public void GetNavigationToPostionPathAsync(Vector3 dstPos, Action<List<Vector3>?>? callBack)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player) || !EngineObject.IsAlive(NavMeshBuilderController.Instance) || PathFindCommand.IsLoadingScene())
        {
            callBack?.Invoke(null);
            return;
        }
        // The height is settled first because the replay test and the routes below all use dst;
        // the raw position stands when no ground is found.
        var dst = NavUtility.GetTopestGroundPos(dstPos, out var ground, 5000) ? ground : dstPos;
        var src = player.Transform.Position;
        // Near allows about 0.00001 units, so any real step by the player plans again.
        if (m_hasLastRoute && Near(src, m_lastSrcPos) && Near(dst, m_lastDstPos))
        {
            callBack?.Invoke(m_pathPointsList);
            return;
        }
        m_pathPointsList.Clear();
        float d = NavUtility.GetDistanceSqrXZ(src, dst);
        if (d < NearSqr)
        {
            m_pathPointsList.Add(dst);
            Succeed(src, dst, callBack);
            return;
        }
        // The distance is squared: 1600 means 40 units, which fits in the 128-unit box that
        // GenerateNavMeshAsync centres on the midpoint.
        if (d < NavMeshSqr)
        {
            if (AddRoute(src, dst))
            {
                Succeed(src, dst, callBack);
                return;
            }
            NavMeshBuilderController.Instance!.GenerateNavMeshAsync(src, dst, ok =>
            {
                if (ok && AddRoute(src, dst)) Succeed(src, dst, callBack);
                else Fail(callBack);
            });
            return;
        }
        // Both ends must fall in the same waypoint graph; two different graphs are not joined.
        var srcGraph = Pathfinding.GetPathFinding(src);
        var dstGraph = Pathfinding.GetPathFinding(dst);
        if (!EngineObject.IsAlive(srcGraph) || !EngineObject.IsAlive(dstGraph) || srcGraph != dstGraph)
        {
            Fail(callBack);
            return;
        }
        var result = Result.Failed;
        var nodes = new List<Vector3>();
        dstGraph.GenerateWaypointPath(src, dst, (r, p) =>
        {
            result = r;
            foreach (var n in p.PathNodes) nodes.Add(n.position);
        }, true);
        // The callback above fills both values and they are read at once, so if it has not run by
        // now the result is still Failed.
        if (result != Result.Success || nodes.Count == 0)
        {
            Fail(callBack);
            return;
        }
        void Finish()
        {
            foreach (var n in nodes) m_pathPointsList.Add(n);
            // The tail starts at the last node, which is already in the list, so corner 0 is
            // skipped. Without a tail the route ends at that node and still succeeds.
            if (NavUtility.TryNavByNavMesh(nodes[^1], dst, out var tail, true) && tail != null)
                for (int i = 1; i < tail.CornerCount; i++) m_pathPointsList.Add(tail.Corners[i]);
            Succeed(src, dst, callBack);
        }
        if (AddRoute(src, nodes[0]))
        {
            Finish();
            return;
        }
        NavMeshBuilderController.Instance!.GenerateNavMeshAsync(src, nodes[0], ok =>
        {
            if (ok && AddRoute(src, nodes[0])) Finish();
            else Fail(callBack);
        });
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Appends nothing when no path is found, so a caller can build the navmesh and call again
    /// without duplicate points.
    /// </summary>
    private bool AddRoute(Vector3 from, Vector3 to)
    {
        if (!NavUtility.TryNavByNavMesh(from, to, out var route, true) || route == null) return false;
        foreach (var c in route.Corners) m_pathPointsList.Add(c);
        return true;
    }

    private void Succeed(Vector3 src, Vector3 dst, Action<List<Vector3>?>? callBack)
    {
        m_lastSrcPos = src;
        m_lastDstPos = dst;
        m_hasLastRoute = true;
        callBack?.Invoke(m_pathPointsList);
    }

    // A failure forgets the endpoints too: the list has been emptied, so replaying it as the old route would be wrong.
    private void Fail(Action<List<Vector3>?>? callBack)
    {
        m_hasLastRoute = false;
        callBack?.Invoke(null);
    }
}
