namespace Engine;

/// <summary>An asset load in progress; <see cref="Asset"/> is null when it failed (see <see cref="Error"/>).</summary>
public sealed class AssetRequest<T> : AsyncOp where T : class
{
    internal AssetRequest(string path) => Path = path;

    public string Path { get; }
    public T? Asset { get; private set; }
    public string? Error { get; private set; }

    internal void Finish(T? asset, string? error)
    {
        Asset = asset;
        Error = asset is null ? error ?? "not found" : null;
        Complete();
    }
}
