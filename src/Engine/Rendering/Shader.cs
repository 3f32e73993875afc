namespace Engine;

/// <summary>A shader known by name. Drawing code picks its program by <see cref="Name"/>.</summary>
public sealed class Shader : EngineObject
{
    internal Shader(string name) : base(name) { }

    /// <summary>The shader of that name, made on first request, so every name resolves; null for an empty name.</summary>
    public static Shader? Find(string name) => Shaders.ByName(name);
}
