using Game.Config;

namespace Game.Navigation;

// Stands in for the navigation subsystem's walkable-grid manager: it decodes the grid file and keeps it; the queries
// on it belong to that subsystem.
public sealed class OfflineMapDataManager
{
    public const string FileName = "offline_map_data.txt";

    private static readonly Lazy<OfflineMapDataManager> s_instance = new(() => new OfflineMapDataManager());

    public static OfflineMapDataManager Instance => s_instance.Value;

    public WalkableData? Grid { get; private set; }

    /// <summary>Decodes the deciphered file bytes; empty or malformed bytes throw.</summary>
    public void InitData(byte[] bytes)
    {
        if (bytes is not { Length: > 0 }) throw new InvalidDataException($"the walkable grid {FileName} is empty");
        Grid = ConfigSerializer.Deserialize<WalkableData>(bytes) ?? throw new InvalidDataException($"the walkable grid {FileName} holds no data");
    }
}
