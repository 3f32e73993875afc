/*
 * Turns the JSON settings text of an animator state into a filled behaviour object. Register runs
 * once when the module loads and hands StateBehaviours one maker per behaviour name. A maker
 * parses its text through Root, then pulls the fields out with the small typed readers at the end,
 * which throw on a wrong kind or an out-of-range value, so a half-filled behaviour is never
 * returned. The class keeps no state of its own, so the makers do not depend on one another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;
using Game.Cameras;

namespace Game.Entity;

/// <summary>
/// Makes the state behaviours a controller file names from their settings. A field of the wrong kind is
/// refused with the whole behaviour (logged by the engine); missing fields keep their defaults.
/// </summary>
public static class AnimatorBehaviourMakers
{
    /// <summary>
    /// The limit holds for one list, not for the whole behaviour: 64 owners with 64 effects each
    /// still pass, while a 65th entry in either list throws.
    /// </summary>
    private const int MaxEntries = 64;

    // Controller files may be read by whatever first loads a model, so the makers are known as soon as the game's
    // code is.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // nameof yields only the last part of a name, so the sound maker below is keyed
        // FmodStateBehaviour without Audio. Renaming one of these classes changes the key that
        // controller files must use.
        StateBehaviours.Register(nameof(AnimatorStateBehaviour), ReadStateBehaviour);
        StateBehaviours.Register(nameof(AnimatorStateBehaviourOfShakeCamera), ReadShakeBehaviour);
        StateBehaviours.Register(nameof(Audio.FmodStateBehaviour), ReadSoundBehaviour);
        StateBehaviours.Register(nameof(AnimatorRootMotion), json =>
        {
            var e = Root(json);
            // The fallback repeats the field's own initialiser in AnimatorRootMotion, because the
            // value read here overwrites it; change both together.
            return new AnimatorRootMotion { ignoreCollision = Bool(e, "ignoreCollision"), sqrMagnitudeRange = Number(e, "sqrMagnitudeRange", 0.01f) };
        });
        StateBehaviours.Register(nameof(AnimatorParameterOfTag), json =>
        {
            var e = Root(json);
            return new AnimatorParameterOfTag { param = Text(e, "param", "TransitionSpecial") };
        });
        StateBehaviours.Register(nameof(AnimatorStopLayer), json =>
        {
            var e = Root(json);
            var b = new AnimatorStopLayer();
            foreach (var l in Items(e, "layerList"))
            {
                // TryGetInt32 fails on 1.5 and on values beyond 32 bits, so those are refused just
                // as a text is.
                int layer = l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var n) ? n : throw new FormatException("a layer is not a whole number");
                // A cast to an enum is not checked at run time, so the range is tested first: 3
                // passes, 4 and -1 throw.
                if (layer is < 0 or > 3) throw new FormatException($"layer {layer} is not a layer of the character controllers");
                b.layerList.Add((AnimationLayer)layer);
            }
            return b;
        });
    }

    public static AnimatorStateBehaviour ReadStateBehaviour(string json)
    {
        var e = Root(json);
        var b = new AnimatorStateBehaviour { destroyFxWhenBreak = Bool(e, "destroyFxWhenBreak") };
        var owners = new List<FxOwnerStruct>();
        foreach (var o in Items(e, "fxDatalist"))
        {
            var owner = new FxOwnerStruct { ownerName = Text(o, "ownerName", "") };
            foreach (var g in Items(o, "fxGenerateList"))
                owner.fxGenerateList.Add(new FxGenerateStruct
                {
                    respath = Text(g, "respath", ""),
                    rootHierarchy = Text(g, "rootHierarchy", ""),
                    localPosition = Vector(g, "localPosition"),
                    startTime = Number(g, "startTime", 0),
                    endTime = Number(g, "endTime", 0),
                    isNotFollowRoot = Bool(g, "isNotFollowRoot"),
                    loop = Bool(g, "loop"),
                });
            owners.Add(owner);
        }
        b.fxDatalist = owners;
        return b;
    }

    /// <summary>
    /// A state's camera shakes. A shake without a clip path is refused with its behaviour: the shaker would take
    /// it for a request to stop nothing.
    /// </summary>
    public static AnimatorStateBehaviourOfShakeCamera ReadShakeBehaviour(string json)
    {
        var e = Root(json);
        var b = new AnimatorStateBehaviourOfShakeCamera { stopShakeWhenBreak = Bool(e, "stopShakeWhenBreak") };
        foreach (var d in Items(e, "shakeDatalist"))
        {
            var data = new ShakeDataStruct { ownerName = Text(d, "ownerName", "") };
            // The null fallback lets ?? tell a missing or null respath from a given one and throw,
            // where the effect reader above settles for empty text.
            foreach (var s in Items(d, "shakeList"))
                data.shakeList.Add(new ShakeStruct
                {
                    respath = Text(s, "respath", null) ?? throw new FormatException("a shake has no \"respath\""),
                    startTime = Number(s, "startTime", 0),
                    endTime = Number(s, "endTime", 0),
                    isHideUI = Bool(s, "isHideUI"),
                    isBaseOnPlayerPosition = Bool(s, "isBaseOnPlayerPosition"),
                });
            b.shakeDatalist.Add(data);
        }
        return b;
    }

    /// <summary>A state's sounds and footsteps; a sound without a point plays at the model itself.</summary>
    public static Audio.FmodStateBehaviour ReadSoundBehaviour(string json)
    {
        var e = Root(json);
        var b = new Audio.FmodStateBehaviour { stopSoundsWhenBreak = Bool(e, "stopSoundsWhenBreak") };
        foreach (var d in Items(e, "dataList"))
        {
            var set = new Audio.FmodStateBehaviour.DataStruct
            {
                ownerName = Text(d, "ownerName", ""),
                fmodDataList = new(),
                footstep1 = Number(d, "footstep1", 0),
                footstep2 = Number(d, "footstep2", 0),
            };
            foreach (var s in Items(d, "fmodDataList"))
                set.fmodDataList.Add(new Audio.FmodStateBehaviour.FmodDataStruct
                {
                    soundID = WholeNumber(s, "soundID"),
                    rootHierarchy = Text(s, "rootHierarchy", ""),
                    startTime = Number(s, "startTime", 0),
                    endTime = Number(s, "endTime", 0),
                    isOnRide = Bool(s, "isOnRide"),
                });
            b.dataList.Add(set);
        }
        return b;
    }

    /// <summary>
    /// Gives 0 for a missing or null field. The number 12 is returned, while 1.5, 3000000000 and
    /// the text "12" throw.
    /// </summary>
    private static int WholeNumber(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new FormatException($"\"{name}\" is not a whole number");
    }

    private static JsonElement Root(string json)
    {
        // Malformed text, or nesting deeper than 16 levels, throws JsonException from Parse itself
        // rather than FormatException.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not an object");
        // The clone outlives the document, which is disposed on return; elements of a disposed
        // document throw when they are read.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// There is no yield in here, so the checks run at the call and a bad list throws before the
    /// caller's loop body starts. A missing or null list reads as empty.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var a) || a.ValueKind == JsonValueKind.Null) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
        if (a.GetArrayLength() > MaxEntries) throw new FormatException($"\"{name}\" has more than {MaxEntries} entries");
        return a.EnumerateArray().ToArray();
    }

    /// <summary>
    /// The attribute tells the compiler that a non-null fallback gives a non-null result, so
    /// callers passing "" need no null check. A field present as empty text is returned as it is,
    /// not replaced by the fallback.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(fallback))]
    private static string? Text(JsonElement e, string name, string? fallback)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{name}\" is not a text");
        var s = v.GetString()!;
        return s.Length <= 512 ? s : throw new FormatException($"\"{name}\" is longer than 512 characters");
    }

    private static float Number(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" is not a number");
        // GetSingle turns a number too large for a float, such as 1e39, into infinity instead of
        // throwing, so the next line has to catch it.
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"\"{name}\" is not finite");
    }

    /// <summary>
    /// Missing, null and false all give false; the number 1 or the text "true" throws instead of
    /// being converted.
    /// </summary>
    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null => false,
            _ => throw new FormatException($"\"{name}\" is not true or false"),
        };

    private static Vector3 Vector(JsonElement e, string name)
    {
        var items = Items(e, name).ToArray();
        // An empty list counts as missing and gives zero, while two or four numbers throw below.
        if (items.Length == 0) return Vector3.Zero;
        if (items.Length != 3 || items.Any(i => i.ValueKind != JsonValueKind.Number)) throw new FormatException($"\"{name}\" is not three numbers");
        var v = new Vector3(items[0].GetSingle(), items[1].GetSingle(), items[2].GetSingle());
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new FormatException($"\"{name}\" is not finite");
    }
}
