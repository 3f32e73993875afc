using Game.Config;
using MessagePack;

namespace Game.Tests.Core.Data;

/// <summary>
/// Writes the data the data managers build at start, the three conflict tables and the walkable grid, into every
/// folder a start-up run may read them from: the local data root, the packaged copy that the first start unpacks
/// over it, and the developer package's folder.
/// </summary>
internal static class StartupDataFiles
{
    public const string GridFile = "offline_map_data.txt";

    public static void Write(StartupRun run)
    {
        WriteTables(run.Tables);
        using (var dev = new ConfigTableFixture(run.DevConfigFolder)) WriteTables(dev);
        WriteGrid(run, ValidGrid());
    }

    private static void WriteTables(ConfigTableFixture tables)
    {
        tables.Write("conflict_conflict.txt", new object?[]
        {
            new Dictionary<uint, Dictionary<string, string>> { [29100007] = new() { ["barrier"] = "2" } },
            new Dictionary<uint, Dictionary<string, uint>> { [29100007] = new() { ["level"] = 1 } },
        });
        tables.Keyed("conflict_status.txt", new() { [2] = [2] });
        tables.Keyed("conflict_priority.txt", new() { [2] = [2] });
    }

    public static byte[] ValidGrid() =>
        MessagePackSerializer.Serialize(new WalkableData { Data = [0, 1, 2, 3] }, ConfigSerializer.Options);

    /// <summary>Writes (or, with null, deletes) the grid in every folder.</summary>
    public static void WriteGrid(StartupRun run, byte[]? bytes)
    {
        foreach (var folder in new[] { run.Tables.Folder, run.PackagedConfigFolder, run.DevConfigFolder })
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, GridFile);
            if (bytes == null) File.Delete(path);
            else File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>Writes (or, with null, deletes) one table file of the "chs" folders.</summary>
    public static void WriteTableBytes(StartupRun run, string file, byte[]? bytes)
    {
        foreach (var folder in new[] { run.Tables.Folder, run.PackagedConfigFolder })
        {
            var path = Path.Combine(folder, "chs", file);
            if (bytes == null) File.Delete(path);
            else File.WriteAllBytes(path, bytes);
        }
    }

    public static void Repair(StartupRun run)
    {
        WriteTables(run.Tables);
        WriteGrid(run, ValidGrid());
    }
}
