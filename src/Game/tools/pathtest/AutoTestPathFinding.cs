using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.World;

namespace Game.Tools;

/// <summary>
/// The endless path-finding soak test on the player's view: walks by path finding from one map entity of the open
/// world to the next, teleports past points where the walk is stuck, skips targets the area graph marks unreachable,
/// and writes every result with a time stamp to "PathFindingResult.txt" in the data folder.
/// </summary>
public sealed partial class AutoTestPathFinding : Behaviour
{
    public const string ResultFileName = "PathFindingResult.txt";
    public const string UnreachableMessageId = "54001227";

    private readonly List<NavigationItem> m_navigationItems = new();
    private int m_curNavIndex;
    private NavigationItem? m_curNavItem;
    private Vector3 m_curStartPostion;
    private Vector3 m_lastPosition;
    private float m_elapse;
    private int m_blockTime;
    public bool m_refresh;
    public bool m_pasue;
    private Routine? m_teleportRoutine;
    private bool m_started;
    private float m_noGroundLoggedAt = float.NegativeInfinity;
    private int m_walk;

    /// <summary>Whether the path-find command checks for unreachable areas; the soak test switches it off for good.</summary>
    public static bool m_checkUnreachableArea { get; set; } = true;

    /// <summary>The targets in place of the open world's map entities (ours, for a test world); read when the test starts.</summary>
    public Func<IEnumerable<NavigationItem>>? ItemsFrom { get; set; }

    /// <summary>Seconds of game time after which the test ends itself (ours: the CI's bounded run); 0 runs for ever.</summary>
    public float CapSeconds { get; set; }

    private double m_startedAt;

    /// <summary>The items of the run (ours, for tests).</summary>
    public IReadOnlyList<NavigationItem> Items => m_navigationItems;

    public NavigationItem? CurrentItem => m_curNavItem;

    private ViewAvatar? Player => Object.Get<ViewAvatar>();

    protected override void OnAwake() => App.Quitting += FlushLog;

    private bool m_carried;

    /// <summary>What a test on a view made again takes over (ours): the count of items taken and the start of a capped run.</summary>
    public readonly record struct Carried(int NavIndex, double StartedAt, float CapSeconds, Func<IEnumerable<NavigationItem>>? ItemsFrom);

    public Carried Snapshot() => new(m_curNavIndex, m_started ? m_startedAt : GameTime.Elapsed, CapSeconds, ItemsFrom);

    /// <summary>
    /// Goes on with the run of the test on the player's earlier view (ours: a view made again from its entity is a
    /// new object), rather than beginning again.
    /// </summary>
    public void CarryOn(Carried from)
    {
        m_carried = true;
        m_curNavIndex = from.NavIndex;
        m_startedAt = from.StartedAt;
        CapSeconds = from.CapSeconds;
        ItemsFrom = from.ItemsFrom;
    }

    protected override void OnStart()
    {
        m_started = true;
        if (m_carried) LogLine(string.Format(CultureInfo.InvariantCulture, "the player's view was made again; the test goes on at index {0}", m_curNavIndex));
        else
        {
            m_startedAt = GameTime.Elapsed;
            LogLine("Start");
        }
        m_checkUnreachableArea = false;
        if (ItemsFrom != null) m_navigationItems.AddRange(ItemsFrom());
        else
        {
            var collection = ConfigDataMPMap.Instance.GetMapEntitieCollection(1);
            if (collection?.m_mapEntities != null)
            {
                foreach (var e in collection.m_mapEntities.Values)
                    m_navigationItems.Add(new NavigationItem { ID = e.EntityID.ToString(CultureInfo.InvariantCulture), Position = e.Position });
            }
        }
        GmConsole.Send(Player, "$speed 0 30");
        if (Player is { } p) p.Speed = 30;
        m_lastPosition = Transform.Position;
        if (m_navigationItems.Count == 0)
        {
            LogLine("no map entities on map 1; the test stops");
            return;
        }
        StartRoutine(CheckReachable(NextItem()));
    }

    protected override void OnEnabled()
    {
        if (m_started && m_navigationItems.Count > 0) StartRoutine(CheckReachable(NextItem()));
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        m_teleportRoutine = null;
        // The lines of the last interval would otherwise never reach the file.
        FlushLog();
    }

    protected override void OnDestroyed()
    {
        App.Quitting -= FlushLog;
        FlushLog();
    }

    private NavigationItem NextItem()
    {
        var item = m_navigationItems[m_curNavIndex % m_navigationItems.Count];
        m_curNavIndex++;
        return item;
    }

