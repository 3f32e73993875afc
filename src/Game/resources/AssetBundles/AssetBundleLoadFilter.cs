/*
 * Decides from two prefix lists and a default whether a bundle name is accepted. The configuration
 * is read once, when the object is constructed, so later edits to the file have no effect on an
 * existing instance. IsUseAB then answers from that configuration alone, without touching the
 * disk.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace AssetBundles;

/// <summary>
/// Says by name prefix whether a bundle is to be used, from "abloadFilter.json" in the persistent data folder
/// (written with the defaults when missing). A file that cannot be read gives the defaults, with the reason logged.
/// </summary>
public sealed class AssetBundleLoadFilter
{
    public const string FileName = "abloadFilter.json";
    private static AssetBundleLoadFilter? s_instance;
    private readonly FilterConfig m_config;

    public static AssetBundleLoadFilter Instance => s_instance ??= new AssetBundleLoadFilter(Path.Combine(AppPaths.PersistentDataPath, FileName));

    public AssetBundleLoadFilter(string path)
    {
        m_config = Read(path);
    }

    public FilterConfig Config => m_config;

    private static FilterConfig Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                var config = new FilterConfig();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, JsonSerializer.Serialize(config), new UTF8Encoding(false));
                return config;
            }
            var read = JsonSerializer.Deserialize<FilterConfig>(File.ReadAllBytes(path)) ?? new FilterConfig();
            // A list written as null in the JSON arrives as null, and IsUseAB enumerates both, so
            // each is replaced by an empty one.
            read.DontUseABList ??= new();
            read.UseABList ??= new();
            return read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"bundles: the load filter {path} cannot be read ({ex.Message}); the defaults apply");
            return new FilterConfig();
        }
    }

    public bool IsUseAB(string? bunldeName)
    {
        if (string.IsNullOrEmpty(bunldeName)) return false;
        // The first matching prefix in list order counts, not the longest, so the order of entries
        // in the file matters.
        var dont = m_config.DontUseABList.FirstOrDefault(p => p != null && bunldeName.StartsWith(p, StringComparison.Ordinal)) ?? "";
        var use = m_config.UseABList.FirstOrDefault(p => p != null && bunldeName.StartsWith(p, StringComparison.Ordinal)) ?? "";
        if (dont.Length == 0 && use.Length == 0) return m_config.DefaultAB;
        // With "ui/" refused and "ui/icons/" allowed, "ui/icons/a" compares 9 with 3 and is used;
        // equal lengths refuse.
        if (dont.Length > 0 && use.Length > 0) return use.Length > dont.Length;
        return use.Length > 0;
    }
}
