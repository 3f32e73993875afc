using System.Numerics;

namespace Engine;

/// <summary>
/// A text drawn in the 3-D world, laid out like UI text by <see cref="TextLayout"/> and drawn from the same glyph
/// atlas. Its plane is the object's x-y plane; a layout pixel is <see cref="CharacterSize"/> / 10 world units.
/// <see cref="Anchor"/> (0–8, upper left to lower right) places the block on the object's origin and
/// <see cref="Alignment"/> (0 left, 1 centre, 2 right) its lines. Hosts draw it in the 3-D pass of each camera
/// that sees its layer, after the scene geometry and hidden by it, beneath the screen UI (see <see cref="WorldTextDraw"/>).
/// </summary>
public sealed class TextMesh3D : Behaviour
{
    /// <summary>The size laid out and rasterised at when <see cref="FontSize"/> is 0.</summary>
    public const int DefaultFontSize = 13;

    [Serialized] private string m_text = "";
    [Serialized] private Color m_color = Color.White;
    [Serialized] private int m_fontSize;
    [Serialized] private float m_characterSize = 1;
    [Serialized] private int m_alignment;
    [Serialized] private int m_anchor;
    [Serialized] private float m_tabSize = 4;
    [Serialized] private bool m_richText = true;
    [Serialized] private UiFont? m_font;
    internal readonly MeshBuilder m_mesh = new();
    internal bool m_dirty = true;
    private readonly TextLayout m_layout = new();
    private readonly UiText.ColorReader m_colors = new();

    public string Text { get => m_text; set { value ??= ""; if (m_text == value) return; m_text = value; m_dirty = true; } }
    public Color Color { get => m_color; set => m_color = value; }
    public UiFont? Font { get => m_font; set { m_font = value; m_dirty = true; } }
    public FontChain? FontChain { get; set; }
    public int FontSize { get => m_fontSize; set { if (m_fontSize == value) return; m_fontSize = value; m_dirty = true; } }
    public int FontStyle { get; set; }
    public float CharacterSize { get => m_characterSize; set { if (m_characterSize == value) return; m_characterSize = value; m_dirty = true; } }
    public int Alignment { get => m_alignment; set { if (m_alignment == value) return; m_alignment = value; m_dirty = true; } }
    public int Anchor { get => m_anchor; set { if (m_anchor == value) return; m_anchor = value; m_dirty = true; } }
    public float TabSize { get => m_tabSize; set => m_tabSize = value; }
    public bool RichText { get => m_richText; set { if (m_richText == value) return; m_richText = value; m_dirty = true; } }

    /// <summary>The layout of the last build.</summary>
    public TextLayout Layout => m_layout;

    /// <summary>The mesh of the last build, in the object's plane (world units before the object's transform).</summary>
    public MeshBuilder Mesh => m_mesh;

    public int EffectiveFontSize => m_fontSize > 0 ? m_fontSize : DefaultFontSize;

    /// <summary>The block's size in world units before the object's scale, from a layout at the current settings.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Settings(FontChain ?? UiSystem.CurrentOrNull?.DefaultFont);
            var layout = new TextLayout().Rebuild(m_text, s);
            return new Vector2(layout.PreferredWidth, layout.PreferredHeight) * (m_characterSize / 10);
        }
    }

    private TextGenerationSettings Settings(FontChain? chain) => new()
    {
        Font = m_font,
        Chain = chain,
        FontSize = EffectiveFontSize,
        RichText = m_richText,
        LineSpacing = 1,
    };

    internal void Build(FontChain? chain, GlyphAtlas atlas)
    {
        m_mesh.Clear();
        m_dirty = false;
        Page = null;
        m_layout.Rebuild(m_text, Settings(chain));
        if (chain == null) return;
        var colors = m_colors.Read(m_text, m_layout, m_richText);
        float unit = m_characterSize / 10;
        int size = EffectiveFontSize;
        var first = chain.Faces[0];
        float ascent = (float)first.Ascender * size / first.UnitsPerEm;
        float width = m_layout.PreferredWidth, height = m_layout.PreferredHeight;
        int row = Math.Clamp(m_anchor, 0, 8) / 3, col = Math.Clamp(m_anchor, 0, 8) % 3;
        // The anchor point of the block sits on the origin; y runs up from the block's top.
        float left = -width * col * 0.5f, top = height * row * 0.5f;
        var lines = m_layout.Lines;
        int line = 0;
        float lineX = left;
        for (int i = 0; i < m_text.Length; i++)
        {
            while (line + 1 < lines.Count && lines[line + 1].StartCharIdx <= i) line++;
            if (i == lines[line].StartCharIdx) lineX = left + (width - UiText.LineWidth(m_text, m_layout, line)) * Math.Clamp(m_alignment, 0, 2) * 0.5f;
            var c = m_layout.Characters[i];
            int cp = char.IsSurrogatePair(m_text, i) ? char.ConvertToUtf32(m_text[i], m_text[i + 1]) : m_text[i];
            if (c.IsTag || cp < 0x21 || char.IsLowSurrogate(m_text[i])) continue;
            var (face, glyph) = chain.Resolve(cp);
            if (glyph == 0) continue;
            var g = atlas.Get(face, cp, Math.Max(1, (int)MathF.Round(c.Size)));
            // One batch samples one page; a glyph that landed on another is left out.
            if (g.Page == null || (Page != null && g.Page != Page)) continue;
            float baseline = top + c.Position.Y - ascent;
            float x0 = lineX + c.Position.X + g.OffsetX, y1 = baseline + g.OffsetY;
            float ps = g.Page.Size;
            m_mesh.AddRect(Rect.MinMax(x0 * unit, (y1 - g.Height) * unit, (x0 + g.Width) * unit, y1 * unit),
                Rect.MinMax(g.X / ps, 1 - (g.Y + g.Height) / ps, (g.X + g.Width) / ps, 1 - g.Y / ps), colors[i]);
            Page ??= g.Page;
        }
    }

    /// <summary>The glyph page the mesh samples.</summary>
    public GlyphPage? Page { get; private set; }

    protected override void OnEnabled()
    {
        m_dirty = true;
        UiSystem.Of(EngineContext.Current).RegisterWorldText(this);
    }

    protected override void OnDisabled() => UiSystem.CurrentOrNull?.UnregisterWorldText(this);
}
