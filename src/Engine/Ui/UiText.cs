using System.Numerics;

namespace Engine;

/// <summary>
/// A UI label: its text in a font at a size, laid out by <see cref="TextLayout"/> in its rect with alignment,
/// wrapping and line spacing, and drawn as glyph quads from the glyph atlas rasterised at font size × canvas
/// scale. The mesh holds four vertices per string index (degenerate for tags, spaces and controls) and a final
/// degenerate quad, so code that edits a character's quad finds it at 4 × index; bold's second strokes follow
/// after those. Colour tags colour their glyphs, size tags size them, italic leans them.
/// </summary>
public sealed partial class UiText : UiGraphic
{
    [Serialized] private string m_text = "";
    [Serialized] private UiFont? m_font;
    [Serialized] private FontChain? m_chain;
    [Serialized] private int m_fontSize = 14;
    [Serialized] private bool m_richText = true;
    [Serialized] private TextAnchor m_alignment = TextAnchor.UpperLeft;
    [Serialized] private float m_lineSpacing = 1;
    [Serialized] private HorizontalWrapMode m_horizontal = HorizontalWrapMode.Wrap;
    [Serialized] private VerticalWrapMode m_vertical = VerticalWrapMode.Overflow;
    private readonly TextLayout m_layout = new();
    private readonly List<Color> m_colors = new();
    [ThreadStatic] private static TextLayout? t_measure;
    private readonly List<UiVertex> m_bold = new();
    private readonly List<GlyphPage> m_boldPages = new();
    private readonly ColorReader m_colorReader = new();

    public string Text { get => m_text; set { value ??= ""; if (m_text == value) return; m_text = value; MarkAllDirty(); } }

    /// <summary>Fixed advances for measuring when no face chain is set.</summary>
    public UiFont? Font { get => m_font; set { if (m_font == value) return; m_font = value; MarkAllDirty(); } }

    /// <summary>The faces the text is measured and drawn with; null takes the kit's default chain.</summary>
    public FontChain? FontChain { get => m_chain; set { if (m_chain == value) return; m_chain = value; MarkAllDirty(); } }

    public int FontSize { get => m_fontSize; set { if (m_fontSize == value) return; m_fontSize = value; MarkAllDirty(); } }

    /// <summary>Whether colour, size, bold, italic and quad tags in the text are read as tags.</summary>
    public bool RichText { get => m_richText; set { if (m_richText == value) return; m_richText = value; MarkAllDirty(); } }

    public TextAnchor Alignment { get => m_alignment; set { if (m_alignment == value) return; m_alignment = value; MarkDirty(); } }

    public float LineSpacing { get => m_lineSpacing; set { if (m_lineSpacing == value) return; m_lineSpacing = value; MarkAllDirty(); } }

    public HorizontalWrapMode HorizontalOverflow { get => m_horizontal; set { if (m_horizontal == value) return; m_horizontal = value; MarkAllDirty(); } }

    public VerticalWrapMode VerticalOverflow { get => m_vertical; set { if (m_vertical == value) return; m_vertical = value; MarkDirty(); } }

    /// <summary>The layout of the last mesh build.</summary>
    public TextLayout Layout => m_layout;

    /// <summary>
    /// Where each string index stood in the last mesh build, in the rect's space: its left edge after the line's
    /// alignment, at its line's top. Inline pictures are placed on these.
    /// </summary>
    public IReadOnlyList<Vector2> CharOrigins => m_origins;

    private readonly List<Vector2> m_origins = new();

    /// <summary>The chain the text uses: its own, else the kit's default.</summary>
    public FontChain? EffectiveChain => m_chain ?? UiSystem.CurrentOrNull?.DefaultFont;

    /// <summary>The atlas page of the first glyph drawn, or null.</summary>
    public GlyphPage? GlyphPage => m_pages.Count > 0 ? m_pages[0] : null;

    private readonly List<GlyphPage> m_pages = new();
    private readonly List<GlyphPage?> m_quadPages = new();

