using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace BundleTool;

/// <summary>
/// Makes a patch server tree from two builds: for every file of the data-folder kinds ("AssetBundles", "Lua",
/// "configs", "fmod") that is new or changed in the later build, a zip archive holding the file under its base
/// name at "{version}/{Name}", and the patch list "{version}/patchedfilemd5list.txt" with the line
/// "Name,Hash,Size,Version" (Hash the file's MD5, Size the archive's bytes); a file the later build dropped gets
/// a Size-0 line. "headcode.json" announces the version. Archives have fixed times, so a rebuild is byte-identical.
/// </summary>
public static class PatchBuilder
{
    public static readonly string[] Folders = ["AssetBundles", "Lua", "configs", "fmod"];
    public const string ListName = "patchedfilemd5list.txt";
    public const string HeadCodeName = "headcode.json";
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public sealed record Entry(string Name, string Hash, int Size, string Version);

    public static List<Entry> Build(string fromBuild, string toBuild, string version, string outTree)
    {
        var before = ListFiles(fromBuild);
        var after = ListFiles(toBuild);
        var entries = new List<Entry>();
        foreach (var (name, path) in after)
        {
            var bytes = File.ReadAllBytes(path);
            if (before.TryGetValue(name, out var old) && File.ReadAllBytes(old).AsSpan().SequenceEqual(bytes)) continue;
            var archive = Path.Combine(outTree, version, name);
            Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
            var zip = MakeArchive(Path.GetFileName(name), bytes);
            File.WriteAllBytes(archive, zip);
            entries.Add(new Entry(name, Convert.ToHexStringLower(MD5.HashData(bytes)), zip.Length, version));
        }
        foreach (var name in before.Keys)
            if (!after.ContainsKey(name)) entries.Add(new Entry(name, "", 0, version));
        Directory.CreateDirectory(Path.Combine(outTree, version));
        File.WriteAllText(Path.Combine(outTree, version, ListName), FormatList(entries), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(outTree, HeadCodeName),
            $"{{ \"patchVer\": \"{version}\", \"inAudit\": \"false\", \"abandoned\": \"false\" }}\n", new UTF8Encoding(false));
        return entries;
    }

    public static string FormatList(IEnumerable<Entry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries) sb.Append(CultureInfo.InvariantCulture, $"{e.Name},{e.Hash},{e.Size},{e.Version}\n");
        return sb.ToString();
    }

    /// <summary>A zip archive of one file under <paramref name="entryName"/>, with a fixed time.</summary>
    public static byte[] MakeArchive(string entryName, byte[] content, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            var entry = zip.CreateEntry(entryName, level);
            entry.LastWriteTime = FixedTime;
            using var s = entry.Open();
            s.Write(content);
        }
        return ms.ToArray();
    }

    /// <summary>The files of the data-folder kinds below a build, by their "/"-separated path, in ordinal order.</summary>
    public static SortedDictionary<string, string> ListFiles(string build)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(build, folder);
            if (!Directory.Exists(dir)) continue;
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden };
            foreach (var f in Directory.GetFiles(dir, "*", options))
            {
                var rel = Path.GetRelativePath(build, f).Replace('\\', '/');
                if (Path.GetFileName(rel).StartsWith('.')) continue;
                files[rel] = f;
            }
        }
        return files;
    }
}
