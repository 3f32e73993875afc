using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation.Waypoints;
using Game.Util;
using Game.World;
using Ravel;

namespace Game.Navigation;

/// <summary>
/// Plans how the player reaches a position on the current map: over the nav data when near, over the road
/// graphs (with a teleporter hop when that is shorter) when far. A plan is a queue of fragments, each a way to
/// walk and what to do at its end. Also keeps the graph registry and shows the two navigation tips.
/// </summary>
public sealed partial class NavigationManager : TMonoSingleton<NavigationManager>
{
    public enum FragmentEndType
    {
        None = 0,
        Teleport = 1,
        Elevator = 2,
        WayPoint = 3,
        Final = 4,
        GuessToWayPoint = 5,
        GuessToTeleport = 6,
    }

    public sealed class NavFragment
    {
        public FragmentEndType type = FragmentEndType.None;
        public List<Vector3> points = new();
        public int telId;
        public bool final;
    }

    public sealed class TelInfo
    {
        public Vector3 Position;
        public int WayPoint;
    }

    public sealed class TelNavInfo
    {
        public float Distance;
        public Vector3 Position;
        public int TelId;
    }

    public readonly Dictionary<int, TelInfo> m_telPosDic = new();
    public readonly Dictionary<int, HashSet<int>> m_areaPointsMap = new();
    public const float StopDistanceSqr = 0.1f;
    public readonly List<Pathfinding> m_pathfindings = new();
    public int m_telCountForDetail = 3;
    public readonly List<TelNavInfo> m_srcNearestTelNavInfos = new();
    public readonly List<TelNavInfo> m_dstNearestTelNavInfos = new();
    public readonly Queue<TelNavInfo> m_telNavInfoPool = new();
    public float? m_minNavMeshDistance;

    private VoidDelegate? m_reNavigate;

    protected override void OnAwake()
    {
        base.OnAwake();
        Object.KeepAcrossLoads();
        m_minNavMeshDistance = ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_navigationWaypointMin) ?? 0;
    }

    private static float TeleportDistanceMin => ConfigDataMP.Getconst_const()?.GetfloatVal(const_const.float_teleportDistanceMin) ?? 0;

    public static void ShowUnreachableTip() =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_navigationIllegalMsg) ?? 0]);

    public void ShowStartPositionIllegalTip()
    {
        m_reNavigate ??= new VoidDelegate(() => PathFindCommand.ReNavigate(true));
        int msg = ConfigDataMP.GetteamMatch_matchConfig()?.GetintVal(teamMatch_matchConfig.int_clientNavigationResetPostionMsg) ?? 0;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [m_reNavigate, null!, msg]);
    }

    /// <summary>The nearest node to <paramref name="pos"/> on the graph of the area the player stands in.</summary>
    public static PathNode? FindPathNodeNearest(Vector3 pos, Vector3 playerPos)
    {
        var areas = AreaManager.Instance;
        // No area manager outside a loaded scene: no graph to search.
        if (areas == null) return null;
        var graph = Pathfinding.GetPathFinding(areas.GetWayPointID(areas.GetAreaId(playerPos, null)));
        return EngineObject.IsAlive(graph) ? graph.GetNearestNode(pos) : null;
    }

    public void AddPathFinding(Pathfinding p)
    {
        if (!m_pathfindings.Contains(p)) m_pathfindings.Add(p);
    }

    public void RemovePathFinding(Pathfinding p) => m_pathfindings.Remove(p);

    /// <summary>The area lookup the graphs share: the area polygons under a scene key.</summary>
    public static Func<Vector3, string, int> GetWaypointAreaData() => (p, scene) => AreaManager.Instance?.GetAreaId(p, scene) ?? 0;

    private static void AddNavPointsToList(List<Vector3> points, NavPath? route)
    {
        if (route is null) return;
        foreach (var c in route.Corners) points.Add(c);
    }

    private static float HorizontalSq(Vector3 a, Vector3 b) => NavUtility.GetDistanceSqrXZ(a, b);
}
