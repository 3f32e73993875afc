using Engine;

namespace Game.Util;

// File helpers kept inside the application's folders: listing files, checking asset names, making folders.
public static partial class CommonUtility
{
    private static readonly string[] s_assetSuffixesRefused = [".exe", ".txt", ".bat", ".dll"];

    /// <summary>
    /// Appends the full names of every file below <paramref name="path"/>, depth first, a folder's own files
    /// before those of its subfolders. The folder must lie inside one of the application's folders; a folder
    /// link that leads out of that folder is not followed.
    /// </summary>
    public static void LoopAllFiles(string path, List<string> files)
    {
        var folder = KeptUnderRoot(path, writable: false, out var root);
        if (folder == null) return;
        LoopFolder(folder, root, files);
    }

    private static void LoopFolder(string folder, string root, List<string> files)
    {
        files.AddRange(Directory.GetFiles(folder));
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (new DirectoryInfo(sub).LinkTarget != null)
            {
                var target = new DirectoryInfo(sub).ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !IsUnder(Path.GetFullPath(target.FullName), root) || IsUnder(folder, Path.GetFullPath(target.FullName)))
                {
                    Log.Warning($"files: the link \"{sub}\" leads out of {root} or back up its own tree; not followed");
                    continue;
                }
            }
            LoopFolder(sub, root, files);
        }
    }

    public static bool IsValidAsset(string fileName)
    {
        foreach (var suffix in s_assetSuffixesRefused)
            if (fileName.EndsWith(suffix, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// Makes sure the folder of <paramref name="filePath"/> exists, emptied first when <paramref name="remove"/>
    /// is set. Only folders inside the persistent or cache folder are made or removed, never those roots themselves.
    /// </summary>
    public static void CheckAndCreateDirectory(string filePath, bool remove)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (string.IsNullOrEmpty(dir))
        {
            Log.Error($"files: \"{filePath}\" has no folder part; nothing made");
            return;
        }
        var folder = KeptUnderRoot(dir, writable: true, out var root);
        if (folder == null) return;
        if (Directory.Exists(folder))
        {
            if (!remove) return;
            if (folder == root)
            {
                Log.Error($"files: the application folder {root} itself is never removed");
                return;
            }
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }

    /// <summary>The full folder when it lies inside one of the application's folders (links followed), else null (logged).</summary>
    private static string? KeptUnderRoot(string path, bool writable, out string root)
    {
        root = "";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"files: \"{path}\" is refused: {ex.Message}");
            return null;
        }
        string[] roots = writable
            ? [AppPaths.PersistentDataPath, AppPaths.TemporaryCachePath]
            : [AppPaths.PersistentDataPath, AppPaths.TemporaryCachePath, AppPaths.StreamingAssetsPath, AppPaths.DataPath];
        foreach (var candidate in roots)
        {
            var r = Path.GetFullPath(candidate);
            if (!IsUnder(full, r)) continue;
            if (full == r) { root = r; return full; }
            // Resolve walks the existing part of the path and refuses a link that leads out of the root.
            var resolved = AppPaths.Resolve(r, Path.GetRelativePath(r, full).Replace(Path.DirectorySeparatorChar, '/'));
            if (resolved == null) return null;
            root = r;
            return resolved;
        }
        Log.Error($"files: \"{path}\" is refused: it lies outside the application's {(writable ? "writable " : "")}folders");
        return null;
    }

    private static bool IsUnder(string full, string root)
    {
        var withSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(withSep, StringComparison.Ordinal);
    }
}
