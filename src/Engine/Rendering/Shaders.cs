using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Shaders by name, and the global shader values and keywords of the current context.</summary>
public static class Shaders
{
    private sealed class State
    {
        public readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
        public readonly Dictionary<string, RenderTexture> Targets = new(StringComparer.Ordinal);
        public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
        public int KeywordVersion;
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

    /// <summary>A global four-float value; colours are kept the same way (r, g, b, a).</summary>
    public static void SetGlobalVector(string name, Vector4 value) => Current.Vectors[name] = value;
    public static Vector4 GetGlobalVector(string name) => Current.Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public static bool HasGlobalVector(string name) => Current.Vectors.ContainsKey(name);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, new Vector4(value.R, value.G, value.B, value.A));
    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>A global texture; null removes it.</summary>
    public static void SetGlobalTexture(string name, Texture2D? texture)
    {
        if (texture is null) Current.Textures.Remove(name);
        else Current.Textures[name] = texture;
    }

    public static Texture2D? GetGlobalTexture(string name) =>
        Current.Textures.TryGetValue(name, out var t) && !t.IsDestroyed ? t : null;

    /// <summary>A global texture that a render texture fills (a pass's result); null removes it.</summary>
    public static void SetGlobalRenderTexture(string name, RenderTexture? texture)
    {
        if (texture is null) Current.Targets.Remove(name);
        else Current.Targets[name] = texture;
    }

    public static RenderTexture? GetGlobalRenderTexture(string name) =>
        Current.Targets.TryGetValue(name, out var t) && !t.IsDestroyed ? t : null;

    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new() { "" };

    /// <summary>The number that stands for a shader value's name within this process (0 for an empty name).</summary>
    public static int PropertyToId(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    /// <summary>The name a property id stands for; empty for 0 or an id never given.</summary>
    public static string IdToName(int id)
    {
        lock (s_ids) return id > 0 && id < s_names.Count ? s_names[id] : "";
    }

    public static void EnableKeyword(string keyword)
    {
        var s = Current;
        if (s.Keywords.Add(keyword)) s.KeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        var s = Current;
        if (s.Keywords.Remove(keyword)) s.KeywordVersion++;
    }

    /// <summary>The highest shader level of detail the programs may use (every level until the game sets one).</summary>
    public static int GlobalMaximumLod
    {
        get => Current.MaximumLod;
        set => Current.MaximumLod = value;
    }

    public static bool IsKeywordEnabled(string keyword) => Current.Keywords.Contains(keyword);

    /// <summary>Grows whenever a global keyword is switched, so a host can re-read the keywords only then.</summary>
    public static int KeywordVersion => Current.KeywordVersion;
}
