/*
 * Turns map clicks into path-finding requests and walks the routes that come back. OnMapClick
 * drops the old route and calls PathFindCommand.Navigate with this object as the entity; the way
 * points arrive through MoveToPointWithPathFinding. There they are either only drawn on the map or
 * stored in m_points, which OnFixedUpdate follows by m_curIndex. The stored callback tells the
 * path finding that the last point was reached.
 */
using System.Numerics;
using Engine;
using Game.Navigation;
using Fragment = Game.Navigation.NavigationManager.NavFragment;

namespace Game.Tools;

/// <summary>How a click on the navigation test's map moves the walker.</summary>
public enum ClickType
{
    Fly = 0,
    Move = 1,
    ShowNode = 2,
}

/// <summary>
/// The navigation test's walker: the game's path finding drives it as a navigating entity; a click on the overview
/// map teleports it, walks it there, or shows the route's nodes.
/// </summary>
public sealed class TestNavigation : Behaviour, INavEntity
{
    public CharacterMover? m_characterController;
    public float m_speed = 6;
    public SimpleMapUI? m_mapUI;
    public NavController? m_navController;
    public ClickType m_clickType = ClickType.Move;
    private List<Vector3> m_points = new();
    private int m_curIndex = -1;
    private readonly Queue<Fragment> m_fragments = new();
    private Action<bool>? m_finishCallback;
    private Vector3 m_target;
    private Vector3 m_srcPosition;
    private readonly List<Vector3> m_showWayPoints = new();
    private int m_navLoopCount;
    public float m_worldWidth = 8192;
    public float m_worldHeight = 8192;

    public bool IsUseNavAggressiveStrategy => false;

    public Vector3 Position => Transform.Position;

    public IReadOnlyList<Vector3> Route => m_points;

    public int CurrentIndex => m_curIndex;

    public IReadOnlyList<Vector3> ShownWayPoints => m_showWayPoints;

    public int NavLoopCount => m_navLoopCount;

    protected override void OnStart()
    {
        // A mover assigned beforehand is kept. With none on the object either, the walker is moved
        // by setting its position and gets no ground correction.
        m_characterController ??= Object.Get<CharacterMover>();
        var body = new SceneObject("Body", Transform);
        body.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        body.Get<MeshRenderer>()!.SharedMaterial = TestScenes.Tinted("walker", new Color(0.2f, 0.5f, 1f));
        m_mapUI?.Init(m_worldWidth, m_worldHeight, OnMapClick);
    }

    public void OnMapClick(Vector3 p)
    {
        // The old route goes before Navigate is called, so way points handed over during that call
        // are not wiped.
        m_showWayPoints.Clear();
        m_points.Clear();
        m_curIndex = -1;
        m_navLoopCount = 0;
        // Kept for ShowNode, which moves the walker about while it collects the route and then
        // puts it back here.
        m_srcPosition = Transform.Position;
        if (m_clickType == ClickType.Fly)
        {
            Transform.Position = p;
            return;
        }
        m_target = p;
        PathFindCommand.Navigate(this, p, m_fragments, m_finishCallback, 1f, true, false, true);
    }

    public void MoveToPointWithPathFinding(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final, bool needColliderCheck)
    {
        if (m_clickType == ClickType.ShowNode)
        {
            m_showWayPoints.AddRange(wayPoints);
            // The walker stands at the end of this leg while the callback runs, so anything that
            // reads Position there continues from that point. Nodes of successive legs gather in
            // m_showWayPoints until the next click.
            if (wayPoints.Count > 0) Transform.Position = wayPoints[^1];
            callback(true);
            m_mapUI?.ShowNodes(m_showWayPoints);
            if (m_showWayPoints.Count > 0) m_mapUI?.ShowTarget(m_showWayPoints[^1]);
            Transform.Position = m_srcPosition;
            return;
        }
        // Copied because OnMapClick clears m_points in place, which would otherwise empty the
        // caller's list.
        m_points = new List<Vector3>(wayPoints);
        m_finishCallback = callback;
        m_curIndex = 0;
        m_mapUI?.ShowNodes(m_points);
        if (m_points.Count > 0) m_mapUI?.ShowTarget(m_points[^1]);
    }

    /// <summary>
    /// Teleports are reported as ended at once, without moving the walker, so a route that contains
    /// one can go on.
    /// </summary>
    public void StartTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd) => onTeleportEnd();

    public void ForceTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd) => onTeleportEnd();

    public void OnNavigationStart() { }

    protected override void OnFixedUpdate()
    {
        var pos = Transform.Position;
        // Below -500 both the lift and the downward move stop, so a walker that has left the
        // ground does not fall without end.
        if (pos.Y >= -500 && m_characterController is { } cc)
        {
            // The ray covers 1000 above to 1000 below the walker and only ever lifts it: at height
            // 3 with a hit at 5 it is set to 5.01. This comes before the downward move, which then
            // starts above the surface.
            if (Physics.CastRay(new Ray(pos + new Vector3(0, 1000, 0), -Vector3.UnitY), out var hit, 2000f) && hit.Point.Y > pos.Y)
                Transform.Position = new Vector3(pos.X, hit.Point.Y + 0.01f, pos.Z);
            cc.Move(new Vector3(0, -200, 0));
        }
        m_mapUI?.ShowMaster(Transform.Position);
        // The click type is read each step, so switching away from Move pauses the walk with route
        // and index kept.
        if (m_clickType == ClickType.Move && m_curIndex >= 0 && m_curIndex < m_points.Count)
        {
            var here = Transform.Position;
            var to = m_points[m_curIndex];
            // Only the horizontal distance counts, so a way point above or below the ground can
            // still be reached. The squared limit 0.01 means within 0.1 units.
            var d = new Vector2(to.X - here.X, to.Z - here.Z);
            if (d.LengthSquared() < 0.01f)
            {
                m_curIndex++;
                // The index now lies past the end, which keeps the callback from being called
                // again for this route.
                if (m_curIndex >= m_points.Count)
                {
                    m_finishCallback?.Invoke(true);
                    return;
                }
            }
            else
            {
                // Capped at the remaining distance so the walker cannot overshoot and swing round
                // the point. At speed 6 and a step of 0.02 s it moves 0.12, but only 0.11 if that
                // is all that is left. The distance is at least 0.1 here, so normalizing never
                // divides by zero.
                float step = MathF.Min(m_speed * GameTime.FixedDelta, d.Length());
                var move = Vector2.Normalize(d) * step;
                if (m_characterController != null) m_characterController.Move(new Vector3(move.X, 0, move.Y));
                else Transform.Position = here + new Vector3(move.X, 0, move.Y);
            }
        }
        if (m_navController != null && m_mapUI != null) m_navController.Enabled = !m_mapUI.IsVisible;
    }
}
