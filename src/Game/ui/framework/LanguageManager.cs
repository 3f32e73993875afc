using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.Config;
using Game.Core;
using Game.Resources;
using Game.Services;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// The process-wide language service: decides the language once per run, translates source texts through the
/// packaged and the downloaded translation tables, localizes UI asset paths and finds the language's fonts.
/// The base language "chs" loads no table, and every text passes through unchanged.
/// </summary>
public sealed class LanguageManager
{
    public const string BaseLan = "chs";
    public const string BaseLanFolderName = "/chs/";
    public const string LanguageKey = "LanguageX";
    private const string EntrySeparator = "^^^";

    private static LanguageManager? m_instance;
    private string m_CurLanguageFolderName = "";
    private string m_CurLanguage = "";
    private string m_CurOverLanguageFolderName = "";
    private readonly Dictionary<string, EngineObject?> m_multiFontObjectDic = new(StringComparer.Ordinal);
    public bool IsInitMessagePackComplete;
    private Dictionary<string, string>? m_Dictionary;
    private readonly HashSet<string> m_badEscapes = new(StringComparer.Ordinal);

    private LanguageManager() => LoadBuildinTranslate();

    public static LanguageManager Instance => m_instance ??= new LanguageManager();

    internal static void ResetForTests() => m_instance = null;

    /// <summary>Whether the scripts run in the game rather than an editor preview; fonts are only replaced in the game.</summary>
    public static bool IsPlaying { get; set; } = true;

    public string CurLanguage
    {
        get
        {
            if (m_CurLanguage.Length == 0) DecideLanguage();
            return m_CurLanguage;
        }
        set
        {
            value ??= "";
            m_CurLanguage = value;
            m_CurLanguageFolderName = "/" + value + "/";
            SettingsStore.SetString(LanguageKey, value);
            NonBreakingSpaceText.UpdateLanguage(value);
            EventMgr.Instance.SendEvent(EventDef.EVENT_ON_LANGUAGE_CHANGED, EventMgr.EmptyArgs);
        }
    }

    /// <summary>Where the run's language came from: "stored", "locale" or "first of Languages"; empty until decided.</summary>
    public string CurLanguageSource { get; private set; } = "";

    // The player's stored choice wins while the edition offers it; without one the device's language (the
    // desktop's locale) chooses among the edition's languages; failing both the edition's first language serves.
    private void DecideLanguage()
    {
        var stored = SettingsStore.GetString(LanguageKey, "");
        NonBreakingSpaceText.UpdateLanguage(stored);
        var languages = LoadingConfigManager.Instance.Languages();
        if (languages.Count == 0)
        {
            // An edition must name at least one language; without one the base language serves.
            Log.Warning("language: the boot configuration lists no languages; using \"chs\"");
            languages = [BaseLan];
        }
        string language, source;
        var device = AllSDKManager.Instance.CurrentLanguage();
        if (languages.Contains(stored))
        {
            language = stored;
            source = "stored";
        }
        else if (!string.IsNullOrEmpty(device) && AllSDKManager.Instance.ChangeDefaultLanguage(device) is { Length: > 0 } fromDevice)
        {
            language = fromDevice;
            source = "locale";
        }
        else
        {
            language = languages[0];
            source = "first of Languages";
        }
        if (language != stored) NonBreakingSpaceText.UpdateLanguage(language);
        m_CurLanguage = language;
        m_CurLanguageFolderName = "/" + language + "/";
        CurLanguageSource = source;
        var storedNote = stored.Length == 0 ? "none" : $"\"{stored}\"";
        var deviceNote = device.Length == 0 ? "none" : $"\"{device}\"";
        Log.Info($"language: \"{language}\" ({source}; stored {storedNote}, locale {deviceNote}, Languages [{string.Join(", ", languages)}])");
    }

    /// <summary>
    /// The player's choice of language from a settings panel: a language this edition offers is set through
    /// <see cref="CurLanguage"/> (stored under "LanguageX" and announced with <c>EVENT_ON_LANGUAGE_CHANGED</c>). The
    /// texts stay those of the language the run started with; the choice shows from the next start. A language the
    /// edition does not offer changes nothing and answers false.
    /// </summary>
    public bool ChangeLanguage(string language)
    {
        var languages = LoadingConfigManager.Instance.Languages();
        if (languages.Count == 0) languages = [BaseLan];
        if (string.IsNullOrEmpty(language) || !languages.Contains(language))
        {
            Log.Warning($"language: \"{language}\" is not one of this edition's languages [{string.Join(", ", languages)}]; kept \"{CurLanguage}\"");
            return false;
        }
        CurLanguage = language;
        Log.Info($"language: \"{language}\" chosen by the player; shown from the next start");
        return true;
    }

    public string CurLanguageFolderName => m_CurLanguageFolderName;

