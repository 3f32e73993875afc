/*
 * Plans trips over the committed world content and checks the legs that the planner queues. The
 * constructor fills process-wide state: the area config, the area polygons, one search graph per
 * river bank and the teleporter tables. Plan maps both positions to areas, the areas to graph ids,
 * and then steps the planning routine by hand until it ends. Dispose puts the static parts back,
 * which is why the class sits in the global-state collection.
 */
using System.Numerics;
using ContentGen.Nav;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation;
using Game.Util;
using Game.World;
using Fragment = Game.Navigation.NavigationManager.NavFragment;
using EndType = Game.Navigation.NavigationManager.FragmentEndType;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Tests.Navigation;

/// <summary>
/// The planner over the generated open world's data as committed: the two banks' road graphs, their area polygons,
/// the three teleporters of the map entity file. A trip to the other bank takes the teleporter the target's end node
/// prefers, from where the player stands.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GeneratedRoutePlanningTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly NavigationManager m_manager;
    private readonly AreaManager m_areas;
    /// <summary>
    /// Captured by a field initialiser, so it is read before the constructor body swaps the static
    /// config; Dispose puts it back.
    /// </summary>
    private readonly IAreaConfig m_savedAreaConfig = AreaManager.Config;
    private readonly Dictionary<int, Pathfinding> m_graphs = new();
    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    // The rows of worldConfig_Area as generated: the west bank's areas lead to graph 1, the east bank's to graph 2.
    private sealed class BankConfig : IAreaConfig
    {
        /// <summary>
        /// An id outside 1 to 4 still gets a graph id but returns false, so callers must go by the
        /// return value.
        /// </summary>
        public bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId)
        {
            areaCtrl = 1;
            wayPointId = areaId == NavLayout.EastArea ? (uint)NavLayout.EastGraph : NavLayout.WestGraph;
            return areaId is >= 1 and <= 4;
        }

        public bool TryGetConstInt(string key, out int value) { value = 0; return false; }
    }

    /// <summary>
    /// The area config must be swapped in before a test asks for a way point id, because the answer
    /// comes from BankConfig and not from the polygons.
    /// </summary>
    public GeneratedRoutePlanningTests()
    {
        GlobalState.ResetAll();
        AreaManager.Config = new BankConfig();
        m_areas = new SceneObject("areas").Add<AreaManager>()!;
        m_areas.sceneName = ContentGen.World.WorldLayout.WorldScene;
        m_areas.areaProxy.Init(AreaData.Parse(File.ReadAllBytes(Path.Combine(Content, ContentGen.World.WorldLayout.AreaAsset)), "areas")!);
        var scenes = GameSceneManager.Singleton() ?? new SceneObject("scenes").Add<GameSceneManager>();
        scenes.m_curDataLevelSendInfo = new DataLevelSendInfo { SceneType = GameSceneType.ST_In_MainCity, SceneMapName = GameSceneManager.SceneName_BigWorld };
        m_manager = new SceneObject("NavigationManager").Add<NavigationManager>();
        // Both planned trips go 900 units in x and 700 in z, about 1140 in all, so they are far
        // longer than this distance.
        m_manager.m_minNavMeshDistance = 100;
        // Each graph object has its tag and its road nodes before Init is called. The graph is
        // also kept by id, so a test can query it without going through the planner.
        foreach (int id in new[] { NavLayout.WestGraph, NavLayout.EastGraph })
        {
            var go = new SceneObject($"graph {id}") { Tag = Pathfinding.Tag };
            go.Add<RoadGraph>().nodes = Game.Navigation.Waypoints.PathNodeFile.Read(File.ReadAllBytes(Path.Combine(Content, NavLayout.WaypointFile(id))))!;
            var graph = go.Add<Pathfinding>();
            graph.id = id;
            graph.Init();
            m_graphs[id] = graph;
        }
        var entities = ConfigSerializer.Deserialize<MapEntityCollection>(File.ReadAllBytes(Path.Combine(Content, NavLayout.MapEntityFile("chs"))));
        foreach (var e in entities.m_mapEntities!.Values)
        {
            // Both tables are keyed by the entity id. The teleporter's graph follows from its X
            // coordinate alone, as the river divides the banks in x.
            TeleporterManager.Instance.m_teleporterCfg[e.EntityID] = e;
            m_manager.m_telPosDic[e.EntityID] = new NavigationManager.TelInfo { Position = e.Position, WayPoint = NavLayout.GraphOf(e.Position.X) };
        }
    }

    /// <summary>
    /// The teleporter table and the area config are static and would outlive this instance, so they
    /// are cleared and restored here; the area object is destroyed while the host still exists.
    /// </summary>
    public void Dispose()
    {
        TeleporterManager.Instance.m_teleporterCfg.Clear();
        PathFindCommand.ResetForTests();
        EngineObject.Destroy(m_areas.Object);
        m_host.Dispose();
        AreaManager.Config = m_savedAreaConfig;
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Steps the routine without a scheduler: yielded values are ignored and no frames pass between
    /// steps. The guard ends the loop after about 100,000 steps, so a routine that never finishes
    /// yields a partial plan and a failed assertion, not a hung run.
    /// </summary>
    private List<Fragment> Plan(Vector3 source, Vector3 target, List<int> tels)
    {
        int src = m_areas.GetWayPointID(m_areas.GetAreaId(source, null)), dst = m_areas.GetWayPointID(m_areas.GetAreaId(target, null));
        var queue = new Queue<Fragment>();
        var routine = m_manager.GetNavInfo(queue, source, target, src, dst, tels, 1.0f, false, true);
        int guard = 100_000;
        while (routine.MoveNext() && guard-- > 0) { }
        return queue.ToList();
    }

    [Fact]
    public void TheBanksAreasLeadToTheirOwnGraphs()
    {
        Assert.Equal(NavLayout.WestGraph, m_areas.GetWayPointID(m_areas.GetAreaId(new Vector3(3800, 0, 3800), null)));
        Assert.Equal(NavLayout.EastGraph, m_areas.GetWayPointID(m_areas.GetAreaId(new Vector3(4600, 0, 4600), null)));
        // The graphs' own areas name the nodes' area ids, so the nearest node of a point is on its own bank.
        Assert.Equal(NavLayout.EastGraph, m_graphs[NavLayout.EastGraph].GetNearestNode(new Vector3(4600, 0, 4600))!.AreaId);
    }

    /// <summary>
    /// The planner is offered all three teleporters and has to pick 103, the one by the target,
    /// although the player starts on the other bank.
    /// </summary>
    [Fact]
    public void ATripToTheOtherBankTeleportsFromWhereThePlayerStandsThenWalksTheWaypoints()
    {
        var source = new Vector3(3800, 30, 3800);
        var target = new Vector3(4700, 30, 4500);
        var plan = Plan(source, target, [101, 102, 103]);
        Assert.True(plan.Count >= 2, string.Join(", ", plan.Select(f => f.type)));
        Assert.Equal(EndType.Teleport, plan[0].type);
        Assert.Equal(103, plan[0].telId);
        // The teleport leg holds the source as its single point: the player does not walk to a
        // teleporter first.
        Assert.Equal([source], plan[0].points);
        Assert.Equal(EndType.WayPoint, plan[1].type);
        // The waypoint leg starts at the east bank's teleporter and stays on that bank.
        Assert.True(Vector3.Distance(plan[1].points[0], m_manager.m_telPosDic[103].Position) < 40, $"{plan[1].points[0]}");
        Assert.All(plan[1].points, p => Assert.True(p.X > ContentGen.World.WorldNoise.RiverX, $"{p}"));
    }

    /// <summary>
    /// The same trip with 103 left out of the usable list. The planner must not fall back on 101 or
    /// 102, since neither brings the player to the target's bank.
    /// </summary>
    [Fact]
    public void WithoutAValidTeleporterOnTheFarBankThereIsNoWayAcross()
    {
        var plan = Plan(new Vector3(3800, 30, 3800), new Vector3(4700, 30, 4500), [101, 102]);
        Assert.DoesNotContain(plan, f => f.type == EndType.Teleport);
    }
}
