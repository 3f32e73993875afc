namespace Engine;

/// <summary>
/// A glyph drawn at a pixel size: its coverage bitmap (one byte a pixel, rows top down; null where only the space
/// is known), the bitmap's offset from the pen's left edge, the height of its top row above the baseline, and the advance,
/// all in pixels at an em of the pixel size.
/// </summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, float Advance, byte[]? Coverage);

/// <summary>Draws one code point of a face at a pixel size; the desktop does it with Raylib's CPU font loader.</summary>
public interface IGlyphRasterizer
{
    bool Rasterize(FontFace face, int codePoint, int pixelSize, out GlyphBitmap glyph);
}
