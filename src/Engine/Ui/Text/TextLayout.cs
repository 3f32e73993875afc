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

    // What the rich-text tags give each string index, in one buffer reused between builds.
    private Mark[] m_marks = [];
    private float m_baseSize;
    private readonly Stack<float> m_sizes = new();
    private const float MaxSize = 500;

    public static TextLayout Build(string text, in TextGenerationSettings settings) => new TextLayout().Rebuild(text, settings);

    public TextLayout Rebuild(string? text, in TextGenerationSettings s)
    {
        text ??= "";
        Characters.Clear();
        Lines.Clear();
        MarkTags(text, s.RichText, s.FontSize);
        var marks = m_marks.AsSpan(0, text.Length);
        if (Characters.Capacity < text.Length) Characters.Capacity = text.Length;
        float maxWidth = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;

        int lineStart = 0;
        float x = 0, widest = 0;
        int lastBreak = -1;
        // Breaks are read between visible characters, so tags between two letters change nothing: the letter
        // before the tags decides, and the tags stay at the end of the line they close.
        char prevShown = '\0';
        int restUntil = -1;
        Lines.Add(new UiLineInfo { StartCharIdx = 0 });
        for (int i = 0; i < text.Length; i++)
        {
            // The rest of a tag walked index by index (its line ran out or it holds a line feed) reads as tag.
            var mark = i <= restUntil ? new Mark { Tag = true, Size = m_baseSize } : marks[i];
            if (mark.Tag && mark.End > i) restUntil = mark.End;
            if (i > lineStart && LineBreaker.IsForced(text, i))
            {
                widest = Math.Max(widest, x);
                NewLine(i, ref x, ref lineStart, ref lastBreak);
            }
            else if (i > lineStart && !mark.Tag && prevShown != '\0' && LineBreaker.CanBreakBetween(prevShown, text[i])) lastBreak = i;

            float advance = mark.Tag ? mark.Quad : text[i] == '\n' ? 0 : Advance(s, text, i, mark.Size);
            if (x + advance > maxWidth && i > lineStart && !IsSpace(text[i]))
            {
                // Move the run since the last break point to the next line; without one, break right here.
                int from = lastBreak > lineStart ? lastBreak : i;
                widest = Math.Max(widest, from > 0 && from - 1 < Characters.Count ? Characters[from - 1].Position.X + Characters[from - 1].Advance : x);
                float shift = from < Characters.Count ? Characters[from].Position.X : x;
                NewLine(from, ref x, ref lineStart, ref lastBreak);
                for (int k = from; k < Characters.Count; k++)
                {
                    var c = Characters[k];
                    c.Position = new Vector2(c.Position.X - shift, 0);
                    Characters[k] = c;
                    x = c.Position.X + c.Advance;
                }
            }
            Characters.Add(new UiCharInfo
            {
                Position = new Vector2(x, 0),
                Advance = advance,
                IsTag = mark.Tag,
                Size = mark.Size,
                Style = mark.Style,
                QuadSize = mark.QuadSize,
            });
            x += advance;
            if (!mark.Tag)
            {
                prevShown = text[i];
                continue;
            }
            // The rest of a tag takes no room: while the line holds and no line feed forces a break, its
            // indices get one and the same record at once.
            int end = mark.End;
            if (end <= i || x > maxWidth || text[i] == '\n') continue;
            int rest = end - i;
            int feed = text.AsSpan(i + 1, rest).IndexOf('\n');
            if (feed >= 0) rest = feed + 1;
            int count = Characters.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(Characters, count + rest);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Characters).Slice(count, rest)
                .Fill(new UiCharInfo { Position = new Vector2(x, 0), IsTag = true, Size = m_baseSize });
            i += rest;
        }
        widest = Math.Max(widest, x);
        PreferredWidth = widest;
        PlaceLines(text, s);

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

    /// <summary>
    /// Gives each line the height of its tallest character (a larger size, or a quad's size above the descent)
    /// and at least the text's own line height, stacks the lines downwards and puts each character at its line's top.
    /// </summary>
    private void PlaceLines(string text, in TextGenerationSettings s)
    {
        float baseHeight = LineHeight(s);
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1;
        float top = 0;
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Characters);
        float quadDescent = Descent(s, s.FontSize);
        for (int l = 0; l < Lines.Count; l++)
        {
            int start = Lines[l].StartCharIdx, end = l + 1 < Lines.Count ? Lines[l + 1].StartCharIdx : text.Length;
            float height = baseHeight;
            for (int i = start; i < end; i++)
            {
                ref readonly var c = ref chars[i];
                if (c.QuadSize > 0) height = Math.Max(height, MathF.Round((c.QuadSize + quadDescent) * spacing));
                else if (!c.IsTag && c.Size != s.FontSize) height = Math.Max(height, LineHeight(s, c.Size));
            }
            Lines[l] = new UiLineInfo { StartCharIdx = start, TopY = top, Height = height };
            // The records were made at y = 0, so the first line's stand.
            if (top != 0)
                for (int i = start; i < end; i++) chars[i].Position.Y = -top;
            top += height;
        }
        PreferredHeight = top;
    }

    private static float Descent(in TextGenerationSettings s, float size)
    {
        if (s.Chain == null) return size * 0.2f;
        var f = s.Chain.Faces[0];
        return -f.Descender * size / f.UnitsPerEm;
    }

    private void NewLine(int start, ref float x, ref int lineStart, ref int lastBreak)
    {
        x = 0;
        lineStart = start;
        lastBreak = -1;
        Lines.Add(new UiLineInfo { StartCharIdx = start });
    }

    private static bool IsSpace(char c) => c is ' ' or '\t';

    private static float Advance(in TextGenerationSettings s, string text, int i, float size)
    {
        char c = text[i];
        if (s.Chain != null)
        {
            // A pair of surrogates is one character: its advance sits on the first half.
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return 0;
            int cp = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[i + 1]) : c;
            return s.Chain.Advance(cp, size);
        }
        return s.Font == null ? size * 0.5f : s.Font.GetAdvance(c, (int)MathF.Round(size));
    }

    public static float LineHeight(in TextGenerationSettings s) => LineHeight(s, s.FontSize);

    private static float LineHeight(in TextGenerationSettings s, float size)
    {
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1;
        return MathF.Round((s.Chain != null ? s.Chain.LineHeight(size) : size * 1.2f) * spacing);
    }

    /// <summary>Marks the string indices inside the tags rich text reads: color, size, b, i and quad.</summary>
    private void MarkTags(string text, bool rich, float baseSize)
    {
        if (m_marks.Length < text.Length) m_marks = new Mark[Math.Max(text.Length, m_marks.Length * 2)];
        var marks = m_marks.AsSpan(0, text.Length);
        m_baseSize = baseSize;
        // Each index is written once: the runs between tags with what the tags so far give, each tag as a tag.
        if (!rich || text.IndexOf('<') < 0)
        {
            marks.Fill(new Mark { Size = baseSize });
            return;
        }
        m_sizes.Clear();
        float size = baseSize;
        int bold = 0, italic = 0;
        int from = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int open = text.IndexOf('<', i);
            if (open < 0) break;
            i = open;
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            var inner = text.AsSpan(i + 1, end - i - 1);
            var kind = Classify(inner);
            if (kind == TagKind.None) continue;
            // What the tags so far give holds up to this tag.
            Fill(from, i, size, bold, italic);
            // Only a tag's first index is marked: its rest is known from End and never read.
            marks[i] = new Mark { Tag = true, Size = baseSize, End = end };
            switch (kind)
            {
                case TagKind.Quad:
                    float quadSize = Attribute(inner, "size");
                    marks[i].Quad = QuadAdvance(quadSize, Attribute(inner, "width"));
                    if (marks[i].Quad > 0) marks[i].QuadSize = Math.Clamp(quadSize, 0, MaxSize);
                    break;
                case TagKind.Size:
                    m_sizes.Push(size);
                    float v = Attribute(inner, "size");
                    if (v > 0) size = Math.Min(v, MaxSize);
                    break;
                case TagKind.SizeEnd: size = m_sizes.Count > 0 ? m_sizes.Pop() : baseSize; break;
                case TagKind.Bold: bold++; break;
                case TagKind.BoldEnd: bold = Math.Max(0, bold - 1); break;
                case TagKind.Italic: italic++; break;
                case TagKind.ItalicEnd: italic = Math.Max(0, italic - 1); break;
            }
            i = end;
            from = end + 1;
        }
        Fill(from, text.Length, size, bold, italic);
    }

    private void Fill(int from, int to, float size, int bold, int italic)
    {
        var style = (bold > 0 ? UiFontStyle.Bold : 0) | (italic > 0 ? UiFontStyle.Italic : 0);
        m_marks.AsSpan(from, to - from).Fill(new Mark { Size = size, Style = style });
    }

    /// <summary>size × width of a quad tag's attributes ("quad name=x size=20 width=2 /"); 0 when either is missing or bad (read as 0).</summary>
    private static float QuadAdvance(float size, float width)
    {
        float a = size * width;
        return float.IsFinite(a) && a > 0 ? Math.Min(a, 100000) : 0;
    }

    private static float Attribute(ReadOnlySpan<char> inner, string name)
    {
        for (int at = inner.IndexOf(name); at >= 0;)
        {
            int after = at + name.Length;
            bool starts = at == 0 || inner[at - 1] == ' ';
            if (starts && after < inner.Length && inner[after] == '=')
            {
                var rest = inner[(after + 1)..].TrimStart('"');
                int len = 0;
                while (len < rest.Length && (char.IsAsciiDigit(rest[len]) || rest[len] is '.' or '-')) len++;
                // Whole numbers of up to seven digits, as the picture tags write them, are exact as floats.
                if (len is > 0 and <= 7 && !rest[..len].ContainsAny('.', '-'))
                {
                    int whole = 0;
                    foreach (char d in rest[..len]) whole = whole * 10 + (d - '0');
                    return whole;
                }
                return float.TryParse(rest[..len], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
            }
            int next = inner[(at + 1)..].IndexOf(name);
            at = next < 0 ? -1 : at + 1 + next;
        }
        return 0;
    }

    private enum TagKind : byte { None, Other, Quad, Size, SizeEnd, Bold, BoldEnd, Italic, ItalicEnd }

    /// <summary>
    /// What the inside of "&lt;…&gt;" is: one of the tags read (color, size, b, i, quad, or its closing form,
    /// the name ended by the end, "=", " " or "/") and what it does; None for anything else, which stays text.
    /// </summary>
    private static TagKind Classify(ReadOnlySpan<char> inner)
    {
        bool closing = inner.Length > 0 && inner[0] == '/';
        var name = closing ? inner[1..] : inner;
        if (name.Length == 0) return TagKind.None;
        int length = name[0] switch
        {
            'c' when name.StartsWith("color") => 5,
            's' when name.StartsWith("size") => 4,
            'q' when name.StartsWith("quad") => 4,
            'b' or 'i' => 1,
            _ => 0,
        };
        if (length == 0 || (name.Length > length && name[length] is not ('=' or ' ' or '/'))) return TagKind.None;
        if (closing) return inner.Length != 1 + length ? TagKind.Other
            : name[0] switch { 's' => TagKind.SizeEnd, 'b' => TagKind.BoldEnd, 'i' => TagKind.ItalicEnd, _ => TagKind.Other };
        return name[0] switch
        {
            'q' => TagKind.Quad,
            's' when name.Length > 4 && name[4] == '=' => TagKind.Size,
            'b' when name.Length == 1 => TagKind.Bold,
            'i' when name.Length == 1 => TagKind.Italic,
            _ => TagKind.Other,
        };
    }

    private struct Mark
    {
        public bool Tag;
        // On a tag's first index: the index of its closing '>'.
        public int End;
        // The room a quad tag reserves (size × width) and its height, on the tag's first index.
        public float Quad;
        public float QuadSize;
        public float Size;
        public UiFontStyle Style;
    }

}
