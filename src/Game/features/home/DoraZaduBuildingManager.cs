namespace Game.Features;

// Stands in for the home-building manager: only the reset that the return to login calls.
public sealed class DoraZaduBuildingManager
{
    private static readonly Lazy<DoraZaduBuildingManager> s_instance = new(() => new DoraZaduBuildingManager());

    public static DoraZaduBuildingManager Instance => s_instance.Value;

    public int ResetCount { get; private set; }

    public void ResetData() => ResetCount++;

    /// <summary>Home building mode: taps on the scene place furniture and select nothing.</summary>
    public static bool IsBuildMode { get; set; }
}
