using Engine;
using Game.Core;

namespace Game.Ui;

// Stands in for the language manager: no translation files exist yet, so texts translate to themselves.
public sealed class LanguageManager
{
    private static LanguageManager? s_instance;

    public static LanguageManager Instance => s_instance ??= new LanguageManager();

    public bool IsInitMessagePackComplete;

    /// <summary>The stored "LanguageX" when it is one of the build's languages, else the first of them.</summary>
    public string CurLanguage
    {
        get
        {
            var languages = LoadingConfigManager.Instance.Languages();
            var stored = SettingsStore.GetString("LanguageX", "");
            if (languages.Contains(stored)) return stored;
            return languages.Count > 0 ? languages[0] : "chs";
        }
    }

    public void LoadCommonTranslate() => Log.Info($"language: no common translation file in this build ({CurLanguage})");

    public string Translate(string text) => text;

    /// <summary>"Assets/Res/ui/…" → "Assets/Res/ui/localize/&lt;language&gt;/…" ("" for "").</summary>
    public string GetLocalizationPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var folder = CurLanguage;
        if (string.IsNullOrEmpty(folder)) folder = "chs";
        return path.Replace("Assets/Res/ui/", "Assets/Res/ui/localize/" + folder + "/", StringComparison.Ordinal);
    }
}
