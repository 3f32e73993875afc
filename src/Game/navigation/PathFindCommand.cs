using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World;
using Fragment = Game.Navigation.NavigationManager.NavFragment;

namespace Game.Navigation;

/// <summary>
/// Takes the local player to a position on the current map: refuses what the player's state forbids, asks the
/// route planner for a queue of fragments and walks it fragment by fragment through the player view. One
/// navigation at a time; a new one silences the old one.
/// </summary>
public sealed partial class PathFindCommand : ICommand
{
    /// <summary>A radius that makes navigation use the ride-state stop distance.</summary>
    public const float RideStateRadius = -1;

    private Vector3 m_srcPos;
    private Vector3 m_targetPos;
    private float m_radius;
    private Action<bool>? m_pathFindFinishCallback;
    private readonly Queue<Fragment> m_wayPoints = new();

    public Vector3 Source => m_srcPos;
    public Vector3 Target => m_targetPos;
    public float Radius => m_radius;
    public Action<bool>? Callback => m_pathFindFinishCallback;

    /// <summary>The last request, repeated by <see cref="ReNavigate"/>.</summary>
    public sealed class NavigateData
    {
        public INavEntity? Player;
        public Vector3 TargetPosition;
        public Queue<Fragment>? Fragments;
        public Action<bool>? PathFindFinishCallback;
        public float Radius;
        public bool recalculateShowPath;

        // Set once the request has reported, so a dropped teleport continuation does not report a second time.
        internal bool Reported;
    }

    private static NavigateData? m_navigateData;
    private static Routine? s_navMeshRoutine;
    private static readonly List<Vector3> s_telShowPath = new();

    /// <summary>The teleporter positions and graphs met so far; emptied on the way back to role selection.</summary>
    public static readonly Dictionary<int, NavigationManager.TelInfo> m_telPosDic = new();

    /// <summary>True while the current request asked for the ride-state stop distance (radius −1).</summary>
    public static bool UseDefaultDistanceCheck { get; set; }

    /// <summary>Whether a scene is loading; the planning waits while it is.</summary>
    public static Func<bool> IsLoadingScene { get; set; } = () => GameSceneManager.Instance?.IsLoadingScene() == true;

    // How often the teleporter cache was emptied, for the tools that watch the return to role selection.
    public static int ClearCount { get; private set; }

    public static NavigateData? CurrentRequest => m_navigateData;

    public ICommand Create(object?[] param)
    {
        m_srcPos = param.Length > 0 && param[0] is Vector3 s ? s : Vector3.Zero;
        m_targetPos = param.Length > 1 && param[1] is Vector3 t ? t : Vector3.Zero;
        float r = param.Length > 2 && param[2] is float f ? f : 0;
        m_radius = r >= 0 && r < 0.001f ? 1.0f : r;
        m_pathFindFinishCallback = param.Length > 3 ? param[3] as Action<bool> : null;
        DataUserInfoManager.Instance.CurMainMapNavData.m_navDestPos = m_targetPos;
        return this;
    }

