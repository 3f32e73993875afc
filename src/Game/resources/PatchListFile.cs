using Engine;
using Game.Core;

namespace Game.Resources;

// Stands in for the patcher's list files: one "name:value" or "name value" pair per line.
internal static class PatchListFile
{
    public static Dictionary<string, object> ReadInnerABMap() =>
        Read(MainStart.LocalDataRootPath + MainStart.ABSubPath + "/" + MainStart.InnerABMapName)
            .ToDictionary(kv => kv.Key, kv => (object)kv.Value);

    public static Dictionary<string, string> Read(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                var cut = line.IndexOfAny([':', ' ', '\t']);
                if (cut > 0) result[line[..cut]] = line[(cut + 1)..].Trim();
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"resources: could not read {path}: {ex.Message}");
        }
        return result;
    }
}