    private IEnumerator CheckReachable(NavigationItem item)
    {
        // An unreachable run is handed on in a loop rather than by nesting, so a long run cannot grow the stack.
        while (true)
        {
            var areas = AreaManager.Instance;
            int areaId = areas != null ? areas.GetAreaId(item.Position, null) : -1;
            int wayPointId = areas != null ? areas.GetWayPointID(areaId) : -1;
            bool reachable = areas != null && areas.IsReachable(areaId);
            if (Pathfinding.GetPathFinding(wayPointId) == null)
            {
                LogLine(string.Format(CultureInfo.InvariantCulture, "cant found dstPathFinding with waypoint id {0}", wayPointId));
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [UnreachableMessageId]);
                yield break;
            }
            if (wayPointId == 2 || reachable)
            {
                item.IsRachable = true;
                while (m_pasue) yield return null;
                NavigateTo(item);
                yield break;
            }
            item.IsRachable = false;
            LogLine(string.Format(CultureInfo.InvariantCulture, "Warning : {0} at {1} is unreachable (area {2}, waypoint graph {3}), skipped", item.ID, Pos(item.Position), areaId, wayPointId));
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [UnreachableMessageId]);
            if (m_navigationItems.TrueForAll(i => !i.IsRachable && i != m_curNavItem) && m_curNavIndex >= m_navigationItems.Count * 2)
            {
                // Every target has been found unreachable twice over: nothing is left to walk to.
                LogLine("Warning : no reachable item in the list; the test waits");
                yield break;
            }
            item = NextItem();
            yield return null;
        }
    }

    internal void NavigateTo(NavigationItem item)
    {
        m_blockTime = 0;
        m_curStartPostion = Transform.Position;
        m_curNavItem = item;
        LogLine(string.Format(CultureInfo.InvariantCulture, "Navigate from {0} to {1}, index {2}", Pos(Transform.Position), Pos(item.Position), m_curNavIndex));
        int walk = ++m_walk;
        var command = CommandFactory.Instance.CreatePathFindCommand(Transform.Position, item.Position, 1f, ok =>
        {
            // A walk given up for a teleport has been followed by the teleport's own chain.
            if (!EngineObject.IsAlive(this) || !Enabled || walk != m_walk) return;
            if (!ok) LogLine("Warning : navigation failed");
            LogLine(string.Format(CultureInfo.InvariantCulture, "{0} at {1}, index {2}", ok ? "Arrived" : "Ended", Pos(Transform.Position), m_curNavIndex));
            if (Object.ActiveInTree) StartRoutine(CheckReachable(NextItem()));
        });
        command.Run();
    }

    protected override void OnUpdate()
    {
        if (CapSeconds > 0 && GameTime.Elapsed - m_startedAt >= CapSeconds)
        {
            LogLine(string.Format(CultureInfo.InvariantCulture, "End : the capped run ended after {0} s, {1} items taken", CapSeconds, m_curNavIndex));
            Enabled = false;
            return;
        }
        if (!HasGround(Transform.Position))
        {
            // Once a second at most: a player above no ground would otherwise write a line every frame.
            float now = (float)GameTime.Elapsed;
            if (now - m_noGroundLoggedAt >= 1f)
            {
                m_noGroundLoggedAt = now;
                LogLine(string.Format(CultureInfo.InvariantCulture, "no ground layer at {0}", Pos(Transform.Position)));
            }
        }
        if (m_refresh)
        {
            m_refresh = false;
            TeleportToNext();
            return;
        }
        m_elapse += GameTime.Delta;
        if (m_elapse <= 1f) return;
        m_elapse = 0f;
        var pos = Transform.Position;
        float dx = pos.X - m_lastPosition.X, dz = pos.Z - m_lastPosition.Z;
        if (dx * dx + dz * dz >= 0.1f)
        {
            m_lastPosition = pos;
            return;
        }
        m_blockTime++;
        if (m_blockTime > 5)
        {
            m_blockTime = 0;
            if (m_curNavItem is { IsRachable: true }) TeleportToNext();
        }
        if (m_curNavItem != null)
            LogLine(string.Format(CultureInfo.InvariantCulture, "Warning : blocked at {0} from {1} to {2}", Pos(pos), Pos(m_curStartPostion), Pos(m_curNavItem.Position)));
    }

    /// <summary>Teleports to the next item of the list by the GM console, then checks it (ours: the developers' switch calls it too).</summary>
    public void TeleportToNext()
    {
        if (m_navigationItems.Count == 0) return;
        if (m_teleportRoutine != null) StopRoutine(m_teleportRoutine);
        m_teleportRoutine = StartRoutine(Teleport(NextItem()));
    }

    private IEnumerator Teleport(NavigationItem item)
    {
        LogLine(string.Format(CultureInfo.InvariantCulture, "teleport to {0}", Pos(item.Position)));
        // The stuck walk ends here: left running, it would steer the player on from where the teleport puts it.
        m_walk++;
        if (EngineObject.IsAlive(Player)) Player.StopNaviAgentMove(true);
        GmConsole.Send(Player, string.Format(CultureInfo.InvariantCulture, "$setpos 0 {0} {1} {2}", item.Position.X, item.Position.Y, item.Position.Z));
        int waits = 0;
        while (!HasGround(Transform.Position) && waits < 6)
        {
            yield return Wait.Seconds(2);
            waits++;
        }
        if (!HasGround(Transform.Position))
            LogLine(string.Format(CultureInfo.InvariantCulture, "Warning : no ground found even try many times in {0}", Pos(Transform.Position)));
        m_teleportRoutine = null;
        yield return CheckReachable(item);
    }

    private static bool HasGround(Vector3 at) =>
        Physics.CastRay(new Ray(at + new Vector3(0, 100, 0), new Vector3(0, -1, 0)), out _, 200f, NavUtility.GroundMask);

    /// <summary>A position as the log writes it: (x.x, y.y, z.z).</summary>
    public static string Pos(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0}, {2:0.0})", v.X, v.Y, v.Z);
}
