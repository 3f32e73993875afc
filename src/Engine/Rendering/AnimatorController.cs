/*
 * Parses controller JSON into records that an animator then plays from. Read walks the document
 * top down: List checks each array and hands its entries to a lambda, which builds one record
 * through Text, Number and Bool. The helpers report bad input by throwing FormatException, which
 * Read catches, so a caller gets a complete controller or null.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// An animator controller as a ".actl" file gives it: parameters, and per layer its states and transitions
/// (from a state or from any state, after an exit time and when all their conditions hold).
/// </summary>
public sealed class AnimatorController
{
    public const int MaxLayers = 16, MaxStates = 1024, MaxTransitions = 4096, MaxConditions = 16, MaxParameters = 256, MaxBehaviours = 32;

    public sealed record Parameter(string Name, string Type, float Default);
    public sealed record Condition(string Param, string Op, float Value);
    /// <summary>
    /// ExitTime is compared with the state's normalized time, and null means no wait. Duration is a
    /// share of the current state's length: 0.25 of a 2 s clip fades for 0.5 s.
    /// </summary>
    public sealed record Transition(string From, string To, float Duration, float? ExitTime, Condition[] Conditions)
    {
        public bool FromAny => From == "any";
    }
    /// <summary>A behaviour on a state: its type name and its settings as the file gives them (a JSON object).</summary>
    public sealed record BehaviourDef(string Type, string Settings);
    public sealed record StateDef(string Name, string Tag, string Clip, float Speed, bool Loop, BehaviourDef[]? Behaviours = null);
    public sealed record Layer(string Name, float Weight, string DefaultState, StateDef[] States, Transition[] Transitions);

    public Parameter[] Parameters { get; init; } = [];
    public Layer[] Layers { get; init; } = [];

    /// <summary>The controller in the text, or null (logged) when the text is not a controller.</summary>
    public static AnimatorController? Read(string json, string source = "controller")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the controller is not an object");
            // Only a JSON number counts as a default, so a bool parameter that starts on is
            // written as 1; a literal true reads as 0.
            var parameters = List(root, "parameters", MaxParameters, p => new Parameter(Text(p, "name"), Text(p, "type", "float"), Number(p, "default")));
            // Running totals over the layers: two layers of 600 states each pass List's limit, but
            // their sum of 1200 exceeds 1024 and the file is refused.
            int states = 0, transitions = 0;
            var layers = List(root, "layers", MaxLayers, l =>
            {
                var s = List(l, "states", MaxStates, st => new StateDef(Text(st, "name"), Text(st, "tag", ""), Text(st, "clip", ""),
                    Number(st, "speed", 1), Bool(st, "loop"),
                    List(st, "behaviours", MaxBehaviours, b => new BehaviourDef(Text(b, "type"), b.GetRawText()))));
                var t = List(l, "transitions", MaxTransitions, tr => new Transition(Text(tr, "from"), Text(tr, "to"), Number(tr, "duration"),
                    tr.TryGetProperty("exitTime", out var e) && e.ValueKind == JsonValueKind.Number ? Finite(e.GetSingle(), "exitTime") : null,
                    List(tr, "conditions", MaxConditions, c => new Condition(Text(c, "param"), Text(c, "op"), Number(c, "value")))));
                if ((states += s.Length) > MaxStates || (transitions += t.Length) > MaxTransitions) throw new FormatException("too many states or transitions");
                // Without a "defaultState" the first state listed is used; a layer with no states
                // gets an empty name, on which the animator starts nothing.
                return new Layer(Text(l, "name", ""), Number(l, "weight", 1), Text(l, "defaultState", s.Length > 0 ? s[0].Name : ""), s, t);
            });
            return new AnimatorController { Parameters = parameters, Layers = layers };
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{source}: not an animator controller: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// A missing or null list reads as empty. The count is checked before the result array is
    /// allocated.
    /// </summary>
    private static T[] List<T>(JsonElement e, string name, int max, Func<JsonElement, T> read)
    {
        if (!e.TryGetProperty(name, out var a) || a.ValueKind == JsonValueKind.Null) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
        int n = a.GetArrayLength();
        if (n > max) throw new FormatException($"\"{name}\" has {n} entries, more than {max}");
        var result = new T[n];
        int i = 0;
        foreach (var item in a.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"an entry of \"{name}\" is not an object");
            result[i++] = read(item);
        }
        return result;
    }

    /// <summary>
    /// A value that is not a string is treated like a missing one: the fallback is used, or without
    /// one the whole file is refused.
    /// </summary>
    private static string Text(JsonElement e, string name, string? fallback = null)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            return s.Length <= 256 ? s : throw new FormatException($"\"{name}\" is longer than 256 characters");
        }
        return fallback ?? throw new FormatException($"\"{name}\" is missing");
    }

    /// <summary>
    /// A non-number gives the fallback, but a number too large for a float, such as 1e39, becomes
    /// infinity and is refused.
    /// </summary>
    private static float Number(JsonElement e, string name, float fallback = 0) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? Finite(v.GetSingle(), name) : fallback;

    private static float Finite(float f, string name) => float.IsFinite(f) ? f : throw new FormatException($"\"{name}\" is not a finite number");

    /// <summary>
    /// Only the literal true counts; 1 or "true" in quotes reads as false.
    /// </summary>
    private static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
