namespace Engine;

/// <summary>
/// A colour gradient over 0..1: colour keys and alpha keys, each blended linearly between its neighbours and held
/// flat before the first and after the last key. With no keys of a kind it gives white and alpha 1.
/// </summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(Color Color, float Time);

    public readonly record struct AlphaKey(float Alpha, float Time);

    private ColorKey[] m_colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private AlphaKey[] m_alphaKeys = [new(1, 0), new(1, 1)];

    /// <summary>The colour keys by time; setting them copies and sorts the given keys.</summary>
    public ColorKey[] ColorKeys
    {
        get => (ColorKey[])m_colorKeys.Clone();
        set => m_colorKeys = value is null ? [] : [.. value.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time)];
    }

    public AlphaKey[] AlphaKeys
    {
        get => (AlphaKey[])m_alphaKeys.Clone();
        set => m_alphaKeys = value is null ? [] : [.. value.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time)];
    }

    /// <summary>Takes the other gradient's keys.</summary>
    public void SetKeys(Gradient other)
    {
        m_colorKeys = (ColorKey[])other.m_colorKeys.Clone();
        m_alphaKeys = (AlphaKey[])other.m_alphaKeys.Clone();
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = m_colorKeys;
        if (keys.Length == 0) return Color.White;
        int i = Segment(keys, t, k => k.Time, out float f);
        if (i <= 0 || i >= keys.Length) return keys[Math.Clamp(i, 0, keys.Length - 1)].Color;
        Color a = keys[i - 1].Color, c = keys[i].Color;
        return new Color(a.R + (c.R - a.R) * f, a.G + (c.G - a.G) * f, a.B + (c.B - a.B) * f);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = m_alphaKeys;
        if (keys.Length == 0) return 1;
        int i = Segment(keys, t, k => k.Time, out float f);
        if (i <= 0 || i >= keys.Length) return keys[Math.Clamp(i, 0, keys.Length - 1)].Alpha;
        return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
    }

    /// <summary>
    /// The key that ends the segment holding <paramref name="t"/> (0 before the first key, the count after the last)
    /// and how far along that segment <paramref name="t"/> lies.
    /// </summary>
    private static int Segment<TKey>(TKey[] keys, float t, Func<TKey, float> time, out float f)
    {
        f = 0;
        if (t <= time(keys[0])) return 0;
        for (int i = 1; i < keys.Length; i++)
        {
            float end = time(keys[i]);
            if (t > end) continue;
            float start = time(keys[i - 1]);
            float span = end - start;
            f = span > 0 ? (t - start) / span : 1;
            return i;
        }
        return keys.Length;
    }
}
