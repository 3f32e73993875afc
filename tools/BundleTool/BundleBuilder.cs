using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AssetBundles;
using Engine;
using Game.Util;

namespace BundleTool;

/// <summary>
/// Builds the bundle folder from a resource tree: a pack per bundle (named as the client names the bundle of each
/// path; shaders all go to "shaderset"), dependencies from the references inside the assets, block files holding
/// the bundles each after a lead byte, the two manifest entries, and "innerabmap.txt". The same tree always gives
/// the same bytes.
/// </summary>
public static class BundleBuilder
{
    public const string ShaderBundle = "shaderset";
    public const string ProjectRoot = "Assets/Res";
    public const string MapFileName = "innerabmap.txt";
    public const string BlockPrefix = "block";
    public const byte LeadByte = 0x42;
    /// <summary>A block file is closed once it holds this much; the next bundle starts a new one.</summary>
    public const long BlockLimit = 16L << 20;
    public const string AtlasExtension = ".atlas";

    /// <summary>The bundles of every file below <paramref name="resRoot"/> (which stands for "Assets/Res").</summary>
    public static List<BundleContents> Collect(string resRoot)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var full in Directory.EnumerateFiles(resRoot, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden }))
        {
            var rel = Path.GetRelativePath(resRoot, full).Replace(Path.DirectorySeparatorChar, '/');
            files[ProjectRoot + "/" + rel] = full;
        }
        var byKey = files.Keys.ToDictionary(AssetPath.Key, p => p, StringComparer.Ordinal);
        var bundles = new SortedDictionary<string, BundleContents>(StringComparer.Ordinal);
        var bundleOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, full) in files)
        {
            var name = BundleOf(path);
            bundleOf[path] = name;
            if (!bundles.TryGetValue(name, out var contents)) bundles[name] = contents = new BundleContents(name);
            contents.Assets[path] = File.ReadAllBytes(full);
        }
        foreach (var contents in bundles.Values)
            foreach (var (path, bytes) in contents.Assets)
                foreach (var reference in References(path, bytes))
                    if (byKey.TryGetValue(AssetPath.Key(reference), out var target) && bundleOf[target] != contents.Name)
                        contents.Dependencies.Add(bundleOf[target]);
        return bundles.Values.ToList();
    }

    public static string BundleOf(string projectPath) =>
        projectPath.EndsWith(ShaderFile.Extension, StringComparison.OrdinalIgnoreCase)
        || projectPath.EndsWith(ShaderVariantCollection.Extension, StringComparison.OrdinalIgnoreCase)
            ? ShaderBundle
            : CommonUtility.GetBundleName(projectPath);

    /// <summary>
    /// Project paths an asset at <paramref name="path"/> names: those of <see cref="References(byte[])"/>, and an
    /// ".atlas" file's textures, named beside it, so a sprite's texture comes in with the atlas's bundle.
    /// </summary>
    public static IEnumerable<string> References(string path, byte[] bytes)
    {
        var found = References(bytes);
        if (!path.EndsWith(AtlasExtension, StringComparison.OrdinalIgnoreCase)) return found;
        var sheet = SpriteSheet.Parse(bytes, true, out _);
        if (sheet == null) return found;
        int slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..(slash + 1)];
        var textures = sheet.Sprites.Select(s => s.Texture ?? sheet.Texture).Append(sheet.Texture)
            .Where(t => t != null).Distinct(StringComparer.Ordinal).Select(t => folder + t);
        return found.Concat(textures).ToList();
    }

    /// <summary>Project paths named inside a JSON asset: {"asset":…}, {"template":…} and a material's texture "path".</summary>
    public static List<string> References(byte[] bytes)
    {
        var found = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            Walk(doc.RootElement, found);
        }
        catch (JsonException) { }
        return found;
    }

    private static void Walk(JsonElement e, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name is "asset" or "template" or "path" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        var s = p.Value.GetString()!;
                        int hash = s.IndexOf('#');
                        found.Add(hash >= 0 ? s[..hash] : s);
                    }
                    else Walk(p.Value, found);
                }
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Walk(x, found);
                break;
        }
    }

    /// <summary>Builds <paramref name="resRoot"/> into <paramref name="outDir"/>, replacing what an earlier build left there.</summary>
    public static Dictionary<string, ABItem> Build(string resRoot, string outDir) => Write(outDir, Collect(resRoot));

    /// <summary>
    /// Writes the bundles in name order into block files, then the two manifest entries, then the map; a dependency
    /// on a bundle not in the set is an error.
    /// </summary>
    public static Dictionary<string, ABItem> Write(string outDir, IReadOnlyList<BundleContents> bundlesToWrite)
    {
        var ordered = bundlesToWrite.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < ordered.Count; i++)
            if (!index.TryAdd(ordered[i].Name, i)) throw new ArgumentException($"bundle \"{ordered[i].Name}\" is given twice");
        foreach (var s in ordered)
            foreach (var d in s.Dependencies)
                if (!index.ContainsKey(d)) throw new ArgumentException($"bundle \"{s.Name}\" depends on \"{d}\", which is not built");

        Directory.CreateDirectory(outDir);
        foreach (var old in Directory.EnumerateFiles(outDir))
        {
            var n = Path.GetFileName(old);
            if (n == MapFileName || n.StartsWith(BlockPrefix, StringComparison.Ordinal)) File.Delete(old);
        }

        var map = new Dictionary<string, ABItem>(StringComparer.Ordinal);
        var blocks = new BlockSink(outDir);
        foreach (var s in ordered)
            map[s.Name] = blocks.Add(PackWriter.Write(s.Assets), s.Name);
        map[AssetBundleManifestLoader.s_ABNameListFile] = blocks.Add(Manifest(NamesPayload(ordered)), AssetBundleManifestLoader.s_ABNameListFile);
        map[AssetBundleManifestLoader.s_ABDependenceListFile] = blocks.Add(Manifest(DepsPayload(ordered, index)), AssetBundleManifestLoader.s_ABDependenceListFile);
        blocks.Dispose();
        File.WriteAllText(Path.Combine(outDir, MapFileName), FormatMap(map), new UTF8Encoding(false));
        return map;
    }

    /// <summary>A patched bundle's own file: the lead byte, then the pack.</summary>
    public static void WritePatchedBundle(string path, BundleContents contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var pack = PackWriter.Write(contents.Assets);
        using var f = File.Create(path);
        f.WriteByte(LeadByte);
        f.Write(pack);
    }

    /// <summary>The map text: five fields a bundle, comma-separated, in name order.</summary>
    public static string FormatMap(IReadOnlyDictionary<string, ABItem> map)
    {
        var sb = new StringBuilder();
        foreach (var (name, item) in map.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            sb.Append(name).Append(',').Append(item.md5).Append(',').Append(item.blockName).Append(',')
              .Append(item.offset.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(',')
              .Append(item.length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(',');
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    public static byte[] Manifest(byte[] payload)
    {
        var bytes = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, payload.Length);
        payload.CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] NamesPayload(IEnumerable<BundleContents> ordered)
    {
        var ms = new MemoryStream();
        foreach (var s in ordered)
        {
            var name = Encoding.ASCII.GetBytes(s.Name);
            if (name.Length > 255 || Encoding.ASCII.GetString(name) != s.Name) throw new ArgumentException($"bundle name \"{s.Name}\" is not ASCII of at most 255 characters");
            ms.WriteByte((byte)name.Length);
            ms.Write(name);
        }
        return ms.ToArray();
    }

    public static byte[] DepsPayload(IReadOnlyList<BundleContents> ordered, IReadOnlyDictionary<string, int> index)
    {
        var words = new List<int>();
        foreach (var s in ordered)
        {
            words.Add(s.Dependencies.Count);
            foreach (var d in s.Dependencies) words.Add(index[d]);
        }
        var bytes = new byte[words.Count * 4];
        for (int i = 0; i < words.Count; i++) BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4 * i), words[i]);
        return bytes;
    }

    /// <summary>Appends stored entries, each after a lead byte, to numbered block files.</summary>
    private sealed class BlockSink(string outDir) : IDisposable
    {
        private FileStream? m_file;
        private int m_number = -1;

        public ABItem Add(byte[] stored, string name)
        {
            if (m_file is null || m_file.Length >= BlockLimit)
            {
                m_file?.Dispose();
                m_number++;
                m_file = File.Create(Path.Combine(outDir, BlockName(m_number)));
            }
            if (m_file.Position + 1 + stored.Length > uint.MaxValue) throw new InvalidOperationException($"bundle \"{name}\" does not fit a block file's 32-bit offsets");
            var offset = (uint)m_file.Position;
            m_file.WriteByte(LeadByte);
            m_file.Write(stored);
            return new ABItem(Convert.ToHexStringLower(MD5.HashData(stored)), BlockName(m_number), offset, (uint)stored.Length);
        }

        public void Dispose() => m_file?.Dispose();
    }

    public static string BlockName(int number) => BlockPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
