using System.Globalization;
using Engine;

namespace AssetBundles;

/// <summary>Bundle names of paths, and the platform folder names of bundles.</summary>
public static class Utility
{
    /// <summary>Every "/" and "." becomes "-", then lower case (invariant, so the name is the same on every machine).</summary>
    public static string GetBundleName(string path) => path.Replace('/', '-').Replace('.', '-').ToLower(CultureInfo.InvariantCulture);

    /// <summary>The folder name of a platform ("Linux", "Windows", "macOS", "iOS", "Android", "WebGL", "tvOS").</summary>
    public static string GetPlatformForAssetBundles(string platform) => platform switch
    {
        "macOS" => "StandaloneOSX",
        "Windows" => "StandaloneWindows",
        "iOS" => "iOS",
        "Android" => "Android",
        "Linux" => "StandaloneLinux",
        "WebGL" => "WebGL",
        "tvOS" => "tvOS",
        _ => platform,
    };

    public static string GetPlatformName() => GetPlatformForAssetBundles(App.Platform);
}
