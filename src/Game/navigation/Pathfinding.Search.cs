using System.Numerics;

using Game.Navigation.Waypoints;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Navigation;

// The A* search over the waypoint graph and the reconstruction of the path it found.
public sealed partial class Pathfinding
{
    /// <summary>|Δx| + |Δy| between the two positions: x and the height, not z; unscaled.</summary>
    public static float Heuristic(PathNode m, PathNode goal) => MathF.Abs(m.position.X - goal.position.X) + MathF.Abs(m.position.Y - goal.position.Y);

    /// <summary>
    /// The graph's A* from <paramref name="startNode"/> to <paramref name="endNode"/> (distinct nodes) into
    /// <paramref name="path"/>, which stays empty when no route is found or the range runs out.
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
        startNode.Parent = null;
        startNode.G = 0;
        var open = m_frontier ??= new PathNodeQueue(nodes.Count);
        open.Clear();
        open.Enqueue(startNode, 0);
        int counter = 1;
        while (open.Count > 0)
        {
            if (counter < 1)
            {
                isOutOfRange = true;
                return;
            }
            // No closed test here: a node a corridor walk closed while it was queued is taken and worked again.
            var n = open.Dequeue();
            if (n.G < maxFindRange) counter--;
            n.Closed = search;
            if (n == endNode)
            {
                Reconstruct(startNode, endNode, path, startPos, search);
                return;
            }
            if (n != startNode)
            {
                while (n.OutNodeIdx.Count is 1 or 2)
                {
                    int k = 0;
                    if (n.OutNodeIdx.Count == 2 && n.Parent != null && nodes[n.OutNodeIdx[0]] == n.Parent) k = 1;
                    var m = nodes[n.OutNodeIdx[k]];
                    if (m.Closed == search) break;
                    m.G = n.G + n.OutNodeLen[k];
                    m.Parent = n;
                    m.Closed = search;
                    if (m == endNode)
                    {
                        Reconstruct(startNode, endNode, path, startPos, search);
                        return;
                    }
                    n = m;
                }
            }
            if (n.OutNodeIdx.Count == 0) continue;
            for (int k = n.OutNodeIdx.Count - 1; k >= 0; k--)
            {
                int idx = n.OutNodeIdx[k];
                if ((uint)idx >= (uint)nodes.Count) continue;
                var m = nodes[idx];
                if (m.Closed == search) continue;
                float d = n.G + n.OutNodeLen[k];
                if (open.Contains(m))
                {
                    if (d < m.G)
                    {
                        float oldG = m.G;
                        m.G = d;
                        m.Parent = n;
                        if (d < maxFindRange && oldG > maxFindRange) counter++;
                    }
                }
                else
                {
                    m.G = d;
                    m.Parent = n;
                    open.Enqueue(m, d + Heuristic(m, endNode));
                    if (d < maxFindRange) counter++;
                }
            }
        }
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
