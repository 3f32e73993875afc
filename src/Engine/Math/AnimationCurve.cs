namespace Engine;

/// <summary>One key of a curve: a time, a value and the slopes that enter and leave it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent);

/// <summary>
/// A curve through keys joined by cubic Hermite segments (each segment takes the out-tangent of its first key and
/// the in-tangent of its second); before the first key and after the last it holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private CurveKey[] m_keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        m_keys = [.. keys];
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The straight line from (0, 0) to (1, 1), slope 1 at both ends.</summary>
    public static AnimationCurve Linear01() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));

    public IReadOnlyList<CurveKey> Keys => m_keys;

    public float Evaluate(float t)
    {
        var k = m_keys;
        if (k.Length == 0) return 0;
        if (float.IsNaN(t) || t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float s = (t - a.Time) / span, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
