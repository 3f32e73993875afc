/*
 * Converts between hue, saturation and value and RGB by splitting the hue circle into six sectors.
 * Both methods are stateless and undo each other, except that grey comes back with hue 0 and black
 * with saturation 0 as well.
 */
using Engine;

namespace Game.Tools;

/// <summary>HSV to RGB and back, each part in [0, 1], for the dye test components.</summary>
public static class Hsv
{
    public static Color ToRgb(float h, float s, float v, float a = 1)
    {
        // The double remainder wraps negative hues too: -0.25 becomes 0.75, then 4.5, which is
        // sector 4 with f = 0.5.
        h = (h % 1 + 1) % 1 * 6;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static (float h, float s, float v) FromRgb(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        float h = 0;
        if (d > 0)
        {
            if (max == c.R) h = (c.G - c.B) / d % 6;
            else if (max == c.G) h = (c.B - c.R) / d + 2;
            else h = (c.R - c.G) / d + 4;
            h /= 6;
            if (h < 0) h += 1;
        }
        return (h, max > 0 ? d / max : 0, max);
    }
}
