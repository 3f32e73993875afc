using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The scene-wide lighting of the current context: the ambient light and the sun (the directional light the hosts
/// shade with). Headless it is state that tests read; the desktop drawer lights every program with it.
/// </summary>
public static class RenderEnvironment
{
    /// <summary>What the hosts use when no sun is set: a grey ambient under a white sun.</summary>
    public static readonly Color DefaultAmbient = new(0.35f, 0.35f, 0.35f);

    private sealed class State
    {
        public Color Ambient = DefaultAmbient;
        public Light? Sun;
        public Material? Skybox;
        public Color FogColor = Color.White;
        public float FogStart;
        public float FogEnd = 300;
    }

    private static readonly ConditionalWeakTable<EngineContext, State> s_states = new();
    private static State Current => s_states.GetValue(EngineContext.Current, _ => new State());

    public static Color AmbientLight { get => Current.Ambient; set => Current.Ambient = value; }

    /// <summary>The sky material of the scene's settings, for scene components that drive it.</summary>
    public static Material? Skybox { get => Current.Skybox is { IsDestroyed: false } m ? m : null; set => Current.Skybox = value; }

    /// <summary>The engine's own linear fog (colour and distances), kept for scene components; the custom fog is separate.</summary>
    public static Color FogColor { get => Current.FogColor; set => Current.FogColor = value; }
    public static float FogStartDistance { get => Current.FogStart; set => Current.FogStart = value; }
    public static float FogEndDistance { get => Current.FogEnd; set => Current.FogEnd = value; }

    /// <summary>The sun; null (or a destroyed light) shades with the default white sun.</summary>
    public static Light? Sun
    {
        get => Current.Sun is { IsDestroyed: false } sun ? sun : null;
        set => Current.Sun = value;
    }
}
