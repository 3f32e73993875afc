/*
 * Converts between JSON bytes and an AnimationClip made of curves and events. Read walks the
 * parsed document, pulling lists through Items and property names through PropertyOf. These
 * helpers report bad content by throwing FormatException, which Read catches in one place and
 * turns into null plus a message, so a clip comes back whole or not at all. Write emits the same
 * layout, with PropertyName as the inverse of PropertyOf, so a property added to one must be added
 * to the other. Nothing is kept between calls.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The ".clip" format, curves without a skeleton:
/// {"length","loop","curves":[{"path","property","keys":[[t,v,in,out]]}],"events":[{"time","fn","arg"}]}.
/// Properties are "localPosition.x|y|z", "localEulerAngles.x|y|z" and "localScale.x|y|z".
/// </summary>
public static class ClipFile
{
    public const string Extension = ".clip";
    /// <summary>
    /// MaxKeys counts per curve, so a whole clip may hold up to 256 * 4096 = 1,048,576 keys.
    /// </summary>
    private const int MaxCurves = 256, MaxKeys = 4096, MaxEvents = 256;

    /// <summary>The clip, or null with <paramref name="error"/> saying why; never throws on bad bytes.</summary>
    public static AnimationClip? Read(string name, ReadOnlyMemory<byte> bytes, out string error)
    {
        error = "";
        try
        {
            // The format nests five deep (root, curves, curve, keys, key), so a depth of 8 leaves
            // three spare levels.
            using var doc = JsonValues.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the clip is not an object");
            float length = 0;
            // A missing length stays 0; one that is present but negative or unreadable rejects the
            // clip.
            if (JsonValues.TryGetProperty(root, "length", out var l) && (!JsonValues.TryGetSingle(l, out length) || length < 0))
                throw new FormatException("\"length\" is not a length in seconds");
            // Only a literal true loops; a missing value, 1 or "true" all read as false.
            bool loop = JsonValues.TryGetProperty(root, "loop", out var lp) && lp.ValueKind == JsonValueKind.True;
            var curves = new List<ClipCurve>();
            // One scratch buffer serves every key; its four slots match the longest key accepted
            // below, so the index can't run past it.
            var f = new float[4];
            foreach (var c in Items(root, "curves", MaxCurves))
            {
                string path = JsonValues.GetString(c, "path") ?? "";
                string property = JsonValues.GetString(c, "property") ?? throw new FormatException("a curve has no \"property\"");
                var (target, axis) = PropertyOf(property);
                var keys = new List<ClipKey>();
                foreach (var k in Items(c, "keys", MaxKeys))
                {
                    if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is < 2 or > 4) throw new FormatException("a key is not [t, v, in, out]");
                    // Slopes are optional, so without the clear a short key would inherit old
                    // ones: [1, 5] after [0, 2, 3, 3] must give slopes 0, not 3.
                    Array.Clear(f);
                    int i = 0;
                    foreach (var n in k.EnumerateArray())
                        if (!JsonValues.TryGetSingle(n, out f[i++])) throw new FormatException("a key holds a value that is not a finite number");
                    // ClipCurve.Evaluate searches by halves and needs this order. Equal times
                    // pass, which lets two keys form a step.
                    if (keys.Count > 0 && f[0] < keys[^1].Time) throw new FormatException($"the keys of {path}/{property} are not in time order");
                    keys.Add(new ClipKey(f[0], f[1], f[2], f[3]));
                }
                curves.Add(new ClipCurve(path, target, axis, keys.ToArray()));
            }
            // Grouped by node, in first-seen order, so sampling sets each node once.
            var order = new List<string>();
            foreach (var c in curves) if (!order.Contains(c.Path)) order.Add(c.Path);
            var grouped = new List<ClipCurve>(curves.Count);
            // Paths a, b, a come out as a, a, b; curves of one node keep their file order.
            foreach (var p in order) foreach (var c in curves) if (c.Path == p) grouped.Add(c);
            var events = new List<ClipEvent>();
            foreach (var e in Items(root, "events", MaxEvents))
            {
                if (!JsonValues.TryGetProperty(e, "time", out var t) || !JsonValues.TryGetSingle(t, out var time)) throw new FormatException("an event has no time");
                events.Add(new ClipEvent(time, JsonValues.GetString(e, "fn") ?? "", JsonValues.GetString(e, "arg") ?? ""));
            }
            // ClipPlayer stops scanning at the first event past the current time, so order
            // matters. This sort is not stable: events with equal times may swap.
            events.Sort((a, b) => a.Time.CompareTo(b.Time));
            return new AnimationClip(name, length, loop) { Curves = grouped, Events = events };
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            error = "not a clip: " + ex.Message;
            return null;
        }
    }

    /// <summary>
    /// A missing or null list reads as empty, while another kind of value throws. The count is
    /// checked before anything is copied.
    /// </summary>
    private static List<JsonElement> Items(JsonElement obj, string name, int max)
    {
        var list = new List<JsonElement>();
        if (!JsonValues.TryGetProperty(obj, name, out var a) || a.ValueKind == JsonValueKind.Null) return list;
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
        if (a.GetArrayLength() > max) throw new FormatException($"\"{name}\" has more than {max} entries");
        foreach (var e in a.EnumerateArray()) list.Add(e);
        return list;
    }

    private static (ClipProperty, int) PropertyOf(string property)
    {
        int dot = property.LastIndexOf('.');
        // Exactly one character must follow the last dot: "localScale.y" has length 12 and its dot
        // at 10.
        if (dot < 0 || dot != property.Length - 2) throw new FormatException($"unknown property \"{property}\"");
        int axis = property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        ClipProperty? target = property[..dot] switch
        {
            "localPosition" => ClipProperty.Position,
            "localEulerAngles" => ClipProperty.Euler,
            "localScale" => ClipProperty.Scale,
            _ => null,
        };
        if (axis < 0 || target is null) throw new FormatException($"unknown property \"{property}\"");
        return (target.Value, axis);
    }

    /// <summary>
    /// Any target other than Position or Euler is written as localScale, and an axis outside 0 to 2
    /// throws.
    /// </summary>
    private static string PropertyName(ClipProperty p, int axis) =>
        (p switch { ClipProperty.Position => "localPosition", ClipProperty.Euler => "localEulerAngles", _ => "localScale" }) + "." + "xyz"[axis];

    /// <summary>The clip in the ".clip" format (what <see cref="Read"/> takes back).</summary>
    public static byte[] Write(AnimationClip clip)
    {
        var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before ToArray, or the end of the
        // JSON would be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("length", clip.Length);
            w.WriteBoolean("loop", clip.Loops);
            w.WriteStartArray("curves");
            foreach (var c in clip.Curves)
            {
                w.WriteStartObject();
                w.WriteString("path", c.Path);
                w.WriteString("property", PropertyName(c.Target, c.Axis));
                w.WriteStartArray("keys");
                foreach (var k in c.Keys)
                {
                    // All four numbers are written even when the slopes are 0, so a key read as
                    // [t, v] comes back longer.
                    w.WriteStartArray();
                    w.WriteNumberValue(k.Time);
                    w.WriteNumberValue(k.Value);
                    w.WriteNumberValue(k.InSlope);
                    w.WriteNumberValue(k.OutSlope);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in clip.Events)
            {
                w.WriteStartObject();
                w.WriteNumber("time", e.Time);
                w.WriteString("fn", e.Function);
                w.WriteString("arg", e.Argument);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
