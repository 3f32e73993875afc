using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Shaders by name, and the global shader values and keywords of the current context.</summary>
public static class Shaders
{
    private sealed class State
    {
        public readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
        public readonly Dictionary<string, System.Numerics.Vector4> Vectors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture2D?> Textures = new(StringComparer.Ordinal);
        public int MaximumLod = int.MaxValue;
    }

    private static readonly ConditionalWeakTable<EngineContext, State> s_states = new();
    private static State Current => s_states.GetValue(EngineContext.Current, _ => new State());

    public static Shader? ByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = Current;
        if (!s.ByName.TryGetValue(name, out var shader) || shader.IsDestroyed) s.ByName[name] = shader = new Shader(name);
        return shader;
    }

    public static void SetGlobalFloat(string name, float value) => Current.Floats[name] = value;
    public static float GetGlobalFloat(string name) => Current.Floats.TryGetValue(name, out var v) ? v : 0;

    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) => Current.Vectors[name] = value;
    public static System.Numerics.Vector4 GetGlobalVector(string name) => Current.Vectors.TryGetValue(name, out var v) ? v : default;
    public static void SetGlobalTexture(string name, Texture2D? value) => Current.Textures[name] = value;
    public static Texture2D? GetGlobalTexture(string name) => Current.Textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>The highest shader level of detail the programs may use (every level until the game sets one).</summary>
    public static int GlobalMaximumLod
    {
        get => Current.MaximumLod;
        set => Current.MaximumLod = value;
    }

    public static void EnableKeyword(string keyword) => Current.Keywords.Add(keyword);
    public static void DisableKeyword(string keyword) => Current.Keywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => Current.Keywords.Contains(keyword);
}
