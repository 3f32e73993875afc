/*
 * Drives the markers from one routine: OnStart and OnEnabled start Scan, which waits until
 * InitByMap has supplied the map's centre, zoom and content root, then runs ScanOnce about once a
 * second. ScanOnce marks the ids still needed, moves or takes a marker for each view, releases the
 * unmarked ones and recolours on request. Markers pass between m_entitys (live) and
 * m_entityCellCache (spare) through TakeCell and Release, and OnLeaveWorld frees one between
 * scans. m_existedEntityIds must hold the same ids as the keys of m_entitys, so both change
 * together.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Keeps the mini map's markers in step with the world: once a second it places one marker per listed entity,
/// hides those outside the map's visible circle, colours them by name type and recycles those of entities gone.
/// </summary>
public sealed class UpdateEntityPosAndNameTypeInMap : Behaviour
{
    public const int m_entityCellCacheSize = 128;

    private readonly List<MiniMapEntityCell> m_entityCellCache = new(m_entityCellCacheSize);
    private SceneObject? m_template;
    private Transform? m_entityRoot;
    private Routine? m_checkCoro;
    private readonly WaitInstruction m_waitForeSeconds = Wait.Seconds(1);
    private readonly Dictionary<int, MiniMapEntityCell> m_entitys = new();
    /// <summary>
    /// Ids seen by the latest scan; a listed marker whose id is missing here is released at the end
    /// of that scan.
    /// </summary>
    private readonly HashSet<int> m_needExistEntityIds = new();
    private readonly List<int> m_existedEntityIds = new(m_entityCellCacheSize);
    private readonly List<ViewEntity> entitysInView = new();
    public bool isInitByMap;
    public float m_mapCenterWorldPosX, m_mapCenterWorldPosZ;
    public float m_curMapZoom = 1;
    /// <summary>
    /// Compared with squared lengths, so it holds the radius squared: the default 100 means a
    /// circle of radius 10, and a configured 80 is stored as 6400.
    /// </summary>
    public float m_iconShowRadius = 100;
    public UiRect? m_mapInfoRootRec;
    private Vector2 m_mapInfoRootRecAnchorPos;
    public bool isInit;
    private EventDelegate? m_onLeaveWorld;

    /// <summary>The views the map shows; the view manager's rule unless a test puts its own.</summary>
    public static Action<List<ViewEntity>> MiniMapShowEntitys { get; set; } = DefaultShowEntitys;

    /// <summary>Whether the player's entity exists yet.</summary>
    public static Func<bool> PlayerExists { get; set; } = DefaultPlayerExists;

    private static bool DefaultPlayerExists() => MyUtils.PlayerEntitySource() != null;

    /// <summary>For tests: puts back the view and player sources.</summary>
    internal static void ResetSourcesForTests()
    {
        MiniMapShowEntitys = DefaultShowEntitys;
        PlayerExists = DefaultPlayerExists;
    }

    // The view manager's rule: every view but the player's own, without stealthed views (and hidden players in the
    // honour arena), as avatars and mirrors, living monsters and client NPCs.
    private static void DefaultShowEntitys(List<ViewEntity> into)
    {
        into.Clear();
        ViewEntityManager.Instance?.GetMiniMapShowEntitys(into);
    }

    /// <summary>The live markers by entity id.</summary>
    public IReadOnlyDictionary<int, MiniMapEntityCell> Markers => m_entitys;

    public int CachedCount => m_entityCellCache.Count;

    protected override void OnStart()
    {
        m_entityRoot = Transform;
        m_template = Transform.FindPath("Entity")?.Object;
        m_template?.Activate(false);
        float r = 0;
        try
        {
            r = ConfigDataMP.Getconst_UIconst()?.GetfloatVal(const_UIconst.float_minimapLookCircleRadius) ?? 0;
        }
        catch (Exception ex)
        {
            Log.Warning($"mini map: const_UIconst could not be read ({ex.Message})");
        }
        if (r > 0) m_iconShowRadius = r * r;
        isInit = true;
        m_onLeaveWorld = OnLeaveWorld;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_LEAVE_WORLD, m_onLeaveWorld);
        Restart();
    }

    protected override void OnEnabled()
    {
        if (isInit) Restart();
    }

    protected override void OnDestroyed()
    {
        if (m_onLeaveWorld != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_LEAVE_WORLD, m_onLeaveWorld);
        if (m_checkCoro != null) StopRoutine(m_checkCoro);
    }

    /// <summary>
    /// Stops the running routine first, so that OnStart and OnEnabled together do not leave two
    /// scan loops running.
    /// </summary>
    private void Restart()
    {
        if (m_checkCoro != null) StopRoutine(m_checkCoro);
        m_checkCoro = StartRoutine(Scan());
    }

    /// <summary>
    /// Corner plus half the size gives the centre: corner -200 and size 400 put it at 0. Passing
    /// init as false makes Scan idle from its next turn, with existing markers left as they are.
    /// </summary>
    public void InitByMap(float cornerX, float cornerZ, float sizeX, float sizeZ, float zoom, bool init, UiRect? contentRoot)
    {
        m_mapCenterWorldPosX = sizeX * 0.5f + cornerX;
        m_mapCenterWorldPosZ = sizeZ * 0.5f + cornerZ;
        m_curMapZoom = zoom;
        isInitByMap = init;
        m_mapInfoRootRec = contentRoot;
    }

    /// <summary>
    /// World X and Z become map X and Y, measured from the map's centre: with the centre at 0 and
    /// zoom 0.5, world (100, 7, -40) lands on (50, -20).
    /// </summary>
    public Vector2 WorldToMap(Vector3 world) =>
        new((world.X - m_mapCenterWorldPosX) * m_curMapZoom, (world.Z - m_mapCenterWorldPosZ) * m_curMapZoom);

    private IEnumerator Scan()
    {
        while (true)
        {
            while (!isInitByMap) yield return m_waitForeSeconds;
            if (!PlayerExists()) yield return null;
            ScanOnce();
            yield return m_waitForeSeconds;
        }
    }

    private void ScanOnce()
    {
        m_needExistEntityIds.Clear();
        m_mapInfoRootRecAnchorPos = IsAlive(m_mapInfoRootRec) ? m_mapInfoRootRec.AnchoredPosition : Vector2.Zero;
        // The source has to empty the list itself, since the same list is passed on every scan.
        MiniMapShowEntitys(entitysInView);
        for (int i = entitysInView.Count - 1; i >= 0; i--)
        {
            var view = entitysInView[i];
            // A destroyed view is skipped before its id is marked, so its marker is released
            // below.
            if (!IsAlive(view)) continue;
            int id = view.m_id;
            if (m_entitys.TryGetValue(id, out var cell) && IsAlive(cell.obj))
            {
                var m = WorldToMap(view.Transform.Position);
                cell.tran!.LocalPosition = new Vector3(m, 0);
                var at = cell.recTransform != null ? cell.recTransform.AnchoredPosition : m;
                // The content root's offset is added so that the circle stays put while the map
                // content moves under it. With the root at (-30, 0) and a marker at (30, 40) the
                // sum is (0, 40), squared 1600, which is shown under a limit of 6400.
                cell.obj.Activate((at + m_mapInfoRootRecAnchorPos).LengthSquared() < m_iconShowRadius);
            }
            else if (TakeCell(view) is { } fresh)
            {
                if (m_entitys.Remove(id, out var dead)) Release(dead);
                m_entitys[id] = fresh;
                if (!m_existedEntityIds.Contains(id)) m_existedEntityIds.Add(id);
            }
            m_needExistEntityIds.Add(id);
        }
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = m_existedEntityIds.Count - 1; i >= 0; i--)
        {
            int id = m_existedEntityIds[i];
            if (m_needExistEntityIds.Contains(id)) continue;
            m_existedEntityIds.RemoveAt(i);
            if (m_entitys.Remove(id, out var cell)) Release(cell);
        }
        // Requests for ids without a marker are cleared as well; TakeCell colours a marker
        // whenever it hands one out.
        var recolour = DataUserInfoManager.Instance.needUpdateNameTypeEntityIds;
        if (recolour.Count > 0)
        {
            foreach (var id in recolour)
                if (m_entitys.TryGetValue(id, out var cell) && IsAlive(cell.img))
                    DataUserInfoManager.Instance.SetEntityNameTypeColor(cell.img, cell.ve);
            recolour.Clear();
        }
    }

    /// <summary>
    /// Reuses the last spare marker, or clones the template. Returns null when there is no spare
    /// and the template or root is gone; the next scan then tries again.
    /// </summary>
    private MiniMapEntityCell? TakeCell(ViewEntity view)
    {
        MiniMapEntityCell cell;
        if (m_entityCellCache.Count > 0)
        {
            cell = m_entityCellCache[^1];
            m_entityCellCache.RemoveAt(m_entityCellCache.Count - 1);
        }
        else
        {
            if (!IsAlive(m_template) || !IsAlive(m_entityRoot)) return null;
            var obj = SceneObject.Instantiate(m_template, m_entityRoot);
            cell = new MiniMapEntityCell { obj = obj, tran = obj.Transform, img = obj.Get<UiImage>(), recTransform = obj.Transform as UiRect };
        }
        DataUserInfoManager.Instance.SetEntityNameTypeColor(cell.img, view);
        cell.obj!.Name = view.m_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cell.ve = view;
        cell.obj.Activate(false);
        return cell;
    }

    private void Release(MiniMapEntityCell cell)
    {
        if (!IsAlive(cell.obj)) return;
        if (m_entityCellCache.Count < m_entityCellCacheSize)
        {
            cell.obj.Activate(false);
            cell.ve = null;
            m_entityCellCache.Add(cell);
        }
        else Destroy(cell.obj);
    }

    /// <summary>
    /// Frees the marker at once instead of waiting for the next scan to miss the entity.
    /// </summary>
    private void OnLeaveWorld(object[] args)
    {
        if (args is not { Length: 1 } || args[0] is not Game.Net.Entity entity) return;
        int id = entity.id;
        if (!m_needExistEntityIds.Contains(id)) return;
        if (m_entitys.Remove(id, out var cell)) Release(cell);
        m_existedEntityIds.Remove(id);
    }
}
