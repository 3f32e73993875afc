namespace Brivo.Drevin;

// Stands in for the Android side's package paths: the desktop has no installed package, so every answer is none.
public static class DrevinFunction
{
    public static string? GetCurrentVersionApkPath() => null;
    public static string? GetCurrentVersionObbPath() => null;
    public static string? GetCurrentVersionCode() => null;
    public static string? GetCurrentBundleId() => null;
    public static string? GetCurrentSDCardPath() => null;

    public static string? GetFirstExtractIfsPath(bool bFirst_source_in_apk, bool bObb_type)
    {
        var apk = GetCurrentVersionApkPath();
        if (apk == null) return null;
        if (!bFirst_source_in_apk) apk = apk.Replace("base.apk", "split_base_assets.apk", StringComparison.Ordinal);
        return "apk://" + apk + "?assets/first_source.png";
    }
}
