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

    /// <summary>
    /// Extracts one nested archive. Items whose path would leave the target folder ("../", rooted) are
    /// refused and reported; returns false (and logs why) when the archive cannot be read or extracted.
    /// </summary>
    public static bool ExtractNested(ZipArchiveEntry entry, string localDataRootPath, object readLock)
    {
        string target = string.Empty;
        try
        {
            var name = entry.FullName;
            var relative = name.Length > AndroidStreamingAssetPrefix.Length ? name.Substring(AndroidStreamingAssetPrefix.Length) : name;
            target = localDataRootPath + relative;
            if (File.Exists(target)) File.Delete(target);
            byte[] content;
            lock (readLock) content = MyZipFile.ReadAll(entry);
            var folder = Path.GetDirectoryName(Path.GetFullPath(target)) ?? Path.GetFullPath(localDataRootPath);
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

    /// <summary>Extracts every item under <paramref name="folder"/>, overwriting; escaping items are skipped and logged.</summary>
    public static int ExtractAllSafely(ZipArchive archive, string folder)
    {
        var root = Path.GetFullPath(folder);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        int refused = 0;
        foreach (var item in archive.Entries)
        {
            var name = item.FullName.Replace('\\', '/');
            var full = Path.GetFullPath(Path.Combine(root, name));
            bool inside = full.StartsWith(rootWithSep, StringComparison.Ordinal);
            if (!inside || Path.IsPathRooted(name) || name.Split('/').Contains(".."))
            {
                Log.Error($"zip item '{item.FullName}' is refused: it leaves the target folder '{root}'");
                refused++;
                continue;
            }
            if (name.EndsWith('/'))
            {
                Directory.CreateDirectory(full);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            item.ExtractToFile(full, overwrite: true);
        }
        return refused;
    }
}
