namespace Engine;

/// <summary>The loaded assets of one context, by project path and kind; <see cref="Assets"/> is its public face.</summary>
internal sealed class AssetStore(ContentIndex content) : IAssetSource
{
    private readonly Dictionary<(string Key, Type Type), EngineObject> m_loaded = new();

    public ContentIndex Content => content;

    // Replaced whole on every open and close, never changed in place: the workers that read a scene file or an
    // asset look packs up while the main thread opens and closes them, and each lookup walks the list it read.
    private Pack[] m_packs = [];
    private readonly object m_packsLock = new();

    /// <summary>The packs open now, oldest first; references inside assets resolve to them before loose files.</summary>
    public IReadOnlyList<Pack> Packs => Volatile.Read(ref m_packs);

    internal void AddPack(Pack pack)
    {
        lock (m_packsLock) Volatile.Write(ref m_packs, [.. m_packs, pack]);
    }

    internal void RemovePack(Pack pack)
    {
        lock (m_packsLock)
        {
            int at = Array.IndexOf(m_packs, pack);
            if (at < 0) return;
            Volatile.Write(ref m_packs, [.. m_packs.AsSpan(0, at), .. m_packs.AsSpan(at + 1)]);
        }
    }

    internal Pack? PackHolding(string path)
    {
        var packs = Volatile.Read(ref m_packs);
        if (packs.Length == 0) return null;
        // The key is made once: the streamed world keeps hundreds of packs open, and a path with capitals would
        // be folded anew for every one of them.
        var key = Pack.EntryKey(path);
        foreach (var p in packs)
            if (p.HoldsKey(key)) return p;
        return null;
    }

    /// <summary>Bytes of an open pack's entry, else of the loose file.</summary>
    public byte[]? ReadBytes(string path)
    {
        var pack = PackHolding(path);
        return pack is not null ? pack.ReadEntry(path) : ReadLoose(path);
    }

