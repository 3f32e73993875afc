/*
 * Reads two text formats into dictionaries with case-sensitive keys: the comma-separated bundle
 * map and simple pair lists. A missing file or an IOException yields a usable dictionary rather
 * than an exception. The bundle map is all or nothing, whereas a pair list keeps whatever was
 * read.
 */
using Engine;
using AssetBundles;
using Game.Core;

namespace Game.Resources;

// Stands in for the patcher's list files: one "name:value" or "name value" pair per line.
internal static class PatchListFile
{
    /// <summary>The packaged bundle map (bundles are read in place from the package on the desktop).</summary>
    public static Dictionary<string, ABItem> ReadInnerABMap()
    {
        var path = MainStart.ApplicationStreamingAssetsPath + "/" + MainStart.ABSubPath + "/" + MainStart.InnerABMapName;
        try
        {
            return File.Exists(path) ? ParseABMap(File.ReadAllText(path), path) : new Dictionary<string, ABItem>(StringComparer.Ordinal);
        }
        catch (IOException ex)
        {
            Log.Error($"resources: the bundle map {path} could not be read: {ex.Message}");
            return new Dictionary<string, ABItem>(StringComparer.Ordinal);
        }
    }

    /// <summary>"name,md5,block,offset,length," repeated, without the last comma; anything else gives an empty map, logged.</summary>
    public static Dictionary<string, ABItem> ParseABMap(string text, string file)
    {
        var map = new Dictionary<string, ABItem>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        var f = text.Split(',');
        // "a,m,b,0,100" splits into five fields; a trailing comma would add an empty sixth and
        // reject the whole map.
        if (f.Length % 5 != 0)
        {
            Log.Error($"resources: the bundle map {file} has {f.Length} fields, not five per bundle; no bundle is mapped");
            return map;
        }
        for (int i = 0; i < f.Length; i += 5)
        {
            // NumberStyles.None accepts digits alone, so signs and spaces are refused, as is a
            // value beyond the uint range.
            if (!uint.TryParse(f[i + 3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var offset)
                || !uint.TryParse(f[i + 4], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length))
            {
                Log.Error($"resources: the bundle map {file} gives bundle \"{f[i]}\" the location \"{f[i + 3]}\", \"{f[i + 4]}\"; no bundle is mapped");
                // Returns a new map to discard the bundles already added, so callers never see a
                // partial one.
                return new Dictionary<string, ABItem>(StringComparer.Ordinal);
            }
            // A repeated bundle name replaces the earlier entry.
            map[f[i]] = new ABItem(f[i + 1], f[i + 2], offset, length);
        }
        return map;
    }

    public static Dictionary<string, string> Read(string path)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                // The first separator of the three wins: "a b:c" gives the name "a" and the value
                // "b:c". Lines without a separator, or starting with one, are skipped.
                var cut = line.IndexOfAny([':', ' ', '\t']);
                if (cut > 0) result[line[..cut]] = line[(cut + 1)..].Trim();
            }
        }
        catch (IOException ex)
        {
            // Pairs read before the failure are still returned.
            Log.Warning($"resources: could not read {path}: {ex.Message}");
        }
        return result;
    }
}
