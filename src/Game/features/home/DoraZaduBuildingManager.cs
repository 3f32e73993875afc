namespace Game.Features;

// The manager's instance, its reset and the building-ground test the player's view asks.
public sealed partial class DoraZaduBuildingManager
{
    private static readonly Lazy<DoraZaduBuildingManager> s_instance = new(() => new DoraZaduBuildingManager());

    public static DoraZaduBuildingManager Instance => s_instance.Value;

    public int ResetCount { get; private set; }

    public void ResetData()
    {
        ResetCount++;
        IsHomeBuildArea = false;
        MyBuildingData.Clear();
        VisitBuildingData.Clear();
        m_getHomeData = false;
        BuildAreaTest = static () => false;
    }

    /// <summary>The player stood on the home's building ground at the last check (kept by the player's view).</summary>
    public bool IsHomeBuildArea { get; set; }

    /// <summary>The own home's building records by building id; empty until they are fetched.</summary>
    public Dictionary<uint, HomeBuildingData> MyBuildingData { get; } = new();

    /// <summary>The building objects on screen by building id.</summary>
    public Dictionary<uint, Engine.SceneObject> AllBuilding { get; } = new();

    /// <summary>Whether the player stands on the building ground.</summary>
    public bool IsInHomeBuildArea() => BuildAreaTest();

    /// <summary>The ground test; there is no building root yet, so by default never.</summary>
    public Func<bool> BuildAreaTest { get; set; } = static () => false;

    /// <summary>Home building mode: taps on the scene place furniture and select nothing.</summary>
    public static bool IsBuildMode { get; set; }
}
