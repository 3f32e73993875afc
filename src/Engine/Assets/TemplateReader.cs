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
    private const int MaxNesting = 16;

    /// <summary>The root node, or null with <paramref name="error"/> set.</summary>
    public static TemplateNode? Parse(string path, byte[] bytes, Func<string, byte[]?> loadNested, out string error)
    {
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
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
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
        if (e.TryGetProperty("template", out var tp))
        {
            var nested = tp.ValueKind == JsonValueKind.String ? tp.GetString()! : "";
            var loaded = Expand(nested, path, loadNested, stack, out error);
            if (loaded is null) return null;
            node = loaded;
            if (e.TryGetProperty("overrides", out var ov) && ov.ValueKind == JsonValueKind.Object) ApplyOverrides(node, ov, path);
        }
        else node = new TemplateNode();

        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "template":
                case "overrides":
                    break;
                case "name" when v.ValueKind == JsonValueKind.String: node.Name = v.GetString()!; break;
                case "active" when v.ValueKind is JsonValueKind.True or JsonValueKind.False: node.Active = v.GetBoolean(); break;
                case "layer" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var layer) && layer is >= 0 and < 32: node.Layer = layer; break;
                case "tag" when v.ValueKind == JsonValueKind.String: node.Tag = v.GetString()!; break;
                case "transform" when v.ValueKind == JsonValueKind.Object:
                    if (v.TryGetProperty("pos", out var pos) && TemplateValues.TryVector3(pos, out var pv)) node.Position = pv;
                    if (v.TryGetProperty("rot", out var rot) && TemplateValues.TryVector3(rot, out var rv)) node.EulerAngles = rv;
                    if (v.TryGetProperty("scale", out var sc) && TemplateValues.TryVector3(sc, out var sv)) node.Scale = sv;
                    break;
                case "rect":
                    break; // UI rectangles arrive with the UI kit; until then the transform alone places the node
                case "components" when v.ValueKind == JsonValueKind.Array:
                    foreach (var c in v.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                        {
                            Log.Warning($"Template {path}: a component without a type name in \"{node.Name}\" is skipped.");
                            continue;
                        }
                        c.TryGetProperty("fields", out var fields);
                        node.Components.Add(new TemplateComponent(type.GetString()!, fields.ValueKind == JsonValueKind.Object ? fields : default));
                    }
                    break;
                case "children" when v.ValueKind == JsonValueKind.Array:
                    foreach (var c in v.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Object) { Log.Warning($"Template {path}: a child of \"{node.Name}\" is not an object and is skipped."); continue; }
                        var child = ReadNode(c, path, loadNested, stack, out error);
                        if (child is null) return null;
                        node.Children.Add(child);
                    }
                    break;
                default:
                    Log.Warning($"Template {path}: unknown or ill-typed key \"{p.Name}\" in \"{node.Name}\" is ignored.");
                    break;
            }
        }
        return node;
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
        stack.RemoveAt(stack.Count - 1);
        if (node is null) error = $"nested template \"{nested}\": {error}";
        return node;
    }

    /// <summary>Overrides are keyed "childPath#Type" ("#Type" for the node itself); their fields replace the template's.</summary>
    private static void ApplyOverrides(TemplateNode node, JsonElement overrides, string path)
    {
        foreach (var p in overrides.EnumerateObject())
        {
            int hash = p.Name.LastIndexOf('#');
            if (hash < 0 || p.Value.ValueKind != JsonValueKind.Object) { Log.Warning($"Template {path}: override \"{p.Name}\" is not \"path#Type\" with fields; ignored."); continue; }
            var target = node.At(p.Name[..hash]);
            var typeName = p.Name[(hash + 1)..];
            var comp = target?.Components.FirstOrDefault(c => c.Type == typeName || c.Type.EndsWith("." + typeName, StringComparison.Ordinal));
            if (comp is null) { Log.Warning($"Template {path}: override \"{p.Name}\" matches no component; ignored."); continue; }
            comp.Fields = Merge(comp.Fields, p.Value);
        }
    }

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
        return doc.RootElement.Clone();
    }
}
