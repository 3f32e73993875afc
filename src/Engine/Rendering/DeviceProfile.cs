using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>What the drawing device of the current context supports; the headless host answers like the desktop.</summary>
public static class DeviceProfile
{
    private sealed class State
    {
        public bool Instancing = true;
        public bool Rgb565Targets = true;
    }

    private static readonly ConditionalWeakTable<EngineContext, State> s_states = new();
    private static State Current => s_states.GetValue(EngineContext.Current, _ => new State());

    /// <summary>The most matrices one instanced draw takes.</summary>
    public const int MaxInstancesPerDraw = 1023;

    /// <summary>Whether instanced drawing is available; hosts set it at start-up (tests to try the fallback).</summary>
    public static bool SupportsInstancing
    {
        get => Current.Instancing;
        set => Current.Instancing = value;
    }

    /// <summary>Whether render textures of 16-bit RGB565 colour are available; hosts set it (tests to try the fallback).</summary>
    public static bool SupportsRgb565Targets
    {
        get => Current.Rgb565Targets;
        set => Current.Rgb565Targets = value;
    }
}
