using System.Globalization;
using Engine;
using Game.Config;
using Game.Entity;

namespace Game.Features;

// The manager's instance, its wake and reset, the building-screen flags and the building-ground test.
public sealed partial class DoraZaduBuildingManager
{
    private static readonly Lazy<DoraZaduBuildingManager> s_instance = new(() =>
    {
        var m = new DoraZaduBuildingManager();
        m.Wake();
        return m;
    });

    public static DoraZaduBuildingManager Instance => s_instance.Value;

    /// <summary>How often the data was reset (our own count, for the return to the login screen).</summary>
    public int ResetCount { get; private set; }

    private bool m_woken;

    /// <summary>Takes the building layer and reads the first base-field config id and the field's side from the config sheet.</summary>
    public void Wake()
    {
        BuildingLayer = (int)Util.LayerName.Obstacle;
        buildingDoraZadu_Config? sheet;
        try { sheet = ConfigDataMP.GetbuildingDoraZadu_Config(); }
        catch (ConfigTableUnavailableException) { sheet = null; }
        if (sheet == null) return;
        m_woken = true;
        if (uint.TryParse(sheet.GetstringVal(buildingDoraZadu_Config.string_BeginningID), NumberStyles.None, CultureInfo.InvariantCulture, out uint begin))
            BaseCompID = begin;
        if (float.TryParse(sheet.GetstringVal(buildingDoraZadu_Config.string_FieldMeasure), NumberStyles.Float, CultureInfo.InvariantCulture, out float side)
            && float.IsFinite(side) && side > 0)
            BaseConstWidth = side;
    }

    /// <summary>The local player's server entity, the view manager's.</summary>
    private static Net.EntityCommon? PlayerEntity() => Util.MyUtils.PlayerEntitySource();

    // The instance may be made before the tables are read; the first home event reads the sheet then.
    private void EnsureWoken()
    {
        if (!m_woken) Wake();
    }

    public void ResetData()
    {
        ResetCount++;
        OwenedBuilding.Clear();
        BuiltBuilding.Clear();
        MyBuildingData.Clear();
        VisitBuildingData.Clear();
        IsInBuildArea = false;
        IsBuildMode = false;
        IsPreBuildMode = IsEditMode = false;
        m_getHomeData = m_enterHome = false;
        lastDataType = 100;
        HomeFieldID = -1;
        HomeMode = 0;
        IsHomeBuildArea = false;
    }

    /// <summary>The player stood on the home's building ground at the last check (kept by the player's view).</summary>
    public bool IsHomeBuildArea { get; set; }

    /// <summary>What a request to enter the own home asks for: 1 (send the buildings) while none of them are held, else 0.</summary>
    public static byte NeedBuildingInfo() => (byte)(Instance.MyBuildingData.Count == 0 ? 1 : 0);

    /// <summary>The own home's building records by building id; empty until they are fetched.</summary>
    public Dictionary<uint, HomeBuildingData> MyBuildingData { get; } = new();

    /// <summary>The building objects on screen by building id.</summary>
    public Dictionary<uint, SceneObject> AllBuilding { get; } = new();

    /// <summary>For each config id, the building ids of the own home placed from it.</summary>
    public Dictionary<uint, List<uint>> AllIDData { get; } = new();

    public bool IsPreBuildMode, IsEditMode, IsInBuildArea, IsBuildLegal, UseBuildingTest;
    public sbyte HomeFieldID = 1;
    public short lastDataType = 100;
    public byte HomeMode;
    public uint BuildingID, m_guideBuildId, buildMode, ExpandEndTime;
    public System.Numerics.Vector3 m_guideBuildPos;
    public int m_guideBuildRotY;
    public byte[]? m_homeData;

    private bool m_isBuildMode;

    /// <summary>Build mode: the base floor shows and the player's name plate hides while it is on.</summary>
    public bool IsBuildMode
    {
        get => m_isBuildMode;
        set
        {
            m_isBuildMode = value;
            OnBuildModeChanged();
        }
    }

    public void OnBuildModeChanged()
    {
        SetBaseFloorVisiable(m_isBuildMode);
        if (ViewEntityManager.Instance?.Player is { } player && player.m_hudBarObj is { } hud && EngineObject.IsAlive(hud)) hud.Activate(!m_isBuildMode);
    }

    /// <summary>Seconds until the running expansion ends.</summary>
    public int ExpandRemain => unchecked((int)(ExpandEndTime - ServerTimeS()));

    /// <summary>The server time in whole seconds (our own seam).</summary>
    public static Func<long> ServerTimeS { get; set; } = Net.KBEngineTime.GetServerRealTimeS;

    public bool CanChangeBaseType(sbyte type) => MyBuildingData.Count <= 7 && type != HomeFieldID;

    public int GetInteractComponentScore(int componentId) => 0;

    /// <summary>Whether the player stands on the building ground: inside half the field's side of the root along x and along z.</summary>
    public bool IsInHomeBuildArea()
    {
        if (ViewEntityManager.Instance?.Player is not { } player || !EngineObject.IsAlive(player)) return false;
        if (!InHomeSpace()) return false;
        if (GetBuildingRoot() is not { } root) return false;
        var d = player.Transform.Position - root.Position;
        return MathF.Abs(d.X) < BaseConstWidth / 2 && MathF.Abs(d.Z) < BaseConstWidth / 2;
    }
}
