using Engine;

namespace Game.Resources;

// Stands in for the resource loader: asset bundles do not exist yet, so every load ends at once without an asset.
public static class ResLoad
{
    public static object? LoadResources(string path, Type? type) => null;

    public static AsyncLoadResult AsyncLoadAsset(string strAssetName, Type? type, object? oParam, Action<AsyncLoadResult>? fnCBFinish)
    {
        Log.Warning($"resources: \"{strAssetName}\" cannot be loaded: no asset bundles in this build");
        var result = new AsyncLoadResult { m_bIsDone = true, m_oParam = oParam };
        fnCBFinish?.Invoke(result);
        return result;
    }
}
