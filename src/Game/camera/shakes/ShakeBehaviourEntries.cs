using System.Text.Json;
using Engine;

namespace Game.Cameras;

/// <summary>
/// The clip-shake entries an animator controller (".actl") carries on its states: a state may list behaviours, and
/// one of type "AnimatorStateBehaviourOfShakeCamera" becomes that state's shaker. The animator's own reader passes
/// over the list, so a controller with entries still drives the model as before.
/// <code>
/// { "name": "start_1", "clip": "attack01", "behaviours": [ { "type": "AnimatorStateBehaviourOfShakeCamera",
///   "stopShakeWhenBreak": false, "shakeDatalist": [ { "ownerName": "", "shakeList": [
///   { "respath": "shake/hit_small.clip", "startTime": 0.1, "endTime": 0.5, "isHideUI": false, "isBaseOnPlayerPosition": false } ] } ] } ] }
/// </code>
/// </summary>
public static class ShakeBehaviourEntries
{
    public const string TypeName = nameof(AnimatorStateBehaviourOfShakeCamera);
    public const int MaxEntries = 256, MaxShakes = 64;

    /// <summary>
    /// The shake behaviours of a controller's states, in file order. An entry that does not read is skipped with a
    /// line naming the state; text that is not a controller gives none (logged).
    /// </summary>
    public static List<AnimatorStateBehaviourOfShakeCamera> Read(string controllerText, string source = "controller")
    {
        var found = new List<AnimatorStateBehaviourOfShakeCamera>();
        try
        {
            using var doc = JsonDocument.Parse(controllerText, new JsonDocumentOptions { MaxDepth = 16 });
            foreach (var layer in Items(doc.RootElement, "layers"))
                foreach (var state in Items(layer, "states"))
                {
                    string name = state.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                    foreach (var entry in Items(state, "behaviours"))
                    {
                        if (!entry.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString() != TypeName) continue;
                        if (found.Count >= MaxEntries)
                        {
                            Log.Warning($"{source}: more than {MaxEntries} camera shake entries; the rest are left out");
                            return found;
                        }
                        try { found.Add(Entry(name, entry)); }
                        catch (FormatException ex) { Log.Warning($"{source}: the camera shake entry of state \"{name}\" is skipped: {ex.Message}"); }
                    }
                }
        }
        catch (JsonException ex)
        {
            Log.Error($"{source}: no camera shake entries, the controller does not read: {ex.Message}");
        }
        return found;
    }

    /// <summary>Adds a controller's shake behaviours to an animator; the count added.</summary>
    public static int Attach(Animator animator, string controllerText, string source = "controller")
    {
        var entries = Read(controllerText, source);
        foreach (var b in entries) animator.AddBehaviour(b);
        return entries.Count;
    }

    private static AnimatorStateBehaviourOfShakeCamera Entry(string state, JsonElement e)
    {
        if (state.Length == 0) throw new FormatException("the state has no name");
        var b = new AnimatorStateBehaviourOfShakeCamera { stateName = state, stopShakeWhenBreak = Bool(e, "stopShakeWhenBreak") };
        foreach (var data in Items(e, "shakeDatalist"))
        {
            var d = new ShakeDataStruct { ownerName = Text(data, "ownerName", "") };
            foreach (var s in Items(data, "shakeList"))
            {
                if (d.shakeList.Count >= MaxShakes) throw new FormatException($"more than {MaxShakes} shakes");
                d.shakeList.Add(new ShakeStruct
                {
                    respath = Text(s, "respath", null),
                    startTime = Number(s, "startTime"),
                    endTime = Number(s, "endTime"),
                    isHideUI = Bool(s, "isHideUI"),
                    isBaseOnPlayerPosition = Bool(s, "isBaseOnPlayerPosition"),
                });
            }
            b.shakeDatalist.Add(d);
            if (b.shakeDatalist.Count > MaxShakes) throw new FormatException($"more than {MaxShakes} shake lists");
        }
        return b;
    }

    private static IEnumerable<JsonElement> Items(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array) yield break;
        foreach (var item in a.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Object) yield return item;
    }

    private static string Text(JsonElement e, string name, string? fallback)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return fallback ?? throw new FormatException($"\"{name}\" is missing");
    }

    private static float Number(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new FormatException($"\"{name}\" is not a number");
        return f;
    }

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
