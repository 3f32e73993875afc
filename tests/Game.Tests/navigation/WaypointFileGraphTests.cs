/*
 * Compares two ways to fill a road graph from the same bytes: FromFile leaves the reading to the
 * host's workers, InPlace assigns the nodes and calls Init at once. GridFile supplies the bytes,
 * with one broken link and one repeated id built in. The host must exist before either graph is
 * made, and a FromFile graph becomes ready either through host steps or through the first query.
 * Route and Generate then run searches whose callbacks deliver before the call returns.
 */
using System.Numerics;
using Engine;
using Game.Navigation;
using Game.Navigation.Waypoints;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Tests.Navigation;

/// <summary>A road graph named by its waypoint file is read and built off the main thread, into the graph built in place.</summary>
[Collection(GlobalStateCollection.Name)]
public class WaypointFileGraphTests
{
    // A 20 × 20 grid, each node linked to its right and upper neighbours, in areas by row band; node 1 also links
    // to a node that does not exist, and the last node repeats the first one's id.
    private static byte[] GridFile()
    {
        var nodes = new List<PathNode>();
        for (int z = 0; z < 20; z++)
            for (int x = 0; x < 20; x++)
            {
                // Ids run from 1 at the origin to 1 + 19 * 20 + 19 = 400 at (190, 190). Integer
                // division puts rows 0 to 6 in area 1, 7 to 13 in area 2 and 14 to 19 in area 3.
                int id = 1 + z * 20 + x;
                var n = new PathNode(id, new Vector3(x * 10, z % 3, z * 10)) { AreaId = 1 + z / 7 };
                if (x < 19) { n.outNodeIds.Add(id + 1); n.outNodeDis.Add(10); }
                if (z < 19) { n.outNodeIds.Add(id + 20); n.outNodeDis.Add(10.5f); }
                nodes.Add(n);
            }
        // outNodeIds and outNodeDis are parallel lists, so both inserts use index 0. With the
        // broken link in front, dropping it must also drop its distance, or the remaining links
        // would take their neighbours' lengths.
        nodes[0].outNodeIds.Insert(0, 9999);
        nodes[0].outNodeDis.Insert(0, 3);
        nodes.Add(new PathNode(1, new Vector3(500, 0, 500)));
        return PathNodeFile.Write(nodes);
    }

    private static (RoadGraph Graph, Pathfinding Search) FromFile(byte[] bytes)
    {
        var go = new SceneObject("WaypointPathfinding_1") { Tag = Pathfinding.Tag };
        var graph = go.Add<RoadGraph>();
        graph.NodeData = new TextAsset("grid.bytes", bytes);
        var search = go.Add<Pathfinding>();
        return (graph, search);
    }

    private static (RoadGraph Graph, Pathfinding Search) InPlace(byte[] bytes)
    {
        // The object's name differs from the one in FromFile on purpose of the log checks: a
        // warning about this graph's own broken link doesn't contain DroppedLink, so the tests can
        // expect exactly one match.
        var go = new SceneObject("in place");
        var graph = go.Add<RoadGraph>();
        graph.nodes = PathNodeFile.Read(bytes)!;
        var search = go.Add<Pathfinding>();
        search.Init();
        return (graph, search);
    }

    /// <summary>
    /// Returns the node ids between opposite grid corners. The list stays empty if the callback has
    /// not run by the time the search returns.
    /// </summary>
    private static List<int> Route(Pathfinding search)
    {
        var ids = new List<int>();
        search.GenerateWaypointPath(new Vector3(0, 0, 0), new Vector3(190, 0, 190), (_, p) => ids = p.PathNodes.Select(n => n.id).ToList(), forceRecalculate: true);
        return ids;
    }

    private const string DroppedLink = "WaypointPathfinding_1: node 1 links to 9999";