    /// <summary>The atlas pages the glyphs lie on, first use first.</summary>
    internal int PageCount => m_pages.Count;

    internal GlyphPage PageAt(int i) => m_pages[i];

    /// <summary>The page a mesh quad samples; after a mesh modifier changed the quads, the first page.</summary>
    internal GlyphPage? QuadPage(int quad) =>
        m_mesh.VertexCount == m_quadPages.Count * 4 && (uint)quad < (uint)m_quadPages.Count ? m_quadPages[quad] : GlyphPage;

    /// <summary>The settings the text is laid out with in a box.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = m_font,
        Chain = m_font?.Bitmap != null ? null : EffectiveChain,
        FontSize = m_fontSize,
        Width = extents.X,
        Height = m_vertical == VerticalWrapMode.Truncate ? extents.Y : 0,
        Wrap = m_horizontal == HorizontalWrapMode.Wrap,
        RichText = m_richText,
        LineSpacing = m_lineSpacing,
    };

    public float PreferredWidth
    {
        get
        {
            var s = GetGenerationSettings(Vector2.Zero);
            s.Wrap = false;
            return (t_measure ??= new TextLayout()).Rebuild(m_text, s).PreferredWidth;
        }
    }

    /// <summary>The height at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var w = RectTransform?.Rect.Width ?? 0;
            var s = GetGenerationSettings(new Vector2(w, 0));
            s.Height = 0;
            return (t_measure ??= new TextLayout()).Rebuild(m_text, s).PreferredHeight;
        }
    }

    protected internal override bool DependsOnCanvasScale => true;

    /// <summary>An art font's picture; plain texts draw from the glyph atlas pages instead.</summary>
    public override Texture2D? MainTexture => m_font?.Bitmap?.Texture;

    protected internal override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        var s = GetGenerationSettings(rect.Size);
        m_layout.Rebuild(m_text, s);
        ReadColors();
        var chain = s.Chain;
        var atlas = UiSystem.CurrentOrNull?.Glyphs;
        float scale = canvasScale > 0 && float.IsFinite(canvasScale) ? canvasScale : 1;
        m_pages.Clear();
        m_quadPages.Clear();
        m_origins.Clear();

        var lines = m_layout.Lines;
        float total = lines.Count == 0 ? 0 : lines[^1].TopY + lines[^1].Height;
        int row = (int)m_alignment / 3, col = (int)m_alignment % 3;
        float top = rect.YMax - (rect.Height - total) * row * 0.5f;
        int visible = m_layout.CharacterCountVisible;
        var first = chain?.Faces[0];
        var bitmap = m_font?.Bitmap;
        m_bold.Clear();
        m_boldPages.Clear();

        int line = 0;
        float lineX = 0, lineAscent = 0;
        for (int i = 0; i < m_text.Length; i++)
        {
            while (line + 1 < lines.Count && lines[line + 1].StartCharIdx <= i) line++;
            if (i == lines[line].StartCharIdx || i == 0)
            {
                lineX = rect.XMin + (rect.Width - LineWidth(line)) * col * 0.5f;
                lineAscent = LineAscent(line, first);
            }
            var info = m_layout.Characters[i];
            var origin = new Vector2(lineX + info.Position.X, top + info.Position.Y);
            if (info.IsTag)
            {
                // A tag's records on one line stand at one place: their degenerate quads go in at once.
                int end = i + 1, lineEnd = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : m_text.Length;
                var chars = m_layout.Characters;
                while (end < lineEnd && chars[end].IsTag && chars[end].Position == info.Position) end++;
                for (int k = i; k < end; k++) m_origins.Add(origin);
                Degenerate(mesh, origin, end - i);
                i = end - 1;
                continue;
            }
            m_origins.Add(origin);
            int cp = CodePointAt(i);
            if (bitmap != null)
            {
                if (info.IsTag || cp < 0x21 || i >= visible || !BitmapQuad(mesh, bitmap, cp, origin, info.Size, m_colors[i])) Degenerate(mesh, origin);
                continue;
            }
            if (info.IsTag || cp < 0x21 || cp == LineBreaker.NoBreakSpace || i >= visible || chain == null || atlas == null)
            {
                Degenerate(mesh, origin);
                continue;
            }
            var (face, glyphIndex) = chain.Resolve(cp);
            int pixelSize = Math.Max(1, (int)MathF.Round(info.Size * scale));
            // A code point no face covers draws nothing (the chain logs it once) rather than a box.
            var g = glyphIndex == 0 ? default : atlas.Get(face, cp, pixelSize);
            if (g.Page == null)
            {
                Degenerate(mesh, origin);
                continue;
            }
            if (!m_pages.Contains(g.Page)) m_pages.Add(g.Page);
            // Every glyph of a line sits on its baseline, the line's tallest ascent below its top.
            float baseline = origin.Y - lineAscent;
            float x0 = origin.X + g.OffsetX / scale, y1 = baseline + g.OffsetY / scale;
            float x1 = x0 + g.Width / scale, y0 = y1 - g.Height / scale;
            float ps = g.Page.Size;
            var color = m_colors[i];
            var uv = Rect.MinMax(g.X / ps, 1 - (g.Y + g.Height) / ps, (g.X + g.Width) / ps, 1 - g.Y / ps);
            // Italic leans the glyph's top right; bold draws it again a little to the right, after the indexed quads.
            float lean = (info.Style & UiFontStyle.Italic) != 0 ? 0.2f : 0;
            var q0 = new UiVertex(new Vector2(x0 + (y0 - baseline) * lean, y0), color, new Vector2(uv.XMin, uv.YMin));
            var q1 = new UiVertex(new Vector2(x0 + (y1 - baseline) * lean, y1), color, new Vector2(uv.XMin, uv.YMax));
            var q2 = new UiVertex(new Vector2(x1 + (y1 - baseline) * lean, y1), color, new Vector2(uv.XMax, uv.YMax));
            var q3 = new UiVertex(new Vector2(x1 + (y0 - baseline) * lean, y0), color, new Vector2(uv.XMax, uv.YMin));
            mesh.AddQuad(q0, q1, q2, q3);
            m_quadPages.Add(g.Page);
            if ((info.Style & UiFontStyle.Bold) != 0)
            {
                var d = new Vector2(Math.Max(1, pixelSize / 16f) / scale, 0);
                q0.Position += d; q1.Position += d; q2.Position += d; q3.Position += d;
                m_bold.Add(q0); m_bold.Add(q1); m_bold.Add(q2); m_bold.Add(q3);
                m_boldPages.Add(g.Page);
            }
        }
        Degenerate(mesh, new Vector2(rect.XMin, top));
        for (int k = 0; k + 3 < m_bold.Count; k += 4)
        {
            mesh.AddQuad(m_bold[k], m_bold[k + 1], m_bold[k + 2], m_bold[k + 3]);
            m_quadPages.Add(m_boldPages[k / 4]);
        }
    }

    /// <summary>The height of a line's tallest character above its baseline: a glyph's ascent at its size, or a quad's size.</summary>
    private float LineAscent(int line, FontFace? face)
    {
        var lines = m_layout.Lines;
        int start = lines[line].StartCharIdx, end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : m_text.Length;
        float unit = face != null ? (float)face.Ascender / face.UnitsPerEm : 1;
        float ascent = m_fontSize * unit;
        for (int i = start; i < end && i < m_layout.Characters.Count; i++)
        {
            var c = m_layout.Characters[i];
            if (c.QuadSize > 0) ascent = Math.Max(ascent, c.QuadSize);
            else if (!c.IsTag) ascent = Math.Max(ascent, c.Size * unit);
        }
        return ascent;
    }

    private float LineWidth(int line) => LineWidth(m_text, m_layout, line);

    /// <summary>How far a laid-out line reaches, leaving out spaces at its end.</summary>
    internal static float LineWidth(string text, TextLayout layout, int line)
    {
        var lines = layout.Lines;
        int start = lines[line].StartCharIdx, end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : text.Length;
        float w = 0;
        for (int i = start; i < end && i < layout.Characters.Count; i++)
        {
            if (text[i] is ' ' or '\n' or '\t' && !layout.Characters[i].IsTag) continue;
            var c = layout.Characters[i];
            w = MathF.Max(w, c.Position.X + c.Advance);
        }
        return w;
    }

    // An art font's glyph at the pen, scaled from the size it was drawn at; false when the font lacks it.
    private bool BitmapQuad(MeshBuilder mesh, BitmapFont font, int cp, Vector2 origin, float size, Color color)
    {
        if (!font.TryGetGlyph(cp, out var g) || g.Width == 0 || g.Height == 0) return false;
        float k = size / font.Size;
        float x0 = origin.X + g.OffsetX * k, y1 = origin.Y - g.OffsetY * k;
        float x1 = x0 + g.Width * k, y0 = y1 - g.Height * k;
        float tw = font.Texture?.Width ?? 1, th = font.Texture?.Height ?? 1;
        var uv = Rect.MinMax(g.X / tw, 1 - (g.Y + g.Height) / th, (g.X + g.Width) / tw, 1 - g.Y / th);
        mesh.AddQuad(new UiVertex(new Vector2(x0, y0), color, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector2(x0, y1), color, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector2(x1, y1), color, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector2(x1, y0), color, new Vector2(uv.XMax, uv.YMin)));
        m_quadPages.Add(null);
        return true;
    }

    private void Degenerate(MeshBuilder mesh, Vector2 at, int count = 1)
    {
        mesh.AddQuads(new UiVertex(at, Color.Clear, Vector2.Zero), count);
        for (int k = 0; k < count; k++) m_quadPages.Add(null);
    }

    private int CodePointAt(int i) => CodePointAt(m_text, i);

    private static int CodePointAt(string text, int i)
    {
        char c = text[i];
        if (char.IsLowSurrogate(c)) return 0;
        return char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[i + 1]) : c;
    }

    private static bool NamedColor(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1, 0.92f, 0.016f),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1, 0.65f, 0),
            "purple" => new Color(0.5f, 0, 0.5f),
            "brown" => new Color(0.65f, 0.16f, 0.16f),
            _ => new Color(-1, 0, 0),
        };
        return c.R >= 0;
    }

    private void ReadColors()
    {
        var colors = m_colorReader.Read(m_text, m_layout, m_richText);
        m_colors.Clear();
        m_colors.AddRange(colors);
    }

    /// <summary>The colour of each string index from the colour tags (white outside them); tags nest.</summary>
    internal sealed class ColorReader
    {
        private readonly List<Color> m_colors = new();
        private readonly Stack<Color> m_stack = new();

        public List<Color> Read(string text, TextLayout layout, bool rich)
        {
            m_colors.Clear();
            m_stack.Clear();
            var current = Color.White;
            var chars = layout.Characters;
            for (int i = 0; i < text.Length; i++)
            {
                if (rich && chars[i].IsTag && text[i] == '<' && (i == 0 || !chars[i - 1].IsTag || text[i - 1] == '>'))
                {
                    int end = text.IndexOf('>', i);
                    var tag = end > i ? text.AsSpan(i + 1, end - i - 1) : default;
                    if (tag.StartsWith("color="))
                    {
                        m_stack.Push(current);
                        var value = tag[6..].Trim('"').ToString();
                        if (Color.TryParseHtml(value, out var c) || NamedColor(value, out c)) current = c;
                    }
                    else if (tag.SequenceEqual("/color") && m_stack.Count > 0) current = m_stack.Pop();
                }
                m_colors.Add(current);
            }
            return m_colors;
        }
    }
}
