using System.Collections;
using System.Numerics;
using Engine;
using Game.World;

using Game.Navigation.Waypoints;
using RoadGraph = Game.Navigation.Waypoints.Path;

namespace Game.Navigation;

/// <summary>
/// The search service of one road graph: nearest nodes, the graph's A* with its corridor walk and range limit,
/// and path generation. The A* returns the shortest route the graph holds: its heuristic is the straight-line
/// distance, scaled down where a link is shorter than the line between its ends so it never overestimates; an
/// improved open node is re-sorted; and a corridor walk never overwrites a cheaper cost.
/// </summary>
public sealed partial class Pathfinding : Behaviour
{
    public const string Tag = "WaypointPathfinding";
    public const float DistanceSqrForNav = 16384.0f;

    /// <summary>The scene key of the graphs' own area polygons, which the nodes' area ids name.</summary>
    public const string AreaSceneName = "NavigationScene";

    public enum FindWayPointPathResult
    {
        Success = 0,
        ToSwitch = 1,
        Failed = 2,
        Empty = 3,
        OutRange = 4,
    }

    public static uint s_searchCount;

    public int id = 1;
    public RoadGraph? m_roadGrid;
    public readonly WayPath m_path = new();
    public readonly WayPath m_temporaryPath = new();
    public Vector3 _startPos, _endPos;
    private PathNodeQueue? m_frontier;
    private readonly List<PathNode> m_pathNodes = new();
    public readonly Dictionary<int, HashSet<int>> m_areaPointsMap = new();
    private Func<Vector3, string, int>? m_areaProxy;
    public string m_areaSceneName = AreaSceneName;
    private readonly List<PathNode> m_allNearByNodes = new();

    protected override void OnStart() => Init();

    /// <summary>
    /// Takes the graph on the same object and the area lookup; runs once at start. A graph still being built
    /// from its file is waited for at the first query, and the area's node sets are made then.
    /// </summary>
    public void Init()
    {
        m_roadGrid = Object.Get<RoadGraph>();
        m_path.WayId = id;
        if (EngineObject.IsAlive(m_roadGrid)) m_roadGrid.BeginInit();
        var manager = NavigationManager.Instance;
        if (EngineObject.IsAlive(manager)) manager.AddPathFinding(this);
        InitAreaProxy(NavigationManager.GetWaypointAreaData());
    }

    protected override void OnDestroyed()
    {
        var manager = NavigationManager.Instance;
        if (EngineObject.IsAlive(manager)) manager.RemovePathFinding(this);
    }

    public void InitAreaProxy(Func<Vector3, string, int> areaProxy)
    {
        m_areaProxy = areaProxy;
        m_roadGrid = Object.Get<RoadGraph>();
        m_areaPointsMap.Clear();
        m_areaPointsMade = false;
        if (EngineObject.IsAlive(m_roadGrid) && m_roadGrid.IsInited) MakeAreaPoints();
    }

    // Whether m_areaPointsMap holds the graph's nodes by area.
    private bool m_areaPointsMade;

    private void MakeAreaPoints()
    {
        m_areaPointsMade = true;
        foreach (var n in m_roadGrid!.nodes)
        {
            if (!m_areaPointsMap.TryGetValue(n.AreaId, out var set)) m_areaPointsMap[n.AreaId] = set = new HashSet<int>();
            set.Add(n.id);
        }
    }

    public static Pathfinding? GetPathFinding(int wayPointId)
    {
        foreach (var go in SceneObject.FindAllByTag(Tag))
        {
            var graph = go.Get<Pathfinding>();
            if (EngineObject.IsAlive(graph) && graph.id == wayPointId) return graph;
        }
        return null;
    }

    public static Pathfinding? GetPathFinding(Vector3 pos)
    {
        var areas = AreaManager.Instance;
        if (areas == null) return null;
        return GetPathFinding(areas.GetWayPointID(areas.GetAreaId(pos, null)));
    }

    private int AreaOf(Vector3 p) => m_areaProxy?.Invoke(p, m_areaSceneName) ?? -1;

    // The graph, built (waited for when its worker has not finished) with the area's node sets made.
    private RoadGraph? Graph
    {
        get
        {
            if (!EngineObject.IsAlive(m_roadGrid)) return null;
            if (!m_areaPointsMade)
            {
                m_roadGrid.EnsureInited();
                MakeAreaPoints();
            }
            return m_roadGrid;
        }
    }

    public PathNode? GetNearestNode(Vector3 des) => Graph?.GetNearestNode(des.X, des.Z, AreaOf(des), m_areaPointsMap);

    public Vector3? GetNearestNodePosition(Vector3 src) => Graph?.GetNearestNode(src.X, src.Z, 0, m_areaPointsMap)?.position;

    public PathNode? GetNode(int nodeId) => Graph?.GetNode(nodeId);