    private static HeadlessHost Host(bool inline) => new(new HostConfig { InlineWorkers = inline, NetPolicy = NetPolicy.LoopbackOnly });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGraphBuiltOffTheMainThreadIsTheOneBuiltInPlace(bool inline)
    {
        using var host = Host(inline);
        using var log = new LogCapture();
        var bytes = GridFile();
        var (graph, search) = FromFile(bytes);
        Assert.True(host.StepUntil(() => graph.IsInited, maxFrames: 600));
        var (expected, expectedSearch) = InPlace(bytes);
        Assert.Equal(expected.nodes.Count, graph.nodes.Count);
        for (int i = 0; i < expected.nodes.Count; i++)
        {
            PathNode a = expected.nodes[i], b = graph.nodes[i];
            Assert.Equal((a.id, a.position, a.Idx, a.AreaId), (b.id, b.position, b.Idx, b.AreaId));
            Assert.Equal(a.OutNodeIdx, b.OutNodeIdx);
            Assert.Equal(a.OutNodeLen, b.OutNodeLen);
        }
        Assert.Equal(expected.nodeDic.ToDictionary(p => p.Key, p => p.Value.Idx), graph.nodeDic.ToDictionary(p => p.Key, p => p.Value.Idx));
        // The samples run from -15 to 206 on both axes while the grid covers 0 to 190, so queries
        // beyond each edge are compared as well.
        for (float x = -15; x < 215; x += 13)
            for (float z = -15; z < 215; z += 17)
            {
                Assert.Equal(expected.GetNearestNode(x, z, 0, null)!.Idx, graph.GetNearestNode(x, z, 0, null)!.Idx);
                Assert.Equal(expected.GetNearestNode(x, z, 0, null)!.Idx, search.GetNearestNode(new Vector3(x, 0, z))!.Idx);
            }
        Assert.Equal(Route(expectedSearch), Route(search));
        // The dropped link is told once, on the main thread, whoever built the graph.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DroppedLink));
    }

    [Fact]
    public void TheStartLeavesTheReadingToALaterDrainAndAQueryBeforeItBuildsTheGraph()
    {
        using var host = Host(inline: true);
        using var log = new LogCapture();
        var bytes = GridFile();
        var (graph, search) = FromFile(bytes);
        host.Step();
        // Started, with the reading queued behind the frame that started it.
        Assert.False(graph.IsInited);
        Assert.Empty(graph.nodes);
        // The query comes before the queued reading has run, so it has to build the graph itself.
        // It yields 401 nodes, the 400 of the grid and the repeated one, and a route ending at
        // node 400.
        var route = Route(search);
        Assert.True(graph.IsInited);
        Assert.Equal(401, graph.nodes.Count);
        Assert.Equal(Route(InPlace(bytes).Search), route);
        Assert.Equal(400, route[^1]);
        var nodes = graph.nodes;
        host.Step(3);
        // The queued reading, run later, hands over nothing new.
        Assert.Same(nodes, graph.nodes);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DroppedLink));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFileThatDoesNotReadLeavesAnEmptyGraphWithOneError(bool inline)
    {
        using var host = Host(inline);
        using var log = new LogCapture();
        var bytes = GridFile();
        var (graph, search) = FromFile(bytes.AsSpan(0, bytes.Length / 2).ToArray());
        // A refused file still sets IsInited, so code waiting for the graph doesn't wait forever.
        Assert.True(host.StepUntil(() => graph.IsInited, maxFrames: 600));
        // Further frames give a repeated error the chance to show before the errors are counted.
        host.Step(2);
        Assert.Empty(graph.nodes);
        Assert.Null(search.GetNearestNode(new Vector3(5, 0, 5)));
        Assert.Equal(Pathfinding.FindWayPointPathResult.Failed, Generate(search));
        Assert.Single(log.Errors, e => e.Contains("grid.bytes is refused"));
    }

    private static Pathfinding.FindWayPointPathResult Generate(Pathfinding search)
    {
        // Starts as Empty so that a callback that never comes can't pass for the expected Failed.
        var got = Pathfinding.FindWayPointPathResult.Empty;
        search.GenerateWaypointPath(Vector3.Zero, new Vector3(100, 0, 100), (r, _) => got = r, forceRecalculate: true);
        return got;
    }
}
