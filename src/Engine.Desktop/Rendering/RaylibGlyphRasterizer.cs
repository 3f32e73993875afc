using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Rasterises one code point of a face with Raylib's CPU font loader, at the pixel size the text shows on screen.
/// Raylib sizes a face by its ascent-to-descent height, so the size asked of it is scaled to give an em of the
/// pixel size, as the layout measures.
/// </summary>
internal sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public bool Rasterize(FontFace face, int codePoint, int pixelSize, out GlyphBitmap glyph)
    {
        glyph = default;
        var data = face.Data;
        if (data.IsEmpty || face.UnitsPerEm <= 0) return false;
        int height = face.Ascender - face.Descender;
        int size = Math.Max(1, (int)MathF.Round(pixelSize * (float)(height > 0 ? height : face.UnitsPerEm) / face.UnitsPerEm));
        int cp = codePoint;
        GlyphInfo* info;
        fixed (byte* bytes = data.Span)
            info = Raylib.LoadFontData(bytes, data.Length, size, &cp, 1, FontType.Default);
        if (info == null) return false;
        try
        {
            var g = info[0];
            var image = g.Image;
            float ascent = (float)face.Ascender * pixelSize / face.UnitsPerEm;
            byte[]? coverage = null;
            int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
            if (w > 0 && h > 0 && image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                coverage = new byte[w * h];
                new ReadOnlySpan<byte>(image.Data, w * h).CopyTo(coverage);
            }
            else w = h = 0;
            // Raylib places the bitmap from the line's top at the face's ascent; ours counts up from the baseline.
            glyph = new GlyphBitmap(w, h, g.OffsetX, (int)MathF.Round(ascent) - g.OffsetY, g.AdvanceX, coverage);
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }
}
