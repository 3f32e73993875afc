/*
 * Builds a random graph from a seed, asks the graph search for routes between random node pairs
 * and compares each cost with that of an independent Dijkstra. RandomGraph supplies the search and
 * its nodes, Reference the shortest cost from a start to each node, and RouteCost the price of the
 * path the search returned. One test runs without a range limit, the other with limits that cut
 * some searches short. Pairs joined by a direct link are kept out of the cost comparison, because
 * the search answers those with the link itself.
 */
using System.Numerics;
using Engine;
using Game.Navigation;
using Game.Navigation.Waypoints;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Tests.Navigation;

/// <summary>
/// The graph search against a textbook Dijkstra written here, on seeded random graphs: lattices with cut links,
/// one-way links, corridors, links shorter and longer than the line between their ends, and range limits.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShortestRouteTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The same seed gives the same graph only while the random draws keep their order and number,
    /// so an added or moved draw changes each seeded case.
    /// </summary>
    private static (Pathfinding Search, List<PathNode> Nodes) RandomGraph(int seed, int side, float oneWay, float shortLinks)
    {
        var rng = new Random(seed);
        var nodes = new List<PathNode>();
        // Cells are 20 apart and the jitter stays below 15, so neighbours along x or z remain more
        // than 5 apart on that axis. Ids run from 1, one above the list position.
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
                nodes.Add(new PathNode(x + z * side + 1, new Vector3(x * 20 + rng.NextSingle() * 15, rng.NextSingle() * 30, z * 20 + rng.NextSingle() * 15)));
        void Link(PathNode a, PathNode b, float len)
        {
            a.outNodeIds.Add(b.id);
            a.outNodeDis.Add(len);
        }
        // For ends 20 apart, a short link measures from 6 to under 18 and the others from 20 to
        // under 32.
        float Length(PathNode a, PathNode b)
        {
            float line = Vector3.Distance(a.position, b.position);
            // Most links follow the ground a little longer than the line; some are shorter than it (a shortcut the
            // data gives), which a heuristic over the positions must not overestimate.
            return rng.NextSingle() < shortLinks ? line * (0.3f + 0.6f * rng.NextSingle()) : line * (1 + 0.6f * rng.NextSingle());
        }
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                var n = nodes[x + z * side];
                // Looking only right, forward and diagonally visits each neighbouring pair once,
                // so no pair is linked twice.
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1), (1, 1) })
                {
                    // A third of the candidates is cut here, and the next line drops two thirds of
                    // the remaining diagonals, leaving about 2 in 9 of those.
                    if (x + dx >= side || z + dz >= side || rng.Next(3) == 0) continue;
                    if (dx == 1 && dz == 1 && rng.Next(3) != 0) continue;
                    var m = nodes[x + dx + (z + dz) * side];
                    float len = Length(n, m);
                    if (rng.NextSingle() < oneWay)
                    {
                        if (rng.Next(2) == 0) Link(n, m, len); else Link(m, n, len);
                    }
                    else
                    {
                        Link(n, m, len);
                        Link(m, n, len);
                    }
                }
            }
        var go = new SceneObject("graph") { Tag = Pathfinding.Tag };
        // Link writes only target ids and lengths. The index-based lists that Reference and
        // RouteCost read are available once the graph is set up, so the nodes go in before Init.
        go.Add<RoadGraph>().nodes = nodes;
        var search = go.Add<Pathfinding>();
        search.Init();
        return (search, nodes);
    }

    // Textbook Dijkstra over the graph's own links.
    private static double[] Reference(List<PathNode> nodes, PathNode start)
    {
        // Indexed by Idx, which has to match the node's position in the list. Infinity remains for
        // nodes the start cannot reach, and the tests rely on that.
        var dist = Enumerable.Repeat(double.PositiveInfinity, nodes.Count).ToArray();
        var queue = new PriorityQueue<int, double>();
        dist[start.Idx] = 0;
        queue.Enqueue(start.Idx, 0);
        while (queue.TryDequeue(out int i, out double d))
        {
            // The queue cannot lower an entry, so an improved node is queued again. One queued at
            // 10 and then at 2 is expanded at 2, and the entry at 10 is skipped here.
            if (d > dist[i]) continue;
            var n = nodes[i];
            for (int k = 0; k < n.OutNodeIdx.Count; k++)
            {
                int j = n.OutNodeIdx[k];
                double nd = d + n.OutNodeLen[k];
                if (nd < dist[j])
                {
                    dist[j] = nd;
                    queue.Enqueue(j, nd);
                }
            }
        }
        return dist;
    }

    // The cost of a returned route from the start node, following the links it names (the start may be left out).
    private static double RouteCost(PathNode start, WayPath path)
    {
        var route = path.PathNodes.ToList();
        // The search may leave the start out; without putting it back the first leg would go
        // unpriced. The path must not be empty, which callers check first.
        if (route[0] != start) route.Insert(0, start);
        double cost = 0;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            // Collects the links from this node to the next one on the route; an empty list means
            // the route jumps between unlinked nodes, and with several the cheapest counts, as it
            // does in Dijkstra.
            var lengths = Enumerable.Range(0, a.OutNodeIdx.Count).Where(k => a.OutNodeIdx[k] == route[i].Idx).Select(k => (double)a.OutNodeLen[k]).ToList();
            Assert.True(lengths.Count > 0, $"the route steps from {a.id} to {route[i].id}, which are not linked");
            cost += lengths.Min();
        }
        return cost;
    }

    [Theory]
    [InlineData(1, 12, 0.0f, 0.0f)]
    [InlineData(2, 12, 0.3f, 0.0f)]
    [InlineData(3, 16, 0.0f, 0.2f)]
    [InlineData(4, 16, 0.5f, 0.1f)]
    [InlineData(5, 20, 0.1f, 0.05f)]
    [InlineData(6, 8, 0.9f, 0.3f)]
    public void EveryRouteIsTheShortestTheGraphHolds(int seed, int side, float oneWay, float shortLinks)
    {
        var (search, nodes) = RandomGraph(seed, side, oneWay, shortLinks);
        var rng = new Random(seed * 31);
        var path = new WayPath();
        int routes = 0;
        for (int q = 0; q < 60; q++)
        {
            var start = nodes[rng.Next(nodes.Count)];
            var end = nodes[rng.Next(nodes.Count)];
            if (start == end) continue;
            var best = Reference(nodes, start)[end.Idx];
            // One path object serves all queries, so the zero counts asserted below also show that
            // an earlier route does not linger in it.
            search.CreatePath(start, end, path, out bool outOfRange, start.position, float.MaxValue);
            Assert.False(outOfRange);
            // A direct link wins even over a cheaper detour, so the route is checked by its ids
            // and not against best.
            if (start.OutNodeIdx.Contains(end.Idx))
            {
                Assert.Equal([start.id, end.id], path.PathNodes.Select(n => n.id));
                continue;
            }
            if (double.IsPositiveInfinity(best))
            {
                Assert.Equal(0, path.Count);
                continue;
            }
            Assert.True(path.Count > 0, $"seed {seed}: no route from {start.id} to {end.id}, which the graph links at {best}");
            double cost = RouteCost(start, path);
            // The tolerance is a thousandth of the cost, but at least 0.001: a best of 500 allows
            // a difference of 0.5.
            Assert.True(Math.Abs(cost - best) <= 1e-3 * Math.Max(1, best), $"seed {seed}: {start.id} → {end.id} costs {cost}, the shortest {best}");
            Assert.Equal(path[^1], end);
            routes++;
        }
        // Linked, unreachable and identical pairs skip the comparison, so this keeps the test from
        // passing with hardly any route compared.
        Assert.True(routes > 10, $"only {routes} routes were compared");
    }

    [Theory]
    [InlineData(11, 14, 0.2f, 0.1f)]
    [InlineData(12, 14, 0.0f, 0.0f)]
    public void ARangeEndsOnlySearchesWhoseShortestRouteReachesIt(int seed, int side, float oneWay, float shortLinks)
    {
        var (search, nodes) = RandomGraph(seed, side, oneWay, shortLinks);
        var rng = new Random(seed * 7);
        var path = new WayPath();
        int outs = 0, founds = 0;
        for (int q = 0; q < 80; q++)
        {
            var start = nodes[rng.Next(nodes.Count)];
            var end = nodes[rng.Next(nodes.Count)];
            if (start == end || start.OutNodeIdx.Contains(end.Idx)) continue;
            var best = Reference(nodes, start)[end.Idx];
            // Limits run from 40 to under 240, short enough to stop some searches and long enough
            // to let others finish.
            float range = 40 + rng.NextSingle() * 200;
            search.CreatePath(start, end, path, out bool outOfRange, start.position, range);
            if (outOfRange)
            {
                outs++;
                Assert.Equal(0, path.Count);
                // An unreachable end has an infinite best and passes too, since such a search may
                // hit the limit before it runs out of nodes.
                Assert.True(best >= range, $"seed {seed}: out of range {range} though the shortest route costs {best}");
            }
            else if (path.Count > 0)
            {
                founds++;
                Assert.True(Math.Abs(RouteCost(start, path) - best) <= 1e-3 * Math.Max(1, best));
            }
            else Assert.True(double.IsPositiveInfinity(best));
        }
        Assert.True(outs > 0 && founds > 0, $"{outs} out of range, {founds} found");
    }
}
