using Engine;
using Game.Entity;
using Game.Util;

namespace Game.Features;

// The hand-over between home data and the loaded home scene, the space change, the home mode with its NPC hiding
// and the expansion status.
public sealed partial class DoraZaduBuildingManager
{
    public const string HomeDecorateName = "HomeDecorate";
    public const string NpcVisibleKey = "Performance_NpcVisiable";

    /// <summary>Whether the loaded home scene has been entered since the last space change.</summary>
    public bool m_enterHome;

    /// <summary>The scene manager's home owner, cleared on a space change (our own seam).</summary>
    public Action ForgetHomeOwner { get; set; } = static () =>
    {
        if (World.GameSceneManager.Instance is { } scenes) scenes.m_homeGbid = 0;
    };

    // Step 5 of taking home data: the second of data and scene starts the building objects.
    private void AfterHomeData(short type)
    {
        m_getHomeData = true;
        if (type != lastDataType)
        {
            lastDataType = type;
            ForgetRoot();
        }
        if (m_enterHome || GetBuildingRoot() != null)
        {
            m_getHomeData = m_enterHome = false;
            BuildHomeOnEnter();
        }
    }

    public void OnHandleLoadSceneFinish(object?[] args)
    {
        EnsureWoken();
        if (PlayerEntity() == null) return;
        var detail = DetailedSpace();
        if (detail == GameSceneDetailType.SelfSmallWorld)
        {
            if (HomeDecorate == null || !EngineObject.IsAlive(HomeDecorate))
            {
                HomeDecorate = BuiltinResources.Load<ObjectTemplate>(HomeDecorateName) is { } t ? SceneObject.Instantiate(t) : null;
                if (HomeDecorate == null) Log.Warning($"home: the built-in \"{HomeDecorateName}\" did not load");
            }
        }
        else if (HomeDecorate != null)
        {
            if (EngineObject.IsAlive(HomeDecorate)) EngineObject.Destroy(HomeDecorate);
            HomeDecorate = null;
        }
        if (!InHomeSpace()) return;
        m_enterHome = true;
        if (m_getHomeData)
        {
            m_getHomeData = m_enterHome = false;
            BuildHomeOnEnter();
        }
    }

    public void BuildHomeOnEnter()
    {
        if (InOwnHome())
        {
            Log.Info($"home: building the own home's {MyBuildingData.Count} pieces");
            foreach (var r in MyBuildingData.Values.ToList())
            {
                CreateBuilding(r.id, r.itemId, r.position, r.rotation, true);
                CreateFloorPanel(r.itemId, (int)MathF.Round(r.position.Y, MidpointRounding.ToEven));
                UpdateBuildingIDData(r.id, true);
            }
        }
        else
        {
            Log.Info($"home: building the visited home's {VisitBuildingData.Count} pieces");
            foreach (var r in VisitBuildingData.Values.ToList()) CreateBuilding(r.id, r.itemId, r.position, r.rotation, true);
        }
    }

    public void OnHandleEnterScene(object?[] args)
    {
        if (args is not { Length: >= 2 } || !TryUInt(args[0], out uint entered) || !TryUInt(args[1], out uint left) || entered == left) return;
        ForgetHomeOwner();
        m_getHomeData = m_enterHome = false;
        MyBuildingData.Clear();
        foreach (var o in AllBuilding.Values)
            if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        AllBuilding.Clear();
        BaseFloorList.Clear();
        if (BaseFloorSurroundItem != null && EngineObject.IsAlive(BaseFloorSurroundItem)) EngineObject.Destroy(BaseFloorSurroundItem);
        if (FieldGridItem != null && EngineObject.IsAlive(FieldGridItem)) EngineObject.Destroy(FieldGridItem);
        BaseFloorSurroundItem = FieldGridItem = null;
        DestroyPanels();
        AllIDData.Clear();
        // Loads still under way belong to the space left.
        m_generation++;
        ClearRemoveBuilding();
    }

    private readonly List<uint> m_goneBuildingIds = new();

    /// <summary>Drops the entries of objects the scene destroyed itself.</summary>
    public void ClearRemoveBuilding()
    {
        // A plain walk: every space change runs this in the frame the switch starts, where a query over the map
        // had the runtime compile some twenty-five methods on a first session.
        foreach (var (id, building) in AllBuilding)
            if (!EngineObject.IsAlive(building)) m_goneBuildingIds.Add(id);
        foreach (var id in m_goneBuildingIds) AllBuilding.Remove(id);
        m_goneBuildingIds.Clear();
        for (int i = BaseFloorList.Count - 1; i >= 0; i--)
            if (!EngineObject.IsAlive(BaseFloorList[i])) BaseFloorList.RemoveAt(i);
    }

    public void OnHandleHomeModeChanged(object?[] args)
    {
        if (!InOwnHome()) return;
        if (args is not { Length: >= 1 } || !TryNumber(args[0], out long mode) || mode is < 0 or > byte.MaxValue)
        {
            Log.Error("home: a home mode change without a mode; ignored");
            return;
        }
        m_enterHome = true;
        HomeMode = (byte)mode;
        ApplyNpcVisibility();
    }

    public void OnHandleEntityEnterWorld(object?[] args)
    {
        if (InOwnHome()) ApplyNpcVisibility();
    }

    private void ApplyNpcVisibility()
    {
        bool show = !(HomeMode == 0 && SettingsStore.GetInt(NpcVisibleKey, 1) != 1);
        if (ViewEntityManager.Instance is not { } views) return;
        foreach (var v in views.GetAllViewEntities().Values)
            if (v is ViewNPC && EngineObject.IsAlive(v)) v.Object.Activate(show);
    }

    public void OnHandleExpandStatusUpdate(object?[] args)
    {
        if (args is not { Length: >= 2 } || !TryUInt(args[0], out uint level) || !TryUInt(args[1], out uint end))
        {
            Log.Error("home: an expansion status without [level, end time]; ignored");
            return;
        }
        ExpandEndTime = end;
        if (ExpandRemain < 1 || level != BaseFloorLevel)
        {
            BaseFloorLevel = (int)level;
            LoadSurroundItems();
        }
        RefreshBaseFloorInfo();
    }

    public void OnHandleRemoveAllBuilding(object?[] args) => RemoveAllBuilding();
}
