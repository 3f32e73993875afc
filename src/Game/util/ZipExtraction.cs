using System.IO.Compression;
using Engine;

namespace Game.Util;

/// <summary>
/// The worker body of the nested-archive unpacking: each listed package entry is itself a zip archive,
/// extracted into the local data folder under the entry's name minus the package prefix.
/// </summary>
public static class ZipExtraction
{
    /// <summary>Prefix of packaged files inside the application package.</summary>
    public const string AndroidStreamingAssetPrefix = "assets/";

    /// <summary>The largest item kept from an archive; a declared or actual size beyond it is refused.</summary>
    public const long MaxItemBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Extracts one nested archive. The archive's own name and every item's path must stay inside the data
    /// root ("../" and rooted names are refused and reported) before anything is deleted or written; returns
    /// false (and logs why) when the archive cannot be read or extracted.
    /// </summary>
    public static bool ExtractNested(ZipArchiveEntry entry, string localDataRootPath, object readLock)
    {
        string target = string.Empty;
        try
        {
            var name = entry.FullName;
            var relative = name.StartsWith(AndroidStreamingAssetPrefix, StringComparison.Ordinal) ? name[AndroidStreamingAssetPrefix.Length..] : name;
            if (!TryInside(localDataRootPath, relative, out target, out var why))
            {
                Log.Error($"nested archive '{name}' is refused: {why}");
                return false;
            }
            if (File.Exists(target)) File.Delete(target);
            byte[] content;
            lock (readLock) content = MyZipFile.ReadAll(entry);
            var folder = Path.GetDirectoryName(target)!;
            using var inner = new ZipArchive(new MemoryStream(content), ZipArchiveMode.Read);
            ExtractAllSafely(inner, folder);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"nested archive '{entry.FullName}' could not be extracted to '{target}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The full path of archive item <paramref name="name"/> under <paramref name="root"/>, or false with the
    /// reason when it is empty, rooted, climbs with "..", or would resolve outside the root.
    /// </summary>
    public static bool TryInside(string root, string name, out string full, out string why)
    {
        full = string.Empty;
        var rootFull = Path.GetFullPath(root);
        var rootWithSep = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        var n = name.Replace('\\', '/');
        if (n.Length == 0 || n.Contains('\0')) { why = "an empty or malformed name"; return false; }
        if (n[0] == '/' || Path.IsPathRooted(n) || n.Contains(':')) { why = "a rooted name"; return false; }
        if (n.Split('/').Contains("..")) { why = $"it leaves the target folder '{rootFull}'"; return false; }
        var candidate = Path.GetFullPath(Path.Combine(rootFull, n));
        if (!candidate.StartsWith(rootWithSep, StringComparison.Ordinal)) { why = $"it leaves the target folder '{rootFull}'"; return false; }
        full = candidate;
        why = string.Empty;
        return true;
    }

    /// <summary>
    /// Extracts every item under <paramref name="folder"/>, overwriting. All paths and declared sizes are
    /// checked before anything is written; escaping or oversized items are skipped and logged.
    /// </summary>
    public static int ExtractAllSafely(ZipArchive archive, string folder)
    {
        int refused = 0;
        var plan = new List<(ZipArchiveEntry item, string full)>();
        foreach (var item in archive.Entries)
        {
            if (!TryInside(folder, item.FullName, out var full, out var why))
            {
                Log.Error($"zip item '{item.FullName}' is refused: {why}");
                refused++;
                continue;
            }
            if (item.Length > MaxItemBytes)
            {
                Log.Error($"zip item '{item.FullName}' is refused: it declares {item.Length} bytes, more than {MaxItemBytes}");
                refused++;
                continue;
            }
            plan.Add((item, full));
        }
        foreach (var (item, full) in plan)
        {
            if (item.FullName.EndsWith('/') || item.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(full);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!WriteBounded(item, full)) refused++;
        }
        return refused;
    }

    // An item that inflates past its declared size is damaged (or hostile): it is not kept.
    private static bool WriteBounded(ZipArchiveEntry item, string full)
    {
        using (var source = item.Open())
        using (var file = new FileStream(full, FileMode.Create, FileAccess.Write))
        {
            if (CopyAtMost(source, file, item.Length)) return true;
        }
        File.Delete(full);
        Log.Error($"zip item '{item.FullName}' is refused: it holds more than the {item.Length} bytes it declares");
        return false;
    }

    /// <summary>Copies at most <paramref name="limit"/> bytes; false when the source holds more.</summary>
    internal static bool CopyAtMost(Stream source, Stream target, long limit)
    {
        var buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > limit) return false;
            target.Write(buffer, 0, n);
        }
        return true;
    }
}
