using Engine;

namespace Game.Resources;

// Stands in for the resource loader: asset bundles do not exist yet, so assets come from the packaged files
// through the engine's asset store (scene-object templates as ".tmpl" documents).
public static class ResLoad
{
    public static object? LoadResources(string path, Type? type) =>
        IsTemplate(path, type) ? Assets.Load<ObjectTemplate>(path) : Assets.Load<EngineObject>(path);

    public static AsyncLoadResult AsyncLoadAsset(string strAssetName, Type? type, object? oParam, Action<AsyncLoadResult>? fnCBFinish)
    {
        var result = new AsyncLoadResult { m_oParam = oParam };
        AsyncOp request;
        Func<object?> asset;
        if (IsTemplate(strAssetName, type))
        {
            var r = Assets.LoadAsync<ObjectTemplate>(strAssetName);
            (request, asset) = (r, () => r.Asset);
        }
        else
        {
            var r = Assets.LoadAsync<EngineObject>(strAssetName);
            (request, asset) = (r, () => r.Asset);
        }
        request.Completed += _ =>
        {
            result.m_oAssetObject = asset();
            result.m_bIsDone = true;
            if (result.m_oAssetObject == null) Log.Warning($"resources: \"{strAssetName}\" cannot be loaded");
            fnCBFinish?.Invoke(result);
        };
        return result;
    }

    private static bool IsTemplate(string path, Type? type) =>
        type == typeof(SceneObject) || type == typeof(ObjectTemplate) || path.EndsWith(AssetPaths.TemplateExtension, StringComparison.OrdinalIgnoreCase);
}
