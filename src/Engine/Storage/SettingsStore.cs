/*
 * Passes each call on to the settings file of the engine context current on the calling thread and
 * keeps no values of its own, so the same key can read differently under another context.
 */
namespace Engine;

/// <summary>The local settings of the calling thread's context: typed get and set, main thread only.</summary>
public static class SettingsStore
{
    /// <summary>
    /// Looked up anew at each call, so a change of the current context takes effect at once.
    /// </summary>
    private static SettingsFile S => EngineContext.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool Contains(string key) => S.Contains(key);
    public static void Remove(string key) => S.Remove(key);
    public static void Clear() => S.Clear();
    public static bool Save() => S.Save();
}
