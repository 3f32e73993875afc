/*
 * Builds a random 100 by 100 lattice of road nodes and times the same 100 route queries through
 * Pathfinding and through a hand-written A*. Setup links the nodes, lets Pathfinding initialise
 * itself from them, sizes the textbook arrays and derives the heuristic scale from the finished
 * links. Graph and Textbook then walk the same pairs and return the summed route costs, so their
 * results can be compared. The textbook search reads the links from the same PathNode objects,
 * which makes Setup's order matter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Navigation;
using Game.Navigation.Waypoints;

namespace Benchmarks;

/// <summary>
/// The road graph's A* beside a textbook A* (the library's priority queue with lazy deletion, the same scaled
/// straight-line heuristic, cost and parent arrays made once) on a 10,000-node lattice with cut links.
/// </summary>
[MemoryDiagnoser]
public class ShortestRouteBenchmarks
{
    private const int Side = 100;
    private const int Queries = 100;
    private HeadlessHost? m_host;
    private Pathfinding? m_graph;
    private List<PathNode> m_nodes = new();
    private readonly WayPath m_path = new();
    private (PathNode From, PathNode To)[] m_pairs = Array.Empty<(PathNode, PathNode)>();
    private float[] m_g = Array.Empty<float>();
    private int[] m_parent = Array.Empty<int>();
    /// <summary>
    /// Hold the number of the search that last reached or closed each node. An older number counts
    /// as untouched, so no array is cleared between queries.
    /// </summary>
    private uint[] m_seen = Array.Empty<uint>(), m_closed = Array.Empty<uint>();
    private uint m_stamp;
    private readonly PriorityQueue<int, float> m_open = new(Side * Side);
    private float m_scale = 1;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        // The fixed seed gives each run the same positions, cuts and query pairs; adding or moving
        // a draw changes everything drawn after it.
        var rng = new Random(9);
        var nodes = new List<PathNode>(Side * Side);
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                nodes.Add(new PathNode(x + z * Side + 1, new Vector3(x * 24 + rng.NextSingle() * 6, rng.NextSingle() * 4, z * 24 + rng.NextSingle() * 6)));
        // Writes the link in both directions with one length, 1 to 1.3 times the straight
        // distance, so a straight line does not overestimate a route.
        void Link(PathNode a, PathNode b)
        {
            float len = Vector3.Distance(a.position, b.position) * (1 + 0.3f * rng.NextSingle());
            a.outNodeIds.Add(b.id); a.outNodeDis.Add(len);
            b.outNodeIds.Add(a.id); b.outNodeDis.Add(len);
        }
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
            {
                var n = nodes[x + z * Side];
                // Only the right and upper neighbours are tried, so a pair is linked once; about
                // one link in five is left out.
                if (x + 1 < Side && rng.Next(5) != 0) Link(n, nodes[x + 1 + z * Side]);
                if (z + 1 < Side && rng.Next(5) != 0) Link(n, nodes[x + (z + 1) * Side]);
            }
        var go = new SceneObject("graph") { Tag = Pathfinding.Tag };
        go.Add<Game.Navigation.Waypoints.Path>().nodes = nodes;
        m_graph = go.Add<Pathfinding>();
        m_graph.Init();
        m_nodes = nodes;
        m_g = new float[nodes.Count];
        m_parent = new int[nodes.Count];
        m_seen = new uint[nodes.Count];
        m_closed = new uint[nodes.Count];
        m_pairs = new (PathNode, PathNode)[Queries];
        for (int i = 0; i < Queries; i++) m_pairs[i] = (nodes[rng.Next(nodes.Count)], nodes[rng.Next(nodes.Count)]);
        // Takes the smallest ratio of link length to straight distance, capped at 1, so the
        // heuristic cannot exceed a link's real cost. A 26.4 link across 24 units gives 1.1 and
        // leaves the scale at 1.
        foreach (var n in nodes)
            for (int k = 0; k < n.OutNodeIdx.Count; k++)
                m_scale = MathF.Min(m_scale, n.OutNodeLen[k] / MathF.Max(1e-6f, Vector3.Distance(n.position, nodes[n.OutNodeIdx[k]].position)));
        Graph(); // the open list is made by the first search
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public float Graph()
    {
        float sum = 0;
        foreach (var (from, to) in m_pairs)
        {
            if (from == to) continue;
            m_graph!.CreatePath(from, to, m_path, out _, from.position, float.MaxValue);
            // An empty path adds nothing, matching the infinite cost that Textbook skips.
            if (m_path.Count > 0) sum += to.G;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float Textbook()
    {
        float sum = 0;
        foreach (var (from, to) in m_pairs)
        {
            if (from == to) continue;
            float g = TextbookSearch(from.Idx, to.Idx);
            if (float.IsFinite(g)) sum += g;
        }
        return sum;
    }

    private float TextbookSearch(int start, int end)
    {
        uint stamp = ++m_stamp;
        m_open.Clear();
        var goal = m_nodes[end].position;
        m_g[start] = 0;
        m_seen[start] = stamp;
        m_parent[start] = -1;
        m_open.Enqueue(start, 0);
        while (m_open.TryDequeue(out int i, out _))
        {
            // A node is queued again when a cheaper way is found; the costlier entries surface
            // later and are dropped here.
            if (m_closed[i] == stamp) continue;
            m_closed[i] = stamp;
            // The cost is final only when the goal is dequeued, not when it is first reached.
            if (i == end) return m_g[i];
            var n = m_nodes[i];
            for (int k = 0; k < n.OutNodeIdx.Count; k++)
            {
                int j = n.OutNodeIdx[k];
                if (m_closed[j] == stamp) continue;
                float d = m_g[i] + n.OutNodeLen[k];
                // The stamp is tested first because m_g may still hold a cost from an earlier
                // query.
                if (m_seen[j] == stamp && d >= m_g[j]) continue;
                (m_g[j], m_parent[j], m_seen[j]) = (d, i, stamp);
                m_open.Enqueue(j, d + m_scale * Vector3.Distance(m_nodes[j].position, goal));
            }
        }
        return float.PositiveInfinity;
    }
}
