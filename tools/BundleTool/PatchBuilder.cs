using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace BundleTool;

/// <summary>
/// Makes a patch server tree from two builds (content folders): for every data-folder file ("Lua", "configs",
/// "fmod", and "AssetBundles/{bundle}" for each bundle of "Assets/Res", as a patched bundle's own file) that is
/// new or changed in the later build, a zip archive holding the file under its base name at "{version}/{Name}",
/// and the patch list "{version}/patchedfilemd5list.txt" with the line "Name,Hash,Size,Version" (Hash the file's
/// MD5, Size the archive's bytes); a file the later build dropped gets a Size-0 line. "headcode.json" announces
/// the version. Archives have fixed times, so a rebuild is byte-identical.
/// </summary>
public static class PatchBuilder
{
    public static readonly string[] Folders = ["Lua", "configs", "fmod"];
    public const string ListName = "patchedfilemd5list.txt";
    public const string HeadCodeName = "headcode.json";
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public sealed record Entry(string Name, string Hash, int Size, string Version);

    public static List<Entry> Build(string fromBuild, string toBuild, string version, string outTree)
    {
        var before = DataFiles(fromBuild);
        var after = DataFiles(toBuild);
        var entries = new List<Entry>();
        foreach (var (name, bytes) in after)
        {
            if (before.TryGetValue(name, out var old) && old.AsSpan().SequenceEqual(bytes)) continue;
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

    /// <summary>
    /// The resource snapshot of the on-demand download service for the files under <paramref name="folder"/>:
    /// lines "path,size,md5" with "/"-separated relative paths in ordinal order; the snapshot itself is left out.
    /// </summary>
    public static string FormatQuillanList(string folder, string listName = "quillan_filelist.txt")
    {
        var sb = new StringBuilder();
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                     .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Where(p => p != listName).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, path));
            sb.Append(CultureInfo.InvariantCulture, $"{path},{bytes.Length},{Convert.ToHexStringLower(MD5.HashData(bytes))}\n");
        }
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

    /// <summary>
    /// What a build puts into the data folder, by path: its scripts, tables and banks, and each bundle (and the two
    /// manifest entries) as the patched file the client opens at offset 1.
    /// </summary>
    public static SortedDictionary<string, byte[]> DataFiles(string build)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, path) in ListFiles(build)) files[name] = File.ReadAllBytes(path);
        var res = Path.Combine(build, "Assets", "Res");
        if (!Directory.Exists(res)) return files;
        var bundlesToWrite = BundleBuilder.Collect(res).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < bundlesToWrite.Count; i++) index[bundlesToWrite[i].Name] = i;
        foreach (var contents in bundlesToWrite) files["AssetBundles/" + contents.Name] = Lead(Engine.PackWriter.Write(contents.Assets));
        files["AssetBundles/" + AssetBundles.AssetBundleManifestLoader.s_ABNameListFile] = Lead(BundleBuilder.Manifest(BundleBuilder.NamesPayload(bundlesToWrite)));
        files["AssetBundles/" + AssetBundles.AssetBundleManifestLoader.s_ABDependenceListFile] = Lead(BundleBuilder.Manifest(BundleBuilder.DepsPayload(bundlesToWrite, index)));
        return files;
    }

    private static byte[] Lead(byte[] payload)
    {
        var bytes = new byte[payload.Length + 1];
        bytes[0] = BundleBuilder.LeadByte;
        payload.CopyTo(bytes, 1);
        return bytes;
    }

    /// <summary>The script, table and bank files below a build, by their "/"-separated path, in ordinal order.</summary>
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
