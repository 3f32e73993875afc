namespace ContentGen;

/// <summary>
/// Draws one atlas sprite: a rounded rectangle with an edge of its own colour, or a vertical gradient, into an
/// RGBA buffer whose first row is the texture's top. Integer arithmetic only, so the bytes are the same anywhere.
/// </summary>
public static class UiAtlasPainter
{
    /// <summary>Colours are 0xRRGGBBAA; a gradient runs from <paramref name="Fill"/> at the bottom to <paramref name="Edge"/> at the top.</summary>
    public sealed record Style(uint Fill, uint Edge, int EdgeWidth, int Radius, bool Gradient = false, bool Arrow = false);

    /// <summary>Paints the sprite whose rect (x, y from the bottom-left, w, h) lies inside a <paramref name="size"/>² texture.</summary>
    public static void Paint(byte[] rgba, int size, int x, int y, int w, int h, Style style)
    {
        for (int py = 0; py < h; py++)
        {
            int row = size - 1 - (y + py);
            for (int px = 0; px < w; px++)
            {
                uint colour = style.Gradient ? Mix(style.Fill, style.Edge, py, h - 1) : style.Arrow ? ArrowUp(px, py, w, h, style) : Shape(px, py, w, h, style);
                int at = (row * size + x + px) * 4;
                rgba[at] = (byte)(colour >> 24);
                rgba[at + 1] = (byte)(colour >> 16);
                rgba[at + 2] = (byte)(colour >> 8);
                rgba[at + 3] = (byte)colour;
            }
        }
    }

    private static uint Shape(int px, int py, int w, int h, Style s)
    {
        // Distance inward from the nearest side, with corners cut round: outside the radius is transparent.
        int r = s.Radius;
        int cx = px < r ? r - px : px >= w - r ? px - (w - 1 - r) : 0;
        int cy = py < r ? r - py : py >= h - r ? py - (h - 1 - r) : 0;
        int inside;
        if (cx > 0 && cy > 0)
        {
            int d2 = cx * cx + cy * cy;
            if (d2 > r * r) return 0;
            inside = r - ISqrt(d2);
        }
        else
        {
            inside = Math.Min(Math.Min(px, w - 1 - px), Math.Min(py, h - 1 - py));
        }
        return inside < s.EdgeWidth ? s.Edge : s.Fill;
    }

    // A triangle pointing up: its half-width shrinks from the whole at the bottom row to none at the top.
    private static uint ArrowUp(int px, int py, int w, int h, Style s)
    {
        int half = w * (h - 1 - py) / (2 * Math.Max(1, h - 1));
        int fromMiddle = Math.Abs(2 * px + 1 - w) / 2;
        return fromMiddle <= half ? s.Fill : 0;
    }

    private static uint Mix(uint a, uint b, int t, int of)
    {
        if (of <= 0) return a;
        uint result = 0;
        for (int shift = 24; shift >= 0; shift -= 8)
        {
            int ca = (int)(a >> shift) & 0xFF, cb = (int)(b >> shift) & 0xFF;
            result |= (uint)(ca + (cb - ca) * t / of) << shift;
        }
        return result;
    }

    private static int ISqrt(int n)
    {
        int r = 0;
        while ((r + 1) * (r + 1) <= n) r++;
        return r;
    }
}
