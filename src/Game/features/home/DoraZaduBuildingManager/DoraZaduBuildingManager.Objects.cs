using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Util;
using Game.World;

namespace Game.Features;

// The building objects on screen: one per placed building under the home's root, the floor panels, the surround
// and grid of the base field, the barriers of an attacked home and other players' edits in a visited home.
public sealed partial class DoraZaduBuildingManager
{
    public const string FieldRootName = "FieldRoot", PanelRootName = "PanelRoot", BarrierName = "Barrier";
    private const string TemplateSuffix = ".prefab";
    // The barrier box's height and how much it grows round the piece on every axis.
    private readonly float m_barrierHeight = 5, m_barrierAddSize = 1;

    /// <summary>Stored positions are in eighths of a world unit.</summary>
    public int ConstTime { get; set; } = 8;

    /// <summary>The side of the home field in world units.</summary>
    public float BaseConstWidth { get; set; } = 128;

    /// <summary>The layer building objects go on.</summary>
    public int BuildingLayer { get; private set; } = (int)LayerName.Obstacle;

    public Dictionary<uint, SceneObject> AllFloorPanel { get; } = new();

    public List<SceneObject> BaseFloorList { get; } = new();

    public SceneObject? BaseFloorSurroundItem, FieldGridItem, HomeDecorate;

    private Transform? m_buildingRoot;
    private SceneObject? m_panelRoot;

    /// <summary>The handle of the navigation data added for the home; the home adds none of its own yet.</summary>
    public object? navMeshDataInstance;

    // Bumped whenever the root is forgotten or the space changes: a load that finishes for an older generation
    // belongs to a home no longer on screen and destroys its copy instead of parenting it under a stale root.
    private int m_generation;

    /// <summary>
    /// Starts loading a template by project path and calls back with the loaded asset (a template or a scene
    /// object), or null, in a later frame; our own seam, replaced by tests.
    /// </summary>
    public static Action<string, Action<object?>> TemplateLoader { get; set; } = DefaultLoad;

