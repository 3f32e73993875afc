/*
 * Reads a JSON bank manifest into an in-memory list of events and snapshots. SoundBank.Parse
 * checks the format, then ReadEvent and ReadSnapshot turn each entry into a SoundEventInfo, using
 * small typed readers that fall back to a default only when a key is absent. Any entry that breaks
 * a rule throws SoundBankFormatException and refuses the whole bank, so no partly read bank is
 * returned. Parsing checks clip paths but loads no sound; Clips stays empty until other code in
 * the assembly fills it.
 */
using System.Text.Json;

namespace Engine;

/// <summary>A bank manifest that cannot be read.</summary>
public sealed class SoundBankFormatException(string message) : IOException(message);

/// <summary>A parameter of an event with its range and default; a "volume" parameter scales the event's loudness.</summary>
public sealed record SoundParameterInfo(string Name, float Min, float Max, float Default, string Effect);

/// <summary>What an event plays and how: its clips, one-shot or loop, 2-D or 3-D with its distances, its category.</summary>
public sealed class SoundEventInfo
{
    public string Path { get; init; } = "";
    public string Id { get; init; } = "";
    public bool IsOneShot { get; init; }
    public bool Loop { get; init; }
    public bool Is3D { get; init; }
    /// <summary>
    /// These defaults are repeated as fallbacks in ReadEvent, which sets the distances, category
    /// and pick itself. Change both places together.
    /// </summary>
    public float MinDistance { get; init; } = 1;
    public float MaxDistance { get; init; } = 20;
    public string Category { get; init; } = "sfx";
    public IReadOnlyList<string> ClipPaths { get; init; } = [];
    public string Pick { get; init; } = "random";
    public IReadOnlyList<SoundParameterInfo> Parameters { get; init; } = [];

    /// <summary>The decoded clips, in the order of <see cref="ClipPaths"/>; a clip that failed to load is left out.</summary>
    public IReadOnlyList<AudioClip> Clips { get; internal set; } = [];

    /// <summary>Whether this is a snapshot: an event without sound that sets category volumes while it plays.</summary>
    public bool IsSnapshot { get; init; }

    public IReadOnlyDictionary<string, float> CategoryVolumes { get; init; } = new Dictionary<string, float>();

    /// <summary>The length of its first clip in seconds (0 for a snapshot or a silent event).</summary>
    public double Length => Clips.Count > 0 ? Clips[0].Length : 0;

    /// <summary>
    /// Run-time state that the manifest does not hold: Parse leaves these three fields at their
    /// initial values.
    /// </summary>
    internal int NextClip;
    internal string ClipFolder = "";
    internal bool ClipsLoaded;
}

/// <summary>
/// Our bank file: a JSON manifest ("bank/1") naming the events ("event:/…") and snapshots ("snapshot:/…") it holds
/// and the clips they play, by paths relative to the bank's folder.
/// </summary>
public sealed class SoundBank
{
    public const string Format = "bank/1";
    /// <summary>
    /// Counts events and snapshots together.
    /// </summary>
    public const int MaxEvents = 4096;
    public const int MaxClipsPerEvent = 64;

    public string Name { get; init; } = "";
    public IReadOnlyList<SoundEventInfo> Events { get; init; } = [];

