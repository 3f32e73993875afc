/*
 * Holds settings in memory in three maps, one per type, and mirrors them to a JSON file. The
 * constructor loads the file once; after that, reads and writes touch only the maps, and changes
 * reach the disk when Save is called. IsDirty links the two sides: setters, removals and the
 * recovery from an unreadable file raise it, and a successful Save lowers it. ReadFloat and the
 * float loop in Save must agree on how non-finite numbers are written as text.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The local key-value settings of one context, kept in "settings.json" under the persistent folder as three
/// typed maps. Every save is atomic (temporary file, then rename); a corrupt file is logged, kept aside as a
/// backup and replaced by an empty store.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>
    /// Load accepts only this exact text, so changing it makes existing files count as unreadable
    /// and be moved aside.
    /// </summary>
    private const string Format = "settings/1";
    /// <summary>
    /// Keys are case-sensitive in all three maps, and the setters keep a key in one map at a time.
    /// </summary>
    private readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing file gives an empty, clean store; after an unreadable one the store is empty but
    /// dirty.
    /// </summary>
    public SettingsFile(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    /// <summary>
    /// Getters look only in their own map and do not convert: after SetInt("volume", 3),
    /// GetFloat("volume") returns the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => m_ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// The number passed to RemoveOthers names the map to keep: 0 ints, 1 floats, 2 strings.
    /// Setting an equal value still marks the store dirty.
    /// </summary>
    public void SetInt(string key, int value) { if (Check(key)) { RemoveOthers(key, 0); m_ints[key] = value; IsDirty = true; } }
    public void SetFloat(string key, float value) { if (Check(key)) { RemoveOthers(key, 1); m_floats[key] = value; IsDirty = true; } }
    /// <summary>
    /// A null value is stored as an empty string, so the key still counts as present.
    /// </summary>
    public void SetString(string key, string value) { if (Check(key)) { RemoveOthers(key, 2); m_strings[key] = value ?? ""; IsDirty = true; } }

    public bool Contains(string key) => m_ints.ContainsKey(key) || m_floats.ContainsKey(key) || m_strings.ContainsKey(key);

    public void Remove(string key)
    {
        // The single | runs all three removals; with || the first success would skip the rest.
        if (m_ints.Remove(key) | m_floats.Remove(key) | m_strings.Remove(key)) IsDirty = true;
    }

    /// <summary>
    /// Only memory is emptied here; the file keeps its old content until the next Save.
    /// </summary>
    public void Clear()
    {
        m_ints.Clear();
        m_floats.Clear();
        m_strings.Clear();
        IsDirty = true;
    }

    private static bool Check(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        Log.Error("A setting needs a non-empty key.");
        return false;
    }

    // A key holds one type: writing it as another type replaces the old value.
    private void RemoveOthers(string key, int keep)
    {
        if (keep != 0) m_ints.Remove(key);
        if (keep != 1) m_floats.Remove(key);
        if (keep != 2) m_strings.Remove(key);
    }

    /// <summary>Writes the store if it changed. A failure is logged and the store stays dirty, to be tried again.</summary>
    public bool Save()
    {
        // A clean store is still written when the file is missing, so the first Save creates it
        // even with no settings.
        if (!IsDirty && File.Exists(FilePath)) return true;
        // Placed beside the target so that the final move is a rename within one folder, not a
        // copy between volumes.
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The writer is disposed before the flush below, so its buffered text has reached
                // the stream by then.
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteString("format", Format);
                    w.WriteStartObject("ints");
                    foreach (var (k, v) in m_ints) w.WriteNumber(k, v);
                    w.WriteEndObject();
                    w.WriteStartObject("floats");
                    foreach (var (k, v) in m_floats)
                    {
                        // JSON has no NaN or infinity and WriteNumber throws on them, so they go
                        // out as strings that ReadFloat turns back.
                        if (float.IsFinite(v)) w.WriteNumber(k, v);
                        else w.WriteString(k, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                    w.WriteEndObject();
                    w.WriteStartObject("strings");
                    foreach (var (k, v) in m_strings) w.WriteString(k, v);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                // Forces the bytes to disk before the rename; otherwise a power cut could leave
                // the new name on an incomplete file.
                fs.Flush(flushToDisk: true);
            }
            // Until this move the old file is untouched, so a failure while writing costs only the
            // temporary file.
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonValues.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
            if (JsonValues.GetString(root, "format") != Format)
                throw new FormatException($"unknown format (expected \"{Format}\")");
            // A reader returns null to have an entry dropped. Its boxed value must be exactly the
            // map's type, because ReadMap unboxes it with a plain cast.
            ReadMap(root, "ints", e => JsonValues.TryGetInt32(e, out var i) ? i : null, m_ints);
            ReadMap(root, "floats", e => ReadFloat(e), m_floats);
            ReadMap(root, "strings", e => JsonValues.GetString(e), m_strings);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // ReadMap fills the maps as it goes, so a fault in "floats" would otherwise leave the
            // ints already read in a store reported as empty.
            m_ints.Clear();
            m_floats.Clear();
            m_strings.Clear();
            string backup = KeepAside();
            Log.Error($"The settings file {FilePath} is unreadable ({ex.Message}); it was kept as {backup} and the settings start empty.");
        }
    }

    /// <summary>
    /// Tries a JSON number first, then text in invariant format, so "NaN" and also "1.5" in quotes
    /// are accepted; null means neither fitted.
    /// </summary>
    private static float? ReadFloat(JsonElement e)
    {
        if (JsonValues.TryGetSingle(e, out var f)) return f;
        // Non-finite values are written as text ("NaN", "Infinity").
        if (float.TryParse(JsonValues.GetString(e), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f)) return f;
        return null;
    }

    /// <summary>
    /// Damage is handled at two levels: a section that is not an object throws and makes Load
    /// discard everything, while one value of the wrong type loses only its own entry. A missing
    /// section leaves its map empty.
    /// </summary>
    private static void ReadMap<T>(JsonElement root, string name, Func<JsonElement, object?> read, Dictionary<string, T> into) where T : notnull
    {
        if (!JsonValues.TryGetProperty(root, name, out var map)) return;
        if (map.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        foreach (var (key, value) in JsonValues.Members(map))
        {
            var v = read(value);
            if (v is null) { Log.Warning($"Setting \"{key}\" in \"{name}\" has the wrong type and is dropped."); continue; }
            into[key] = (T)v;
        }
    }

    private string KeepAside()
    {
        string backup = FilePath + ".corrupt";
        // The first backup keeps the plain name; later ones get a UTC time stamp, so the earliest
        // is not overwritten.
        if (File.Exists(backup)) backup = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(FilePath, backup, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable settings file could not be moved aside: {ex.Message}");
        }
        // Makes the next Save write a fresh file even if no setting changes.
        IsDirty = true;
        return backup;
    }
}
