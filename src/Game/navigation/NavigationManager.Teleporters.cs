/*
 * Decides whether a trip through two teleporters beats the direct way, and plans that trip.
 * SelectWhichPath loads teleporter data into a cache, builds one candidate list per end, sorts
 * both by straight distance and measures the nearest few along the graph. MoveByTeleporter then
 * queues a leg to the source-side teleporter and the way on from the target-side one. The
 * candidate lists and their pooled entries are shared fields rebuilt by each selection, so no
 * entry may be kept beyond the next one.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Util;
using Result = Game.Navigation.Pathfinding.FindWayPointPathResult;

namespace Game.Navigation;

// Choosing the teleporters worth going through, and the route that walks, teleports and goes on.
public sealed partial class NavigationManager
{
    /// <summary>
    /// A teleporter near the source and one near the target, chosen by measured graph distances, when going
    /// through both is shorter than the direct way by more than "teleportDistanceMin"; else none.
    /// </summary>
    public Vector3[]? SelectWhichPath(Vector3 srcPos, Vector3 tarPos, out int tarID, Pathfinding? srcPathFinding, Pathfinding? dstPathFinding, List<int>? telIDs)
    {
        // The returned array decides, not this id: it also holds the target-side teleporter when
        // the pair turns out too long and null is returned.
        tarID = int.MaxValue;
        if (telIDs is null || telIDs.Count < 2 || !EngineObject.IsAlive(srcPathFinding) || !EngineObject.IsAlive(dstPathFinding)) return null;
        // Ends on different graphs have no direct way, so its length counts as float.MaxValue and
        // practically any measured pair beats it.
        float direct = srcPathFinding != dstPathFinding ? float.MaxValue : dstPathFinding.GetWaypointPathDistance(srcPos, tarPos);
        CollectTelInfos(telIDs);
        GenerateNavInfos(telIDs, srcPathFinding.id, dstPathFinding.id, srcPos, tarPos);
        SortByDistance(m_srcNearestTelNavInfos);
        SortByDistance(m_dstNearestTelNavInfos);
        var srcTel = GetNearestTel(srcPathFinding, srcPos, m_srcNearestTelNavInfos, m_telCountForDetail, out int srcId, out float srcDistance);
        if (srcTel is null) return null;
        var dstTel = GetNearestTel(dstPathFinding, tarPos, m_dstNearestTelNavInfos, m_telCountForDetail, out int dstId, out float dstDistance);
        // The same teleporter at both ends would lead nowhere, so such a pair is dropped.
        if (dstTel is null || dstId == srcId) return null;
        tarID = dstId;
        // If the minimum were 20, measured ways of 30 and 40 would make 90 and beat a direct way
        // of 100, but not one of 90, since the comparison is strict.
        return TeleportDistanceMin + srcDistance + dstDistance < direct ? [srcTel.Value, dstTel.Value] : null;
    }

    /// <summary>
    /// Fills the cache that lasts across selections. An id already present is not read again, while
    /// one that had no record or threw is tried again next time; a failure costs only that
    /// teleporter.
    /// </summary>
    private void CollectTelInfos(List<int> telIDs)
    {
        foreach (var id in telIDs)
        {
            if (m_telPosDic.ContainsKey(id)) continue;
            try
            {
                var (record, found) = ConfigDataMP.GetNPC_teleporter((uint)id);
                if (!found) continue;
                m_telPosDic[id] = new TelInfo { Position = TeleporterManager.Instance.GetTelPosition(id), WayPoint = (int)record.m_wayPointID };
            }
            catch (Exception ex)
            {
                Log.Warning($"Teleporter {id} is left out of the route choice: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Old entries go back to the pool before the lists are cleared, since the lists hold the
    /// references. When both ends share a graph, a teleporter enters both lists as two separate
    /// entries, because its distance differs per end.
    /// </summary>
    private void GenerateNavInfos(List<int> telIDs, int srcWaypointId, int dstWaypointId, Vector3 srcPos, Vector3 tarPos)
    {
        foreach (var info in m_srcNearestTelNavInfos) RecycleTelNavInfo(info);
        foreach (var info in m_dstNearestTelNavInfos) RecycleTelNavInfo(info);
        m_srcNearestTelNavInfos.Clear();
        m_dstNearestTelNavInfos.Clear();
        foreach (var id in telIDs)
        {
            if (!m_telPosDic.TryGetValue(id, out var tel)) continue;
            if (tel.WayPoint == srcWaypointId) m_srcNearestTelNavInfos.Add(Candidate(id, tel.Position, Vector3.Distance(srcPos, tel.Position)));
            if (tel.WayPoint == dstWaypointId) m_dstNearestTelNavInfos.Add(Candidate(id, tel.Position, Vector3.Distance(tarPos, tel.Position)));
        }
    }

    /// <summary>
    /// A pooled entry still carries its former values, so id, position and distance must all be
    /// overwritten here.
    /// </summary>
    private TelNavInfo Candidate(int id, Vector3 position, float distance)
    {
        var info = GetTelNavInfo();
        info.TelId = id;
        info.Position = position;
        info.Distance = distance;
        return info;
    }

    // Ties go by id, so the order is a total one (a comparison that never reports equality is not).
    private static void SortByDistance(List<TelNavInfo> list) =>
        list.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.TelId.CompareTo(b.TelId));

    /// <summary>
    /// Picks the shortest way along the graph among the first maxCount entries, so the list must
    /// already be sorted by straight distance. With maxCount 2 and graph distances of 40, 25 and
    /// 20, the second entry wins with 25 and the third is never measured. An empty list gives null,
    /// id -1 and float.MaxValue.
    /// </summary>
    private static Vector3? GetNearestTel(Pathfinding pathfinding, Vector3 startPos, List<TelNavInfo> sortedList, int maxCount,
        out int nearestTelId, out float nearestDistance)
    {
        nearestTelId = -1;
        nearestDistance = float.MaxValue;
        Vector3? best = null;
        for (int i = 0; i < sortedList.Count && i < maxCount; i++)
        {
            float d = pathfinding.GetWaypointPathDistance(startPos, sortedList[i].Position);
            // A tie keeps the earlier entry, and a distance of float.MaxValue never counts as a
            // find.
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearestTelId = sortedList[i].TelId;
                best = sortedList[i].Position;
            }
        }
        return best;
    }

    private TelNavInfo GetTelNavInfo() => m_telNavInfoPool.Count > 0 ? m_telNavInfoPool.Dequeue() : new TelNavInfo();

    private void RecycleTelNavInfo(TelNavInfo info) => m_telNavInfoPool.Enqueue(info);

    /// <summary>The route through both teleporters: walk to the source-side one, teleport, go on from the target-side one.</summary>
    public IEnumerator MoveByTeleporter(Vector3 fromPos, Vector3 fromTelPos, Vector3 toPos, Vector3 toTelPos, int toTelId,
        Queue<NavFragment> fragments, Pathfinding? fromPathfinding)
    {
        NavData.m_passTelepoter = true;
        NavData.m_navTelPos1 = fromTelPos;
        NavData.m_navTelPos2 = toTelPos;
        // Tells whether the nav-mesh attempt queued the teleport leg; if it was skipped or failed,
        // the graph route below takes over.
        bool placed = false;
        if (HorizontalSq(fromPos, fromTelPos) < (m_minNavMeshDistance ?? 0))
        {
            bool found = NavUtility.TryNavByNavMesh(fromPos, fromTelPos, out var route, false);
            if (!found)
            {
                var wait = RebuildBetween(fromPos, fromTelPos);
                while (wait.MoveNext()) yield return wait.Current;
                found = NavUtility.TryNavByNavMesh(fromPos, fromTelPos, out route, false);
            }
            if (found)
            {
                var fragment = new NavFragment { type = FragmentEndType.Teleport, telId = toTelId };
                AddNavPointsToList(fragment.points, route);
                // An accepted route may be partial and stop short, so the teleporter's position is
                // added to end the leg there.
                fragment.points.Add(fromTelPos);
                fragments.Enqueue(fragment);
                placed = true;
            }
        }
        if (!placed)
        {
            if (!EngineObject.IsAlive(fromPathfinding)) yield break;
            var result = Result.Failed;
            var points = new List<Vector3>();
            var gen = fromPathfinding.GenerateWaypointPathAsync(fromPos, fromTelPos, (r, p) =>
            {
                result = r;
                foreach (var n in p.PathNodes) points.Add(n.position);
            }, false, true, float.MaxValue, null);
            while (gen.MoveNext()) yield return gen.Current;
            // Only Failed is caught here; an Empty result is left to the point count below, which
            // needs two points because index 1 is read next.
            if (result == Result.Failed)
            {
                ShowStartPositionIllegalTip();
                yield break;
            }
            if (points.Count < 2)
            {
                ShowUnreachableTip();
                yield break;
            }
            var first = points[1];
            var (ok, which) = NavUtility.TryNavByNavMeshWithUnNavableType(fromPos, first, out var route, false);
            if (!ok && Vector3.DistanceSquared(fromPos, first) < Pathfinding.DistanceSqrForNav)
            {
                var wait = RebuildBetween(fromPos, first);
                while (wait.MoveNext()) yield return wait.Current;
                (ok, which) = NavUtility.TryNavByNavMeshWithUnNavableType(fromPos, first, out route, false);
            }
            if (!ok)
            {
                // The tip follows the end that failed: a source off the nav data is a bad start
                // position, anything else means the first waypoint cannot be reached.
                if (which == UnNavableType.Source) ShowStartPositionIllegalTip();
                else ShowUnreachableTip();
                yield break;
            }
            var fragment = new NavFragment { type = FragmentEndType.Teleport, telId = toTelId };
            AddNavPointsToList(fragment.points, route);
            // All points after the first are kept, unlike in a plain walk: four points give 1, 2
            // and 3, then the teleporter, because this leg has to end on it.
            for (int i = 1; i < points.Count; i++) fragment.points.Add(points[i]);
            fragment.points.Add(fromTelPos);
            fragments.Enqueue(fragment);
        }
        // No end node is passed, and a straight fallback leg from the teleporter is not marked
        // final, in contrast to the hop at the target-side teleporter.
        var after = FromTeleporter(fragments, toTelPos, toPos, null, finalFlag: false);
        while (after.MoveNext()) yield return after.Current;
    }
}