    public byte[]? ReadLoose(string path)
    {
        var full = content.Find(path);
        if (full is null) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset {path} could not be read: {ex.Message}");
            return null;
        }
    }

    public object? Load(string path, Type type)
    {
        if (type == typeof(Sprite)) return LoadSprite(path);
        int hash = path.IndexOf('#');
        if (hash >= 0)
        {
            Log.Warning($"Asset {path}: sub-assets are not served yet; loading \"{path[..hash]}\" itself.");
            path = path[..hash];
        }
        var pack = PackHolding(path);
        if (pack is not null) return pack.LoadAs(path, type);
        var key = (AssetPath.Key(path), type);
        if (m_loaded.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return cached;
        if (!IsLoadable(type))
        {
            Log.Error($"Asset {path}: no loader makes a {type.Name}.");
            return null;
        }
        var bytes = ReadLoose(path);
        if (bytes is null) return null;
        var asset = Decode(path, bytes, type, out var error);
        if (asset is null) { Log.Error($"Asset {path}: {error}"); return null; }
        m_loaded[key] = asset;
        return asset;
    }

    /// <summary>A "file#name" sprite of an ".atlas" file or a texture's sidecar, kept by its whole path.</summary>
    private Sprite? LoadSprite(string path)
    {
        var key = (AssetPath.Key(path), typeof(Sprite));
        if (m_loaded.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return (Sprite)cached;
        var sprite = SpriteSheets.Load(this, path);
        if (sprite != null) m_loaded[key] = sprite;
        return sprite;
    }

    public static bool IsLoadable(Type type) =>
        type == typeof(TextAsset) || type == typeof(ObjectTemplate) || type == typeof(EngineObject) || type == typeof(Material) || type == typeof(Texture2D)
        || type == typeof(Shader) || type == typeof(ShaderVariantCollection) || type == typeof(Mesh) || type == typeof(Sprite)
        || type == typeof(AnimationClip) || type == typeof(Model) || type == typeof(UiFont);

    object? IAssetSource.Load(string path, Type type) => Load(path, type);

    /// <summary>Makes the asset on the main thread from bytes read anywhere; nested files come from <paramref name="source"/> (this store when null).</summary>
    public EngineObject? Decode(string path, byte[] bytes, Type type, out string error, IAssetSource? source = null)
    {
        error = "";
        source ??= this;
        if (type == typeof(Shader) || (type == typeof(EngineObject) && path.EndsWith(ShaderFile.Extension, StringComparison.OrdinalIgnoreCase)))
            return ShaderFile.Read(bytes, out error);
        if (type == typeof(AnimationClip) || (type == typeof(EngineObject) && path.EndsWith(ClipFile.Extension, StringComparison.OrdinalIgnoreCase)))
            return ClipFile.Read(Path.GetFileNameWithoutExtension(path), bytes, out error);
        if (type == typeof(UiFont) || (type == typeof(EngineObject) && path.EndsWith(BitmapFont.Extension, StringComparison.OrdinalIgnoreCase)))
            return BitmapFont.Read(Path.GetFileNameWithoutExtension(path), bytes, p => source.Load(p, typeof(Texture2D)) as Texture2D, out error)?.ToUiFont();
        if (type == typeof(ShaderVariantCollection) || (type == typeof(EngineObject) && path.EndsWith(ShaderVariantCollection.Extension, StringComparison.OrdinalIgnoreCase)))
            return ShaderVariantCollection.Read(path, bytes, out error);
        // The kind follows the bytes, not the name, so the game's literal names may hold our formats.
        if (type == typeof(Model))
            return ModelFile.Decode(Path.GetFileNameWithoutExtension(path), bytes, out error) is { } model ? new Model(model) : null;
        if (type == typeof(Mesh) || (type == typeof(EngineObject) && MeshFile.LooksLikeGlb(bytes)))
            return MeshFile.Decode(Path.GetFileNameWithoutExtension(path), bytes, out error)?.ToMesh();
        if (type == typeof(Material) || (type == typeof(EngineObject) && MaterialReader.LooksLikeMaterial(bytes)))
            return MaterialReader.Read(path, bytes, p => source.Load(p, typeof(Texture2D)) as Texture2D, out error);
        if (type == typeof(Texture2D) || (type == typeof(EngineObject) && PngCodec.IsPng(bytes)))
        {
            var tex = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(path) };
            if (tex.LoadImage(bytes)) return tex;
            // A damaged image must not cost what it is drawn on: a conspicuous placeholder stands in.
            Log.Error($"Asset {path}: not a PNG image this reader takes; a placeholder texture stands in");
            tex.SetPixel(0, 0, Texture2D.PlaceholderColor);
            tex.Apply();
            return tex;
        }
        bool wantsTemplate = type == typeof(ObjectTemplate) || (type == typeof(EngineObject) && LooksLikeTemplate(bytes));
        if (!wantsTemplate) return new TextAsset(Path.GetFileNameWithoutExtension(path), bytes);
        var root = TemplateReader.Parse(path, bytes, source.ReadBytes, out error);
        return root is null ? null : new ObjectTemplate(path, root);
    }

    /// <summary>
    /// The part of <see cref="Decode"/> that touches no engine object, for the kinds whose making is most of their
    /// load (a mesh's model file, a texture's PNG image): done on a worker, it leaves the main thread only
    /// <see cref="MakeDecoded"/>. Null for every other kind, and for bytes that do not decode, which
    /// <see cref="Decode"/> then takes as it would have (logging what is wrong and making its placeholder).
    /// </summary>
    internal static object? DecodeAhead(string path, byte[] bytes, Type type)
    {
        try
        {
            if (type == typeof(Mesh)) return MeshFile.Decode(Path.GetFileNameWithoutExtension(path), bytes, out _);
            if (type == typeof(Texture2D) && PngCodec.IsPng(bytes))
                return Texture2D.TurnedOver(PngCodec.Decode(bytes, TextureChannels), TextureChannels);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // The main thread's decode reports it.
        }
        return null;
    }

    // The channels of the texture a PNG is loaded into (a default one, as Decode makes).
    private const int TextureChannels = 4;

    /// <summary>The asset of what <see cref="DecodeAhead"/> gave for <paramref name="path"/>, as <see cref="Decode"/> makes it.</summary>
    internal static EngineObject MakeDecoded(string path, object decoded)
    {
        if (decoded is MeshData mesh) return mesh.ToMesh();
        var image = (PngCodec.Image)decoded;
        var tex = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(path) };
        tex.TakeDecoded(image);
        return tex;
    }

    private static bool LooksLikeTemplate(byte[] bytes)
    {
        var head = System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 256));
        return head.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('{') && head.Contains("\"tmpl/", StringComparison.Ordinal);
    }

    public void Put(string path, Type type, EngineObject asset) => m_loaded[(AssetPath.Key(path), type)] = asset;

    /// <summary>The live asset already loaded from <paramref name="path"/> as <paramref name="type"/>, else null.</summary>
    public EngineObject? Cached(string path, Type type) =>
        m_loaded.TryGetValue((AssetPath.Key(path), type), out var a) && EngineObject.IsAlive(a) ? a : null;

    public void Unload(EngineObject asset)
    {
        foreach (var p in Volatile.Read(ref m_packs)) p.Forget(asset);
        foreach (var k in m_loaded.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToArray()) m_loaded.Remove(k);
    }

    /// <summary>Forgets every loaded asset; objects built from them keep what they hold.</summary>
    public void UnloadUnused() => m_loaded.Clear();
}
