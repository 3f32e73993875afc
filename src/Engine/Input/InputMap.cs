using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Named buttons and axes over the devices, from "config/input.json":
/// {"buttons":{"Fire1":["mouse0"],…},"axes":{"Mouse X":{"mouse":"x","scale":0.1},"Horizontal":{"positive":["d","right"],"negative":["a","left"]},…}}.
/// A button lists mouse buttons ("mouse0" left, "mouse1" right, "mouse2" middle) and key names; an axis reads
/// the mouse's motion ("x", "y" in pixels, "wheel" in notches) times its scale, or a pair of key lists. A name
/// the map lacks reads as released and 0.
/// </summary>
public sealed class InputMap
{
    public const string FileName = "config/input.json";
    private static readonly ConditionalWeakTable<EngineContext, InputMap> s_maps = new();

    private readonly Dictionary<string, Binding[]> m_buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> m_axes = new(StringComparer.Ordinal);

    private readonly record struct Binding(int Mouse, Key Key);

    private sealed record AxisBinding(string Mouse, float Scale, Binding[] Positive, Binding[] Negative);

    /// <summary>The map of the current context: its content's file when it has one, else the built-in bindings.</summary>
    public static InputMap Current
    {
        get => Of(EngineContext.Current);
        set => s_maps.AddOrUpdate(EngineContext.Current, value);
    }

    internal static InputMap Of(EngineContext ctx) => s_maps.GetValue(ctx, static c => Load(Path.Combine(c.Paths.StreamingAssetsPath, FileName)));

    /// <summary>The bindings without a file, the same as the content's: the two mouse buttons, the mouse axes, the movement and recording keys.</summary>
    public static readonly string BuiltIn = """
        {"buttons":{"Fire1":["mouse0"],"Fire2":["mouse1"],"First Person Zoom":[],"Maximum Distance Zoom":[]},
         "axes":{"Mouse X":{"mouse":"x","scale":0.1},"Mouse Y":{"mouse":"y","scale":0.1},"Mouse ScrollWheel":{"mouse":"wheel","scale":0.1},
                 "Horizontal":{"positive":["d","right"],"negative":["a","left"]},"Vertical":{"positive":["w","up"],"negative":["s","down"]},
                 "Record Horizontal":{"positive":["right"],"negative":["left"]},"Record Forward":{"positive":["up"],"negative":["down"]},
                 "Record Vertical":{"positive":["pageup"],"negative":["pagedown"]}}}
        """;

    private static InputMap Load(string file)
    {
        if (!File.Exists(file)) return Parse(BuiltIn, out _)!;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"input map {file}: {ex.Message}; the built-in bindings are used");
            return Parse(BuiltIn, out _)!;
        }
        var map = Parse(text, out var error);
        if (map is not null) return map;
        Log.Error($"input map {file}: {error}; the built-in bindings are used");
        return Parse(BuiltIn, out _)!;
    }

    /// <summary>The map of a JSON text, or null with <paramref name="error"/>.</summary>
    public static InputMap? Parse(string json, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = true });
            var map = new InputMap();
            if (JsonValues.TryGetProperty(doc.RootElement, "buttons", out var buttons))
                foreach (var (name, list) in JsonValues.Members(buttons)) map.m_buttons[name] = Bindings(list, name);
            if (JsonValues.TryGetProperty(doc.RootElement, "axes", out var axes))
                foreach (var (name, a) in JsonValues.Members(axes))
                {
                    float scale = JsonValues.TryGetProperty(a, "scale", out var s) && JsonValues.TryGetSingle(s, out var f) ? f : 1;
                    string mouse = JsonValues.GetString(a, "mouse") ?? "";
                    if (mouse is not ("" or "x" or "y" or "wheel")) throw new FormatException($"axis \"{name}\" reads an unknown mouse motion \"{mouse}\"");
                    map.m_axes[name] = new AxisBinding(mouse, scale,
                        JsonValues.TryGetProperty(a, "positive", out var p) ? Bindings(p, name) : [],
                        JsonValues.TryGetProperty(a, "negative", out var n) ? Bindings(n, name) : []);
                }
            return map;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            error = "not an input map: " + ex.Message;
            return null;
        }
    }

    private static Binding[] Bindings(JsonElement list, string name)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list of inputs");
        var result = new List<Binding>();
        foreach (var e in list.EnumerateArray())
        {
            string text = JsonValues.GetString(e) ?? throw new FormatException($"\"{name}\" holds an input that is not a name");
            if (text.Length == 6 && text.StartsWith("mouse", StringComparison.Ordinal) && text[5] is >= '0' and <= '2')
                result.Add(new Binding(text[5] - '0', Key.None));
            else if (Enum.TryParse<Key>(text, ignoreCase: true, out var key) && key != Key.None) result.Add(new Binding(-1, key));
            else if (text.Length == 1 && Input.KeyOf(text[0]) is var k && k != Key.None) result.Add(new Binding(-1, k));
            else throw new FormatException($"\"{name}\" names an unknown input \"{text}\"");
        }
        return result.ToArray();
    }

    public bool HasButton(string name) => m_buttons.ContainsKey(name);

    // While a text field holds the keyboard the keys of a binding read as released; its mouse buttons still count.
    internal bool Button(string name, InputSample now, bool keysCaptured = false) => m_buttons.TryGetValue(name, out var b) && AnyDown(b, now, keysCaptured);

    internal float Axis(string name, InputSample now, InputSample before, bool keysCaptured = false)
    {
        if (!m_axes.TryGetValue(name, out var a)) return 0;
        float v = a.Mouse switch
        {
            "x" => (now.MousePosition.X - before.MousePosition.X) * a.Scale,
            "y" => (now.MousePosition.Y - before.MousePosition.Y) * a.Scale,
            "wheel" => now.Scroll * a.Scale,
            _ => 0,
        };
        return v + (AnyDown(a.Positive, now, keysCaptured) ? 1 : 0) - (AnyDown(a.Negative, now, keysCaptured) ? 1 : 0);
    }

    private static bool AnyDown(Binding[] bindings, InputSample now, bool keysCaptured)
    {
        foreach (var b in bindings)
            if (b.Mouse >= 0 ? now.Buttons[b.Mouse] : !keysCaptured && now.KeysDown.Contains(b.Key)) return true;
        return false;
    }
}