    public bool Run()
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) return false;
        if (ConflictTable.IsEventConflict(player.FullState, GlobalConst.ClientTryNavigate, true)
            || ConflictTable.IsStatusConflict(player.FullState, CHARACTER_STATE.CS_MOVE, true, 0)
            || m_targetPos == Vector3.Zero)
        {
            m_pathFindFinishCallback?.Invoke(false);
            return false;
        }
        CommandFactory.Instance.LastStarted = this;
        Navigate(player, m_targetPos, m_wayPoints, m_pathFindFinishCallback, m_radius, true, false, true);
        return true;
    }

    /// <summary>Starts a navigation, stopping the running one without calling it back; radius −1 is the ride-state distance.</summary>
    public static void Navigate(INavEntity player, Vector3 targetPos, Queue<Fragment> fragments, Action<bool>? pathFindFinishCallback, float radius,
        bool recalculateShowPath, bool forceTeleport, bool isFirstNav)
    {
        if (radius == RideStateRadius)
        {
            UseDefaultDistanceCheck = true;
            radius = MyUtils.GetStopDisForNavigationByRideState();
        }
        else UseDefaultDistanceCheck = false;
        m_navigateData = new NavigateData
        {
            Player = player, TargetPosition = targetPos, Fragments = fragments, PathFindFinishCallback = pathFindFinishCallback,
            Radius = radius, recalculateShowPath = recalculateShowPath,
        };
        StopNavigate();
        NavRoutineHost.StopAllRoutines();
        NavRoutineHost.StartRoutine(NavigateAsync(player, targetPos, fragments, pathFindFinishCallback, radius, recalculateShowPath, forceTeleport, isFirstNav));
    }

    public static IEnumerator NavigateAsync(INavEntity player, Vector3 targetPos, Queue<Fragment> fragments, Action<bool>? pathFindFinishCallback,
        float radius, bool recalculateShowPath, bool forceTeleport, bool isFirstNav)
    {
        var data = m_navigateData;
        while (IsLoadingScene()) yield return null;
        var position = player.Position;
        if (NavUtility.GetDistanceSqrXZ(targetPos, position) < radius * radius)
        {
            Report(data, pathFindFinishCallback, true);
            yield break;
        }
        var planner = NavigationManager.Instance;
        if (!forceTeleport)
        {
            if (!NavUtility.IsNearGround(position))
            {
                planner?.ShowStartPositionIllegalTip();
                yield break;
            }
            ProcessFirstUnreachableNode(position, out bool go);
            if (!go) yield break;
        }
        if (!EngineObject.IsAlive(planner))
        {
            Log.Error("path finding: no route planner exists; the navigation reports false");
            Report(data, pathFindFinishCallback, false);
            yield break;
        }
        var areas = AreaManager.Instance;
        int srcWayPointId = areas != null ? areas.GetWayPointID(areas.GetAreaId(position, null)) : -1;
        int tarWayPointId = areas != null ? areas.GetWayPointID(areas.GetAreaId(targetPos, null)) : -1;
        long asked = System.Diagnostics.Stopwatch.GetTimestamp();
        yield return planner.GetNavInfo(fragments, position, targetPos, srcWayPointId, tarWayPointId, TeleporterManager.Instance.GetAllValidTel(),
            1.0f, forceTeleport, isFirstNav);
        // The planning's wall-clock time, its waits for a local nav build included.
        double queryMs = System.Diagnostics.Stopwatch.GetElapsedTime(asked).TotalMilliseconds;
        if (fragments.Count == 0)
        {
            Log.Info($"path finding: no route from {position} (road graph {srcWayPointId}) to {targetPos} (road graph {tarWayPointId}) after {queryMs:0.#} ms of planning; the navigation reports false");
            Report(data, pathFindFinishCallback, false);
            yield break;
        }
        var navigator = NavCrossSceneManager.Instance;
        if (navigator == null || navigator.m_needMove) player.OnNavigationStart();
        if (recalculateShowPath) RebuildShowPath(fragments, targetPos);
        Log.Info($"path finding: a route of {fragments.Count} fragments to {targetPos}, planned in {queryMs:0.#} ms");
        NavByFragment(player, radius, fragments, targetPos, pathFindFinishCallback);
    }

    // A navigation that ends without arriving also ends the automatic walk its earlier legs began.
    private static void Report(NavigateData? data, Action<bool>? callback, bool result)
    {
        if (data != null) data.Reported = true;
        ClearRouteLine();
        if (!result && DataUserInfoManager.Instance.IsAutoPathfinding) DataUserInfoManager.Instance.IsAutoPathfinding = false;
        callback?.Invoke(result);
    }

    private static void RebuildShowPath(Queue<Fragment> fragments, Vector3 target)
    {
        var user = DataUserInfoManager.Instance;
        var nav = user.CurMainMapNavData;
        nav.m_navShowWayPath.Clear();
        nav.m_navAllWayPath.Clear();
        nav.m_navTelShowWayPathStartIndex = -1;
        nav.m_navTelShowWayPathEndIndex = -1;
        Vector3? last = null;
        foreach (var f in fragments)
        {
            if (f.type == NavigationManager.FragmentEndType.Teleport)
            {
                if (f.points.Count > 0) s_telShowPath.Add(f.points[0]);
                s_telShowPath.Add(TeleporterManager.Instance.GetTelPosition(f.telId));
                nav.m_navTelShowWayPathStartIndex = nav.m_navAllWayPath.Count;
                user.AppendShowPath(s_telShowPath, false);
                user.AppendAllShowPath(s_telShowPath);
                nav.m_navTelShowWayPathEndIndex = nav.m_navAllWayPath.Count - f.points.Count;
                s_telShowPath.Clear();
            }
            else
            {
                user.AppendAllShowPath(f.points);
                user.AppendShowPath(f.points, true);
            }
            if (f.points.Count > 0) last = f.points[^1];
        }
        if (last is { } p) user.AppendShowPath([p, target], true);
        ShowRouteLine(nav.m_navShowWayPath);
    }

    /// <summary>The id of the shown route's debug line.</summary>
    public const string RouteLineId = "navigation.route";

    private static readonly List<Vector3> s_routeLine = new();

    /// <summary>Takes the shown route's line away: the route ended, or the player left the world.</summary>
    public static void ClearRouteLine()
    {
        s_routeLine.Clear();
        DebugDraw.Remove(RouteLineId);
    }

    // The route as a line half a unit over the ground, kept until the route ends or the next one replaces it.
    private static void ShowRouteLine(List<Vector3> path)
    {
        s_routeLine.Clear();
        foreach (var point in path) s_routeLine.Add(point + new Vector3(0, 0.5f, 0));
        DebugDraw.SetPolyline(RouteLineId, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_routeLine), new Color(1, 0.85f, 0.1f));
    }

    /// <summary>Walks the next fragment; the leg's end decides what follows.</summary>
    public static void NavByFragment(INavEntity player, float radius, Queue<Fragment> fragments, Vector3 targetPos, Action<bool>? pathFindFinishCallback)
    {
        if (fragments.Count == 0) return;
        var data = m_navigateData;
        var f = fragments.Dequeue();
        Log.Info($"path finding: fragment {f.type} with {f.points.Count} points{(f.type is NavigationManager.FragmentEndType.Teleport ? $" to teleporter {f.telId}" : "")}");
        bool needColliderCheck = NavUtility.IsGuessEndType(f.type) || !player.IsUseNavAggressiveStrategy;
        bool toTeleport = f.type is NavigationManager.FragmentEndType.Teleport or NavigationManager.FragmentEndType.GuessToTeleport;
        float distanceSpan = toTeleport ? GlobalConst.TeleporterTriggerSize : radius;
        Action? onTeleportEnd = null;
        player.MoveToPointWithPathFinding(targetPos, f.points, distanceSpan, _ =>
        {
            switch (f.type)
            {
                case NavigationManager.FragmentEndType.Teleport:
                case NavigationManager.FragmentEndType.GuessToTeleport:
                    DataUserInfoManager.Instance.IsAutoPathfinding = true;
                    onTeleportEnd ??= () => AfterTeleport(data, player, radius, fragments, targetPos, pathFindFinishCallback);
                    player.ForceTeleporting(f.telId, true, onTeleportEnd);
                    break;
                case NavigationManager.FragmentEndType.WayPoint:
                case NavigationManager.FragmentEndType.GuessToWayPoint:
                    if (NavCrossSceneManager.Instance is { } navigator) navigator.m_needMove = true;
                    Navigate(player, targetPos, fragments, pathFindFinishCallback, UseDefaultDistanceCheck ? RideStateRadius : radius, true, false, false);
                    break;
                case NavigationManager.FragmentEndType.Final:
                    Report(data, pathFindFinishCallback, true);
                    break;
            }
        }, f.final, needColliderCheck);
    }

    // A teleport that ends the route leaves the player at the teleporter, not at the target, so the request
    // reports false instead of falling silent; so does a continuation dropped when the player took over.
    private static void AfterTeleport(NavigateData? data, INavEntity player, float radius, Queue<Fragment> fragments, Vector3 targetPos,
        Action<bool>? callback)
    {
        if (data != null && !ReferenceEquals(data, m_navigateData)) return;
        if (!DataUserInfoManager.Instance.IsAutoPathfinding)
        {
            if (data is { Reported: false }) Report(data, callback, false);
            return;
        }
        if (fragments.Count == 0)
        {
            Log.Info("path finding: the route ended with a teleport short of its target; it reports false");
            Report(data, callback, false);
            return;
        }
        NavByFragment(player, radius, fragments, targetPos, callback);
    }

    /// <summary>Repeats the recorded request as a first navigation; nothing before any request.</summary>
    public static void ReNavigate(bool forceTeleport)
    {
        var d = m_navigateData;
        if (d?.Player is not { } player || d.Fragments is null) return;
        Navigate(player, d.TargetPosition, d.Fragments, d.PathFindFinishCallback, d.Radius, d.recalculateShowPath, forceTeleport, true);
    }

    /// <summary>The player stopped the automatic navigation: the recorded callback hears false.</summary>
    public static void Inturrupt()
    {
        var d = m_navigateData;
        if (d?.PathFindFinishCallback is null || d.Reported) return;
        Report(d, d.PathFindFinishCallback, false);
    }

    /// <summary>Stops the running local nav rebuild, if any.</summary>
    public static void StopNavigate()
    {
        if (s_navMeshRoutine is { IsRunning: true } r) GlobalRoutineHost.StopRoutine(r);
        s_navMeshRoutine = null;
    }

    /// <summary>Rebuilds the local nav data between the two points on the global host, replacing a running rebuild.</summary>
    public static void UpdateNavMesh(Vector3 source, Vector3 target, float offset)
    {
        StopNavigate();
        var controller = NavMeshBuilderController.Instance;
        if (!EngineObject.IsAlive(controller)) return;
        s_navMeshRoutine = GlobalRoutineHost.StartRoutine(controller.UpdateNavMeshAsync(source, target, null, offset, 0));
    }

    public static void ClearCache()
    {
        m_telPosDic.Clear();
        ClearCount++;
    }

    /// <summary>Unwalkable water or a home refuses the start with the illegal-start tip.</summary>
    public static void ProcessFirstUnreachableNode(Vector3 position, out bool continueNavigation)
    {
        continueNavigation = true;
        if (NavUtility.IsInUnwalkableWaterArea(position) || GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_SmallWorld)
        {
            NavigationManager.Instance?.ShowStartPositionIllegalTip();
            continueNavigation = false;
        }
    }

    internal static void ResetForTests()
    {
        m_navigateData = null;
        UseDefaultDistanceCheck = false;
        s_navMeshRoutine = null;
        m_telPosDic.Clear();
    }
}
