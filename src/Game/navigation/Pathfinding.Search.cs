using System.Numerics;

using Game.Navigation.Waypoints;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Navigation;

// The A* search over the waypoint graph and the reconstruction of the path it found.
public sealed partial class Pathfinding
{
    // What the straight-line distance is scaled by so that it never exceeds the cost of a route: the smallest
    // ratio of a link's length to the line between its ends (1 when every link is at least that long). Worked out
    // with the open list, on the graph's first search.
    private float m_heuristicScale = 1;

    /// <summary>The straight-line distance between the two positions, height included.</summary>
    public static float Heuristic(PathNode m, PathNode goal) => Vector3.Distance(m.position, goal.position);

    /// <summary>
    /// The graph's A* from <paramref name="startNode"/> to <paramref name="endNode"/> (distinct nodes) into
    /// <paramref name="path"/>, which stays empty when no route is found or the range runs out. The route is the
    /// shortest the graph holds between the two nodes.
    /// </summary>
    public void CreatePath(PathNode startNode, PathNode endNode, WayPath path, out bool isOutOfRange, Vector3 startPos, float maxFindRange)
    {
        isOutOfRange = false;
        uint search = ++s_searchCount;
        path.Clear();
        if (startNode.OutNodeIdx.Contains(endNode.Idx))
        {
            path.AddNode(startNode);
            path.AddNode(endNode);
            return;
        }
        var nodes = m_roadGrid!.nodes;
        if (m_frontier == null)
        {
            m_frontier = new PathNodeQueue(nodes.Count);
            m_heuristicScale = HeuristicScale(nodes);
        }
        var open = m_frontier;
        open.Clear();
        startNode.Parent = null;
        startNode.G = 0;
        startNode.Reached = search;
        open.Enqueue(startNode, 0);
        // The queued nodes whose cost is below the range: when none is left the rest all lie beyond it.
        int counter = 1;
        while (open.Count > 0)
        {
            if (counter < 1)
            {
                isOutOfRange = true;
                return;
            }
            var n = open.Dequeue();
            if (n.G < maxFindRange) counter--;
            n.Closed = search;
            if (n == endNode)
            {
                Reconstruct(startNode, endNode, path, startPos, search);
                return;
            }
            // A corridor (a node whose only way on is one link) is walked without the queue: each node of it takes
            // its cost from the one before, and its own links are looked at in turn. A walked node is not closed, so
            // a cheaper way found later still reaches it; the walk stops where it would not lower a cost.
            while (n != startNode && CorridorNext(n, nodes) is int k)
            {
                var m = nodes[n.OutNodeIdx[k]];
                float d = n.G + n.OutNodeLen[k];
                if (m.Closed == search || (m.Reached == search && m.G <= d)) break;
                bool queued = open.Contains(m);
                float oldG = m.Reached == search ? m.G : float.PositiveInfinity;
                (m.G, m.Parent, m.Reached) = (d, n, search);
                if (queued || m == endNode)
                {
                    Offer(open, m, d, oldG, queued, endNode, maxFindRange, ref counter);
                    break;
                }
                n = m;
            }
            if (n.OutNodeIdx.Count == 0) continue;
            for (int k = n.OutNodeIdx.Count - 1; k >= 0; k--)
            {
                int idx = n.OutNodeIdx[k];
                if ((uint)idx >= (uint)nodes.Count) continue;
                var m = nodes[idx];
                if (m.Closed == search) continue;
                float d = n.G + n.OutNodeLen[k];
                bool reached = m.Reached == search;
                if (reached && d >= m.G) continue;
                bool queued = reached && open.Contains(m);
                float oldG = reached ? m.G : float.PositiveInfinity;
                (m.G, m.Parent, m.Reached) = (d, n, search);
                Offer(open, m, d, oldG, queued, endNode, maxFindRange, ref counter);
            }
        }
    }

    // Puts a node whose cost has just dropped to d into the open list, or re-sorts it there, keeping the range count.
    private void Offer(PathNodeQueue open, PathNode m, float d, float oldG, bool queued, PathNode endNode, float maxFindRange, ref int counter)
    {
        float priority = d + m_heuristicScale * Heuristic(m, endNode);
        if (queued)
        {
            open.DecreasePriority(m, priority);
            if (d < maxFindRange && oldG >= maxFindRange) counter++;
        }
        else
        {
            open.Enqueue(m, priority);
            if (d < maxFindRange) counter++;
        }
    }

    // The link a corridor walk takes from n: its only link, or of two links the one that does not lead back to
    // where n was reached from; null when n branches, ends, or has two links neither of which leads back.
    private static int? CorridorNext(PathNode n, List<PathNode> nodes)
    {
        var links = n.OutNodeIdx;
        if (links.Count == 1) return (uint)links[0] < (uint)nodes.Count ? 0 : null;
        if (links.Count != 2 || n.Parent == null) return null;
        if ((uint)links[0] >= (uint)nodes.Count || (uint)links[1] >= (uint)nodes.Count) return null;
        if (nodes[links[0]] == n.Parent) return 1;
        if (nodes[links[1]] == n.Parent) return 0;
        return null;
    }

    private static float HeuristicScale(List<PathNode> nodes)
    {
        float scale = 1;
        foreach (var n in nodes)
        {
            for (int k = 0; k < n.OutNodeIdx.Count && k < n.OutNodeLen.Count; k++)
            {
                int idx = n.OutNodeIdx[k];
                if ((uint)idx >= (uint)nodes.Count) continue;
                float line = Vector3.Distance(n.position, nodes[idx].position);
                if (line <= 0) continue;
                float ratio = n.OutNodeLen[k] / line;
                if (!(ratio >= 0)) ratio = 0;
                if (ratio < scale) scale = ratio;
            }
        }
        return scale;
    }

    private void Reconstruct(PathNode start, PathNode end, WayPath path, Vector3 startPos, uint search)
    {
        if (end.Closed != search) return;
        m_pathNodes.Clear();
        int guard = m_roadGrid!.nodes.Count + 1;
        var node = end;
        while (node != null && node != start && guard-- > 0)
        {
            m_pathNodes.Add(node);
            node = node.Parent;
        }
        if (node != start)
        {
            m_pathNodes.Clear();
            return;
        }
        var next = m_pathNodes[^1];
        if (Vector3.Dot(start.position - startPos, next.position - start.position) < 0) m_pathNodes.Add(start);
        for (int i = m_pathNodes.Count - 1; i >= 0; i--) path.AddNode(m_pathNodes[i]);
        m_pathNodes.Clear();
    }
}
