using Game.Config;
using MessagePack;

namespace Game.Tests.Core.Data;

/// <summary>Writes the data the data managers build at start: the three conflict tables and the walkable grid.</summary>
internal static class StartupDataFiles
{
    public const string GridFile = "offline_map_data.txt";

    /// <param name="loadFolder">The config load folder ("…/configs/mp/"); tables go to its "chs" folder.</param>
    public static void Write(ConfigTableFixture tables, string loadFolder)
    {
        tables.Write("conflict_conflict.txt", new object?[]
        {
            new Dictionary<uint, Dictionary<string, string>> { [29100007] = new() { ["barrier"] = "2" } },
            new Dictionary<uint, Dictionary<string, uint>> { [29100007] = new() { ["level"] = 1 } },
        });
        tables.Keyed("conflict_status.txt", new() { [2] = [2] });
        tables.Keyed("conflict_priority.txt", new() { [2] = [2] });
        WriteGrid(loadFolder, ValidGrid());
    }

    public static byte[] ValidGrid() =>
        MessagePackSerializer.Serialize(new WalkableData { Data = [0, 1, 2, 3] }, ConfigSerializer.Options);

    public static void WriteGrid(string loadFolder, byte[]? bytes)
    {
        var path = Path.Combine(loadFolder, GridFile);
        if (bytes == null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
    }
}
