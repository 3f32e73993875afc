namespace Engine;

/// <summary>The folders of one context: persistent data, data, streaming assets (the packaged files) and a cache.</summary>
public sealed class AppPathSet
{
    public AppPathSet(string persistentDataPath, string dataPath, string streamingAssetsPath, string temporaryCachePath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        DataPath = Path.GetFullPath(dataPath);
        StreamingAssetsPath = Path.GetFullPath(streamingAssetsPath);
        TemporaryCachePath = Path.GetFullPath(temporaryCachePath);
    }

    public string PersistentDataPath { get; }
    public string DataPath { get; }
    public string StreamingAssetsPath { get; }
    public string TemporaryCachePath { get; }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null (logged) when the
    /// relative part is unsafe or leaves the root. Roots are trusted; relative parts may come from data.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (!AssetPath.Validate(relative, out var error))
        {
            Log.Error($"Path \"{relative}\" refused: {error}.");
            return null;
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        if (!IsUnder(full, fullRoot))
        {
            Log.Error($"Path \"{relative}\" refused: it leaves {fullRoot}.");
            return null;
        }
        if (LeavesThroughLink(fullRoot, full))
        {
            Log.Error($"Path \"{relative}\" refused: a link leads out of {fullRoot}.");
            return null;
        }
        return full;
    }

    internal static bool IsUnder(string full, string root)
    {
        var r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal) || full == root;
    }

    private static bool LeavesThroughLink(string root, string full)
    {
        // Walk the existing part of the path; any link on it must still resolve inside the root.
        var rel = Path.GetRelativePath(root, full);
        var cur = root;
        foreach (var seg in rel.Split(Path.DirectorySeparatorChar))
        {
            cur = Path.Combine(cur, seg);
            FileSystemInfo info = Directory.Exists(cur) ? new DirectoryInfo(cur) : new FileInfo(cur);
            if (!info.Exists) return false;
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !IsUnder(Path.GetFullPath(target.FullName), root)) return true;
            }
        }
        return false;
    }
}
