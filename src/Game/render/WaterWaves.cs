using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>The wave animation every water component runs each frame: the material's wave offset follows the time.</summary>
public static class WaterWaves
{
    public const string WaveSpeed = "_WaveSpeed";
    public const string WaveScale = "_WaveScale";
    public const string WaveOffset = "_WaveOffset";

    /// <summary>Writes frac(speed × (seconds ÷ 20) × scale), component by component, as the material's wave offset.</summary>
    public static void Animate(Renderer? renderer, double seconds)
    {
        if (!EngineObject.IsAlive(renderer)) return;
        var material = renderer.SharedMaterial;
        if (!EngineObject.IsAlive(material)) return;
        material.SetVector(WaveOffset, Offset(material.GetVector(WaveSpeed), material.GetFloat(WaveScale), seconds));
    }

    /// <summary>The offset at <paramref name="seconds"/>, each component in [0, 1).</summary>
    public static Vector4 Offset(Vector4 speed, float scale, double seconds)
    {
        double t = seconds / 20.0;
        return new Vector4(Wrap(speed.X * t * scale), Wrap(speed.Y * t * scale), Wrap(speed.Z * t * scale), Wrap(speed.W * t * scale));
    }

    private static float Wrap(double x)
    {
        if (!double.IsFinite(x)) return 0;
        // A fraction just below one rounds up to 1 as a float, which the wrap must not give.
        float f = (float)(x - Math.Floor(x));
        return f >= 1f || f < 0f ? 0f : f;
    }
}
