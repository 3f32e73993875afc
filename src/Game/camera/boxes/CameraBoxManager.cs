using System.Globalization;
using Engine;
using Game.Entity;
using Game.Util;
using Game.World;

namespace Game.Cameras;

/// <summary>
/// Streams the current map's camera boxes and position points in and out with the player: only records in
/// the 3 × 3 window of 100-unit cells around the player have scene objects.
/// </summary>
public sealed class CameraBoxManager : DynamicLoader
{
    public const string CameraBoxName = "CameraBox", PositionPointName = "PositionPoint";
    public const int CellSize = 100;

    // One per engine context, so a host that ends takes its manager along.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, CameraBoxManager> s_instances = new();

    public readonly List<CameraBoxInfo> m_cameraBoxInMap = new();
    public readonly List<PositionPointInfo> m_positionPtInMap = new();
    public readonly Dictionary<int, CameraBox> m_cameraBoxMap = new();
    public readonly Dictionary<int, Transform> m_positionPointMap = new();

    /// <summary>The manager; made on an object of its own when none lives (first use, or its scene went).</summary>
    public static CameraBoxManager Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            if (s_instances.TryGetValue(ctx, out var live) && EngineObject.IsAlive(live)) return live;
            live = new SceneObject("CameraBoxManager").Add<CameraBoxManager>();
            s_instances.AddOrUpdate(ctx, live);
            return live;
        }
    }

    public void Init(uint mapId)
    {
        gridDensity = CellSize;
        partRange = new RectRangeInt(0, 0, 8192, 8192);
        range = (1, 1);
        foreach (var box in m_cameraBoxInMap) box.Release();
        foreach (var point in m_positionPtInMap) point.Release();
        m_cameraBoxInMap.Clear();
        m_positionPtInMap.Clear();
        // The old map's cells go even when nothing new loads, so a later step cannot bring its records back.
        objsSet.Clear();
        Reset();
        InitCameraBox(mapId);
    }

    private void InitCameraBox(uint mapId)
    {
        // The player's entity, or the entity behind the player's view while the manager has not been told it.
        if (ViewEntityManager.Instance is not { } views || (views.PlayerEntity ?? views.Player?.m_entity) is null) return;
        var sceneType = CameraNeighbours.CurrentSceneType();
        if (sceneType is not (GameSceneType.ST_In_BigWorldDungeon or GameSceneType.ST_In_Dungeon or GameSceneType.ST_In_Line or GameSceneType.ST_In_MainCity))
            return;
        ReadMap(mapId);
        Log.Info($"camera boxes of map {mapId}: {m_cameraBoxInMap.Count} boxes, {m_positionPtInMap.Count} position points");
    }

    private void ReadMap(uint mapId)
    {
        try { ReadRecords(mapId); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException or MessagePack.MessagePackSerializationException)
        {
            // The loader has logged the file; the map goes without camera boxes.
            Log.Error($"camera boxes of map {mapId}: the map entities cannot be read ({ex.Message}); the map has no camera boxes");
        }
    }

    private void ReadRecords(uint mapId)
    {
        var ids = new HashSet<int>();
        // The map-entity loader answers every category in one reused list: each is read before the next is asked.
        foreach (var entity in CameraNeighbours.MapEntities(mapId, CameraBoxName))
        {
            var info = CameraBoxInfo.TryRead(entity, out var error);
            if (info is null)
            {
                Log.Error($"camera boxes of map {mapId}: box {entity.ID} is skipped: {error}");
                continue;
            }
            if (!ids.Add(info.ID))
            {
                Log.Error($"camera boxes of map {mapId}: a second box {info.ID} is skipped");
                continue;
            }
            WarnIfNeverLoaded(mapId, "box", info.ID, info.Position);
            m_cameraBoxInMap.Add(info);
            AddItem(info.Position, info);
        }
        foreach (var entity in CameraNeighbours.MapEntities(mapId, PositionPointName))
        {
            var info = new PositionPointInfo { ID = entity.ID, EntityID = entity.EntityID, Position = entity.Position };
            WarnIfNeverLoaded(mapId, "position point", info.ID, info.Position);
            m_positionPtInMap.Add(info);
            AddItem(info.Position, info);
        }
    }

    // Cells below 0 lie outside the window's clamp: such records are kept as the map has them, and said once.
    private static void WarnIfNeverLoaded(uint mapId, string what, int id, System.Numerics.Vector3 p)
    {
        if (p.X <= -CellSize || p.Z <= -CellSize)
            Log.Warning($"camera boxes of map {mapId}: {what} {id} at ({p.X.ToString(CultureInfo.InvariantCulture)}, {p.Z.ToString(CultureInfo.InvariantCulture)}) lies in a negative cell and never loads");
    }

    protected override void OnUpdate()
    {
        if (ViewEntityManager.Instance?.Player is not { } player || !EngineObject.IsAlive(player)) return;
        curPos = player.Transform.Position;
        StepWindow();
    }

    public CameraBox CreateCameraBox(CameraBoxInfo info)
    {
        var obj = new SceneObject(info.ID.ToString(CultureInfo.InvariantCulture));
        obj.Transform.SetParent(GameSceneManager.Instance?.GetEntityTransformRoot(), false);
        obj.Transform.LocalScale = info.Scale;
        var e = obj.Transform.LocalEulerAngles;
        obj.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, info.RotationY, e.Z);
        obj.Transform.Position = info.Position;
        var box = obj.Add<CameraBox>();
        box.InitCameraBox(info);
        m_cameraBoxMap[info.ID] = box;
        return box;
    }

    public void RemoveCameraBox(int id)
    {
        if (!m_cameraBoxMap.Remove(id, out var box)) return;
        if (EngineObject.IsAlive(box)) EngineObject.Destroy(box.Object);
    }

    public Transform CreatePositionPoint(PositionPointInfo info)
    {
        var obj = new SceneObject(info.ID.ToString(CultureInfo.InvariantCulture));
        obj.Transform.SetParent(GameSceneManager.Instance?.GetEntityTransformRoot(), false);
        obj.Transform.Position = info.Position;
        m_positionPointMap[info.ID] = obj.Transform;
        return obj.Transform;
    }

    public void RemovePositionPoint(int id)
    {
        if (!m_positionPointMap.Remove(id, out var point)) return;
        if (EngineObject.IsAlive(point)) EngineObject.Destroy(point.Object);
    }
}
