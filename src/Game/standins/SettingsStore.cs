namespace Game.Standins;

/// <summary>
/// Stands in for the engine's local settings store until it lands: text values by key, in memory, written to
/// <see cref="FilePath"/> by <see cref="Save"/> when one is set.
/// </summary>
public static class SettingsStore
{
    private static readonly object s_lock = new();
    private static Dictionary<string, string>? s_values;

    /// <summary>Where the values persist; none keeps them for this run only.</summary>
    public static string? FilePath { get; set; }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return Values().TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        lock (s_lock) Values()[key] = value;
    }

    public static bool Contains(string key)
    {
        lock (s_lock) return Values().ContainsKey(key);
    }

    public static void Save()
    {
        lock (s_lock)
        {
            if (FilePath == null) return;
            try
            {
                var tmp = FilePath + ".tmp";
                File.WriteAllText(tmp, System.Text.Json.JsonSerializer.Serialize(Values()));
                File.Move(tmp, FilePath, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"settings \"{FilePath}\" not saved: {ex.GetType().Name}");
            }
        }
    }

    /// <summary>Forgets the values held in memory, as a restart does.</summary>
    internal static void ResetForTests()
    {
        lock (s_lock) s_values = null;
    }

    private static Dictionary<string, string> Values()
    {
        if (s_values != null) return s_values;
        s_values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (FilePath != null && File.Exists(FilePath))
        {
            try
            {
                var read = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
                if (read != null) s_values = new Dictionary<string, string>(read, StringComparer.Ordinal);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Engine.Log.Error($"settings \"{FilePath}\" unreadable, starting empty: {ex.GetType().Name}");
            }
        }
        return s_values;
    }
}
