/*
 * Loads meshes and PNG textures in two stages that share one generic path. A worker reads the
 * bytes through the store and turns them into plain data, touching no engine object; the
 * completion handler then builds the asset from that data, stores it under its path and type, and
 * finishes the request. A live asset already in the store skips both stages.
 */
namespace Engine;

/// <summary>
/// Asynchronous loads whose decoding is pure: the file is read and decoded on a worker, and the drain only
/// makes the engine object (meshes from ".glb", textures from PNG).
/// </summary>
internal static class DecodedAssets
{
    public static AssetRequest<Mesh> LoadMesh(AssetStore store, string path) =>
        Load(store, path, (name, bytes) => (MeshFile.Decode(name, bytes, out var why), why), (_, data) => data.ToMesh());

    public static AssetRequest<Texture2D> LoadTexture(AssetStore store, string path) =>
        Load(store, path, DecodePng, (name, image) => TextureOf(name, image));

    private static (PngCodec.Image?, string) DecodePng(string name, byte[] bytes)
    {
        if (!PngCodec.IsPng(bytes)) return (null, "not a PNG image this reader takes");
        try { return (PngCodec.Decode(bytes, 4), ""); }
        catch (InvalidDataException ex) { return (null, "texture image is refused: " + ex.Message); }
    }

    /// <summary>
    /// A null TData from decode means failure and the string beside it says why, hence the class
    /// constraint; make runs only on non-null data.
    /// </summary>
    private static AssetRequest<T> Load<T, TData>(AssetStore store, string path, Func<string, byte[], (TData?, string)> decode, Func<string, TData, T> make)
        where T : EngineObject where TData : class
    {
        var req = new AssetRequest<T>(path);
        if (store.Cached(path, typeof(T)) is T cached)
        {
            // Posted rather than finished here, so the caller holds the request and can attach its
            // handler before it completes.
            MainThread.Post(() => req.Finish(cached, null));
            return req;
        }
        string name = Path.GetFileNameWithoutExtension(path);
        var work = Worker.Run(() =>
        {
            var bytes = store.ReadBytes(path);
            return bytes is null ? (null, "not found") : decode(name, bytes);
        });
        work.Completed += _ =>
        {
            var (data, error) = work.Result;
            if (data is null)
            {
                // An exception from the worker takes precedence over the decoder's own reason.
                error = work.Error?.Message ?? error ?? "";
                Log.Error($"Asset {path}: {error}");
                req.Finish(null, error);
                return;
            }
            var asset = make(name, data);
            // Stored before the request finishes, so a completion handler that loads the same path
            // gets this asset.
            store.Put(path, typeof(T), asset);
            req.Finish(asset, null);
        };
        return req;
    }

    /// <summary>A texture of a decoded PNG (rows top down) with the texture's rows bottom up.</summary>
    public static Texture2D TextureOf(string name, PngCodec.Image img)
    {
        var tex = new Texture2D(img.Width, img.Height) { Name = name };
        var dst = tex.RawData;
        int ch = img.Channels;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // The source row is mirrored: in a 2x3 image with 3 channels, x=1, y=0 reads from
                // ((3-1-0)*2+1)*3 = 15 and writes at 4.
                int s = ((img.Height - 1 - y) * img.Width + x) * ch, d = (y * img.Width + x) * 4;
                byte g = img.Pixels[s];
                dst[d] = g;
                dst[d + 1] = ch >= 3 ? img.Pixels[s + 1] : g;
                dst[d + 2] = ch >= 3 ? img.Pixels[s + 2] : g;
                // Alpha comes from the fourth channel, or the second of two; otherwise the pixel
                // is opaque.
                dst[d + 3] = ch == 4 ? img.Pixels[s + 3] : ch == 2 ? img.Pixels[s + 1] : (byte)255;
            }
        tex.Apply();
        return tex;
    }
}
