using System.Numerics;

namespace Engine;

// Blends of colours and vectors that a tween's fraction drives, and the kill of a blend that a newer one replaces.
public static partial class Tweens
{
    public static Color Lerp(Color a, Color b, float f) =>
        new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);

    public static float Lerp(float a, float b, float f) => a + (b - a) * f;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float f) => Vector4.Lerp(a, b, f);

    /// <summary>
    /// Starts a blend from 0 to 1, first killing <paramref name="running"/> (jumping it to its end when
    /// <paramref name="finishRunning"/>). A duration of 0 or less applies the end at once and gives null.
    /// </summary>
    public static Tween? Blend(ref Tween? running, object? target, float duration, Action<float> apply, bool finishRunning = false)
    {
        running?.Stop(finishRunning);
        running = null;
        if (!(duration > 0))
        {
            apply(1);
            return null;
        }
        running = Run(target, duration, apply);
        return running;
    }
}
