using System.Numerics;

namespace Engine;

/// <summary>
/// Lays a text out synchronously: one character record per string index (tags of rich text take no room),
/// the lines with their start indices, the visible count and the preferred size. Lines break where
/// <see cref="LineBreaker"/> allows; a word wider than the box breaks where it overflows. Lines run
/// downwards from y = 0 at the top. The result's lists are reused between builds, so a standing label
/// allocates nothing.
/// </summary>
public sealed class TextLayout
{
    public readonly List<UiCharInfo> Characters = new();
    public readonly List<UiLineInfo> Lines = new();

    /// <summary>The characters whose line lies inside the box's height, tags included.</summary>
    public int CharacterCountVisible { get; private set; }

    public float PreferredWidth { get; private set; }
    public float PreferredHeight { get; private set; }

    private readonly List<bool> m_tag = new();
    // The room a quad tag reserves (size × width), on the tag's first index.
    private readonly List<float> m_quad = new();

    public static TextLayout Build(string text, in TextGenerationSettings settings) => new TextLayout().Rebuild(text, settings);

    public TextLayout Rebuild(string? text, in TextGenerationSettings s)
    {
        text ??= "";
        Characters.Clear();
        Lines.Clear();
        MarkTags(text, s.RichText);
        float lineHeight = LineHeight(s);
        float maxWidth = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;

        int lineStart = 0;
        float x = 0, widest = 0;
        int lastBreak = -1;
        float y = 0;
        Lines.Add(new UiLineInfo { StartCharIdx = 0, TopY = 0, Height = lineHeight });
        for (int i = 0; i < text.Length; i++)
        {
            if (i > lineStart && LineBreaker.IsForced(text, i))
            {
                widest = Math.Max(widest, x);
                NewLine(i, ref x, ref y, lineHeight, ref lineStart, ref lastBreak);
            }
            else if (i > lineStart && !m_tag[i] && LineBreaker.CanBreakBefore(text, i)) lastBreak = i;

            float advance = m_tag[i] ? m_quad[i] : text[i] == '\n' ? 0 : Advance(s, text, i);
            if (x + advance > maxWidth && i > lineStart && !IsSpace(text[i]))
            {
                // Move the run since the last break point to the next line; without one, break right here.
                int from = lastBreak > lineStart ? lastBreak : i;
                widest = Math.Max(widest, from > 0 && from - 1 < Characters.Count ? Characters[from - 1].Position.X + Characters[from - 1].Advance : x);
                float shift = from < Characters.Count ? Characters[from].Position.X : x;
                NewLine(from, ref x, ref y, lineHeight, ref lineStart, ref lastBreak);
                for (int k = from; k < Characters.Count; k++)
                {
                    var c = Characters[k];
                    c.Position = new Vector2(c.Position.X - shift, -y);
                    Characters[k] = c;
                    x = c.Position.X + c.Advance;
                }
            }
            Characters.Add(new UiCharInfo { Position = new Vector2(x, -y), Advance = advance, IsTag = m_tag[i] });
            x += advance;
        }
        widest = Math.Max(widest, x);
        PreferredWidth = widest;
        PreferredHeight = Lines.Count * lineHeight;

        CharacterCountVisible = text.Length;
        if (s.Height > 0)
        {
            for (int l = 0; l < Lines.Count; l++)
            {
                if (Lines[l].TopY + Lines[l].Height <= s.Height + 0.001f) continue;
                CharacterCountVisible = Lines[l].StartCharIdx;
                break;
            }
        }
        return this;
    }

    private void NewLine(int start, ref float x, ref float y, float lineHeight, ref int lineStart, ref int lastBreak)
    {
        y += lineHeight;
        x = 0;
        lineStart = start;
        lastBreak = -1;
        Lines.Add(new UiLineInfo { StartCharIdx = start, TopY = y, Height = lineHeight });
    }

    private static bool IsSpace(char c) => c is ' ' or '\t';

    private static float Advance(in TextGenerationSettings s, string text, int i)
    {
        char c = text[i];
        if (s.Chain != null)
        {
            // A pair of surrogates is one character: its advance sits on the first half.
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return 0;
            int cp = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[i + 1]) : c;
            return s.Chain.Advance(cp, s.FontSize);
        }
        return s.Font == null ? s.FontSize * 0.5f : s.Font.GetAdvance(c, s.FontSize);
    }

    public static float LineHeight(in TextGenerationSettings s)
    {
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1;
        return MathF.Round((s.Chain != null ? s.Chain.LineHeight(s.FontSize) : s.FontSize * 1.2f) * spacing);
    }

    /// <summary>Marks the string indices inside the tags rich text reads: color, size, b, i and quad.</summary>
    private void MarkTags(string text, bool rich)
    {
        m_tag.Clear();
        m_quad.Clear();
        for (int i = 0; i < text.Length; i++) { m_tag.Add(false); m_quad.Add(0); }
        if (!rich) return;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            if (!IsTag(text.AsSpan(i + 1, end - i - 1))) continue;
            for (int k = i; k <= end; k++) m_tag[k] = true;
            if (text.AsSpan(i + 1).StartsWith("quad")) m_quad[i] = QuadAdvance(text.AsSpan(i + 1, end - i - 1));
            i = end;
        }
    }

    /// <summary>size × width of a quad tag's attributes ("quad name=x size=20 width=2 /"); 0 when either is missing or bad.</summary>
    private static float QuadAdvance(ReadOnlySpan<char> inner)
    {
        float size = Attribute(inner, "size"), width = Attribute(inner, "width");
        float a = size * width;
        return float.IsFinite(a) && a > 0 ? Math.Min(a, 100000) : 0;
    }

    private static float Attribute(ReadOnlySpan<char> inner, string name)
    {
        for (int at = inner.IndexOf(name); at >= 0; )
        {
            int after = at + name.Length;
            bool starts = at == 0 || inner[at - 1] == ' ';
            if (starts && after < inner.Length && inner[after] == '=')
            {
                var rest = inner[(after + 1)..].TrimStart('"');
                int len = 0;
                while (len < rest.Length && (char.IsAsciiDigit(rest[len]) || rest[len] is '.' or '-')) len++;
                return float.TryParse(rest[..len], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
            }
            int next = inner[(at + 1)..].IndexOf(name);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return 0;
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.StartsWith("/")) inner = inner[1..];
        foreach (var name in s_tags)
        {
            if (!inner.StartsWith(name)) continue;
            if (inner.Length == name.Length || inner[name.Length] is '=' or ' ' or '/') return true;
        }
        return false;
    }

    private static readonly string[] s_tags = ["color", "size", "b", "i", "quad"];
}
