using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Util;
using Game.World;

namespace Client;

/// <summary>
/// <c>--home</c> (with <c>--enter-world</c>): once the scene switch has ended in the open world, plays the home's
/// server and scripts where the player stands: a home field root at the player's feet counts as the player's own
/// home, the expansion status and the home data (the base field, a floor and a wall resting on it) arrive as the
/// scripts deliver them, a table is placed at a position the field clamps, another player's wall appears, and
/// build mode shows the grid. The camera looks down at the field.
/// Without <c>--enter-world</c> the server and the scripts are real: once the server's home data stands in the
/// player's own home (event 381), the player asks the server for a floor where the field allows it and a table past
/// the field's east edge at the clamped position, and build mode shows the grid; the camera looks down at the field.
/// </summary>
public sealed class HomeShow : Behaviour
{
    private const uint BaseInstance = 5, Floor = 101, Wall = 102, Roof = 103, Table = 201;
    private bool m_sceneFinished, m_started, m_gridShown, m_served, m_built, m_lootAsked;
    private DropItemController? m_heapWalkedTo;
    // Screenshots written so far, and how many there were when the loot first lay: the walk waits for the loot's picture.
    private int m_shots, m_shotsAtLoot = -1;
    private int m_waitFrames;
    private Transform? m_root;
    private Camera? m_camera;

    public static void Install(bool served = false)
    {
        var o = new SceneObject("HomeShow");
        o.KeepAcrossLoads();
        o.Add<HomeShow>().m_served = served;
    }

