/*
 * Runs the planner's GetNavInfo routine on a flat strip and compares the fragments it queues with
 * the expected kind, points and teleporter. The constructor supplies what the planner consults: an
 * area, the ground, two separate patches of nav data and a chain of waypoints that bridges the gap
 * between them. Plan runs the routine to its end and returns the queue; failures show up as an
 * empty list plus an entry in m_tips. Tests then vary one condition, such as scene type,
 * teleporter distance or graph id.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Navigation;
using Game.Navigation.Waypoints;
using Game.Util;
using Game.World;
using Fragment = Game.Navigation.NavigationManager.NavFragment;
using EndType = Game.Navigation.NavigationManager.FragmentEndType;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Tests.Navigation;

/// <summary>The route planner's table, on flat ground with a road graph every 24 units along x from 0 to 1200.</summary>
[Collection(GlobalStateCollection.Name)]
public class NavigationManagerTests : IDisposable
{
    /// <summary>
    /// Must agree in three places: the graph's own id, the answers of GraphConfig and the default
    /// arguments of Plan.
    /// </summary>
    private const int GraphId = 5;
    private readonly HeadlessHost m_host = new();
    private readonly NavigationManager m_manager;
    private readonly List<object[]> m_tips = new();
    private readonly Pathfinding m_graph;

    public NavigationManagerTests()
    {
        GlobalState.ResetAll();
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, args => m_tips.Add(args));
        m_savedAreaConfig = AreaManager.Config;
        AreaManager.Config = new GraphConfig();
        m_areas = new SceneObject("areas").Add<AreaManager>()!;
        m_areas.sceneName = "world";
        var area = new AreaData.AreaInfo { id = 1, sceneName = "world" };
        // The rectangle covers the whole ground, x -100 to 1300 and z -100 to 100, so no test
        // position on the strip falls outside area 1.
        area.polygon.AddRange([new Vector2(-100, -100), new Vector2(1300, -100), new Vector2(1300, 100), new Vector2(-100, 100)]);
        var data = new AreaData();
        data.areas.Add(area);
        m_areas.areaProxy.Init(data);
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(600, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(1400, 1, 200);
        Physics.Sync();
        // Nav data only near the start (x 0 … 64) and near x = 800 … 864.
        foreach (float x0 in new[] { 0f, 800f })
            NavMesh.Add(NavBuilder.Build([NavSource.Box(new Vector3(64, 1, 64), Matrix4x4.CreateTranslation(x0 + 32, -0.5f, 0))],
                Bounds.FromMinMax(new Vector3(x0, -2, -32), new Vector3(x0 + 64, 4, 32)), NavBuildSettings.Default)!);
        m_manager = new SceneObject("NavigationManager").Add<NavigationManager>();
        // The near-target test spans about 40 units and the far ones 1090, so they lie on either
        // side of this limit.
        m_manager.m_minNavMeshDistance = 100;
        var nodes = new List<PathNode>();
        // Creates 51 nodes: node i + 1 stands at x = 24 * i, so node 1 is at 0 and node 51 at
        // 1200. Ids and distances are parallel lists and must be filled together. The two
        // conditions leave the end nodes with one neighbour; node 2, for example, links to 1 and
        // 3.
        for (int i = 0; i <= 50; i++)
        {
            var n = new PathNode(i + 1, new Vector3(i * 24, 0, 0)) { AreaId = 1 };
            if (i > 0) { n.outNodeIds.Add(i); n.outNodeDis.Add(24); }
            if (i < 50) { n.outNodeIds.Add(i + 2); n.outNodeDis.Add(24); }
            nodes.Add(n);
        }
        var go = new SceneObject("graph") { Tag = Pathfinding.Tag };
        go.Add<RoadGraph>().nodes = nodes;
        m_graph = go.Add<Pathfinding>();
        m_graph.id = GraphId;
        // Init comes after the nodes and the id are set, since it prepares the graph from them.
        m_graph.Init();
        // Teleporters are ruled out in this scene type, so tests plan walks unless they switch to
        // the open world.
        SetSceneType(GameSceneType.ST_In_Dungeon);
    }

    private readonly IAreaConfig m_savedAreaConfig;
    private readonly AreaManager m_areas;

    // Every area and scene leads to the test's graph.
    private sealed class GraphConfig : IAreaConfig
    {
        public bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId) { areaCtrl = 1; wayPointId = GraphId; return true; }
        /// <summary>
        /// Only way-point keys lead to the graph; another key gives 0 and reports not found.
        /// </summary>
        public bool TryGetConstInt(string key, out int value) { value = key.StartsWith("wayPointID_", StringComparison.Ordinal) ? GraphId : 0; return value != 0; }
    }

    /// <summary>
    /// Stands still at (10, 0, 0) and ignores its orders, so a navigation started for it leaves
    /// nothing behind but the recorded request.
    /// </summary>
    private sealed class StandingNavEntity : INavEntity
    {
        public bool IsUseNavAggressiveStrategy => false;
        public Vector3 Position => new(10, 0, 0);
        public void OnNavigationStart() { }
        public void MoveToPointWithPathFinding(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final, bool needColliderCheck) { }
        public void ForceTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd) { }
    }

    /// <summary>
    /// Clears the teleporter table as well, because one test adds an entry to that shared instance,
    /// and destroys the area object while the host still exists.
    /// </summary>
    public void Dispose()
    {
        TeleporterManager.Instance.m_teleporterCfg.Clear();
        PathFindCommand.ResetForTests();
        Engine.EngineObject.Destroy(m_areas.Object);
        m_host.Dispose();
        AreaManager.Config = m_savedAreaConfig;
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Reuses an existing scene manager, so a test can change the type that the constructor already
    /// set.
    /// </summary>
    private static void SetSceneType(GameSceneType type)
    {
        var scenes = GameSceneManager.Singleton() ?? new SceneObject("scenes").Add<GameSceneManager>();
        scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = type };
    }

    /// <summary>
    /// Advances the routine by hand, ignoring what it yields, and stops after 1000 steps so that a
    /// routine that never ends cannot hang the test run; the fragments queued so far are then
    /// returned. Here 1.0 is the stop distance.
    /// </summary>
    private List<Fragment> Plan(Vector3 source, Vector3 target, List<int>? tels = null, bool force = false, bool first = true, int srcGraph = GraphId, int dstGraph = GraphId)
    {
        var queue = new Queue<Fragment>();
        var routine = m_manager.GetNavInfo(queue, source, target, srcGraph, dstGraph, tels ?? new List<int>(), 1.0f, force, first);
        int guard = 1000;
        while (routine.MoveNext() && guard-- > 0) { }
        return queue.ToList();
    }

    [Fact]
    public void ATargetWithinTheStopDistanceGivesNothing()
    {
        // The offset of 0.5 on two axes is about 0.71 away, inside the stop distance of 1. The
        // list is empty as after a failure, but no tip is shown: arriving is not an error.
        Assert.Empty(Plan(new Vector3(10, 0, 0), new Vector3(10.5f, 0, 0.5f)));
        Assert.Empty(m_tips);
    }

    [Fact]
    public void ANearTargetWithANavRouteIsOneFinalFragmentEndingAtTheGroundedTarget()
    {
        var plan = Plan(new Vector3(10, 0, 0), new Vector3(50, 7, 5));
        var f = Assert.Single(plan);
        Assert.Equal(EndType.Final, f.type);
        Assert.True(f.final);
        Assert.Equal(new Vector3(10, 0, 0), f.points[0]);
        // The target was given at height 7 and comes back at 0, the ground's top.
        Assert.Equal(new Vector3(50, 0, 5), f.points[^1]);
    }

    [Fact]
    public void AFarTargetInTheSameGraphWithoutATeleporterIsWalkedOverTheWaypoints()
    {
        var plan = Plan(new Vector3(10, 0, 0), new Vector3(1100, 0, 0));
        var f = Assert.Single(plan);
        Assert.Equal(EndType.WayPoint, f.type);
        Assert.False(f.final);
        Assert.Equal(new Vector3(10, 0, 0), f.points[0]); // the nav corners to the first waypoint …
        Assert.Contains(new Vector3(24, 0, 0), f.points);
        // 1104 is 46 * 24, the waypoint nearest to 1100; the one before, 1080, is 20 away. The
        // route thus ends 4 units off the target, which is why the fragment is not marked final.
        Assert.Equal(new Vector3(1104, 0, 0), f.points[^1]); // … then the waypoints; the target is left out
        Assert.DoesNotContain(new Vector3(1100, 0, 0), f.points);
        Assert.False(DataUserInfoManager.Instance.CurMainMapNavData.m_passTelepoter);
        Assert.Empty(m_tips);
    }

    [Fact]
    public void InTheOpenWorldAPreferredTeleporterNearerThanThePlayerGivesATeleportWhereThePlayerStands()
    {
        SetSceneType(GameSceneType.ST_In_MainCity);
        // The candidate is read from the waypoint nearest the target, at 1104. The two lists are
        // parallel: teleporter 7 with a distance of 300, well below the player's own 1090, so it
        // wins.
        var end = m_graph.GetNearestNode(new Vector3(1100, 0, 0))!;
        end.nearestTel.Add(7);
        end.nearestTelDis.Add(300);
        TeleporterManager.Instance.m_teleporterCfg[7] = new Game.Config.MapEntity { EntityID = 7, Position = new Vector3(800, 0, 0) };
        var source = new Vector3(10, 0, 0);
        var plan = Plan(source, new Vector3(1100, 0, 0), [7]);
        Assert.Equal(2, plan.Count);
        Assert.Equal(EndType.Teleport, plan[0].type);
        Assert.Equal(7, plan[0].telId);
        // The only point is the player's own position: the teleport is used on the spot, without
        // walking to a teleporter first. The next fragment starts at teleporter 7, x = 800.
        Assert.Equal([source], plan[0].points);
        Assert.Equal(EndType.WayPoint, plan[1].type);
        Assert.Equal(new Vector3(800, 0, 0), plan[1].points[0]);
        Assert.True(DataUserInfoManager.Instance.CurMainMapNavData.m_passTelepoter);
        Assert.Equal(new Vector3(800, 0, 0), DataUserInfoManager.Instance.CurMainMapNavData.m_navTelPos2);
        // A teleporter not in the valid set, or one farther than the player, leaves the walk.
        Assert.Equal(EndType.WayPoint, Assert.Single(Plan(source, new Vector3(1100, 0, 0), [8])).type);
        // 2000 is more than the roughly 1090 left to walk, so the same teleporter is now passed
        // over.
        end.nearestTelDis[0] = 2000;
        Assert.Equal(EndType.WayPoint, Assert.Single(Plan(source, new Vector3(1100, 0, 0), [7])).type);
        // Forced, the candidate is used without the distance test.
        Assert.Equal(EndType.Teleport, Plan(source, new Vector3(1100, 0, 0), [7], force: true)[0].type);
    }

    /// <summary>
    /// Even a teleporter 10 units from the target is ignored in this scene type. Forcing does not
    /// lift that rule: it removes the walk as a way out, so the plan is empty and one tip is shown.
    /// </summary>
    [Fact]
    public void OutsideTheOpenWorldThereIsNeverATeleporter()
    {
        var end = m_graph.GetNearestNode(new Vector3(1100, 0, 0))!;
        end.nearestTel.Add(7);
        end.nearestTelDis.Add(10);
        Assert.Equal(EndType.WayPoint, Assert.Single(Plan(new Vector3(10, 0, 0), new Vector3(1100, 0, 0), [7])).type);
        // Forced, with no candidate to use, there is no plan.
        Assert.Empty(Plan(new Vector3(10, 0, 0), new Vector3(1100, 0, 0), [7], force: true));
        Assert.Single(m_tips);
    }

    /// <summary>
    /// The same far target that the first planning reaches over waypoints fails here, as the nav
    /// data has a gap between x = 64 and 800. The tip has one argument, unlike the three of the
    /// reset question.
    /// </summary>
    [Fact]
    public void ASecondPlanningUsesTheNavDataOnlyAndFailsWithTheUnreachableTip()
    {
        Assert.Empty(Plan(new Vector3(10, 0, 0), new Vector3(1100, 0, 0), first: false));
        var tip = Assert.Single(m_tips);
        Assert.Single(tip);
    }

    [Fact]
    public void WithoutASourceGraphTheFirstPlanningAsksToResetThePosition()
    {
        // No graph has id 99, so the way from the source cannot be looked up although the target's
        // graph is known.
        Assert.Empty(Plan(new Vector3(10, 0, 0), new Vector3(1100, 0, 0), srcGraph: 99));
        var tip = Assert.Single(m_tips);
        Assert.Equal(3, tip.Length);
        // The confirmation repeats the recorded request as a new navigation.
        PathFindCommand.Navigate(new StandingNavEntity(), new Vector3(1100, 0, 0), new Queue<Fragment>(), null, 2, false, false, true);
        var recorded = PathFindCommand.CurrentRequest;
        ((Ravel.VoidDelegate)tip[0])();
        Assert.NotSame(recorded, PathFindCommand.CurrentRequest);
        Assert.Equal(2, PathFindCommand.CurrentRequest!.Radius);
    }

    [Fact]
    public void ATargetInDeepWaterIsRefusedWithTheUnreachableTip()
    {
        var water = new SceneObject("lake") { Layer = 4 };
        // The water reaches from -1 to 3, which puts its surface 3 above the ground at the target.
        // The route itself is short and within the nav data, so the water alone is the reason for
        // the refusal.
        water.Transform.Position = new Vector3(40, 1, 0);
        water.Add<BoxCollider>().Size = new Vector3(10, 4, 10);
        Physics.Sync();
        Assert.Empty(Plan(new Vector3(10, 0, 0), new Vector3(40, 0, 0)));
        Assert.Single(Assert.Single(m_tips));
    }

    [Fact]
    public void TwoDistinctTeleportersAreProposedAcrossGraphsAndTheSameOneOnBothSidesIsNot()
    {
        var other = new SceneObject("graph2") { Tag = Pathfinding.Tag };
        var nodes = new List<PathNode> { new(100, new Vector3(0, 0, 500)), new(101, new Vector3(24, 0, 500)) };
        nodes[0].outNodeIds.Add(101); nodes[0].outNodeDis.Add(24);
        nodes[1].outNodeIds.Add(100); nodes[1].outNodeDis.Add(24);
        other.Add<RoadGraph>().nodes = nodes;
        var dst = other.Add<Pathfinding>();
        dst.id = 6;
        dst.Init();
        // One teleporter belongs to each graph. The result lists the source-side position first
        // and the target-side one second, and tarId names the second; with nothing to propose, the
        // result is null and tarId is int.MaxValue.
        m_manager.m_telPosDic[1] = new NavigationManager.TelInfo { Position = new Vector3(48, 0, 0), WayPoint = GraphId };
        m_manager.m_telPosDic[2] = new NavigationManager.TelInfo { Position = new Vector3(24, 0, 500), WayPoint = 6 };
        var result = m_manager.SelectWhichPath(new Vector3(10, 0, 0), new Vector3(0, 0, 500), out int tarId, m_graph, dst, [1, 2]);
        Assert.Equal([new Vector3(48, 0, 0), new Vector3(24, 0, 500)], result!);
        Assert.Equal(2, tarId);
        Assert.Null(m_manager.SelectWhichPath(new Vector3(10, 0, 0), new Vector3(0, 0, 500), out tarId, m_graph, dst, [1]));
        Assert.Equal(int.MaxValue, tarId);
        m_manager.m_telPosDic[3] = new NavigationManager.TelInfo { Position = new Vector3(72, 0, 0), WayPoint = GraphId };
        // In one graph the same teleporter can be nearest on both sides: nothing is proposed.
        Assert.Null(m_manager.SelectWhichPath(new Vector3(10, 0, 0), new Vector3(60, 0, 0), out tarId, m_graph, m_graph, [1, 3]));
    }

    [Fact]
    public void TheDisplayRouteOfAFarPointInTheSameGraphJoinsNavLegsToTheWaypoints()
    {
        new SceneObject("builder").Add<NavMeshBuilderController>();
        var navigator = new SceneObject("navigator").Add<NavCrossSceneManager>();
        var go = new SceneObject("player");
        go.Transform.Position = new Vector3(10, 0, 0);
        Game.Entity.ViewEntityManager.Instance = new Game.Entity.ViewEntityManager { Player = go.Add<Game.Entity.ViewAvatar>() };
        try
        {
            List<Vector3>? route = null;
            // The target lies on the second nav patch, so both ends have nav data but the stretch
            // between has none. The point at 480, which is 20 * 24, can only come from the
            // waypoints.
            navigator.GetNavigationToPostionPathAsync(new Vector3(840, 3, 10), l => route = l);
            Assert.NotNull(route);
            Assert.Equal(new Vector3(10, 0, 0), route[0]);
            Assert.Equal(new Vector3(840, 0, 10), route[^1]);
            Assert.Contains(new Vector3(480, 0, 0), route);
            Assert.Same(navigator.m_pathPointsList, route);
        }
        finally
        {
            // Done in a finally block so that a failed assertion cannot leave this player
            // registered for later tests.
            Game.Entity.ViewEntityManager.Instance = null;
        }
    }
}
