using System.Numerics;

namespace Engine;

/// <summary>The engine's shared random source, seeded from the host configuration; main thread only.</summary>
public static class EngineRandom
{
    private static Random R => EngineContext.Current.Random;

    /// <summary>Reseeds the current context's generator.</summary>
    public static void Seed(int seed) => EngineContext.Current.Random = new Random(seed);

    /// <summary>In [0, 1).</summary>
    public static float Value => (float)R.NextDouble();

    /// <summary>Floats: [min, max]. </summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    /// <summary>Integers: [min, max), or min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            double a = R.NextDouble() * Math.PI * 2, r = Math.Sqrt(R.NextDouble());
            return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
