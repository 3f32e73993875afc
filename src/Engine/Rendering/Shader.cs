namespace Engine;

/// <summary>A shader known by name. Drawing code picks its program by <see cref="Name"/>.</summary>
public sealed class Shader : EngineObject
{
    internal Shader(string name) : base(name) { }

    /// <summary>The shader of that name, made on first request, so every name resolves; null for an empty name.</summary>
    public static Shader? Find(string name) => Shaders.ByName(name);

    private Dictionary<string, string>? m_tags;

    /// <summary>A tag of the shader (its document's "tags"); null when it has none of that name.</summary>
    public string? GetTag(string tag) => m_tags is not null && m_tags.TryGetValue(tag, out var v) ? v : null;

    public void SetTag(string tag, string value) => (m_tags ??= new(StringComparer.Ordinal))[tag] = value;
}
