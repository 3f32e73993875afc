/*
 * Turns the JSON bytes of a timeline into a TimelineAsset. Read walks the root, its tracks and
 * their clips in file order, lets each track create its clip assets, and hands the payload fields
 * to Fill, which sets them by reflection with values converted by TryValue. Fill and TryValue call
 * each other for nested objects. Helpers report malformed input by throwing, and the catch in Read
 * turns that into null and an error text, while unknown names only produce warnings. No state is
 * kept between calls.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The ".tl" timeline format:
/// {"format":"tl/1","duration","tracks":[{"type","name","binding","muted","clips":[{"start","duration","clipIn",
/// "easeIn","easeOut","name","payload":{"type","fields"}}]}]}.
/// Track types come from <see cref="TrackTypes"/>; a payload's fields fill the public fields of the clip type by
/// name (numbers, flags, text, colours "#RRGGBBAA", vectors, lists). A track of an unknown type or a clip its track
/// does not take is left out with a warning; anything else malformed refuses the file.
/// </summary>
public static class TimelineFile
{
    public const string Extension = ".tl";
    public const string Format = "tl/1";
    /// <summary>
    /// The limits count tracks per file, clips per track and entries per list value. Items throws
    /// when one of the first two is passed; for the third TryValue returns false, which Fill turns
    /// into a refusal.
    /// </summary>
    private const int MaxTracks = 256, MaxClips = 1024, MaxList = 256;
    /// <summary>
    /// Applies to each time by itself: a clip may start at 86,400 and also last 86,400 seconds.
    /// </summary>
    private const double MaxSeconds = 24 * 3600;

    /// <summary>The timeline, or null with <paramref name="error"/> saying why; never throws on bad bytes.</summary>
    public static TimelineAsset? Read(string name, ReadOnlyMemory<byte> bytes, out string error) =>
        Read(name, bytes, out error, null);

    /// <summary>As <see cref="Read(string, ReadOnlyMemory{byte}, out string)"/>, collecting the warnings.</summary>
    public static TimelineAsset? Read(string name, ReadOnlyMemory<byte> bytes, out string error, List<string>? warnings)
    {
        error = "";
        try
        {
            // The elements are views into this document and die with it, so everything put into
            // the asset is a converted copy. The depth limit also bounds the recursion of Fill and
            // TryValue: a payload's "fields" object sits at level 7 (root, tracks, track, clips,
            // clip, payload, fields), which leaves 9 levels for nested values.
            using var doc = JsonValues.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the timeline is not an object");
            if (JsonValues.GetString(root, "format") != Format) throw new FormatException($"\"format\" is not \"{Format}\"");
            var asset = new TimelineAsset { Name = name, Duration = Seconds(root, "duration", true) };
            foreach (var t in Items(root, "tracks", MaxTracks))
            {
                if (t.ValueKind != JsonValueKind.Object) throw new FormatException("a track is not an object");
                string type = JsonValues.GetString(t, "type") ?? throw new FormatException("a track has no \"type\"");
                var track = TrackTypes.Create(type);
                string trackName = JsonValues.GetString(t, "name") ?? "";
                if (track == null)
                {
                    // Skipping here comes before the clips are looked at, so a malformed clip
                    // inside an unknown track does not refuse the file.
                    Warn(warnings, name, $"track \"{trackName}\" is of the unknown type \"{type}\" and is left out");
                    continue;
                }
                track.Name = trackName;
                track.Binding = JsonValues.GetString(t, "binding");
                // Only a literal true mutes; a missing flag, a number or the text "true" leaves
                // the track playing.
                track.Muted = JsonValues.TryGetProperty(t, "muted", out var m) && m.ValueKind == JsonValueKind.True;
                foreach (var c in Items(t, "clips", MaxClips))
                {
                    if (c.ValueKind != JsonValueKind.Object) throw new FormatException("a clip is not an object");
                    if (!JsonValues.TryGetProperty(c, "payload", out var payload) || payload.ValueKind != JsonValueKind.Object)
                        throw new FormatException($"a clip of track \"{trackName}\" has no \"payload\"");
                    string clipType = JsonValues.GetString(payload, "type") ?? throw new FormatException("a clip's payload has no \"type\"");
                    // The track decides which type names it takes: an AnimationTrack accepts
                    // "AnimationPlayableAsset" and "AnimationClip" and answers null to others.
                    var clipAsset = track.CreateClipAsset(clipType);
                    if (clipAsset == null)
                    {
                        Warn(warnings, name, $"track \"{trackName}\" ({type}) does not take clips of type \"{clipType}\"; the clip is left out");
                        continue;
                    }
                    // Without fields the clip asset keeps the defaults its class gives it.
                    if (JsonValues.TryGetProperty(payload, "fields", out var fields) && fields.ValueKind != JsonValueKind.Null)
                        Fill(clipAsset, fields, warnings, name);
                    var clip = new TrackClip(clipAsset)
                    {
                        DisplayName = JsonValues.GetString(c, "name") ?? "",
                        Start = Seconds(c, "start", false),
                        Duration = Seconds(c, "duration", true),
                        ClipIn = Seconds(c, "clipIn", false),
                    };
                    // The eases are set after the initializer because they are capped by the
                    // finished Duration. Each is capped on its own: with a duration of 2, an
                    // easeIn of 5 becomes 2.
                    clip.EaseIn = Math.Min(Seconds(c, "easeIn", false), clip.Duration);
                    clip.EaseOut = Math.Min(Seconds(c, "easeOut", false), clip.Duration);
                    track.Clips.Add(clip);
                }
                asset.Tracks.Add(track);
            }
            return asset;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // The partly built asset is dropped, so the caller gets a whole timeline or none;
            // warnings already collected stay in the list.
            error = "not a timeline: " + ex.Message;
            return null;
        }
    }

    private static void Warn(List<string>? warnings, string file, string text)
    {
        // A caller that passes a list gets the bare text and nothing is logged; the file name is
        // added only in the log.
        if (warnings != null) warnings.Add(text);
        else Log.Warning($"timeline \"{file}\": {text}");
    }

    private static double Seconds(JsonElement obj, string name, bool required)
    {
        if (!JsonValues.TryGetProperty(obj, name, out var v))
        {
            // An optional time that is absent counts as 0. Zero is also a valid written value,
            // even for a duration.
            if (required) throw new FormatException($"\"{name}\" is missing");
            return 0;
        }
        if (!JsonValues.TryGetDouble(v, out var d) || d < 0 || d > MaxSeconds) throw new FormatException($"\"{name}\" is not a time in seconds");
        return d;
    }

    private static List<JsonElement> Items(JsonElement obj, string name, int max)
    {
        var list = new List<JsonElement>();
        // An absent or null list reads as empty, so a track without clips and a timeline without
        // tracks are both valid.
        if (!JsonValues.TryGetProperty(obj, name, out var a) || a.ValueKind == JsonValueKind.Null) return list;
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
        if (a.GetArrayLength() > max) throw new FormatException($"\"{name}\" has more than {max} entries");
        foreach (var e in a.EnumerateArray()) list.Add(e);
        return list;
    }

    /// <summary>Sets the public fields of a clip's data from a JSON object of field values.</summary>
    public static void Fill(object target, JsonElement fields, List<string>? warnings, string file)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new FormatException("a payload's \"fields\" is not an object");
        var type = target.GetType();
        foreach (var (key, value) in JsonValues.Members(fields))
        {
            // The lookup is case-sensitive and sees public instance fields, inherited ones
            // included, but not properties. On AnimationPlayableAsset, "clip" and "Clip" are
            // therefore two different fields.
            var f = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
            // A readonly field is treated as if it did not exist.
            if (f == null || f.IsInitOnly)
            {
                Warn(warnings, file, $"{type.Name} has no field \"{key}\"");
                continue;
            }
            // Unlike an unknown name, a known field with an unfitting value throws, which refuses
            // the whole file when called from Read.
            if (!TryValue(value, f.FieldType, out var v)) throw new FormatException($"{type.Name}.{key} cannot take {value.ValueKind}");
            f.SetValue(target, v);
        }
    }

    /// <summary>
    /// Converts one JSON value to the field type, trying the types in turn. True with a null value
    /// is a real result, namely null for a text or nullable field; after false the value must not
    /// be used.
    /// </summary>
    private static bool TryValue(JsonElement e, Type t, out object? value)
    {
        value = null;
        // A nullable type is unwrapped and handled as its inner type, because a boxed inner value
        // can be assigned to a nullable field.
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            t = under;
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            value = JsonValues.GetString(e);
            return value != null;
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = e.ValueKind == JsonValueKind.True;
            return true;
        }
        if (t == typeof(float)) { bool ok = JsonValues.TryGetSingle(e, out var f); value = f; return ok; }
        // A number too large for a double can parse as infinity, so finiteness is tested
        // separately.
        if (t == typeof(double)) { bool ok = JsonValues.TryGetDouble(e, out var d) && double.IsFinite(d); value = d; return ok; }
        if (t == typeof(int)) { bool ok = JsonValues.TryGetInt32(e, out var i); value = i; return ok; }
        if (t == typeof(uint)) { bool ok = JsonValues.TryGetUInt32(e, out var u); value = u; return ok; }
        // The kind is tested first because TryGetInt64 throws on an element that is not a number;
        // a fraction or an overflow gives false.
        if (t == typeof(long)) { long l = 0; bool ok = e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out l); value = l; return ok; }
        if (t.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) { value = Enum.ToObject(t, n); return true; }
            // Names must match in case, and a comma-separated list of names combines their values,
            // which suits flags.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var parsed)) { value = parsed; return true; }
            return false;
        }
        if (t == typeof(Color))
        {
            bool ok = Color.TryParseHtml(JsonValues.GetString(e), out var c);
            value = c;
            return ok;
        }
        if (t == typeof(Vector3) || t == typeof(Vector2))
        {
            if (e.ValueKind != JsonValueKind.Array) return false;
            int n = t == typeof(Vector3) ? 3 : 2;
            // The exact length keeps the index below within the three slots; [1,2,3] is refused
            // for a Vector2.
            if (e.GetArrayLength() != n) return false;
            Span<float> f = stackalloc float[3];
            int i = 0;
            foreach (var x in e.EnumerateArray()) if (!JsonValues.TryGetSingle(x, out f[i++])) return false;
            value = n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector2(f[0], f[1]);
            return true;
        }
        // Elements go through TryValue again, so lists of lists and of objects work; one bad
        // element fails the whole array.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > MaxList) return false;
            var el = t.GetElementType()!;
            var arr = Array.CreateInstance(el, e.GetArrayLength());
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                if (!TryValue(x, el, out var v)) return false;
                arr.SetValue(v, i++);
            }
            value = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > MaxList) return false;
            var el = t.GetGenericArguments()[0];
            // The non-generic IList allows adding items whose type is known only at run time.
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var x in e.EnumerateArray())
            {
                if (!TryValue(x, el, out var v)) return false;
                list.Add(v);
            }
            value = list;
            return true;
        }
        // Last resort for plain data classes with a public parameterless constructor. Engine
        // objects cannot be written inline, and a null for such a class fails, unlike a null text.
        if (e.ValueKind == JsonValueKind.Object && t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var obj = Activator.CreateInstance(t)!;
            // Unknown names in a nested object go to the log under the type's name, since no list
            // is passed on.
            Fill(obj, e, null, t.Name);
            value = obj;
            return true;
        }
        return false;
    }
}
