/*
 * Turns a source and a target into a queue of legs in travel order. GetNavInfo tries a direct
 * nav-mesh route when the ends are close, a waypoint graph is lacking or this is not the first
 * navigation; otherwise, or when that fails on a first navigation, PlanByWaypoints chooses between
 * walking the graph and hopping to a teleporter near the target. A walk whose search runs out of
 * range can still become the hop. Nested routines are drained with MoveNext inside their parent,
 * so they do nothing unless drained, and they end when the outer routine is stopped.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Navigation.Waypoints;
using Game.Util;
using Game.World;
using Result = Game.Navigation.Pathfinding.FindWayPointPathResult;

namespace Game.Navigation;

// Planning a way into fragments: by waypoints, with or without a hop at the target-side teleporter.
public sealed partial class NavigationManager
{
    /// <summary>
    /// Looked up again on each use, so flags and positions are written to whatever data the manager
    /// holds at that moment, even after a routine has waited for some frames.
    /// </summary>
    private static DataUserInfoManager.MainMapNavData NavData => DataUserInfoManager.Instance.CurMainMapNavData;

    /// <summary>
    /// Plans the way from <paramref name="source"/> to <paramref name="target"/> into <paramref name="fragments"/>
    /// (cleared first), as a routine of the caller; an empty queue and a tip when there is no way.
    /// </summary>
    public IEnumerator GetNavInfo(Queue<NavFragment>? fragments, Vector3 source, Vector3 target, int srcWayPointId, int tarWayPointId,
        List<int>? telIds, float stopDistanceSqr, bool forceTeleport, bool isFirstNav)
    {
        fragments ??= new Queue<NavFragment>();
        fragments.Clear();
        float d2 = HorizontalSq(source, target);
        // Already within the stop distance: the queue stays empty and no tip is shown, so an empty
        // queue alone does not mean that planning failed.
        if (d2 < stopDistanceSqr) yield break;
        var dst = Pathfinding.GetPathFinding(tarWayPointId);
        var src = Pathfinding.GetPathFinding(srcWayPointId);
        bool hasDst = EngineObject.IsAlive(dst), hasSrc = EngineObject.IsAlive(src);
        // An unset minimum distance counts as 0, which no distance is below; the direct attempt
        // then depends on the graphs and isFirstNav alone.
        if (MathF.Sqrt(d2) < (m_minNavMeshDistance ?? 0) || !hasDst || !hasSrc || !isFirstNav)
        {
            // The water test and the route's last point use the ground under the target; without a
            // ground hit the given height is kept.
            if (NavUtility.GetTopestGroundPos(target, out var grounded, 5000)) target = grounded;
            if (NavUtility.IsInUnwalkableWaterArea(target))
            {
                ShowUnreachableTip();
                yield break;
            }
            // The last argument turns strict off, so a partial path is accepted as found too.
            bool found = NavUtility.TryNavByNavMesh(source, target, out var route, false);
            // Nav data is rebuilt only for ends closer than the limit; a longer failed route goes
            // straight on to the waypoint plan.
            if (!found && d2 < Pathfinding.DistanceSqrForNav)
            {
                target.Y = source.Y;
                var wait = RebuildBetween(source, target);
                while (wait.MoveNext()) yield return wait.Current;
                found = NavUtility.TryNavByNavMesh(source, target, out route, false);
            }
            if (found)
            {
                var final = new NavFragment { type = FragmentEndType.Final, final = true };
                AddNavPointsToList(final.points, route);
                final.points.Add(target);
                fragments.Enqueue(final);
                yield break;
            }
        }
        // Reached when the direct attempt was skipped or failed. A later navigation never gets a
        // waypoint plan and ends with the unreachable tip.
        if (isFirstNav && hasDst)
        {
            // Walking needs a graph at the source, while a forced teleport starts where the player
            // stands and can do without one.
            if (!forceTeleport && !hasSrc)
            {
                ShowStartPositionIllegalTip();
                yield break;
            }
            var plan = PlanByWaypoints(fragments, source, target, hasSrc ? src : null, dst!, telIds, forceTeleport);
            while (plan.MoveNext()) yield return plan.Current;
            yield break;
        }
        ShowUnreachableTip();
    }

    // Waits for the local rebuild between the two points; without a controller there is nothing to wait for.
    private static IEnumerator RebuildBetween(Vector3 from, Vector3 to)
    {
        // With no live controller this ends at once, and the caller repeats its route test on
        // unchanged nav data.
        var controller = NavMeshBuilderController.Instance;
        if (!EngineObject.IsAlive(controller)) yield break;
        var wait = controller.UpdateNavMeshAsync(from, to, null, 0, 0);
        while (wait.MoveNext()) yield return wait.Current;
    }

    /// <summary>
    /// Decides between walking and hopping. The candidate's listed distance serves twice: it is
    /// compared with the straight distance here and then limits the graph search. With a listed
    /// distance of 100 and a straight distance of 80, the walk is tried, and a search that reports
    /// OutRange falls back to the hop. With 30 against 80 the hop is taken at once, provided 80 is
    /// not under TeleportDistanceMin.
    /// </summary>
    private IEnumerator PlanByWaypoints(Queue<NavFragment> fragments, Vector3 source, Vector3 target, Pathfinding? src, Pathfinding dst,
        List<int>? telIds, bool forceTeleport)
    {
        var endNode = dst.GetNearestNode(target);
        bool hasCandidate = false;
        int candidate = 0;
        var candidatePos = Vector3.Zero;
        float maxFindRange = float.MaxValue;
        if (GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_MainCity && endNode != null && telIds != null)
        {
            // The first teleporter in the node's own order that is also in telIds wins; later ones
            // are not compared. The distance list runs parallel to the id list, and a missing
            // entry becomes float.MaxValue, which rules out the direct hop below.
            for (int k = 0; k < endNode.nearestTel.Count; k++)
            {
                if (!telIds.Contains(endNode.nearestTel[k])) continue;
                candidate = endNode.nearestTel[k];
                candidatePos = TeleporterManager.Instance.GetTelPosition(candidate);
                maxFindRange = k < endNode.nearestTelDis.Count ? endNode.nearestTelDis[k] : float.MaxValue;
                hasCandidate = true;
                break;
            }
        }
        // Walking is considered only inside a single graph; ends on different graphs, or a source
        // without one, can only be joined by the hop.
        if (!forceTeleport && src == dst)
        {
            float dist = MathF.Sqrt(HorizontalSq(source, target));
            if (maxFindRange > dist || dist < TeleportDistanceMin || !hasCandidate)
            {
                var walk = MoveWithoutTeleporter(fragments, source, target, src, maxFindRange, endNode, hasCandidate, candidate, candidatePos);
                while (walk.MoveNext()) yield return walk.Current;
                yield break;
            }
        }
        // A candidate without a listed distance is not enough here, so it ends in the tip like
        // having no candidate.
        if (hasCandidate && maxFindRange < float.MaxValue)
        {
            var hop = MoveByTeleporter(fragments, source, target, candidate, candidatePos, endNode);
            while (hop.MoveNext()) yield return hop.Current;
            yield break;
        }
        ShowUnreachableTip();
    }

    /// <summary>
    /// Walks the graph from the source: a nav-mesh route to the second path point, then the graph's
    /// own points. Only that first stretch is tested against the nav data.
    /// </summary>
    private IEnumerator MoveWithoutTeleporter(Queue<NavFragment> fragments, Vector3 source, Vector3 target, Pathfinding? src,
        float maxFindRange, PathNode? endNode, bool hasCandidate, int candidate, Vector3 candidatePos)
    {
        if (!EngineObject.IsAlive(src)) yield break;
        NavData.m_passTelepoter = false;
        // Starts as Failed so that a search which never calls back is handled as a failure.
        var result = Result.Failed;
        var points = new List<Vector3>();
        var gen = src.GenerateWaypointPathAsync(source, target, (r, p) =>
        {
            result = r;
            foreach (var n in p.PathNodes) points.Add(n.position);
        }, false, true, maxFindRange, endNode);
        while (gen.MoveNext()) yield return gen.Current;
        if (result is Result.Failed or Result.Empty)
        {
            ShowStartPositionIllegalTip();
            yield break;
        }
        // The way on the graph is longer than the limit allows; the hop replaces it, and without a
        // candidate planning ends with no leg and no tip.
        if (result == Result.OutRange)
        {
            if (!hasCandidate) yield break;
            var hop = MoveByTeleporter(fragments, source, target, candidate, candidatePos, endNode);
            while (hop.MoveNext()) yield return hop.Current;
            yield break;
        }
        // One tip for one failed planning: a path too short to walk ends here.
        if (points.Count <= 1)
        {
            ShowStartPositionIllegalTip();
            yield break;
        }
        // The leg keeps neither the first nor the last point, so two points would leave no
        // waypoint to walk to.
        if (points.Count < 3)
        {
            ShowUnreachableTip();
            yield break;
        }
        var first = points[1];
        var (ok, _) = NavUtility.TryNavByNavMeshWithUnNavableType(source, first, out var route, false);
        if (!ok && HorizontalSq(source, first) < Pathfinding.DistanceSqrForNav)
        {
            var wait = RebuildBetween(source, first);
            while (wait.MoveNext()) yield return wait.Current;
            (ok, _) = NavUtility.TryNavByNavMeshWithUnNavableType(source, first, out route, false);
        }
        if (!ok)
        {
            ShowStartPositionIllegalTip();
            yield break;
        }
        var fragment = new NavFragment { type = FragmentEndType.WayPoint };
        AddNavPointsToList(fragment.points, route);
        // Five points give indices 1, 2 and 3. The last point is left out, so this leg stops short
        // of the target and no final leg is queued after it.
        for (int i = 1; i < points.Count - 1; i++) fragment.points.Add(points[i]);
        fragments.Enqueue(fragment);
    }

    /// <summary>The hop at the target-side teleporter: teleport where the player stands, then on from the teleporter.</summary>
    private IEnumerator MoveByTeleporter(Queue<NavFragment> fragments, Vector3 source, Vector3 target, int telId, Vector3 telPos, PathNode? endNode)
    {
        NavData.m_passTelepoter = true;
        NavData.m_navTelPos2 = telPos;
        // The single point is the source itself, so there is nothing to walk before the teleport.
        // It has to be queued before the legs that start at the teleporter.
        fragments.Enqueue(new NavFragment { type = FragmentEndType.Teleport, telId = telId, points = { source } });
        var after = FromTeleporter(fragments, telPos, target, endNode, finalFlag: true);
        while (after.MoveNext()) yield return after.Current;
    }

    /// <summary>
    /// Plans the part after a teleport, beginning at the teleporter's position. When no live graph
    /// covers that position, nothing is added and the teleport stays the last leg.
    /// </summary>
    private static IEnumerator FromTeleporter(Queue<NavFragment> fragments, Vector3 telPos, Vector3 target, PathNode? endNode, bool finalFlag)
    {
        var graph = MyUtils.GetPathFindingByPos(telPos);
        if (!EngineObject.IsAlive(graph)) yield break;
        var result = Result.Failed;
        var points = new List<Vector3>();
        var gen = graph.GenerateWaypointPathAsync(telPos, target, (r, p) =>
        {
            result = r;
            foreach (var n in p.PathNodes) points.Add(n.position);
        }, false, false, float.MaxValue, endNode);
        while (gen.MoveNext()) yield return gen.Current;
        if (result == Result.Success)
        {
            var fragment = new NavFragment { type = FragmentEndType.WayPoint };
            // Unlike a walk from the player, index 0 is kept because no nav-mesh route is put
            // before it; the last point is left out here too.
            for (int i = 0; i < points.Count - 1; i++) fragment.points.Add(points[i]);
            fragments.Enqueue(fragment);
        }
        else if (result is Result.Failed or Result.Empty)
        {
            // Without a graph path the leg is a straight line of two points, untested against the
            // nav data. finalFlag lets the caller decide whether it counts as the final leg.
            fragments.Enqueue(new NavFragment { type = FragmentEndType.Final, final = finalFlag, points = { telPos, target } });
        }
    }
}
