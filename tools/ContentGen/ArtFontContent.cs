/*
 * Draws the damage number fonts from cell patterns and writes a picture and a settings file for
 * each. Generate paints the glyphs side by side with Paint, which sets pixels through Put, and
 * Settings then describes where each glyph lies. Both walk Glyphs by index and step by the same
 * cell width, so the order of Glyphs and the cell size tie picture and settings together.
 */
using System.Text.Json;
using Engine;

namespace ContentGen;

/// <summary>
/// The damage numbers' art fonts: digits, "+", "-" and "," drawn by code as blocky outlined glyphs, one picture
/// and one ".fontsettings" per font. "art_font2_fs" (gold, numbers on friends), "art_font6_fs" (red, numbers on
/// foes) and the mid font "art_font_mid_fs" (green, heals).
/// </summary>
public static class ArtFontContent
{
    public const string Folder = "Assets/Res/ui/font";
    /// <summary>
    /// In pixels: the side of one lit block, the border around it, and the font size written to the
    /// settings.
    /// </summary>
    public const int Block = 5, Outline = 3, GlyphSize = 48;

    /// <summary>
    /// Colours are 0xRRGGBBAA.
    /// </summary>
    private static readonly (string Name, uint Fill, uint Edge)[] Fonts =
    [
        ("art_font2_fs", 0xFFD24AFF, 0x4A2A00FF),
        ("art_font6_fs", 0xFF5040FF, 0x3A0000FF),
        ("art_font_mid_fs", 0x6CF06CFF, 0x003A10FF),
    ];

    // 5 × 7 cells per glyph, rows from the top.
    private static readonly (char Char, string[] Rows)[] Glyphs =
    [
        ('0', [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."]),
        ('1', ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."]),
        ('2', [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"]),
        ('3', ["####.", "....#", "....#", ".###.", "....#", "....#", "####."]),
        ('4', ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."]),
        ('5', ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."]),
        ('6', [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."]),
        ('7', ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."]),
        ('8', [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."]),
        ('9', [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."]),
        ('+', [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."]),
        ('-', [".....", ".....", ".....", "#####", ".....", ".....", "....."]),
        (',', [".....", ".....", ".....", ".....", ".....", "..#..", ".#..."]),
    ];

    public static void Generate(OutputSet output)
    {
        foreach (var (name, fill, edge) in Fonts)
        {
            // 5 * 5 + 2 * 3 = 31 pixels. The 13 glyphs take 403 of the 512 columns, and their
            // height of 41 fits into 64; more glyphs or larger blocks must still fit, as Put drops
            // what falls outside.
            int cell = 5 * Block + 2 * Outline;
            int width = 512, height = 64;
            var px = new byte[width * height * 4];
            for (int i = 0; i < Glyphs.Length; i++) Paint(px, width, i * cell, 0, Glyphs[i].Rows, fill, edge);
            output.Add($"{Folder}/{name}.png", PngCodec.Encode(px, width, height, 4));
            output.Add($"{Folder}/{name}{BitmapFont.Extension}", Settings(name, cell));
        }
    }

    /// <summary>
    /// Two passes are needed because a block's outline reaches into its neighbours and would cover
    /// their fill if both were drawn together. The outline stays within the glyph's own cell: the
    /// last column's block starts at 3 + 4 * 5 = 23 and its outline ends before 23 + 5 + 3 = 31.
    /// </summary>
    private static void Paint(byte[] px, int width, int x0, int y0, string[] rows, uint fill, uint edge)
    {
        // The outline first, every lit block grown by the outline width, then the fill over it.
        for (int pass = 0; pass < 2; pass++)
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] != '#') continue;
                    int grow = pass == 0 ? Outline : 0;
                    int bx = x0 + Outline + c * Block, by = y0 + Outline + r * Block;
                    for (int y = by - grow; y < by + Block + grow; y++)
                        for (int x = bx - grow; x < bx + Block + grow; x++)
                            Put(px, width, x, y, pass == 0 ? edge : Shade(fill, r, rows.Length));
                }
    }

    // Lighter at the top, for a little relief.
    private static uint Shade(uint rgba, int row, int rows)
    {
        // Falls from 1.15 in the top row through 1 in the middle to 0.85 at the bottom. The clamp
        // in Ch is needed at the top, where 255 would become 293. Alpha is left as it is.
        float k = 1.15f - 0.3f * row / Math.Max(1, rows - 1);
        byte Ch(int shift) => (byte)Math.Clamp((int)(((rgba >> shift) & 0xFF) * k), 0, 255);
        return (uint)(Ch(24) << 24 | Ch(16) << 16 | Ch(8) << 8) | (rgba & 0xFF);
    }

    private static void Put(byte[] px, int width, int x, int y, uint rgba)
    {
        // Without the test on x, a pixel beyond the right edge would land at the start of the next
        // row.
        if (x < 0 || y < 0 || x >= width || y * width * 4 >= px.Length) return;
        int i = (y * width + x) * 4;
        px[i] = (byte)(rgba >> 24);
        px[i + 1] = (byte)(rgba >> 16);
        px[i + 2] = (byte)(rgba >> 8);
        px[i + 3] = (byte)rgba;
    }

    /// <summary>
    /// Writes the JSON that locates each glyph in the picture; "+", at index 10, starts at x = 310.
    /// </summary>
    private static byte[] Settings(string name, int cell)
    {
        int height = 7 * Block + 2 * Outline;
        return UiAtlasFamily.Json(w =>
        {
            w.WriteString("format", BitmapFont.Format);
            w.WriteStartObject("texture");
            w.WriteString("asset", $"{Folder}/{name}.png");
            w.WriteEndObject();
            w.WriteNumber("size", GlyphSize);
            w.WriteStartArray("glyphs");
            for (int i = 0; i < Glyphs.Length; i++)
            {
                w.WriteStartObject();
                w.WriteString("char", Glyphs[i].Char.ToString());
                w.WriteNumber("x", i * cell);
                w.WriteNumber("y", 0);
                w.WriteNumber("w", cell);
                w.WriteNumber("h", height);
                // (48 - 41) / 2 gives 3 in whole numbers, which centres the glyph within the font
                // size.
                w.WriteNumber("offsetY", (GlyphSize - height) / 2);
                // 31 - 3 = 28, less than the glyph's width, so the outlines of neighbouring
                // characters overlap instead of standing side by side.
                w.WriteNumber("advance", cell - Outline);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }
}
