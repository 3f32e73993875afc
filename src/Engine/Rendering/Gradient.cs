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
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float f = span > 0 ? (t - a.Time) / span : 1;
            return new Color(a.Color.R + (b.Color.R - a.Color.R) * f, a.Color.G + (b.Color.G - a.Color.G) * f, a.Color.B + (b.Color.B - a.Color.B) * f);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = m_alphaKeys;
        if (keys.Length == 0) return 1;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float f = span > 0 ? (t - a.Time) / span : 1;
            return a.Alpha + (b.Alpha - a.Alpha) * f;
        }
        return keys[^1].Alpha;
    }
}