    public WayPath GetPath(Vector3 target) => m_path;

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // Refines the first guess by height among its links and their links in the source's area.
    private PathNode RefineByHeight(PathNode guess, Vector3 src, int areaId)
    {
        var graph = Graph!;
        m_allNearByNodes.Clear();
        foreach (var id1 in guess.outNodeIds)
        {
            var n1 = graph.GetNode(id1);
            if (n1 == null) continue;
            m_allNearByNodes.Add(n1);
            foreach (var id2 in n1.outNodeIds)
            {
                var n2 = graph.GetNode(id2);
                if (n2 != null) m_allNearByNodes.Add(n2);
            }
        }
        var best = guess;
        float bestSq = Vector3.DistanceSquared(guess.position, src);
        foreach (var c in m_allNearByNodes)
        {
            if (AreaOf(c.position) != areaId) continue;
            float sq = Vector3.DistanceSquared(c.position, src);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = c;
            }
        }
        m_allNearByNodes.Clear();
        return best;
    }

    /// <summary>
    /// The synchronous generation; the path holds graph nodes only. The endpoints are remembered only with a
    /// success, so a repeat after a failure searches again instead of replaying an old path as found.
    /// </summary>
    public void GenerateWaypointPath(Vector3 src, Vector3 des, Action<FindWayPointPathResult, WayPath>? callback, bool forceRecalculate)
    {
        m_temporaryPath.Clear();
        if (!forceRecalculate && Same(src, _startPos) && Same(des, _endPos))
        {
            callback?.Invoke(FindWayPointPathResult.Success, m_path);
            return;
        }
        var result = Generate(src, des);
        if (result == FindWayPointPathResult.Success)
        {
            _startPos = src;
            _endPos = des;
        }
        callback?.Invoke(result, m_path);
    }

    private FindWayPointPathResult Generate(Vector3 src, Vector3 des)
    {
        var guess = GetNearestNode(src);
        var end = GetNearestNode(des);
        if (guess == null || end == null) return FindWayPointPathResult.Failed;
        var start = RefineByHeight(guess, src, AreaOf(src));
        if (start == end)
        {
            m_path.Clear();
            m_path.AddNode(new PathNode(start.id, start.position));
            return FindWayPointPathResult.Success;
        }
        CreatePath(start, end, m_temporaryPath, out _, src, float.MaxValue);
        if (m_temporaryPath.Count == 0) return FindWayPointPathResult.Failed;
        for (int i = 0; i < m_temporaryPath.Count; i++)
        {
            if (!RoadGraph.IsSwitchNode(m_temporaryPath[i])) continue;
            m_path.Clear();
            for (int k = 0; k < i; k++) m_path.AddNode(m_temporaryPath[k]);
            return FindWayPointPathResult.ToSwitch;
        }
        m_path.Clear();
        foreach (var n in m_temporaryPath.PathNodes) m_path.AddNode(n);
        return FindWayPointPathResult.Success;
    }

    /// <summary>
    /// The asynchronous generation, as a routine of the caller: source and destination become the path's ends,
    /// the end node may be given, and the search is limited to <paramref name="maxFindRange"/>.
    /// </summary>
    public IEnumerator GenerateWaypointPathAsync(Vector3 src, Vector3 des, Action<FindWayPointPathResult, WayPath>? callback,
        bool forceRecalculate, bool checkNav, float maxFindRange, PathNode? endNode)
    {
        m_temporaryPath.Clear();
        if (!forceRecalculate && Same(src, _startPos) && Same(des, _endPos))
        {
            callback?.Invoke(FindWayPointPathResult.Success, m_path);
            yield break;
        }
        var start = GetNearestNode(src);
        endNode ??= GetNearestNode(des);
        if (start == null || endNode == null)
        {
            callback?.Invoke(FindWayPointPathResult.Failed, m_path);
            yield break;
        }
        if (start == endNode)
        {
            if (!checkNav)
            {
                m_path.Clear();
                callback?.Invoke(FindWayPointPathResult.Empty, m_path);
                yield break;
            }
            var controller = NavMeshBuilderController.Instance;
            if (EngineObject.IsAlive(controller))
            {
                var wait = controller.UpdateNavMeshAsync(src, des, null, 0, 0);
                while (wait.MoveNext()) yield return wait.Current;
            }
            m_temporaryPath.AddNode(new PathNode(0, src));
            if (NavUtility.TryNavByNavMesh(src, des, out var route, false) && route is not null)
                foreach (var corner in route.Corners) m_temporaryPath.AddNode(new PathNode(0, corner));
            m_temporaryPath.AddNode(new PathNode(0, des));
        }
        else
        {
            CreatePath(start, endNode, m_temporaryPath, out bool outOfRange, src, maxFindRange);
            if (outOfRange)
            {
                callback?.Invoke(FindWayPointPathResult.OutRange, m_path);
                yield break;
            }
            if (m_temporaryPath.Count == 0)
            {
                callback?.Invoke(FindWayPointPathResult.Failed, m_path);
                yield break;
            }
            m_temporaryPath.Insert(0, new PathNode(0, src));
            m_temporaryPath.AddNode(new PathNode(0, des));
        }
        m_path.Clear();
        bool dropFirst = false;
        if (m_temporaryPath.Count > 2)
        {
            var t1 = m_temporaryPath[1].position;
            var t2 = m_temporaryPath[2].position;
            dropFirst = (t2.X - t1.X) * (src.X - t1.X) + (t2.Z - t1.Z) * (src.Z - t1.Z) > 0;
        }
        for (int i = 0; i < m_temporaryPath.Count; i++)
            if (!(dropFirst && i == 1)) m_path.AddNode(m_temporaryPath[i]);
        _startPos = src;
        _endPos = des;
        callback?.Invoke(FindWayPointPathResult.Success, m_path);
    }

    /// <summary>The horizontal length of the synchronous path between the two points, or the largest float.</summary>
    public float GetWaypointPathDistance(Vector3 src, Vector3 des)
    {
        float distance = float.MaxValue;
        GenerateWaypointPath(src, des, (result, path) =>
        {
            if (result != FindWayPointPathResult.Success) return;
            distance = 0;
            for (int i = 1; i < path.Count; i++) distance += WayPath.Horizontal(path[i - 1].position, path[i].position);
        }, false);
        return distance;
    }
}
