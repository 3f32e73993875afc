using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A decoded ".scene" document ({"format":"scene/1","name","settings":{…},"roots":[…]}): its settings and its
/// root objects as template nodes (the ".tmpl" node form, nested templates expanded), plus the meshes and
/// textures its components name, decoded ahead so that building the scene only makes objects.
/// </summary>
public sealed class SceneFile
{
    public const string Format = "scene";
    public const int Major = 1;
    public const string Extension = ".scene";

    private SceneFile(string path, string name) { Path = path; Name = name; }

    public string Path { get; }
    public string Name { get; }

    /// <summary>Settings as plain values: text, double, bool, float[] for number arrays, else the JSON itself.</summary>
    public Dictionary<string, object?> Settings { get; } = new(StringComparer.Ordinal);

    public List<TemplateNode> Roots { get; } = new();

    /// <summary>Meshes named by the roots' components, decoded; keyed by project path.</summary>
    public Dictionary<string, MeshData> Meshes { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>PNG textures named by the roots' components, decoded; keyed by project path.</summary>
    public Dictionary<string, PngCodec.Image> Textures { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Parses the document and decodes what its components name; safe on any thread (it touches no engine
    /// object). Null, with <paramref name="error"/>, for a document that is not a scene this reader takes.
    /// </summary>
    public static SceneFile? Decode(string path, byte[] bytes, Func<string, byte[]?> readBytes, out string error)
    {
        SceneFile? file;
        try { file = Parse(path, bytes, readBytes, out error); }
        catch (JsonException ex) { error = "malformed JSON: " + ex.Message; return null; }
        if (file is null) return null;
        file.DecodeAssets(readBytes);
        return file;
    }

    private static SceneFile? Parse(string path, byte[] bytes, Func<string, byte[]?> readBytes, out string error)
    {
        using var doc = JsonValues.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { error = "the document is not an object"; return null; }
        if (!FormatCheck.IsSupported(root, Format, Major, out error)) return null;
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : System.IO.Path.GetFileNameWithoutExtension(path);
        var file = new SceneFile(path, name);
        if (root.TryGetProperty("settings", out var settings) && settings.ValueKind == JsonValueKind.Object)
            foreach (var p in settings.EnumerateObject()) file.Settings[p.Name] = PlainValue(p.Value);
        if (root.TryGetProperty("roots", out var roots))
        {
            if (roots.ValueKind != JsonValueKind.Array) { error = "\"roots\" is not a list"; return null; }
            int i = 0;
            foreach (var r in roots.EnumerateArray())
            {
                i++;
                if (r.ValueKind != JsonValueKind.Object) { Log.Warning($"Scene {path}: root {i} is not an object and is skipped."); continue; }
                // A root is a template's root node; reading it as a one-node template keeps one reader of that form.
                var wrapped = Encoding.UTF8.GetBytes("{\"format\":\"tmpl/1\",\"root\":" + r.GetRawText() + "}");
                var node = TemplateReader.Parse(path, wrapped, readBytes, out var why);
                if (node is null) { error = $"root {i}: {why}"; return null; }
                file.Roots.Add(node);
            }
        }
        error = "";
        return file;
    }

    private static object? PlainValue(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String: return v.GetString();
            case JsonValueKind.Number: return v.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.Array when v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number):
                return v.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
            default: return v.Clone();
        }
    }

    private void DecodeAssets(Func<string, byte[]?> readBytes)
    {
        foreach (var p in TemplateNode.AssetsNamed(Roots))
        {
            if (!AssetPath.IsValid(p)) continue;
            bool mesh = p.EndsWith(MeshFile.Extension, StringComparison.OrdinalIgnoreCase);
            bool png = p.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            if (!mesh && !png) continue;
            var bytes = readBytes(p);
            // What cannot be decoded here is left to the build, which logs it against the component that names it.
            if (bytes is null) continue;
            if (mesh)
            {
                var data = MeshFile.Decode(System.IO.Path.GetFileNameWithoutExtension(p), bytes, out _);
                if (data is not null) Meshes[p] = data;
            }
            else if (PngCodec.IsPng(bytes))
            {
                try { Textures[p] = PngCodec.Decode(bytes, 4); }
                catch (InvalidDataException) { }
            }
        }
    }
}
