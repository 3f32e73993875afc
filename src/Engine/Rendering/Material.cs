using System.Numerics;

namespace Engine;

/// <summary>A shader with its property values and keywords.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);

    public Material(Shader? shader, string name = "Material") : base(name) => Shader = shader;

    /// <summary>A copy with every value and keyword.</summary>
    public Material(Material source) : base(source.Name)
    {
        Shader = source.Shader;
        RenderQueue = source.m_renderQueue;
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_colors) m_colors[kv.Key] = kv.Value;
        foreach (var kv in source.m_vectors) m_vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_textures) m_textures[kv.Key] = kv.Value;
        if (source.m_targets is not null) m_targets = new(source.m_targets, StringComparer.Ordinal);
        if (source.m_tags is not null) m_tags = new(source.m_tags, StringComparer.Ordinal);
        m_keywords.UnionWith(source.m_keywords);
        DepthOnly = source.DepthOnly;
        m_disabledPasses.UnionWith(source.m_disabledPasses);
    }

    private readonly HashSet<string> m_disabledPasses = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Switches a named pass (such as the outline) on or off; every pass is on until switched off.</summary>
    public void SetPassEnabled(string pass, bool enabled)
    {
        if (enabled) m_disabledPasses.Remove(pass);
        else m_disabledPasses.Add(pass);
    }

    public bool GetPassEnabled(string pass) => !m_disabledPasses.Contains(pass);

    private Shader? m_shader;

    public Shader? Shader
    {
        get => m_shader;
        set { m_shader = value; m_version++; }
    }

    /// <summary>Bumped by every change of the shader or a value, so a drawer re-reads only a changed material.</summary>
    internal int m_version;

    /// <summary>Writes depth only: what it covers hides what is drawn behind it later, and shows no colour of its own.</summary>
    public bool DepthOnly { get; set; }

    private int m_renderQueue = -1;

    /// <summary>Draw order; −1 takes the shader's (2000, opaque).</summary>
    public int RenderQueue
    {
        get => m_renderQueue < 0 ? 2000 : m_renderQueue;
        set => m_renderQueue = value;
    }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool HasProperty(string name) =>
        m_floats.ContainsKey(name) || m_colors.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public void SetFloat(string name, float value) { m_floats[name] = value; m_version++; }
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0;
    public void SetColor(string name, Color value) { m_colors[name] = value; m_version++; }
    public Color GetColor(string name) => m_colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetVector(string name, Vector4 value) { m_vectors[name] = value; m_version++; }
    public Vector4 GetVector(string name) => m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetTexture(string name, Texture2D? value) { m_textures[name] = value; m_version++; }
    public Texture2D? GetTexture(string name) => m_textures.TryGetValue(name, out var v) ? v : null;

    public void EnableKeyword(string keyword) => m_keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_keywords.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => m_keywords;

    private Dictionary<string, RenderTexture?>? m_targets;
    private Dictionary<string, string>? m_tags;

    /// <summary>Shows what a camera drew into <paramref name="value"/> under a texture property (null clears it).</summary>
    public void SetRenderTexture(string name, RenderTexture? value)
    {
        (m_targets ??= new(StringComparer.Ordinal))[name] = value;
        m_version++;
    }

    /// <summary>The render texture set under a texture property; null when none is (or it is gone).</summary>
    public RenderTexture? GetRenderTexture(string name) =>
        m_targets is not null && m_targets.TryGetValue(name, out var v) && IsAlive(v) ? v : null;

    /// <summary>A tag this material answers in place of its shader's (our material files' "tags").</summary>
    public void SetOverrideTag(string tag, string value) => (m_tags ??= new(StringComparer.Ordinal))[tag] = value;

    /// <summary>The material's own tag, else its shader's, else <paramref name="defaultValue"/>.</summary>
    public string GetTag(string tag, string defaultValue = "")
    {
        if (m_tags is not null && m_tags.TryGetValue(tag, out var own)) return own;
        return IsAlive(Shader) && Shader.GetTag(tag) is { } v ? v : defaultValue;
    }
}