    public string CurOverLanguageFolderName
    {
        get
        {
            if (m_CurOverLanguageFolderName.Length > 0) return m_CurOverLanguageFolderName;
            var folder = BaseLanFolderName;
            try
            {
                var table = ConfigDataMP.sound_OverseaDetails;
                if (table != null)
                    foreach (var record in table.m_items.Values)
                        if (record.m_Id == CurLanguage) { folder = "/" + record.m_fmodCountryAddr + "/"; break; }
            }
            catch (Exception ex) when (ex is ConfigTableUnavailableException or IOException)
            {
                Log.Warning($"language: the sound sheet is not available ({ex.Message}); localized assets come from \"{folder}\"");
            }
            m_CurOverLanguageFolderName = folder;
            return folder;
        }
    }

    public bool HasValue => m_Dictionary != null;

    public bool NeedTranslate() => CurLanguage != BaseLan;

    public bool IsThaLanguage() => CurLanguage == "tha";

    public void LoadBuildinTranslate()
    {
        if (!NeedTranslate()) return;
        try
        {
            var text = BuiltinResources.Load<TextAsset>("lan_" + CurLanguage)?.Text;
            if (string.IsNullOrEmpty(text)) return;
            AddEntries(text);
        }
        catch (Exception ex)
        {
            Log.Warning($"language: the packaged translations of \"{CurLanguage}\" could not be read ({ex.Message})");
        }
    }

    /// <summary>The translation file of a language below the local data root (or the development package's folder).</summary>
    public string TranslationFilePath(string language)
    {
        var folder = LoadingConfigManager.Instance.IsDevWinPkt()
            ? MainStart.ApplicationStreamingAssetsPath + "/../../../Client/Assets/StreamingAssets/configs/mp/"
            : MainStart.LocalDataRootPath + "configs/mp/";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}/lan.txt", folder, language);
    }

    public void LoadCommonTranslate()
    {
        if (!NeedTranslate()) return;
        var path = TranslationFilePath(CurLanguage);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"language: no translation file \"{path}\"; texts of \"{CurLanguage}\" stay untranslated");
                return;
            }
            var bytes = File.ReadAllBytes(path);
            if (LoadingConfigManager.Instance.IsUseEncryptLuaConfig()) bytes = Encrypt.Decrypt(bytes);
            AddEntries(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception ex)
        {
            Log.Warning($"language: the translation file \"{path}\" could not be read ({ex.Message})");
        }
    }

    private void AddEntries(string text) => ReadEntries(text, ref m_Dictionary);

    /// <summary>Lines at line feeds only; key and text split at "^^^"; "\n" escapes become line feeds; later keys win.</summary>
    internal static void ReadEntries(string text, ref Dictionary<string, string>? table)
    {
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split(EntrySeparator);
            if (parts.Length < 2) continue;
            table ??= new Dictionary<string, string>(new CustomOrdinalStringComparer());
            table[parts[0].Replace("\\n", "\n", StringComparison.Ordinal)] = parts[1].Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    /// <summary>A stored translation with its escapes resolved; null when an escape cannot be.</summary>
    internal static string? Unescape(string stored)
    {
        try
        {
            return Regex.Unescape(stored);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The translation of a source text, unescaped; the text itself when there is none.</summary>
    public string Translate(string text)
    {
        if (m_Dictionary == null || text == null || !m_Dictionary.TryGetValue(text, out var stored)) return text!;
        if (Unescape(stored) is { } translated) return translated;
        // A broken escape in the data: show the stored text rather than nothing, and say so once.
        if (m_badEscapes.Add(text)) Log.Error($"language: the translation of \"{text}\" holds an escape that cannot be resolved; shown as stored");
        return stored;
    }

    /// <summary>"Assets/Res/ui/…" → "Assets/Res/ui/localize/&lt;folder&gt;/…" ("" for "").</summary>
    public string GetLocalizationPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        return path.Replace("Assets/Res/ui/", "Assets/Res/ui/localize" + CurOverLanguageFolderName, StringComparison.Ordinal);
    }

    public EngineObject? MultilingualFontReplace(string fontName)
    {
        if (!IsPlaying || !IsInitMessagePackComplete) return null;
        string folder = "";
        try
        {
            var (record, found) = ConfigDataMP.GetlocalizeConst_artFontPath(fontName);
            if (found) folder = record.m_fontFolder ?? "";
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Warning($"language: the font sheet is not available ({ex.Message})");
        }
        var path = GetLocalizationPath("Assets/Res/ui/font/" + folder);
        if (!ResLoad.HasAsset(path)) return null;
        if (!m_multiFontObjectDic.TryGetValue(path, out var font))
        {
            font = ResLoad.LoadResources(path, null);
            m_multiFontObjectDic[path] = font;
        }
        return font;
    }
}
