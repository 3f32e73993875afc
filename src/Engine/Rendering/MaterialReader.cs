/*
 * Turns the bytes of a JSON material into a Material in one pass through Read. The format check
 * comes first, then the shader, then each section is applied to the new material in turn. Props
 * yields a section's members, while Numbers, At and TryColor turn JSON values into floats, vectors
 * and colours. The first bad queue, float, colour or vector ends the read with null and a reason,
 * so a half-filled material is not returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads our material files: {"format":"mat/1","shader","queue","keywords":[],"floats":{},"colors":{},
/// "vectors":{},"textures":{"_MainTex":{"path"}},"tags":{}}. Colours are [r, g, b, a] or "#RRGGBB[AA]", vectors
/// [x, y, z, w]. A malformed file is refused with the reason; a texture that cannot load stays empty.
/// </summary>
public static class MaterialReader
{
    /// <summary>
    /// Judges by the first 256 bytes without parsing: a brace must come first after any byte-order
    /// mark or blanks, and a quoted text starting with mat/ must appear within that stretch. A
    /// format entry further in is not seen.
    /// </summary>
    public static bool LooksLikeMaterial(byte[] bytes)
    {
        var head = System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 256));
        return head.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('{') && head.Contains("\"mat/", StringComparison.Ordinal);
    }

    public static Material? Read(string path, byte[] bytes, Func<string, Texture2D?> loadTexture, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "a material file holds one JSON object"; return null; }
            if (!FormatCheck.IsSupported(root, "mat", 1, out error)) return null;
            var shaderName = JsonValues.GetString(root, "shader") ?? "Standard";
            var m = new Material(Shaders.ByName(shaderName), Path.GetFileNameWithoutExtension(path));
            if (JsonValues.TryGetProperty(root, "queue", out var q))
            {
                if (!JsonValues.TryGetInt32(q, out var queue)) { error = "\"queue\" is not a whole number"; return null; }
                m.RenderQueue = queue;
            }
            // Keywords and tags are lenient: an entry for which GetString gives null is skipped,
            // whereas a bad number in the sections below ends the read.
            if (JsonValues.TryGetProperty(root, "keywords", out var kws) && kws.ValueKind == JsonValueKind.Array)
                foreach (var k in kws.EnumerateArray())
                    if (JsonValues.GetString(k) is { } keyword) m.EnableKeyword(keyword);
            foreach (var (name, v) in Props(root, "tags"))
                if (JsonValues.GetString(v) is { } tag) m.SetOverrideTag(name, tag);
            foreach (var (name, v) in Props(root, "floats"))
            {
                if (!JsonValues.TryGetSingle(v, out var f)) { error = $"float \"{name}\" is not a number"; return null; }
                m.SetFloat(name, f);
            }
            foreach (var (name, v) in Props(root, "colors"))
            {
                if (!TryColor(v, out var c)) { error = $"colour \"{name}\" is not [r, g, b, a] or an HTML colour"; return null; }
                m.SetColor(name, c);
            }
            foreach (var (name, v) in Props(root, "vectors"))
            {
                var n = Numbers(v);
                if (n == null) { error = $"vector \"{name}\" is not a list of numbers"; return null; }
                // Missing components become 0 and surplus ones are dropped: [1, 2] gives (1, 2, 0,
                // 0).
                m.SetVector(name, new Vector4(At(n, 0), At(n, 1), At(n, 2), At(n, 3)));
            }
            foreach (var (name, v) in Props(root, "textures"))
            {
                var texPath = JsonValues.GetString(v, "path");
                // A missing or empty path still sets the slot, to null, without calling
                // loadTexture.
                m.SetTexture(name, string.IsNullOrEmpty(texPath) ? null : loadTexture(texPath));
            }
            return m;
        }
        catch (JsonException ex)
        {
            error = $"not valid JSON: {ex.Message}";
            return null;
        }
    }

    private static IEnumerable<(string, JsonElement)> Props(JsonElement root, string name)
    {
        // An absent section yields no members, which is what makes each section optional.
        return JsonValues.TryGetProperty(root, name, out var obj) ? JsonValues.Members(obj) : [];
    }

    private static float[]? Numbers(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var list = new List<float>();
        foreach (var e in v.EnumerateArray())
        {
            // One entry that is not a number rejects the whole list; an empty array gives an empty
            // result, not null.
            if (!JsonValues.TryGetSingle(e, out var f)) return null;
            list.Add(f);
        }
        return list.ToArray();
    }

    private static float At(float[] n, int i) => i < n.Length ? n[i] : 0;

    private static bool TryColor(JsonElement v, out Color c)
    {
        c = default;
        if (v.ValueKind == JsonValueKind.String) return Color.TryParseHtml(JsonValues.GetString(v), out c);
        var n = Numbers(v);
        if (n == null || n.Length < 3) return false;
        // Alpha is optional: [1, 0, 0] becomes opaque red (1, 0, 0, 1), and entries past the
        // fourth are ignored.
        c = new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1);
        return true;
    }
}
