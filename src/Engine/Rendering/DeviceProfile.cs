using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>What the drawing device of the current context supports; the headless host answers like the desktop.</summary>
public static class DeviceProfile
{
    private sealed class State
    {
        public bool Instancing = true;
        public bool Rgb565Targets = true;
        // rlgl makes half-float colour targets on every GL 3.3 device; the other float formats are not made.
        public bool HalfFloatTargets = true;
        public bool FloatTargets;
        public bool PackedFloatTargets;
        // rlgl makes single-channel half-float targets on GL 3.3 as well.
        public bool SingleHalfTargets = true;
        public bool? Desktop;
        public string? Model;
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

    /// <summary>Whether render textures of 16-bit float RGBA are available.</summary>
    public static bool SupportsHalfFloatTargets
    {
        get => Current.HalfFloatTargets;
        set => Current.HalfFloatTargets = value;
    }

    /// <summary>Whether render textures of 32-bit float RGBA are available.</summary>
    public static bool SupportsFloatTargets
    {
        get => Current.FloatTargets;
        set => Current.FloatTargets = value;
    }

    /// <summary>Whether render textures of packed float RGB (11, 11, 10 bits) are available.</summary>
    public static bool SupportsPackedFloatTargets
    {
        get => Current.PackedFloatTargets;
        set => Current.PackedFloatTargets = value;
    }

    /// <summary>Whether render textures of one 16-bit float channel are available.</summary>
    public static bool SupportsSingleHalfTargets
    {
        get => Current.SingleHalfTargets;
        set => Current.SingleHalfTargets = value;
    }

    /// <summary>Whether the device can draw into a texture of <paramref name="format"/>.</summary>
    public static bool SupportsTarget(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.RGBA8 => true,
        RenderTextureFormat.RGB565 => SupportsRgb565Targets,
        RenderTextureFormat.RGBAHalf => SupportsHalfFloatTargets,
        RenderTextureFormat.RGBAFloat => SupportsFloatTargets,
        RenderTextureFormat.R11G11B10F => SupportsPackedFloatTargets,
        RenderTextureFormat.RHalf => SupportsSingleHalfTargets,
        _ => false,
    };

    /// <summary>The device's model name, from the host's settings unless a test sets another.</summary>
    public static string Model
    {
        get => Current.Model ?? EngineContext.Current.Config.DeviceModel;
        set => Current.Model = value;
    }

    /// <summary>Whether the device is a desktop computer: from the host's settings unless a test sets it.</summary>
    public static bool IsDesktop
    {
        get => Current.Desktop ?? EngineContext.Current.Config.IsDesktop;
        set => Current.Desktop = value;
    }
}
