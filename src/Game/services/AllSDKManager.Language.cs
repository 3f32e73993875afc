using Game.Core;

namespace Game.Services;

// The device language. On the desktop the environment's locale stands in for the one the channel SDK would
// report: LC_ALL, then LC_MESSAGES, then LANG, as the C library reads them for messages.
public sealed partial class AllSDKManager
{
    private static readonly string[] s_localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Reads an environment variable; tests give their own.</summary>
    internal Func<string, string?> ReadEnvironment = Environment.GetEnvironmentVariable;

    /// <summary>The device's locale as it stands ("en_US.UTF-8"), or empty when none is set or it is "C"/"POSIX".</summary>
    public string CurrentLanguage()
    {
        foreach (var name in s_localeVariables)
        {
            var value = ReadEnvironment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            value = value.Trim();
            return value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal) ? "" : value;
        }
        return "";
    }

    /// <summary>
    /// The edition's language code for a device locale: "zh_CN" "chs", "zh_TW" and "zh_HK" "cht", "en_*" "en",
    /// "ko" "kor", "ja" "jap", "th" "tha", "vi" "vie", "id" "ind", "ms" "mal"; empty for another language or one
    /// the edition's <c>Languages</c> does not list.
    /// </summary>
    public string ChangeDefaultLanguage(string deviceLanguage)
    {
        var code = LanguageCodeOf(deviceLanguage);
        return code.Length > 0 && LoadingConfigManager.Instance.Languages().Contains(code) ? code : "";
    }

    /// <summary>The language code of a locale name (language, then region, then encoding or modifier), or empty.</summary>
    public static string LanguageCodeOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        var rest = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        return language switch
        {
            "zh" => rest is "TW" or "HK" or "MO" or "HANT" ? "cht" : "chs",
            "en" => "en",
            "ko" => "kor",
            "ja" => "jap",
            "th" => "tha",
            "vi" => "vie",
            "id" or "in" => "ind",
            "ms" => "mal",
            _ => "",
        };
    }
}
