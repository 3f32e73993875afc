namespace Engine;

/// <summary>Files shipped under content/Resources/, found by name without extension ("HomeDecorate", "ui/Plane").</summary>
public static class BuiltinResources
{
    public static T? Load<T>(string name) where T : EngineObject
    {
        var path = Find(name);
        return path is null ? null : Assets.Load<T>(path);
    }

    /// <summary>The project path of a built-in resource, or null; the first in ordinal order when extensions differ.</summary>
    public static string? Find(string name)
    {
        if (!AssetPath.Validate(name, out var error))
        {
            Log.Error($"Built-in resource \"{name}\" refused: {error}.");
            return null;
        }
        var folder = AssetPaths.BuiltinFolder;
        int slash = name.LastIndexOf('/');
        if (slash >= 0) folder += "/" + name[..slash];
        var file = name[(slash + 1)..];
        foreach (var p in Assets.List(folder))
        {
            var rest = p[(folder.Length + 1)..];
            if (rest.Contains('/')) continue;
            if (string.Equals(Path.GetFileNameWithoutExtension(rest), file, StringComparison.OrdinalIgnoreCase)) return p;
        }
        return null;
    }
}
