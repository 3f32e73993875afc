using Engine;
using Raylib_cs;

namespace Benchmarks;

/// <summary>What raw Raylib needs to draw a UI batch's quads itself: each quad's source and destination rectangles.</summary>
internal static class RawUiQuads
{
    /// <summary>
    /// Adds the batch's quads (six indices each) as texture-pixel sources and y-down screen destinations on a
    /// screen <paramref name="height"/> high, for a texture of the given size; returns how many it added.
    /// </summary>
    public static int Add(UiBatch b, int height, int textureWidth, int textureHeight, List<(Rectangle Source, Rectangle Dest)> into)
    {
        var v = b.Vertices;
        int added = 0;
        for (int q = 0; q + 6 <= b.Indices.Count; q += 6, added++)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
            for (int k = 0; k < 6; k++)
            {
                var p = v[b.Indices[q + k]];
                x0 = MathF.Min(x0, p.Position.X); x1 = MathF.Max(x1, p.Position.X);
                y0 = MathF.Min(y0, p.Position.Y); y1 = MathF.Max(y1, p.Position.Y);
                u0 = MathF.Min(u0, p.Uv.X); u1 = MathF.Max(u1, p.Uv.X);
                v0 = MathF.Min(v0, p.Uv.Y); v1 = MathF.Max(v1, p.Uv.Y);
            }
            var source = new Rectangle(u0 * textureWidth, (1 - v1) * textureHeight, (u1 - u0) * textureWidth, (v1 - v0) * textureHeight);
            into.Add((source, new Rectangle(x0, height - y1, x1 - x0, y1 - y0)));
        }
        return added;
    }

    /// <summary>The Raylib point size at which a face rasterises as our glyph atlas does at a layout size.</summary>
    public static float RaylibSize(FontFace face, float size)
    {
        int faceHeight = face.Ascender - face.Descender;
        return size * (float)(faceHeight > 0 ? faceHeight : face.UnitsPerEm) / face.UnitsPerEm;
    }
}