    protected override void OnAwake()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);
        EventMgr.Instance.RegistListener(EventDef.EVENT_DORAZADU_BUILDING_LOAD_FINISHED, OnHomeBuilt);
        Log.AddSink(OnLogLine);
    }

    private void OnLogLine(LogEntry e)
    {
        if (e.Message.StartsWith("Screenshot written to ", StringComparison.Ordinal)) Interlocked.Increment(ref m_shots);
    }

    protected override void OnDestroyed()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_DORAZADU_BUILDING_LOAD_FINISHED, OnHomeBuilt);
        Log.RemoveSink(OnLogLine);
    }

    private void OnSceneFinished(object[] args) => m_sceneFinished = true;

    // With the server, the player walks by its controller onto the nearest collectable heap of the wolf's loot
    // (the heaps land at random around the wolf) once a screenshot has been taken of the loot, until the pick-up is
    // asked for.
    protected override void OnFixedUpdate()
    {
        if (!m_served || m_lootAsked || ViewEntityManager.Instance?.Player is not ViewAvatar player || !EngineObject.IsAlive(player)) return;
        var heaps = player.m_droppedHeaps.Where(h => EngineObject.IsAlive(h)).ToList();
        if (heaps.Any(h => h.PickPending))
        {
            m_lootAsked = true;
            return;
        }
        if (heaps.Count == 0) return;
        if (m_shotsAtLoot < 0) m_shotsAtLoot = Volatile.Read(ref m_shots);
        if (Volatile.Read(ref m_shots) <= m_shotsAtLoot) return;
        var at = player.Transform.Position;
        var heap = heaps.Where(h => h.colliderEnable).OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, at)).FirstOrDefault();
        if (heap == null) return;
        var p = heap.Transform.Position;
        if (!ReferenceEquals(heap, m_heapWalkedTo))
        {
            m_heapWalkedTo = heap;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"--home: walking onto the heap of item {heap.itemId} at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}) from ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##})"));
        }
        var d = new Vector3(p.X - at.X, 0, p.Z - at.Z);
        if (d.Length() > 0.05f) player.Move(d, MathF.Min(5, d.Length() / GameTime.FixedDelta), false);
    }

    private static List<object?> Place(Vector3 world, int rotation) =>
        [new List<object?> { world.X * 8, world.Y * 8, world.Z * 8 }, rotation.ToString(CultureInfo.InvariantCulture)];

    protected override void OnLateUpdate()
    {
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !EngineObject.IsAlive(player)) return;
        if (m_served)
        {
            if (m_built) Look();
            return;
        }
        if (!m_started && m_sceneFinished && GameSceneManager.Instance?.IsInBigWorld() == true && ++m_waitFrames >= 30) Start(player);
        if (m_started) Look();
    }

    private void Start(ViewAvatar player)
    {
        m_started = true;
        var home = DoraZaduBuildingManager.Instance;
        // The open world stands in for the player's own home.
        home.InOwnHome = static () => true;
        home.InHomeSpace = static () => true;
        home.DetailedSpace = static () => GameSceneDetailType.SelfSmallWorld;
        var root = new SceneObject(DoraZaduBuildingManager.FieldRootName);
        root.Transform.Position = player.Transform.Position + new Vector3(0, 0.3f, 0);
        m_root = root.Transform;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--home: the home field at ({m_root.Position.X:0.##}, {m_root.Position.Y:0.##}, {m_root.Position.Z:0.##})"));

        home.OnHandleExpandStatusUpdate([1u, 0u]);
        home.OnHandleLoadSceneFinish([]);
        home.OnHandleEndGetData([(short)DoraZaduBuildingManager.MyHomeBuildingInfo, new Dictionary<string, object?>
        {
            ["compInfo"] = new Dictionary<string, object?>
            {
                ["5"] = Place(Vector3.Zero, 0),
                ["101"] = Place(new Vector3(-4, 0, 4), 0),
            },
            ["rely"] = new Dictionary<string, object?> { ["101"] = new List<object?> { "5" } },
            ["beRely"] = new Dictionary<string, object?> { ["5"] = new List<object?> { "101" } },
        }]);
    }

    // Once the delivered home stands, the player builds in it and another player's build arrives.
    private void OnHomeBuilt(object[] args)
    {
        if (m_served)
        {
            BuildServed(args);
            return;
        }
        var home = DoraZaduBuildingManager.Instance;
        Log.Info($"--home: event 381 ({(args is { Length: > 0 } ? args[0] : "")}), {home.AllBuilding.Count} buildings on screen");
        // The table is asked for past the field's east edge and placed where the field allows it.
        var asked = new Vector3(30, 0, 4);
        var legal = home.GetLegalPos(asked, 90, Table);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--home: GetLegalPos({asked.X:0.##}, {asked.Y:0.##}, {asked.Z:0.##}) at 90 for piece {Table} clamps to ({legal.X:0.##}, {legal.Y:0.##}, {legal.Z:0.##}); rests on the floor: {home.CanBuildingRely(Table, home.GetItemId(BaseInstance))}"));
        var stored = legal * home.ConstTime;
        home.UpdateMyBuildingData(Table, [(int)stored.X, (int)stored.Y, (int)stored.Z], 90, [BaseInstance], null);
        home.CreateBuilding(Table, Table, stored, 90, false);
        var near = home.GetLegalPos(new Vector3(4, 0, 4), 0, Table);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--home: a table asked for at (4, 0, 4) stays at ({near.X:0.##}, {near.Y:0.##}, {near.Z:0.##})"));

        // Another player's wall and the roof on it show at once, without records.
        home.OnHandleOtherBuild([Wall, new List<object?> { -4L * 8, 0L, 6L * 8 }, 0L]);
        home.OnHandleOtherBuild([Roof, new List<object?> { -4L * 8, 3L * 8, 4L * 8 }, 0L]);
        home.IsBuildMode = true;
        Log.Info($"--home: build mode {home.IsBuildMode}, {home.BaseFloorList.Count} base floor pieces shown, grid {home.FieldGridItem != null}");
    }

    // The player's own builds go to the server, which confirms them to the scripts.
    private void BuildServed(object[] args)
    {
        var home = DoraZaduBuildingManager.Instance;
        bool own = args is { Length: > 0 } && args[0] is true;
        Log.Info($"--home: event 381 (own home {own}), {home.AllBuilding.Count} buildings on screen");
        if (!own || m_built) return;
        if (Game.Net.KBEngineApp.app?.player() is not Game.Net.Avatar { luaAvatar: { } lua })
        {
            Log.Warning("--home: no player entity to build with");
            return;
        }
        m_built = true;
        m_root = home.GetBuildingRoot();
        var floorAsked = new Vector3(4, 0, 4);
        var floor = home.GetLegalPos(floorAsked, 0, Floor);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--home: a floor asked for at (4, 0, 4) stays at ({floor.X:0.##}, {floor.Y:0.##}, {floor.Z:0.##})"));
        lua.homeCompConstruct_CS((int)Floor, Stored(floor), 0, [BaseInstance], []);
        var asked = new Vector3(30, 0, 4);
        var legal = home.GetLegalPos(asked, 90, Table);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--home: GetLegalPos({asked.X:0.##}, {asked.Y:0.##}, {asked.Z:0.##}) at 90 for piece {Table} clamps to ({legal.X:0.##}, {legal.Y:0.##}, {legal.Z:0.##}); rests on the floor: {home.CanBuildingRely(Table, home.GetItemId(BaseInstance))}"));
        lua.homeCompConstruct_CS((int)Table, Stored(legal), 90, [BaseInstance], []);
        home.IsBuildMode = true;
        Log.Info($"--home: build mode {home.IsBuildMode}, {home.BaseFloorList.Count} base floor pieces shown");
    }

    private static List<int> Stored(Vector3 at) =>
        [(int)MathF.Round(at.X * 8), (int)MathF.Round(at.Y * 8), (int)MathF.Round(at.Z * 8)];

    // From the field's south side, high enough to see the whole field with its grid and fence.
    private void Look()
    {
        if (m_root == null || !EngineObject.IsAlive(m_root)) return;
        if (!m_gridShown && DoraZaduBuildingManager.Instance.FieldGridItem is { } grid && EngineObject.IsAlive(grid) && grid.ActiveInTree)
        {
            m_gridShown = true;
            Log.Info($"--home: the field grid shows under the base floor; {DoraZaduBuildingManager.Instance.AllBuilding.Count} buildings on screen");
        }
        if (!EngineObject.IsAlive(m_camera)) m_camera = Camera.Main;
        if (!EngineObject.IsAlive(m_camera)) return;
        var centre = m_root.Position + new Vector3(0, 0, 2);
        var eye = m_root.Position + new Vector3(0, 24, -30);
        m_camera!.Transform.Position = eye;
        m_camera.Transform.Rotation = Rotations.LookRotation(centre - eye);
    }
}
