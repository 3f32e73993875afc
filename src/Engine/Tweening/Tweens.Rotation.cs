using System.Numerics;

namespace Engine;

// Rotation tweens that turn the shorter way round, and the shortest turn between two angles.
public static partial class Tweens
{
    /// <summary>Turns the transform to the Euler angles (degrees) the shorter way round on each axis.</summary>
    public static Tween RotateShortest(this Transform t, Vector3 toEuler, float duration)
    {
        var from = t.EulerAngles;
        var delta = new Vector3(ShortestDelta(from.X, toEuler.X), ShortestDelta(from.Y, toEuler.Y), ShortestDelta(from.Z, toEuler.Z));
        return Run(t, duration, f => t.EulerAngles = from + delta * f);
    }

    /// <summary>The turn from one angle to another in (−180, 180] degrees.</summary>
    public static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
