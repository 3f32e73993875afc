/*
 * Loads a mesh by path, taking it from the store's cache when it is there. Otherwise a worker
 * reads and decodes the bytes into MeshData, and the completion handler builds the Mesh, caches it
 * and finishes the request. Callers get the request back at once in both cases and learn of
 * failure through it.
 */
namespace Engine;

/// <summary>Asynchronous mesh loads: the file is read and decoded on a worker, and the drain only makes the mesh.</summary>
internal static class MeshAssets
{
    public static AssetRequest<Mesh> LoadAsync(AssetStore store, string path)
    {
        var req = new AssetRequest<Mesh>(path);
        if (store.Cached(path, typeof(Mesh)) is Mesh cached)
        {
            MainThread.Post(() => req.Finish(cached, null));
            return req;
        }
        string name = Path.GetFileNameWithoutExtension(path);
        var work = Worker.Run(() =>
        {
            var bytes = store.ReadBytes(path);
            if (bytes is null) return ((MeshData?)null, "not found");
            var decoded = MeshFile.Decode(name, bytes, out var why);
            return (decoded, why);
        });
        work.Completed += _ =>
        {
            var (data, error) = work.Result;
            error ??= "";
            if (data is null)
            {
                // An exception from the worker wins over the reason returned with the null data,
                // such as "not found".
                error = work.Error?.Message ?? error;
                Log.Error($"Asset {path}: {error}");
                req.Finish(null, error);
                return;
            }
            var mesh = data.ToMesh();
            store.Put(path, typeof(Mesh), mesh);
            req.Finish(mesh, null);
        };
        return req;
    }
}
