using System.Text.Json;

namespace Engine;

/// <summary>One glyph of an art font: its rectangle in the font's picture (pixels, y from the top), where it sits
/// against the pen (x right, y down from the line's top) and how far it moves the pen.</summary>
public readonly record struct BitmapGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// An art font: a picture of its glyphs and where each lies, read from a ".fontsettings" document
/// ({"format":"fontsettings/1","texture":{"asset":…},"size":…,"glyphs":[{"char":"0","x":…,…},…]}). Texts draw
/// it at their font size, the glyphs scaled by size / <see cref="Size"/>.
/// </summary>
public sealed class BitmapFont
{
    public const string Extension = ".fontsettings";
    public const string Format = "fontsettings/1";
    public const int MaxGlyphs = 4096;
    public const int MaxPixels = 8192;

    private readonly Dictionary<int, BitmapGlyph> m_glyphs;

    private BitmapFont(string name, string texturePath, int size, Dictionary<int, BitmapGlyph> glyphs)
    {
        Name = name;
        TexturePath = texturePath;
        Size = size;
        m_glyphs = glyphs;
    }

    public string Name { get; }
    public string TexturePath { get; }

    /// <summary>The pixel size the glyphs were drawn at.</summary>
    public int Size { get; }

    public Texture2D? Texture { get; private set; }
    public int GlyphCount => m_glyphs.Count;

    public bool TryGetGlyph(int codePoint, out BitmapGlyph glyph) => m_glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>
    /// Reads a ".fontsettings" document; null with the reason when it is not one. Glyphs outside the loaded
    /// picture are refused with the document; without a picture the font still measures, and draws nothing.
    /// </summary>
    public static BitmapFont? Read(string name, byte[] bytes, Func<string, Texture2D?>? loadTexture, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return Fail($"not a \"{Format}\" document", out error);
            string texture = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.Object
                && t.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() ?? "" : "";
            if (!Int(root, "size", 1, MaxPixels, out int size)) return Fail("\"size\" must be a whole number from 1 to " + MaxPixels, out error);
            if (!root.TryGetProperty("glyphs", out var list) || list.ValueKind != JsonValueKind.Array) return Fail("\"glyphs\" must be an array", out error);
            if (list.GetArrayLength() > MaxGlyphs) return Fail($"more than {MaxGlyphs} glyphs", out error);
            var glyphs = new Dictionary<int, BitmapGlyph>();
            int i = 0;
            foreach (var g in list.EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("char", out var c) || c.ValueKind != JsonValueKind.String)
                    return Fail($"glyph {i} has no \"char\"", out error);
                var s = c.GetString() ?? "";
                if (s.Length == 0 || s.Length > 2 || (s.Length == 2 && !char.IsSurrogatePair(s[0], s[1])) || (s.Length == 1 && char.IsSurrogate(s[0])))
                    return Fail($"glyph {i}'s \"char\" is not one character", out error);
                int cp = char.ConvertToUtf32(s, 0);
                if (!Int(g, "x", 0, MaxPixels, out int x) || !Int(g, "y", 0, MaxPixels, out int y) || !Int(g, "w", 0, MaxPixels, out int w)
                    || !Int(g, "h", 0, MaxPixels, out int h) || !Int(g, "offsetX", -MaxPixels, MaxPixels, out int ox, 0)
                    || !Int(g, "offsetY", -MaxPixels, MaxPixels, out int oy, 0) || !Int(g, "advance", 0, MaxPixels, out int adv, w))
                    return Fail($"glyph {i} (\"{s}\") has a missing or out-of-range number", out error);
                if (!glyphs.TryAdd(cp, new BitmapGlyph(x, y, w, h, ox, oy, adv))) return Fail($"glyph \"{s}\" is listed twice", out error);
                i++;
            }
            var font = new BitmapFont(name, texture, size, glyphs);
            if (texture.Length > 0 && loadTexture != null && loadTexture(texture) is { } tex)
            {
                foreach (var (cp, g) in glyphs)
                    if (g.X + g.Width > tex.Width || g.Y + g.Height > tex.Height)
                        return Fail($"glyph U+{cp:X4} lies outside its {tex.Width}×{tex.Height} picture", out error);
                font.Texture = tex;
            }
            return font;
        }
        catch (JsonException ex)
        {
            return Fail("malformed JSON: " + ex.Message, out error);
        }
        catch (InvalidOperationException ex)
        {
            // A string that is not valid UTF-8.
            return Fail("malformed text: " + ex.Message, out error);
        }
    }

    /// <summary>The font a text takes: advances per glyph at <see cref="Size"/>, drawing through this font.</summary>
    public UiFont ToUiFont()
    {
        var font = new UiFont(Name, Size, Size * 0.5f) { Bitmap = this };
        foreach (var (cp, g) in m_glyphs)
            if (cp <= char.MaxValue) font.SetAdvance((char)cp, g.Advance);
        return font;
    }

    private static bool Int(JsonElement e, string name, int min, int max, out int value, int? fallback = null)
    {
        value = fallback ?? 0;
        if (!e.TryGetProperty(name, out var p)) return fallback != null;
        return p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value) && value >= min && value <= max;
    }

    private static BitmapFont? Fail(string why, out string error)
    {
        error = why;
        return null;
    }
}
