/*
 * Supplies the update service with its credentials, versions and writable folder. The credentials
 * are read from the packaged settings on first use and cached for the process, while the two
 * version strings live in SettingsStore and survive a restart. The manager compares the stored
 * application version with the running one to choose whether packaged files must be copied again.
 */
using System.Text.Json;
using Brivo;
using Engine;
using Game.Core;

namespace Game.Resources;

/// <summary>
/// The update service's constants and version settings. The SDK's game id and key come from the packaged
/// settings file "config/drevin.json" (members "gameid" and "gamekey"), never from the code, and are never logged.
/// </summary>
public static class DrevinGlobalDefine
{
    public const string SettingsFile = "config/drevin.json";
    public const string LastAppVersionKey = "lastAppVersion";
    public const string CurrentResourceVersionKey = "currentResourceVersionString";

    /// <summary>
    /// Null means not yet read; a failed read is stored too, as 0 and "", so the file is tried and
    /// its failure logged once.
    /// </summary>
    private static (long id, string key)? s_credentials;

    public static long gameid => Credentials().id;
    public static string gamekey => Credentials().key;

    public static bool isAuditProgramVersion;
    public static LogPriority logLevel = LogPriority.Info;

    public static string diffPath => MainStart.LocalDataRootPath + "/castrel_reslist.flist.diff";

    public static string currentProgramVersion => MainStart.GetAppVersion();

    public static string lastFirstExtraProgramVersion
    {
        // The default applies until a first extraction has succeeded, so a fresh install normally
        // differs from the running version and takes the copy branch.
        get => SettingsStore.GetString(LastAppVersionKey, "0.0.0.1");
        set => SettingsStore.SetString(LastAppVersionKey, value);
    }

    public static string currentResourceVersion
    {
        get => SettingsStore.GetString(CurrentResourceVersionKey, "0.0.0.2");
        set => SettingsStore.SetString(CurrentResourceVersionKey, value);
    }

    /// <summary>
    /// Returns the path even when the folder could not be created; that failure is only logged here
    /// and surfaces when something writes.
    /// </summary>
    public static string GetDrevinPutFilePath()
    {
        try
        {
            // An empty path would make CreateDirectory throw an ArgumentException, which the
            // filter below does not catch.
            if (MainStart.LocalDataRootPath.Length > 0) Directory.CreateDirectory(MainStart.LocalDataRootPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"update service: the data folder could not be created: {ex.Message}");
        }
        return MainStart.LocalDataRootPath;
    }

    /// <summary>"gameid" and "gamekey" of the settings document; a member missing or of another kind reads as 0 or "".</summary>
    internal static (long id, string key) ParseCredentials(byte[] utf8)
    {
        using var doc = JsonValues.Parse(utf8);
        // A quoted number such as "12" or a fraction such as 12.5 fails these tests and gives 0.
        long id = JsonValues.TryGetProperty(doc.RootElement, "gameid", out var g) && g.ValueKind == JsonValueKind.Number && g.TryGetInt64(out var n) ? n : 0;
        return (id, JsonValues.GetString(doc.RootElement, "gamekey") ?? "");
    }

    private static (long id, string key) Credentials()
    {
        if (s_credentials is { } known) return known;
        long id = 0;
        var key = "";
        var path = AppPaths.Resolve(AppPaths.StreamingAssetsPath, SettingsFile);
        try
        {
            if (path != null && File.Exists(path))
            {
                (id, key) = ParseCredentials(File.ReadAllBytes(path));
            }
            else
            {
                Log.Warning($"update service: the packaged settings \"{SettingsFile}\" are missing; the SDK gets no game id");
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            // Logs the exception's type without its message, so no text from the settings file can
            // reach the log.
            Log.Error($"update service: the packaged settings \"{SettingsFile}\" cannot be read ({ex.GetType().Name}); the SDK gets no game id");
        }
        s_credentials = (id, key);
        return (id, key);
    }

    internal static void ResetForTests()
    {
        s_credentials = null;
        isAuditProgramVersion = false;
    }
}