    private static void DefaultLoad(string path, Action<object?> done) =>
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, (r, _) => done(r.m_cancelled ? null : r.m_oAssetObject));

    /// <summary>Whether the player stands in the own home (our own seam over the scene manager).</summary>
    public Func<bool> InOwnHome { get; set; } = static () => GameSceneManager.Instance?.IsInMyHome() == true;

    /// <summary>The player's detailed space type (our own seam over the space queries).</summary>
    public Func<GameSceneDetailType> DetailedSpace { get; set; } = static () => MyUtils.PlayerInfo() != null ? MyUtils.GetCurrentSpaceType() : HomeDetailOf(PlayerEntity());

    /// <summary>Whether the player's space is a home and whether it is a home under attack (our own seam).</summary>
    public Func<bool> InHomeSpace { get; set; } = static () => PlayerSpaceNo() is { } space && MyUtils.IsHomeSpace(space);

    public Func<bool> InAttackedHome { get; set; } = static () => PlayerSpaceNo() is { } space && MyUtils.SpaceInPlunderHome(space);

    // The space queries' player, else the entity the player's view shows (the view manager's entity is not set on
    // every road into the world).
    private static uint? PlayerSpaceNo() => MyUtils.PlayerInfo()?.spaceNo ?? PlayerEntity()?.spaceNo;

    private static GameSceneDetailType HomeDetailOf(Net.EntityCommon? player)
    {
        if (player == null || !MyUtils.IsHomeSpace(player.spaceNo)) return GameSceneDetailType.None;
        if (MyUtils.SpaceInHome(player.spaceNo))
            return player.homeSpaceOwnerGbId == player.gbId ? GameSceneDetailType.SelfSmallWorld : GameSceneDetailType.OtherSmallWorld;
        return MyUtils.SpaceInPlunderHome(player.spaceNo) ? GameSceneDetailType.SmallWorldAttack : GameSceneDetailType.None;
    }

    public Transform? GetBuildingRoot() => m_buildingRoot != null && EngineObject.IsAlive(m_buildingRoot) ? m_buildingRoot : null;

    /// <summary>Forgets the root, so the next building creation finds it again.</summary>
    private void ForgetRoot()
    {
        m_buildingRoot = null;
        m_generation++;
    }

    private Transform? FindRoot()
    {
        if (GetBuildingRoot() is { } known) return known;
        var found = SceneObject.FindByName(FieldRootName);
        if (found == null) return null;
        m_buildingRoot = found.Transform;
        var at = SheetFloats(buildingDoraZadu_Config.floatarray_FieldRootPos);
        if (at is { Length: >= 3 }) m_buildingRoot.Position = new Vector3(at[0], at[1], at[2]);
        return m_buildingRoot;
    }

    private static float[]? SheetFloats(string key)
    {
        try { return ConfigDataMP.GetbuildingDoraZadu_Config()?.GetfloatarrayVal(key); }
        catch (ConfigTableUnavailableException) { return null; }
    }

    /// <summary>Makes the object of one building; <paramref name="initCreate"/> marks the objects of a whole delivery.</summary>
    public void CreateBuilding(uint gId, uint itemId, Vector3 pos, ushort rotation, bool initCreate)
    {
        if (AllBuilding.TryGetValue(gId, out var have) && EngineObject.IsAlive(have)) return;
        var root = FindRoot();
        if (root == null)
        {
            Log.Warning($"home: no \"{FieldRootName}\" in the scene; building {gId} is not made");
            return;
        }
        var shape = Shapes(itemId);
        var path = DropItemController.ResolveAsset((shape.ResName ?? "") + TemplateSuffix);
        if (path == null)
        {
            Log.Warning($"home: building {gId} (piece {itemId}) has no template inside the resource root");
            return;
        }
        int generation = m_generation;
        TemplateLoader(path, asset => OnBuildingLoaded(asset, generation, root, gId, itemId, pos, rotation, initCreate));
    }

    private void OnBuildingLoaded(object? asset, int generation, Transform root, uint gId, uint itemId, Vector3 pos, ushort rotation, bool initCreate)
    {
        var made = Instantiate(asset, null);
        if (made == null)
        {
            Log.Warning($"home: the template of building {gId} (piece {itemId}) did not load");
            return;
        }
        if (generation != m_generation || !EngineObject.IsAlive(root) || (AllBuilding.TryGetValue(gId, out var live) && EngineObject.IsAlive(live)))
        {
            // A copy for a home no longer on screen, or a second copy of a building already shown.
            EngineObject.Destroy(made);
            return;
        }
        made.Transform.SetParent(root, false);
        made.Name = gId.ToString(CultureInfo.InvariantCulture);
        made.Transform.LocalPosition = pos / ConstTime;
        var e = made.Transform.LocalEulerAngles;
        made.Transform.LocalEulerAngles = new Vector3(e.X, rotation, e.Z);
        MyUtils.SetLayerAndRestoreHUDLayer(made, BuildingLayer, null);
        KeepSpecialLayer(made.Transform);
        AllBuilding[gId] = made;
        var shape = Shapes(itemId);
        if (shape.Found && shape.Type == 0)
        {
            BaseFloorList.Add(made);
            SetBaseFloorVisiable(IsBuildMode);
            LoadSurroundItems();
        }
        if (initCreate)
        {
            bool own = InOwnHome();
            if (AllBuilding.Count == (own ? MyBuildingData.Count : VisitBuildingData.Count))
            {
                Log.Info($"home: {AllBuilding.Count} buildings on screen (own home {own}); event 381");
                EventMgr.Instance.SendEvent(EventDef.EVENT_DORAZADU_BUILDING_LOAD_FINISHED, [own]);
            }
        }
        AddBarrierOnGroundBuilding(made.Transform, itemId);
    }

    private static SceneObject? Instantiate(object? asset, Transform? parent) => asset switch
    {
        ObjectTemplate t => SceneObject.Instantiate(t, parent),
        SceneObject o when EngineObject.IsAlive(o) => SceneObject.Instantiate(o, parent),
        _ => null,
    };

    /// <summary>Adds the floor panel of a piece whose stored height is <paramref name="posY"/>: one trigger plane per storey.</summary>
    public void CreateFloorPanel(uint itemId, int posY)
    {
        var shape = Shapes(itemId);
        if (!(shape.Type == 1 && shape.SubType is 1 or 2)) return;
        uint key = (uint)MathF.Round((shape.SpaceY / 2 + (float)posY / ConstTime) * ConstTime, MidpointRounding.ToEven);
        if (AllFloorPanel.ContainsKey(key)) return;
        var root = FindRoot();
        if (root == null) return;
        if (m_panelRoot == null || !EngineObject.IsAlive(m_panelRoot))
        {
            m_panelRoot = new SceneObject(PanelRootName);
            m_panelRoot.Transform.SetParent(root, false);
            m_panelRoot.Transform.LocalPosition = Vector3.Zero;
        }
        var panel = new SceneObject(key.ToString(CultureInfo.InvariantCulture));
        panel.Transform.SetParent(m_panelRoot.Transform, false);
        panel.Transform.LocalPosition = new Vector3(0, (float)key / ConstTime, 0);
        var box = panel.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(BaseConstWidth, 0.01f, BaseConstWidth);
        MyUtils.SetLayer(panel, (int)LayerName.Building);
        AllFloorPanel[key] = panel;
    }

    /// <summary>"ground" goes to the ground layer, "camera_push" to the camera-push layer, then every mesh to the no-reflection layer.</summary>
    public static void KeepSpecialLayer(Transform building)
    {
        if (GetChildByName(building, "ground") is { } ground) MyUtils.SetLayer(ground, (int)LayerName.Ground);
        if (GetChildByName(building, "camera_push") is { } push) MyUtils.SetLayer(push, (int)LayerName.Camera_Push);
        SetBuildingDontReflect(building);
    }

    public static void SetBuildingDontReflect(Transform building)
    {
        var renderers = building.Object.FindAllInTree<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers) MyUtils.SetLayer(r.Object, (int)LayerName.DontReflect);
    }

    /// <summary>The first object of that name depth first, the building itself included.</summary>
    public static SceneObject? GetChildByName(Transform t, string name)
    {
        if (t.Object.Name == name) return t.Object;
        for (int i = 0; i < t.ChildCount; i++)
            if (GetChildByName(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    public void SetBaseFloorVisiable(bool visible)
    {
        foreach (var o in BaseFloorList)
            if (EngineObject.IsAlive(o)) o.Activate(visible);
    }

    /// <summary>Replaces the surround decoration and the field grid of the current base floor level.</summary>
    public void LoadSurroundItems()
    {
        var root = GetBuildingRoot();
        if (root == null) return;
        var row = ExpandRow();
        if (BaseFloorSurroundItem != null && EngineObject.IsAlive(BaseFloorSurroundItem)) EngineObject.Destroy(BaseFloorSurroundItem);
        BaseFloorSurroundItem = null;
        int generation = m_generation;
        if (DropItemController.ResolveAsset((row?.m_SurroundTemplate ?? "") + TemplateSuffix) is { } surround)
            TemplateLoader(surround, asset =>
            {
                if (generation != m_generation || !EngineObject.IsAlive(root)) return;
                if (Instantiate(asset, root) is not { } made)
                {
                    Log.Warning($"home: the surround of level {BaseFloorLevel} did not load");
                    return;
                }
                made.Transform.LocalPosition = Vector3.Zero;
                if (BaseFloorSurroundItem != null && EngineObject.IsAlive(BaseFloorSurroundItem)) EngineObject.Destroy(BaseFloorSurroundItem);
                BaseFloorSurroundItem = made;
            });
        if (FieldGridItem != null && EngineObject.IsAlive(FieldGridItem)) EngineObject.Destroy(FieldGridItem);
        FieldGridItem = null;
        if (DropItemController.ResolveAsset((row?.m_FieldTemplate ?? "") + TemplateSuffix) is { } grid)
            TemplateLoader(grid, asset =>
            {
                if (generation != m_generation || BaseFloorList.Count == 0 || !EngineObject.IsAlive(BaseFloorList[0])) return;
                if (Instantiate(asset, BaseFloorList[0].Transform) is not { } made)
                {
                    Log.Warning($"home: the field grid of level {BaseFloorLevel} did not load");
                    return;
                }
                made.Transform.LocalPosition = Vector3.Zero;
                if (FieldGridItem != null && EngineObject.IsAlive(FieldGridItem)) EngineObject.Destroy(FieldGridItem);
                FieldGridItem = made;
            });
    }

    private buildingDoraZadu_BuildingExpand? ExpandRow()
    {
        try
        {
            var (r, found) = ConfigDataMP.GetbuildingDoraZadu_BuildingExpand(BaseFloorLevel);
            return found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>Clears the own home's records and objects; the panel root, surround and grid stay.</summary>
    public void RemoveAllBuilding()
    {
        MyBuildingData.Clear();
        var keys = AllBuilding.Keys.ToList();
        for (int i = keys.Count - 1; i >= 0; i--)
            if (AllBuilding.Remove(keys[i], out var o) && EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        AllBuilding.Clear();
        AllIDData.Clear();
        IsInBuildArea = IsPreBuildMode = IsEditMode = false;
        BaseFloorList.Clear();
        DestroyPanels();
    }

    private void DestroyPanels()
    {
        foreach (var p in AllFloorPanel.Values)
            if (EngineObject.IsAlive(p)) EngineObject.Destroy(p);
        AllFloorPanel.Clear();
    }

    /// <summary>In a home under attack a ground building gets a solid barrier box the player runs into.</summary>
    public void AddBarrierOnGroundBuilding(Transform building, uint itemId)
    {
        if (PlayerEntity() == null || !InAttackedHome()) return;
        var shape = Shapes(itemId);
        if (shape.Location == null || Array.IndexOf(shape.Location, BaseFloorSideType) < 0) return;
        if (building.LocalPosition.Y > shape.SpaceY / 2) return;
        var barrier = new SceneObject(BarrierName);
        barrier.Transform.SetParent(building, false);
        barrier.Transform.LocalPosition = new Vector3(0, m_barrierHeight / 2, 0);
        barrier.Transform.LocalScale = new Vector3(shape.SpaceX + m_barrierAddSize, m_barrierHeight + m_barrierAddSize, shape.SpaceZ + m_barrierAddSize);
        MyUtils.SetLayerAndRestoreHUDLayer(barrier, building.Object.Layer, null);
        barrier.Add<BoxCollider>();
        barrier.Add<HomeBuildingBarrier>();
    }

    /// <summary>Swaps the home's extra navigation data; the home ships none of its own, so only the handle is kept.</summary>
    public void SetSmallWorldNavMesh(string? resPath)
    {
        navMeshDataInstance = null;
        if (string.IsNullOrEmpty(resPath)) return;
        Log.Info($"home: no navigation data of its own is added for \"{resPath}\"");
    }

    // Other players' edits in the visited home: objects only, never the records.
    public void OnHandleOtherBuild(object?[] args)
    {
        if (!TryOtherEdit(args, out uint id, out var pos, out ushort rot)) return;
        CreateBuilding(id, GetItemId(id), pos, rot, false);
        Log.Info($"home: another player built building {id}");
    }

    public void OnHandleOtherMove(object?[] args)
    {
        if (!TryOtherEdit(args, out uint id, out var pos, out ushort rot)) return;
        if (!AllBuilding.TryGetValue(id, out var o) || !EngineObject.IsAlive(o)) return;
        o.Transform.LocalPosition = pos / ConstTime;
        var e = o.Transform.LocalEulerAngles;
        o.Transform.LocalEulerAngles = new Vector3(e.X, rot, e.Z);
        Log.Info($"home: another player moved building {id}");
    }

    public void OnHandleOtherRemove(object?[] args)
    {
        if (args is not { Length: >= 1 } || !TryUInt(args[0], out uint id))
        {
            Log.Error("home: another player's removal without a building id; ignored");
            return;
        }
        if (!AllBuilding.Remove(id, out var o)) return;
        if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        Log.Info($"home: another player removed building {id}");
    }

    private static bool TryOtherEdit(object?[] args, out uint id, out Vector3 pos, out ushort rot)
    {
        pos = default;
        rot = 0;
        id = 0;
        if (args is not { Length: >= 3 } || !TryUInt(args[0], out id) || !TryIntList(args[1], out pos) || !TryNumber(args[2], out long r) || r is < 0 or > ushort.MaxValue)
        {
            Log.Error("home: another player's edit is not [building id, [x, y, z], rotation]; ignored");
            return false;
        }
        rot = (ushort)r;
        return true;
    }

    private static bool TryUInt(object? v, out uint id)
    {
        id = 0;
        if (!TryNumber(v, out long n) || n is < 0 or > uint.MaxValue) return false;
        id = (uint)n;
        return true;
    }

    private static bool TryIntList(object? v, out Vector3 pos)
    {
        pos = default;
        var items = v switch
        {
            Ravel.LuaTable t => ToList(t),
            IList<object?> l => l,
            _ => null,
        };
        if (items is not { Count: >= 3 }) return false;
        Span<float> f = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!TryNumber(items[i], out long n) || n is < int.MinValue or > int.MaxValue) return false;
            f[i] = n;
        }
        pos = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    private static List<object?> ToList(Ravel.LuaTable t)
    {
        var list = new List<object?>();
        for (long i = 1; i <= t.Length; i++)
        {
            t.Get(i, out object? item);
            list.Add(item);
        }
        return list;
    }
}
