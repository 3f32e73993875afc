using System.Collections;
using System.Numerics;
using Engine;
using Game.Navigation;
using Game.Navigation.Waypoints;
using Result = Game.Navigation.Pathfinding.FindWayPointPathResult;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Tests.Navigation;

[Collection(GlobalStateCollection.Name)]
public class PathfindingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>A node: id, position, then (target id, length) links.</summary>
    private static PathNode N(int id, float x, float y, float z, params (int To, float Len)[] links)
    {
        var n = new PathNode(id, new Vector3(x, y, z));
        foreach (var (to, len) in links)
        {
            n.outNodeIds.Add(to);
            n.outNodeDis.Add(len);
        }
        return n;
    }

    private static Pathfinding Graph(params PathNode[] nodes)
    {
        var go = new SceneObject("graph") { Tag = Pathfinding.Tag };
        var path = go.Add<RoadGraph>();
        path.nodes = nodes.ToList();
        var search = go.Add<Pathfinding>();
        search.Init();
        return search;
    }

    private static List<int> Ids(WayPath p) => p.PathNodes.Select(n => n.id).ToList();

    private static (Result Result, List<int> Ids) RunAsync(Pathfinding g, Vector3 src, Vector3 des, float range, bool force = true, PathNode? end = null)
    {
        (Result, List<int>) got = default;
        var routine = g.GenerateWaypointPathAsync(src, des, (r, p) => got = (r, Ids(p)), force, false, range, end);
        while (routine.MoveNext()) { }
        return got;
    }

    [Fact]
    public void ADirectLinkGivesStartAndEndWhateverTheGeometry()
    {
        // 1 links to 3 directly over a long link, though 1-2-3 is far shorter; the start is kept though the source lies beyond it.
        var g = Graph(N(1, 0, 0, 0, (3, 1000), (2, 1)), N(2, 1, 0, 0, (3, 1)), N(3, 2, 0, 0));
        var path = new WayPath();
        g.CreatePath(g.GetNode(1)!, g.GetNode(3)!, path, out bool outOfRange, new Vector3(-5, 0, 0), float.MaxValue);
        Assert.False(outOfRange);
        Assert.Equal([1, 3], Ids(path));
    }

    [Fact]
    public void TheHeuristicIsTheStraightLineHeightAndZIncluded()
    {
        var a = new PathNode(1, new Vector3(0, 0, 0));
        var far = new PathNode(2, new Vector3(0, 0, 500));
        var high = new PathNode(3, new Vector3(3, 4, 12));
        Assert.Equal(500, Pathfinding.Heuristic(a, far));
        Assert.Equal(13, Pathfinding.Heuristic(a, high));
    }

    [Fact]
    public void ARangeBelowEveryLinkFromTheStartRunsOutAtOnce()
    {
        var g = Graph(N(1, 0, 0, 0, (2, 10), (3, 12), (4, 9)), N(2, 10, 0, 0, (5, 1)), N(3, 0, 0, 12, (5, 1)), N(4, 0, 0, -9, (5, 1)), N(5, 20, 0, 20));
        var path = new WayPath();
        g.CreatePath(g.GetNode(1)!, g.GetNode(5)!, path, out bool outOfRange, Vector3.Zero, 5);
        Assert.True(outOfRange);
        Assert.Equal(0, path.Count);
        g.CreatePath(g.GetNode(1)!, g.GetNode(5)!, path, out outOfRange, Vector3.Zero, float.MaxValue);
        Assert.False(outOfRange);
        Assert.Equal(5, path[^1].id);
    }

    // B, queued from S at cost 5, is lowered to 2 by the corridor walk from A and re-sorted; its link to E lies
    // past the range, so once B is taken nothing below the range is left queued and the search ends.
    [Fact]
    public void ACorridorWalkLowersAQueuedNodeAndTheRangeEndsTheSearchPastIt()
    {
        // All at x = 0, height 0, so the heuristic is 0 and the queue order is the cost order.
        var s = N(1, 0, 0, 0, (2, 5), (3, 1));
        var a = N(3, 0, 0, 1, (1, 1), (2, 1));
        var b = N(2, 0, 0, 2, (1, 5), (3, 1), (4, 100));
        var e = N(4, 0, 0, 102);
        var g = Graph(s, a, b, e);
        var path = new WayPath();
        g.CreatePath(s, e, path, out bool outOfRange, new Vector3(0, 0, -1), 50);
        Assert.True(outOfRange);
        Assert.Equal(0, path.Count);
        // Without the limit the route is the corridor's: S, A, B, E (S kept: the source lies behind it).
        g.CreatePath(s, e, path, out outOfRange, new Vector3(0, 0, 1), float.MaxValue);
        Assert.False(outOfRange);
        Assert.Equal([1, 3, 2, 4], Ids(path));
        Assert.Equal(2, b.G);
    }

    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })] // the source is past the start: reaching it means going back, it is kept
    [InlineData(-1, new[] { 2, 3, 4 })] // the route goes on through it: dropped
    [InlineData(0, new[] { 2, 3, 4 })] // a right angle (dot 0) drops it too
    public void TheStartNodeIsKeptOnlyWhenReachingItMeansTurningBack(float sourceX, int[] expected)
    {
        // A corridor 1-2-3-4 along x, walked from 2 in either direction.
        var g = Graph(N(1, 0, 0, 0, (2, 1)), N(2, 1, 0, 0, (1, 1), (3, 1)), N(3, 2, 0, 0, (2, 1), (4, 1)), N(4, 3, 0, 0, (3, 1)));
        var src = sourceX == 0 ? new Vector3(0, 0, 5) : new Vector3(sourceX, 0, 0);
        var path = new WayPath();
        g.CreatePath(g.GetNode(1)!, g.GetNode(4)!, path, out _, src, float.MaxValue);
        Assert.Equal(expected, Ids(path));
        g.CreatePath(g.GetNode(4)!, g.GetNode(1)!, path, out _, new Vector3(2.5f, 0, 0), float.MaxValue);
        Assert.Equal([4, 3, 2, 1], Ids(path));
    }

    [Fact]
    public void AnImprovedOpenNodeIsResortedSoTheShorterWayWins()
    {
        // S queues C (cost 10) and A (cost 1); A improves C to 2, and C re-sorted is taken before D (cost 6), so
        // the route is S, A, C, E (3) and not S, D, E (7). C's link to E is shorter than the line between them,
        // which the heuristic has to allow for.
        var s = N(1, 0, 0, 0, (3, 10), (2, 1), (4, 6));
        var a = N(2, 0, 0, 1, (3, 1), (1, 1), (9, 50));
        var c = N(3, 0, 0, 2, (5, 1), (1, 10), (2, 1));
        var d = N(4, 0, 0, 3, (5, 1), (1, 6), (9, 50));
        var end = N(5, 0, 0, 4);
        var far = N(9, 0, 0, 50);
        var g = Graph(s, a, c, d, end, far);
        var path = new WayPath();
        g.CreatePath(s, end, path, out _, new Vector3(0, 0, 1), float.MaxValue);
        Assert.Equal([1, 2, 3, 5], Ids(path));
        Assert.Equal(2, c.G);
        Assert.Equal(3, end.G);
    }

    [Fact]
    public void AsyncGenerationAddsTheEndsAndDropsAFirstNodeTheSourceIsAlreadyPast()
    {
        var g = Graph(N(1, 0, 0, 0, (2, 1)), N(2, 10, 0, 0, (1, 1), (3, 1)), N(3, 20, 0, 0, (2, 1)));
        var (r, ids) = RunAsync(g, new Vector3(2, 0, 0), new Vector3(21, 0, 0), float.MaxValue);
        Assert.Equal(Result.Success, r);
        Assert.Equal([0, 2, 3, 0], ids); // source, 1 dropped, 2, 3, destination
        // From behind node 1 the search itself leaves 1 out, and 2 stays: the source is not past it.
        (r, ids) = RunAsync(g, new Vector3(-2, 0, 0), new Vector3(21, 0, 0), float.MaxValue);
        Assert.Equal([0, 2, 3, 0], ids);
        (r, _) = RunAsync(g, new Vector3(0.5f, 0, 0), new Vector3(-1, 0, 0), float.MaxValue);
        Assert.Equal(Result.Empty, r);
        // With the nav check the same node gives the nav way between the two points, here none: [src, des].
        var got = new List<Vector3>();
        var routine = g.GenerateWaypointPathAsync(new Vector3(0.5f, 0, 0), new Vector3(-1, 0, 0), (res, p) => { r = res; got.AddRange(p.PathNodes.Select(n => n.position)); }, true, true, float.MaxValue, null);
        while (routine.MoveNext()) { }
        Assert.Equal(Result.Success, r);
        Assert.Equal([new Vector3(0.5f, 0, 0), new Vector3(-1, 0, 0)], got);
        (r, _) = RunAsync(g, new Vector3(0, 0, 0), new Vector3(21, 0, 0), 0.5f);
        Assert.Equal(Result.OutRange, r);
    }

    [Fact]
    public void SameEndpointsReplayTheSamePathWithoutASearchUnlessForced()
    {
        var g = Graph(N(1, 0, 0, 0, (2, 1)), N(2, 10, 0, 0, (1, 1), (3, 1)), N(3, 20, 0, 0, (2, 1)), N(4, 5, 0, 40));
        WayPath? first = null;
        g.GenerateWaypointPath(new Vector3(0, 0, 1), new Vector3(20, 0, 1), (r, p) => first = p, false);
        uint searches = Pathfinding.s_searchCount;
        WayPath? second = null;
        g.GenerateWaypointPath(new Vector3(0, 0, 1 + 1e-6f), new Vector3(20, 0, 1), (r, p) => second = p, false);
        Assert.Same(first, second);
        Assert.Equal(searches, Pathfinding.s_searchCount);
        g.GenerateWaypointPath(new Vector3(0, 0, 1), new Vector3(20, 0, 1), (_, _) => { }, true);
        Assert.True(Pathfinding.s_searchCount > searches);
        // The path holds graph nodes only, and node 1 is left out (the source is beside it, not past it): 2 → 3.
        Assert.Equal(10, g.GetWaypointPathDistance(new Vector3(0, 0, 1), new Vector3(20, 0, 1)), 3);
    }

    // A failed generation leaves its endpoints unremembered: the repeat searches again and fails again,
    // rather than answering Success with the path of an earlier generation.
    [Fact]
    public void ARepeatAfterAFailureSearchesAgainInsteadOfReplayingSuccess()
    {
        var g = Graph(N(1, 0, 0, 0, (2, 1)), N(2, 10, 0, 0, (1, 1)), N(3, 100, 0, 0));
        g.GenerateWaypointPath(new Vector3(0, 0, 1), new Vector3(10, 0, 1), (_, _) => { }, false);
        var results = new List<Result>();
        for (int i = 0; i < 2; i++) g.GenerateWaypointPath(new Vector3(0, 0, 1), new Vector3(100, 0, 1), (r, _) => results.Add(r), false);
        Assert.Equal([Result.Failed, Result.Failed], results);
        Assert.Equal(float.MaxValue, g.GetWaypointPathDistance(new Vector3(0, 0, 1), new Vector3(100, 0, 1)));
    }

    [Fact]
    public void ALinkToAnUnknownNodeIsDroppedWithItsLengthAndLogged()
    {
        using var log = new LogCapture();
        // Node 1's links: 77 (unknown, length 1), then 2 (length 30). Indexing lengths by position after the
        // drop would give the link to 2 the length 1.
        var g = Graph(N(1, 0, 0, 0, (77, 1), (2, 30)), N(2, 10, 0, 0));
        var one = g.GetNode(1)!;
        Assert.Equal([1], one.OutNodeIdx);
        Assert.Equal([30f], one.OutNodeLen);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("77"));
    }

    [Fact]
    public void TheNearestNodeIsSoughtInTheAreaSetWithTheFirstOfEqualsWinning()
    {
        var g = Graph(N(1, 0, 0, 0), N(2, 10, 0, 0), N(3, -10, 0, 0), N(4, 1, 0, 0));
        g.GetNode(2)!.AreaId = 5;
        g.GetNode(3)!.AreaId = 5;
        g.InitAreaProxy((p, scene) => scene == "NavigationScene" && p.Z > 100 ? 5 : -1);
        Assert.Equal(2, g.GetNearestNode(new Vector3(0, 0, 101))!.id); // 2 and 3 are equally near; 2 was met first
        Assert.Equal(1, g.GetNearestNode(new Vector3(0.2f, 0, 0))!.id);
        Assert.Equal(new Vector3(1, 0, 0), g.GetNearestNodePosition(new Vector3(0.9f, 0, 50)));
    }

    [Fact]
    public void TheWaypointFileRoundTripsAndABrokenOneIsRefused()
    {
        var nodes = new List<PathNode> { N(1, 0, 1, 2, (2, 3)), N(2, 4, 5, 6, (1, 3)) };
        nodes[0].nearestTel.Add(9);
        nodes[0].nearestTelDis.Add(12.5f);
        nodes[1].AreaId = 3;
        var bytes = PathNodeFile.Write(nodes);
        var read = PathNodeFile.Read(bytes)!;
        Assert.Equal(bytes, PathNodeFile.Write(read));
        Assert.Equal(3, read[1].AreaId);
        using var log = new LogCapture();
        var bad = N(1, 0, 0, 0, (2, 3));
        bad.outNodeDis.Clear();
        Assert.Null(PathNodeFile.Read(PathNodeFile.Write([bad])));
        Assert.Null(PathNodeFile.Read(bytes.AsMemory(0, bytes.Length - 2)));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void AGraphFindsItsGraphByIdAmongTheTaggedObjects()
    {
        var a = Graph(N(1, 0, 0, 0));
        a.id = 7;
        var b = Graph(N(1, 0, 0, 0));
        b.id = 8;
        Assert.Same(b, Pathfinding.GetPathFinding(8));
        Assert.Null(Pathfinding.GetPathFinding(9));
    }
}
