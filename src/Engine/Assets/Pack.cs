using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A pack of assets opened from a file at a byte offset (the layout is <see cref="PackWriter"/>'s). Assets are
/// found by project path, case-insensitively, and made on first load; the references inside them (nested templates,
/// a material's textures, a template's assets) resolve to the packs open at that moment, then to loose files.
/// A file that is not a readable pack opens as null, with the reason logged.
/// </summary>
public sealed class Pack : EngineObject
{
    private readonly Stream m_stream;
    private readonly ZipArchive m_zip;
    private readonly object m_zipLock = new();
    private readonly Dictionary<string, ZipArchiveEntry> m_entries;
    // Weak, so that an asset nothing else holds can go; unloading with objects destroys the ones still alive.
    private readonly Dictionary<(string Key, Type Type), WeakReference<EngineObject>> m_loaded = new();
    private readonly AssetStore m_store;
    private bool m_closed;

    private Pack(Opened o) : base(System.IO.Path.GetFileName(o.FilePath))
    {
        FilePath = o.FilePath;
        Offset = o.Offset;
        m_stream = o.Stream;
        m_zip = o.Zip;
        m_entries = o.Entries;
        AssetNames = o.Assets;
        SceneNames = o.Scenes;
        m_store = m_context.Assets;
        m_store.AddPack(this);
    }

    public string FilePath { get; }
    public long Offset { get; }

    /// <summary>The project paths of the pack's assets, as written.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>The packs open in the current context, oldest first.</summary>
    public static IReadOnlyList<Pack> AllOpen => EngineContext.Current.Assets.Packs;

    public static Pack? OpenFromFile(string path, long offset = 0)
    {
        var opened = Open(path, offset, out var error);
        if (opened is null)
        {
            Log.Error($"Pack {path} at offset {offset}: {error}");
            return null;
        }
        return new Pack(opened);
    }

    /// <summary>Reads the pack's index on a worker and makes the pack at the drain.</summary>
    public static PackRequest OpenFromFileAsync(string path, long offset = 0)
    {
        var req = new PackRequest(path, offset);
        string error = "";
        var read = Worker.Run(() => Open(path, offset, out error));
        read.Completed += _ =>
        {
            if (read.Result is null)
            {
                var why = read.Error?.Message ?? error;
                Log.Error($"Pack {path} at offset {offset}: {why}");
                req.Finish(null, why);
                return;
            }
            req.Finish(new Pack(read.Result), null);
        };
        return req;
    }

    public bool Contains(string name) => HoldsKey(EntryKey(name));

    /// <summary>Whether the pack holds the entry of an <see cref="EntryKey"/>, so one key serves a search of every pack.</summary>
    internal bool HoldsKey(string key) => !m_closed && m_entries.ContainsKey(key);

    /// <summary>The key a name's entry is kept under: its own part before any "#", case folded.</summary>
    internal static string EntryKey(string name) => AssetPath.Key(StripSub(name));

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAs(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name, Type type) => LoadAs(name, type) as EngineObject;

    /// <summary>Reads the entry on a worker and makes the asset at the drain.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string name) where T : EngineObject
    {
        var req = new AssetRequest<T>(name);
        LoadAsync(name, typeof(T), (asset, error) => req.Finish(asset as T, error));
        return req;
    }

    /// <summary>The same for a type known at run time.</summary>
    public AssetRequest<EngineObject> LoadAssetAsync(string name, Type type)
    {
        var req = new AssetRequest<EngineObject>(name);
        LoadAsync(name, type, req.Finish);
        return req;
    }

    private void LoadAsync(string name, Type type, Action<EngineObject?, string?> finish)
    {
        var path = StripSub(name);
        if (Cached(path, type) is { } cached)
        {
            MainThread.Post(() => finish(cached, null));
            return;
        }
        // A model or an image is decoded on the worker too: a weather effect's model decoded at the drain made
        // one frame of 20 ms behind the loading panel.
        var read = Worker.Run(() => ReadEntry(path) is { } bytes ? (bytes, AssetStore.DecodeAhead(path, bytes, type)) : default);
        read.Completed += _ =>
        {
            if (m_closed) { finish(null, "the pack was unloaded"); return; }
            var (bytes, decoded) = read.Result;
            if (bytes is null) { finish(null, read.Error?.Message ?? $"no asset \"{path}\" in the pack"); return; }
            var asset = Cached(path, type) ?? (decoded is null ? Make(path, bytes, type) : Keep(path, type, AssetStore.MakeDecoded(path, decoded)));
            finish(asset, $"\"{path}\" could not be made as {type.Name}");
        };
    }

    private EngineObject? Cached(string path, Type type) =>
        m_loaded.TryGetValue((AssetPath.Key(path), type), out var w) && w.TryGetTarget(out var o) && IsAlive(o) ? o : null;

    /// <summary>Every asset of the pack that loads as a <typeparamref name="T"/>, in the pack's order.</summary>
    public T[] LoadAll<T>() where T : EngineObject
    {
        var list = new List<T>();
        foreach (var name in AssetNames)
            if (Kind(name, typeof(T)) && LoadAs(name, typeof(EngineObject)) is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Closes the pack; with <paramref name="unloadObjects"/> the assets made from it are destroyed too.</summary>
    public void Unload(bool unloadObjects)
    {
        if (m_closed) return;
        m_closed = true;
        m_store.RemovePack(this);
        lock (m_zipLock)
        {
            m_zip.Dispose();
            m_stream.Dispose();
        }
        if (unloadObjects)
            foreach (var w in m_loaded.Values)
                if (w.TryGetTarget(out var o)) DestroyNow(o);
        m_loaded.Clear();
        DestroyNow(this);
    }

    internal override void OnObjectDestroyed()
    {
        if (!m_closed) Unload(false);
    }

    internal object? LoadAs(string name, Type type)
    {
        if (m_closed) { Log.Error($"Pack {FilePath}: \"{name}\" asked of an unloaded pack."); return null; }
        var path = StripSub(name);
        if (Cached(path, type) is { } cached) return cached;
        if (!AssetStore.IsLoadable(type)) { Log.Error($"Pack {FilePath}: no loader makes a {type.Name} (\"{path}\")."); return null; }
        var bytes = ReadEntry(path);
        return bytes is null ? null : Make(path, bytes, type);
    }

    private EngineObject? Make(string path, byte[] bytes, Type type)
    {
        var asset = m_store.Decode(path, bytes, type, out var error);
        if (asset is null) { Log.Error($"Pack {FilePath}: asset {path}: {error}"); return null; }
        return Keep(path, type, asset);
    }

    // Notes a made asset under its path, for the type asked and its own.
    private EngineObject Keep(string path, Type type, EngineObject asset)
    {
        var weak = new WeakReference<EngineObject>(asset);
        var key = AssetPath.Key(path);
        m_loaded[(key, type)] = weak;
        // A load by the base type serves later requests by the asset's own type, and back.
        if (Cached(path, asset.GetType()) is null) m_loaded[(key, asset.GetType())] = weak;
        if (type != typeof(EngineObject) && Cached(path, typeof(EngineObject)) is null) m_loaded[(key, typeof(EngineObject))] = weak;
        return asset;
    }

    /// <summary>The entry's bytes, or null when the pack has no such entry; safe on workers.</summary>
    internal byte[]? ReadEntry(string path)
    {
        if (!m_entries.TryGetValue(EntryKey(path), out var entry)) return null;
        lock (m_zipLock)
        {
            if (m_closed) return null;
            try
            {
                var bytes = new byte[entry.Length];
                using var s = entry.Open();
                s.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException)
            {
                Log.Error($"Pack {FilePath}: entry \"{path}\" could not be read: {ex.Message}");
                return null;
            }
        }
    }

    internal void Forget(EngineObject asset)
    {
        foreach (var k in m_loaded.Where(kv => kv.Value.TryGetTarget(out var o) && ReferenceEquals(o, asset)).Select(kv => kv.Key).ToArray()) m_loaded.Remove(k);
    }

    private static string StripSub(string name)
    {
        int hash = name.IndexOf('#');
        return hash >= 0 ? name[..hash] : name;
    }

    private static bool Kind(string path, Type type)
    {
        if (type == typeof(EngineObject)) return true;
        if (type == typeof(Shader)) return path.EndsWith(ShaderFile.Extension, StringComparison.OrdinalIgnoreCase);
        if (type == typeof(ShaderVariantCollection)) return path.EndsWith(ShaderVariantCollection.Extension, StringComparison.OrdinalIgnoreCase);
        if (type == typeof(ObjectTemplate)) return path.EndsWith(AssetPaths.TemplateExtension, StringComparison.OrdinalIgnoreCase);
        if (type == typeof(Material)) return path.EndsWith(".mat", StringComparison.OrdinalIgnoreCase);
        return true;
    }

    private sealed record Opened(string FilePath, long Offset, Stream Stream, ZipArchive Zip, Dictionary<string, ZipArchiveEntry> Entries, string[] Assets, string[] Scenes);

    private static Opened? Open(string path, long offset, out string error)
    {
        error = "";
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (offset < 0 || offset > file.Length - PackWriter.HeaderSize) { error = "no pack lead at that offset"; file.Dispose(); return null; }
            Span<byte> head = stackalloc byte[PackWriter.HeaderSize];
            file.Position = offset;
            file.ReadExactly(head);
            if (!head[..4].SequenceEqual(PackWriter.Magic)) { error = "not a pack (no \"EPAK\" lead)"; file.Dispose(); return null; }
            var version = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
            if (version != PackWriter.Major) { error = $"pack version {version} is not supported"; file.Dispose(); return null; }
            var length = BinaryPrimitives.ReadInt64LittleEndian(head[8..]);
            var start = offset + PackWriter.HeaderSize;
            if (length <= 0 || length > file.Length - start) { error = $"the pack's length {length} runs past the file"; file.Dispose(); return null; }
            var window = new WindowStream(file, start, length, ownsInner: true);
            var zip = new ZipArchive(window, ZipArchiveMode.Read, leaveOpen: false);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries)
            {
                // Stored entries only hold what the window holds; anything claiming more is not ours.
                if (e.Length > length || e.Length < 0) { error = $"entry \"{e.FullName}\" claims {e.Length} bytes"; zip.Dispose(); return null; }
                if (!entries.TryAdd(e.FullName, e)) { error = $"entry \"{e.FullName}\" appears twice"; zip.Dispose(); return null; }
            }
            if (!entries.TryGetValue(PackWriter.IndexEntry, out var index)) { error = "no \"pack.json\""; zip.Dispose(); return null; }
            var indexBytes = new byte[index.Length];
            using (var s = index.Open()) s.ReadExactly(indexBytes);
            using var doc = JsonValues.Parse(indexBytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !FormatCheck.IsSupported(root, PackWriter.Format, PackWriter.Major, out error))
            {
                if (error.Length == 0) error = "\"pack.json\" is not an object";
                zip.Dispose();
                return null;
            }
            var assets = Names(root, "assets").Where(a =>
            {
                if (AssetPath.IsValid(a) && entries.ContainsKey(AssetPath.Key(a))) return true;
                Log.Warning($"Pack {path}: listed asset \"{a}\" has no entry and is left out.");
                return false;
            }).ToArray();
            entries.Remove(PackWriter.IndexEntry);
            // Only listed assets are served.
            var listed = new HashSet<string>(assets.Select(AssetPath.Key), StringComparer.Ordinal);
            foreach (var k in entries.Keys.Where(k => !listed.Contains(k)).ToArray()) entries.Remove(k);
            return new Opened(path, offset, window, zip, entries, assets, Names(root, "scenes").ToArray());
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or UnauthorizedAccessException or ArgumentException or NotSupportedException or EndOfStreamException)
        {
            file?.Dispose();
            error = ex.Message;
            return null;
        }
    }

    private static IEnumerable<string> Names(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) yield break;
        foreach (var e in a.EnumerateArray())
            if (e.ValueKind == JsonValueKind.String) yield return e.GetString()!;
    }
}
