/*
 * Turns a JSON document into a list of shader names with their keywords, and creates the listed
 * shaders ahead of use. Read checks the document, collects its entries and calls the private
 * constructor, after which the list no longer changes. WarmUp then requests each name from
 * Shaders, which registers it in the current engine context.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// A list of shader variants to prepare before they are first drawn ({"format":"svc/1","variants":[{"shader",
/// "keywords":[…]}]}, extension ".shadervariants"). Warming one up resolves every listed shader.
/// </summary>
public sealed class ShaderVariantCollection : EngineObject
{
    public const string Extension = ".shadervariants";

    private readonly List<(string Shader, string[] Keywords)> m_variants;

    private ShaderVariantCollection(string name, List<(string, string[])> variants) : base(name) => m_variants = variants;

    public int VariantCount => m_variants.Count;

    /// <summary>
    /// Names are compared case-sensitively: entries A, A and B give 2 here but 3 in VariantCount.
    /// </summary>
    public int ShaderCount => m_variants.Select(v => v.Shader).Distinct(StringComparer.Ordinal).Count();

    public bool IsWarmedUp { get; private set; }

    public void WarmUp()
    {
        // The results can be dropped because the context's table keeps each shader; an empty name
        // registers nothing.
        foreach (var (shader, _) in m_variants) Shaders.ByName(shader);
        IsWarmedUp = true;
    }

    public static ShaderVariantCollection? Read(string path, byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "a variant collection is one JSON object"; return null; }
            if (!FormatCheck.IsSupported(root, "svc", 1, out error)) return null;
            var list = new List<(string, string[])>();
            // A missing or non-array "variants" gives an empty collection, not an error.
            if (root.TryGetProperty("variants", out var vs) && vs.ValueKind == JsonValueKind.Array)
                foreach (var v in vs.EnumerateArray())
                {
                    // An entry without a string "shader" is skipped and the rest still load.
                    if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("shader", out var s) || s.ValueKind != JsonValueKind.String) continue;
                    var kws = v.TryGetProperty("keywords", out var k) && k.ValueKind == JsonValueKind.Array
                        ? k.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray()
                        : [];
                    list.Add((s.GetString()!, kws));
                }
            // The path only supplies the name; the content comes from the bytes.
            return new ShaderVariantCollection(Path.GetFileNameWithoutExtension(path), list);
        }
        catch (JsonException ex)
        {
            error = "malformed JSON: " + ex.Message;
            return null;
        }
    }
}