    /// <summary>Reads a manifest; refuses a wrong format, a bad path or a value of the wrong kind.</summary>
    public static SoundBank Parse(string name, ReadOnlySpan<byte> json)
    {
        try
        {
            // The span is copied because JsonDocument works on memory it can hold on to. The
            // document is disposed on return, so the readers must copy out strings and numbers and
            // keep no JsonElement. Nesting deeper than 16 raises JsonException, which is rethrown
            // below as a format error.
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SoundBankFormatException($"{name}: the bank is not a JSON object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new SoundBankFormatException($"{name}: the bank's format is not \"{Format}\"");
            // Both kinds share one list, events first, each in manifest order. Entries with the
            // same path are all kept.
            var events = new List<SoundEventInfo>();
            if (root.TryGetProperty("events", out var list))
                foreach (var e in Array(list, name, "events")) events.Add(ReadEvent(e, name));
            if (root.TryGetProperty("snapshots", out var snaps))
                foreach (var s in Array(snaps, name, "snapshots")) events.Add(ReadSnapshot(s, name));
            // Tested on the joined list: 4000 events with 96 snapshots pass, and one more entry
            // refuses the bank.
            if (events.Count > MaxEvents) throw new SoundBankFormatException($"{name}: more than {MaxEvents} events");
            return new SoundBank { Name = name, Events = events };
        }
        catch (JsonException ex)
        {
            throw new SoundBankFormatException($"{name}: not JSON ({ex.Message})");
        }
        catch (InvalidOperationException ex)
        {
            // A text value that is not valid UTF-8 is found only when it is read.
            throw new SoundBankFormatException($"{name}: a text is not UTF-8 ({ex.Message})");
        }
    }

    /// <summary>
    /// The kind is tested before enumeration, so callers get a format error that names the list.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string bank, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new SoundBankFormatException($"{bank}: \"{what}\" is not a list");

    private static SoundEventInfo ReadEvent(JsonElement e, string bank)
    {
        string path = EventPath(e, bank, "event:/");
        // A missing "clips" key is allowed and leaves an event without sound.
        var clips = new List<string>();
        if (e.TryGetProperty("clips", out var c))
            foreach (var clip in Array(c, bank, "clips"))
            {
                string p = clip.ValueKind == JsonValueKind.String ? clip.GetString()! : throw new SoundBankFormatException($"{bank}: a clip of {path} is not a path");
                // One bad path refuses the whole bank, not just this clip. The order of the
                // accepted paths is kept.
                if (!AssetPath.Validate(p, out string why)) throw new SoundBankFormatException($"{bank}: clip \"{p}\" of {path}: {why}");
                clips.Add(p);
            }
        if (clips.Count > MaxClipsPerEvent) throw new SoundBankFormatException($"{bank}: {path} names more than {MaxClipsPerEvent} clips");
        var parameters = new List<SoundParameterInfo>();
        // A parameter without numbers ranges from 0 to 1 with default 0.
        if (e.TryGetProperty("parameters", out var ps))
            foreach (var p in Array(ps, bank, "parameters"))
                parameters.Add(new SoundParameterInfo(Text(p, "name", "", bank), Number(p, "min", 0, bank), Number(p, "max", 1, bank),
                    Number(p, "default", 0, bank), Text(p, "effect", "", bank)));
        float min = Number(e, "minDistance", 1, bank), max = Number(e, "maxDistance", 20, bank);
        // The nearer distance must be above zero, and the two may be equal. The fallbacks take
        // part in the test: "minDistance" 30 without a "maxDistance" compares 30 with 20 and is
        // refused.
        if (min <= 0 || max < min) throw new SoundBankFormatException($"{bank}: {path} has distances {min} to {max}");
        return new SoundEventInfo
        {
            Path = path,
            Id = Text(e, "id", path, bank),
            IsOneShot = Flag(e, "oneShot", bank),
            Loop = Flag(e, "loop", bank),
            Is3D = Flag(e, "is3d", bank),
            MinDistance = min,
            MaxDistance = max,
            Category = Text(e, "category", "sfx", bank),
            ClipPaths = clips,
            Pick = Text(e, "pick", "random", bank),
            Parameters = parameters,
        };
    }

    /// <summary>
    /// A snapshot reads only its path, id and category volumes. It never gets clip paths here, and
    /// its category is fixed to "snapshot".
    /// </summary>
    private static SoundEventInfo ReadSnapshot(JsonElement e, string bank)
    {
        string path = EventPath(e, bank, "snapshot:/");
        // Category names are compared exactly, so "Music" and "music" are two entries.
        var volumes = new Dictionary<string, float>(StringComparer.Ordinal);
        if (e.TryGetProperty("categoryVolumes", out var v))
        {
            if (v.ValueKind != JsonValueKind.Object) throw new SoundBankFormatException($"{bank}: the volumes of {path} are not an object");
            foreach (var p in v.EnumerateObject())
            {
                // Zero is valid and silences a category; there is no upper limit, so a snapshot
                // may also raise one above 1.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float f) || !float.IsFinite(f) || f < 0)
                    throw new SoundBankFormatException($"{bank}: the volume of {p.Name} in {path} is not a number of 0 or more");
                // When a category is named twice, the later volume replaces the earlier.
                volumes[p.Name] = f;
            }
        }
        return new SoundEventInfo { Path = path, Id = Text(e, "id", path, bank), IsSnapshot = true, CategoryVolumes = volumes, Category = "snapshot" };
    }

    /// <summary>
    /// Checks that the entry is an object before any key is read, so ReadEvent and ReadSnapshot
    /// must call it first.
    /// </summary>
    private static string EventPath(JsonElement e, string bank, string prefix)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new SoundBankFormatException($"{bank}: an entry is not an object");
        string path = Text(e, "path", "", bank);
        // The prefix alone is refused: "event:/" names nothing, while "event:/a" passes. The limit
        // of 512 characters includes the prefix.
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.Length == prefix.Length || path.Length > 512)
            throw new SoundBankFormatException($"{bank}: \"{path}\" is not a path beginning with \"{prefix}\"");
        return path;
    }

    /// <summary>
    /// The fallback is for an absent key only; a key that is present with null counts as the wrong
    /// kind and throws.
    /// </summary>
    private static string Text(JsonElement e, string key, string fallback, string bank)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SoundBankFormatException($"{bank}: \"{key}\" is not text");
    }

    /// <summary>
    /// An absent flag is false. Only JSON true and false are taken, so 1 or "true" throws.
    /// </summary>
    private static bool Flag(JsonElement e, string key, string bank)
    {
        if (!e.TryGetProperty(key, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SoundBankFormatException($"{bank}: \"{key}\" is not true or false"),
        };
    }

    private static float Number(JsonElement e, string key, float fallback, string bank)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // A number too large for a float, such as 1e39, can be read as infinity, so finiteness is
        // tested as well.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new SoundBankFormatException($"{bank}: \"{key}\" is not a number");
        return f;
    }
}
