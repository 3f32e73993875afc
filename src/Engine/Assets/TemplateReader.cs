/*
 * Turns template bytes into a tree of TemplateNode objects by mutual recursion: ParseDocument
 * checks one document and hands its root to ReadNode, and ReadNode calls Expand for a node naming
 * another template, which loads those bytes through the caller's loadNested and goes back to
 * ParseDocument. One list of path keys, created per Parse call, travels down the recursion and
 * holds the documents being read at that moment. Failures come back as null plus an error text and
 * end the whole parse, while many ill-typed details are only logged and skipped. Component fields
 * stay unconverted JSON, and component type names are not looked up here.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads ".tmpl" documents ({"format":"tmpl/1","root":{…}}) into template nodes. Children that name another
/// template are expanded, with their "name" and "overrides" applied; a template that includes itself is refused.
/// </summary>
public static class TemplateReader
{
    public const string Format = "tmpl";
    public const int Major = 1;
    /// <summary>
    /// Counts the open documents with the outermost included: at 16 on the stack, a further nested
    /// template is refused.
    /// </summary>
    private const int MaxNesting = 16;

    /// <summary>The root node, or null with <paramref name="error"/> set.</summary>
    public static TemplateNode? Parse(string path, byte[] bytes, Func<string, byte[]?> loadNested, out string error)
    {
        // The document's own key goes in first, so a nested template that leads back to it is
        // caught too.
        var stack = new List<string> { AssetPath.Key(path) };
        return ParseDocument(path, bytes, loadNested, stack, out error);
    }

    private static TemplateNode? ParseDocument(string path, byte[] bytes, Func<string, byte[]?> loadNested, List<string> stack, out string error)
    {
        try
        {
            // Editors often save with a byte-order mark; the JSON reader does not take one.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(System.Text.Encoding.UTF8.Preamble)) json = json[3..];
            // Each level of children costs two levels of JSON depth, its array and its object.
            // With the root node at depth 2, a limit of 256 leaves room for 127 levels of
            // children, where the library's default of 64 would stop at 31.
            using var doc = JsonValues.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the document is not an object"; return null; }
            if (!FormatCheck.IsSupported(root, Format, Major, out error)) return null;
            if (!root.TryGetProperty("root", out var node) || node.ValueKind != JsonValueKind.Object) { error = "no \"root\" object"; return null; }
            // Fields are kept as JSON until instantiation; clone them out of the document that is disposed here.
            return ReadNode(node.Clone(), path, loadNested, stack, out error);
        }
        catch (JsonException ex)
        {
            error = "malformed JSON: " + ex.Message;
            return null;
        }
    }

    private static TemplateNode? ReadNode(JsonElement e, string path, Func<string, byte[]?> loadNested, List<string> stack, out string error)
    {
        error = "";
        TemplateNode node;
        // Expanded before the loop below, wherever "template" stands among the keys, so that the
        // node's own values land on top of the nested ones. Overrides also run first and therefore
        // see only what the nested template brought, not components or children this node adds.
        if (JsonValues.TryGetProperty(e, "template", out var tp))
        {
            var nested = JsonValues.GetString(tp) ?? "";
            var loaded = Expand(nested, path, loadNested, stack, out error);
            if (loaded is null) return null;
            node = loaded;
            if (JsonValues.TryGetProperty(e, "overrides", out var ov) && ov.ValueKind == JsonValueKind.Object) ApplyOverrides(node, ov, path);
        }
        else node = new TemplateNode();

        foreach (var (key, v) in JsonValues.Members(e))
        {
            switch (key)
            {
                case "template":
                case "overrides":
                    break;
                case "name" when JsonValues.GetString(v) is { } name: node.Name = name; break;
                case "active" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: node.Active = v.GetBoolean(); break;
                // A value that fails its guard, such as layer 32, falls to the default case: it is
                // warned about and the node keeps what it had, from the nested template or the
                // defaults.
                case "layer" when JsonValues.TryGetInt32(v, out var layer) && layer is >= 0 and < 32: node.Layer = layer; break;
                case "tag" when JsonValues.GetString(v) is { } tag: node.Tag = tag; break;
                case "transform" when v.ValueKind == JsonValueKind.Object:
                    // Each part is optional on its own: giving only "pos" leaves a nested
                    // template's rotation and scale in place.
                    if (JsonValues.TryGetProperty(v, "pos", out var pos) && TemplateValues.TryVector3(pos, out var pv)) node.Position = pv;
                    if (JsonValues.TryGetProperty(v, "rot", out var rot) && TemplateValues.TryVector3(rot, out var rv)) node.EulerAngles = rv;
                    if (JsonValues.TryGetProperty(v, "scale", out var sc) && TemplateValues.TryVector3(sc, out var sv)) node.Scale = sv;
                    break;
                case "rect" when v.ValueKind == JsonValueKind.Object:
                    // Replaces a nested template's rectangle whole; parts missing here take
                    // ReadRect's defaults, not the nested values.
                    node.Rect = ReadRect(v);
                    break;
                case "components" when v.ValueKind == JsonValueKind.Array:
                    foreach (var c in v.EnumerateArray())
                    {
                        if (JsonValues.GetString(c, "type") is not { } type)
                        {
                            Log.Warning($"Template {path}: a component without a type name in \"{node.Name}\" is skipped.");
                            continue;
                        }
                        JsonValues.TryGetProperty(c, "fields", out var fields);
                        // Appended after the components a nested template brought; it does not
                        // replace one of the same type.
                        node.Components.Add(new TemplateComponent(type, fields.ValueKind == JsonValueKind.Object ? fields : default));
                    }
                    break;
                case "children" when v.ValueKind == JsonValueKind.Array:
                    foreach (var c in v.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object) { Log.Warning($"Template {path}: a child of \"{node.Name}\" is not an object and is skipped."); continue; }
                        // A child that fails to read, for instance over a missing nested template,
                        // fails this node and so the whole document.
                        var child = ReadNode(c, path, loadNested, stack, out error);
                        if (child is null) return null;
                        node.Children.Add(child);
                    }
                    break;
                default:
                    Log.Warning($"Template {path}: unknown or ill-typed key \"{key}\" in \"{node.Name}\" is ignored.");
                    break;
            }
        }
        return node;
    }

    /// <summary>"rect": { "anchorMin", "anchorMax", "pivot", "size", "pos" }, each [x, y]; missing ones keep the UI rect's defaults.</summary>
    private static TemplateRect ReadRect(JsonElement v)
    {
        Vector2 Get(string key, Vector2 fallback) =>
            JsonValues.TryGetProperty(v, key, out var e) && TemplateValues.TryConvert(e, typeof(Vector2), NoResolver.Instance, out var value, out _) && value is Vector2 p ? p : fallback;
        var half = new Vector2(0.5f, 0.5f);
        return new TemplateRect(Get("anchorMin", half), Get("anchorMax", half), Get("pivot", half), Get("size", new Vector2(100, 100)), Get("pos", Vector2.Zero));
    }

    /// <summary>
    /// Resolves every reference to null; the conversion asks for a resolver, and a rectangle is
    /// made of plain numbers.
    /// </summary>
    private sealed class NoResolver : TemplateValues.IResolver
    {
        public static readonly NoResolver Instance = new();
        public object? Ref(string path, string type) => null;
        public object? Asset(string path, Type type) => null;
    }

    private static TemplateNode? Expand(string nested, string path, Func<string, byte[]?> loadNested, List<string> stack, out string error)
    {
        if (!AssetPath.Validate(nested, out var why)) { error = $"nested template \"{nested}\" refused: {why}"; return null; }
        var key = AssetPath.Key(nested);
        if (stack.Contains(key)) { error = $"template \"{nested}\" includes itself"; return null; }
        if (stack.Count >= MaxNesting) { error = $"templates nest deeper than {MaxNesting}"; return null; }
        var bytes = loadNested(nested);
        if (bytes is null) { error = $"nested template \"{nested}\" not found"; return null; }
        stack.Add(key);
        var node = ParseDocument(nested, bytes, loadNested, stack, out error);
        // Popped once read, so only ancestors count as inclusion: two siblings may both name the
        // same template.
        stack.RemoveAt(stack.Count - 1);
        // Each level puts its own name in front, so the text reads as a path from the outer
        // template to the one that failed.
        if (node is null) error = $"nested template \"{nested}\": {error}";
        return node;
    }

    /// <summary>Overrides are keyed "childPath#Type" ("#Type" for the node itself); their fields replace the template's.</summary>
    private static void ApplyOverrides(TemplateNode node, JsonElement overrides, string path)
    {
        foreach (var (name, fields) in JsonValues.Members(overrides))
        {
            // The last "#" splits the name, so a child's name may contain one itself.
            // "Arm/Hand#Light" gives path "Arm/Hand" and type "Light"; "#Light" gives an empty
            // path, which At answers with the node itself.
            int hash = name.LastIndexOf('#');
            if (hash < 0 || fields.ValueKind != JsonValueKind.Object) { Log.Warning($"Template {path}: override \"{name}\" is not \"path#Type\" with fields; ignored."); continue; }
            var target = node.At(name[..hash]);
            var typeName = name[(hash + 1)..];
            // A short name matches the end of a dotted one: "Light" finds "Engine.Light" but not
            // "SpotLight". Of several matches the first in component order is taken.
            var comp = target?.Components.FirstOrDefault(c => c.Type == typeName || c.Type.EndsWith("." + typeName, StringComparison.Ordinal));
            if (comp is null) { Log.Warning($"Template {path}: override \"{name}\" matches no component; ignored."); continue; }
            // Changes the node in place, which touches no other use of the template because Expand
            // parses a fresh tree each time.
            comp.Fields = Merge(comp.Fields, fields);
        }
    }

    /// <summary>
    /// Merges the top level only: {"a":1,"b":{"x":1,"y":2}} overridden by {"b":{"x":5}} gives
    /// {"a":1,"b":{"x":5}}, and "y" is gone. Names are compared with case.
    /// </summary>
    private static JsonElement Merge(JsonElement baseFields, JsonElement overrides)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (baseFields.ValueKind == JsonValueKind.Object)
                foreach (var p in baseFields.EnumerateObject())
                    if (!overrides.TryGetProperty(p.Name, out _)) p.WriteTo(w);
            foreach (var p in overrides.EnumerateObject()) p.WriteTo(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        // The clone outlives the document, which is disposed on return.
        return doc.RootElement.Clone();
    }
}
