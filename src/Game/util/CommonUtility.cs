namespace Game.Util;

/// <summary>Bundle naming of asset paths; must agree with the build step that packed the bundles.</summary>
public static partial class CommonUtility
{
    public const string s_packedTextureRootPath = "Assets/Res/ui/texture/";
    public static readonly int s_packedTextureRootPathLength = s_packedTextureRootPath.Length;

    // Never pruned: a name is computed once per run. Any thread may ask (tests run side by side), so its uses take turns.
    private static readonly Dictionary<string, string> s_path2ABNameDict = new(40960, CustomOrdinalStringComparer.GetComparer());

    /// <summary>
    /// Packed UI textures share one bundle per first folder below the texture root ("atlas_" + folder);
    /// every other asset, and a file directly in the root, is named by the MD5 of its path as given.
    /// </summary>
    public static string GetBundleName(string inputPath)
    {
        lock (s_path2ABNameDict)
            if (s_path2ABNameDict.TryGetValue(inputPath, out var cached)) return cached;
        string name;
        var slash = inputPath.StartsWith(s_packedTextureRootPath, StringComparison.Ordinal)
            ? inputPath.IndexOf('/', s_packedTextureRootPathLength)
            : -1;
        name = slash > s_packedTextureRootPathLength
            ? GetAtlasABName(inputPath.Substring(s_packedTextureRootPathLength, slash - s_packedTextureRootPathLength))
            : MD5FilesGenerator.GetMd5Hash(inputPath);
        lock (s_path2ABNameDict) s_path2ABNameDict[inputPath] = name;
        return name;
    }

    public static string GetAtlasABName(string folderName) => "atlas_" + folderName;
}
