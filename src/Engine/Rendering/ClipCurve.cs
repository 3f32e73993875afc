namespace Engine;

public enum ClipProperty
{
    Position,
    Euler,
    Scale,
}

/// <summary>One key of a curve: time, value and the in and out slopes (value per second).</summary>
public readonly record struct ClipKey(float Time, float Value, float InSlope, float OutSlope);

/// <summary>A cubic Hermite curve over one axis of a node's local position, Euler angles or scale.</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, ClipProperty target, int axis, ClipKey[] keys)
    {
        Path = path;
        Target = target;
        Axis = axis;
        Keys = keys;
    }

    /// <summary>The node under the sampled object, as "a/b" names of children; empty for the object itself.</summary>
    public string Path { get; }
    public ClipProperty Target { get; }
    /// <summary>0 x, 1 y, 2 z.</summary>
    public int Axis { get; }
    /// <summary>Keys in time order.</summary>
    public ClipKey[] Keys { get; }

    /// <summary>The value at <paramref name="t"/>; before the first key and after the last the end values hold.</summary>
    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float s = (t - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutSlope
            + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InSlope;
    }
}

/// <summary>A timed call: the method <see cref="Function"/> of the player's object's behaviours, with a text argument.</summary>
public readonly record struct ClipEvent(float Time, string Function, string Argument);
