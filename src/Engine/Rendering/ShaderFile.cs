using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads our ".shader" documents ({"name", "tags", "properties", "passes": […]}): the shader is known by its
/// "name", so loading one registers that name and <see cref="Shader.Find"/> returns the same object.
/// </summary>
public static class ShaderFile
{
    public const string Extension = ".shader";

    public static Shader? Read(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonValues.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
            {
                error = "a shader document is an object with a \"name\"";
                return null;
            }
            var shader = Shaders.ByName(n.GetString()!)!;
            if (root.TryGetProperty("tags", out var tags) && tags.ValueKind == JsonValueKind.Object)
                foreach (var t in tags.EnumerateObject())
                    if (t.Value.ValueKind == JsonValueKind.String) shader.SetTag(t.Name, t.Value.GetString()!);
            return shader;
        }
        catch (JsonException ex)
        {
            error = "malformed JSON: " + ex.Message;
            return null;
        }
    }
}
