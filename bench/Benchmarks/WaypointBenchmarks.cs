/*
 * Measures path searches between random node pairs on a road graph built in memory. Setup creates
 * the jittered nodes, links neighbours, hands the list to the path component and initialises the
 * graph; Search then runs the prepared pairs through CreatePath, reusing one WayPath.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Navigation;
using Game.Navigation.Waypoints;

namespace Benchmarks;

/// <summary>The road graph's A* on a generated 10,000-node graph: a 100 × 100 lattice 24 units apart with some links cut.</summary>
[MemoryDiagnoser]
public class WaypointBenchmarks
{
    private const int Side = 100;
    private const int Queries = 100;
    private HeadlessHost? m_host;
    private Pathfinding? m_graph;
    private readonly WayPath m_path = new();
    private (PathNode From, PathNode To)[] m_pairs = Array.Empty<(PathNode, PathNode)>();

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        // The fixed seed gives the same graph and the same pairs on every run.
        var rng = new Random(9);
        var nodes = new List<PathNode>(Side * Side);
        // Ids start at 1 and run row by row: x = 3, z = 2 gets id 204 and sits at index 203.
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                nodes.Add(new PathNode(x + z * Side + 1, new Vector3(x * 24 + rng.NextSingle() * 6, rng.NextSingle() * 4, z * 24 + rng.NextSingle() * 6)));
        // Links run both ways; ids and distances are parallel lists, so they must grow together.
        void Link(PathNode a, PathNode b)
        {
            float len = Vector3.Distance(a.position, b.position);
            a.outNodeIds.Add(b.id); a.outNodeDis.Add(len);
            b.outNodeIds.Add(a.id); b.outNodeDis.Add(len);
        }
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
            {
                var n = nodes[x + z * Side];
                // Each node links only towards higher x and z, so a neighbour pair is considered
                // once; about one link in five is left out.
                if (x + 1 < Side && rng.Next(5) != 0) Link(n, nodes[x + 1 + z * Side]);
                if (z + 1 < Side && rng.Next(5) != 0) Link(n, nodes[x + (z + 1) * Side]);
            }
        var go = new SceneObject("graph") { Tag = Pathfinding.Tag };
        // The nodes must be in place before Init is called.
        go.Add<Game.Navigation.Waypoints.Path>().nodes = nodes;
        m_graph = go.Add<Pathfinding>();
        m_graph.Init();
        m_pairs = new (PathNode, PathNode)[Queries];
        for (int i = 0; i < Queries; i++) m_pairs[i] = (nodes[rng.Next(nodes.Count)], nodes[rng.Next(nodes.Count)]);
        Search(); // the open list is made by the first search
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Search()
    {
        int sum = 0;
        foreach (var (from, to) in m_pairs)
        {
            // A pair may name the same node twice; it is skipped but still counts among the 100
            // operations.
            if (from == to) continue;
            m_graph!.CreatePath(from, to, m_path, out _, from.position, float.MaxValue);
            sum += m_path.Count;
        }
        return sum;
    }
}
