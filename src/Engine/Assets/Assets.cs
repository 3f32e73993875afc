namespace Engine;

/// <summary>
/// Loads packaged files by project path ("Assets/Res/ui/UI.tmpl"), case-insensitively, through the checked content
/// index. Missing assets give null (or a failed request), never an exception.
/// </summary>
public static class Assets
{
    private static AssetStore S => EngineContext.Current.Assets;

    /// <summary><see cref="TextAsset"/>, <see cref="ObjectTemplate"/>, or <see cref="EngineObject"/> (the kind the bytes show).</summary>
    public static T? Load<T>(string path) where T : EngineObject => S.Load(path, typeof(T)) as T;

    internal static object? LoadAs(string path, Type type) => S.Load(path, type);

    public static bool Exists(string path) => S.Content.Exists(path);

    /// <summary>Reads on a worker and makes the asset at the drain.</summary>
    public static AssetRequest<T> LoadAsync<T>(string path) where T : EngineObject
    {
        var store = S;
        if (store.PackHolding(path) is { } pack) return pack.LoadAssetAsync<T>(path);
        if (typeof(T) == typeof(Mesh)) return (AssetRequest<T>)(object)DecodedAssets.LoadMesh(store, path);
        if (typeof(T) == typeof(Texture2D)) return (AssetRequest<T>)(object)DecodedAssets.LoadTexture(store, path);
        var req = new AssetRequest<T>(path);
        if (!AssetStore.IsLoadable(typeof(T)))
        {
            MainThread.Post(() => req.Finish(null, $"no loader makes a {typeof(T).Name}"));
            return req;
        }
        var read = Worker.Run(() => store.ReadLoose(path));
        read.Completed += _ =>
        {
            if (read.Result is null) { req.Finish(null, read.Error?.Message ?? "not found"); return; }
            var asset = store.Decode(path, read.Result, typeof(T), out var error) as T;
            if (asset is null) Log.Error($"Asset {path}: {error}");
            else store.Put(path, typeof(T), asset);
            req.Finish(asset, error);
        };
        return req;
    }

    /// <summary>
    /// Decodes the models that the template's components name ({"asset":"….glb"}) once on a worker thread and drops
    /// them, so that the main thread's first decode of a model finds the reader's code compiled (on a first session
    /// that is most of a first model's decode). The task's result is how many decoded.
    /// </summary>
    public static Task<int> WarmModelReader(ObjectTemplate template)
    {
        var store = S;
        var paths = ModelsNamed(template).ToList();
        if (paths.Count == 0) return Task.FromResult(0);
        return Task.Run(() =>
        {
            int decoded = 0;
            foreach (var path in paths)
            {
                try
                {
                    if (store.ReadBytes(path) is { } bytes && ModelFile.Decode(Path.GetFileNameWithoutExtension(path), bytes, out _) != null) decoded++;
                }
                catch (Exception ex)
                {
                    // The model's own load reads it again and reports what is wrong with it.
                    Log.Exception(ex, $"Decoding {path} ahead failed");
                }
            }
            return decoded;
        });
    }

    /// <summary>
    /// Starts the load of every model that the template's components name ({"asset":"….glb"}), each decoded on a
    /// worker and made at the drain, so that a build of the template that follows finds them loaded and only
    /// copies the template's objects. The caller holds the requests' assets until that build.
    /// </summary>
    public static List<AssetRequest<Mesh>> LoadModelsAsync(ObjectTemplate template) =>
        ModelsNamed(template).Where(Exists).Select(LoadAsync<Mesh>).ToList();

    /// <summary>
    /// Starts the load of every PNG texture that the template's components name, each decoded on a worker and made
    /// at the drain, so that a build of the template that follows finds them loaded instead of decoding them
    /// itself. The caller holds the requests' assets until that build.
    /// </summary>
    public static List<AssetRequest<Texture2D>> LoadTexturesAsync(ObjectTemplate template) =>
        TemplateNode.AssetsNamed([template.Root])
            .Where(p => p.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && AssetPath.IsValid(p) && Exists(p))
            .Select(LoadAsync<Texture2D>).ToList();

    // The model files that the template's components name, each once.
    private static IEnumerable<string> ModelsNamed(ObjectTemplate template) =>
        TemplateNode.AssetsNamed([template.Root]).Where(p => p.EndsWith(MeshFile.Extension, StringComparison.OrdinalIgnoreCase) && AssetPath.IsValid(p));

    public static void Unload(EngineObject asset) => S.Unload(asset);

    public static void UnloadUnused() => S.UnloadUnused();

    /// <summary>The packaged project paths under a folder.</summary>
    public static List<string> List(string folder) => S.Content.List(folder);
}
