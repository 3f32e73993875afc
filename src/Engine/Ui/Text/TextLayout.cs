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

    // The rich-text tags read, in text order, in one list reused between builds; what the text holds
    // between them (size and style) follows from walking them in turn.
    private readonly List<Tag> m_tags = new();
    // The string indices whose record may raise its line (a quad, or a size other than the text's own), in order.
    private readonly List<int> m_tall = new();
    private readonly Stack<float> m_sizes = new();
    private const float MaxSize = 500;

    public static TextLayout Build(string text, in TextGenerationSettings settings) => new TextLayout().Rebuild(text, settings);

    public TextLayout Rebuild(string? text, in TextGenerationSettings s)
    {
        text ??= "";
        Characters.Clear();
        Lines.Clear();
        m_tall.Clear();
        MarkTags(text, s.RichText);
        if (Characters.Capacity < text.Length) Characters.Capacity = text.Length;
        float maxWidth = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;
        float baseSize = s.FontSize;

        int lineStart = 0;
        float x = 0, widest = 0;
        int lastBreak = -1;
        // Breaks are read between visible characters, so tags between two letters change nothing: the letter
        // before the tags decides, and the tags stay at the end of the line they close.
        char prevShown = '\0';
        int restUntil = -1;
        // What the tags so far give the text after them, and the next tag.
        m_sizes.Clear();
        float size = baseSize;
        int bold = 0, italic = 0;
        var style = UiFontStyle.Normal;
        int nextTag = 0;
        int nextStart = m_tags.Count > 0 ? m_tags[0].Start : int.MaxValue;
        Lines.Add(new UiLineInfo { StartCharIdx = 0 });
        for (int i = 0; i < text.Length; i++)
        {
            // A tag on a line that holds, with no line feed before or inside it and no quad overflowing the line,
            // takes no placement: it does what it does and all its indices get their records at once.
            if (i == nextStart)
            {
                ref readonly var t = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_tags)[nextTag];
                if (!t.HasFeed && (i == lineStart || text[i - 1] != '\n') && x + t.Quad <= maxWidth)
                {
                    nextTag++;
                    nextStart = nextTag < m_tags.Count ? m_tags[nextTag].Start : int.MaxValue;
                    switch (t.Kind)
                    {
                        case TagKind.Size:
                            m_sizes.Push(size);
                            if (t.Value > 0) size = Math.Min(t.Value, MaxSize);
                            break;
                        case TagKind.SizeEnd: size = m_sizes.Count > 0 ? m_sizes.Pop() : baseSize; break;
                        case TagKind.Bold: bold++; break;
                        case TagKind.BoldEnd: bold = Math.Max(0, bold - 1); break;
                        case TagKind.Italic: italic++; break;
                        case TagKind.ItalicEnd: italic = Math.Max(0, italic - 1); break;
                    }
                    style = (bold > 0 ? UiFontStyle.Bold : 0) | (italic > 0 ? UiFontStyle.Italic : 0);
                    int at = Characters.Count, n = t.End - i + 1;
                    System.Runtime.InteropServices.CollectionsMarshal.SetCount(Characters, at + n);
                    var records = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Characters).Slice(at, n);
                    if (t.Quad > 0)
                    {
                        if (t.QuadSize > 0) m_tall.Add(i);
                        records[0] = new UiCharInfo { Position = new Vector2(x, 0), Advance = t.Quad, IsTag = true, Size = baseSize, QuadSize = t.QuadSize };
                        records = records[1..];
                        x += t.Quad;
                    }
                    records.Fill(new UiCharInfo { Position = new Vector2(x, 0), IsTag = true, Size = baseSize });
                    i = t.End;
                    continue;
                }
            }
            bool first = i == nextStart;
            // The rest of a tag walked index by index (its line ran out or it holds a line feed) reads as tag.
            bool tag = first || i <= restUntil;
            float quad = 0, quadSize = 0;
            int end = -1;
            if (first)
            {
                var t = m_tags[nextTag++];
                nextStart = nextTag < m_tags.Count ? m_tags[nextTag].Start : int.MaxValue;
                end = t.End;
                if (end > i) restUntil = end;
                quad = t.Quad;
                quadSize = t.QuadSize;
                // What the tag gives holds from the index after it.
                switch (t.Kind)
                {
                    case TagKind.Size:
                        m_sizes.Push(size);
                        if (t.Value > 0) size = Math.Min(t.Value, MaxSize);
                        break;
                    case TagKind.SizeEnd: size = m_sizes.Count > 0 ? m_sizes.Pop() : baseSize; break;
                    case TagKind.Bold: bold++; break;
                    case TagKind.BoldEnd: bold = Math.Max(0, bold - 1); break;
                    case TagKind.Italic: italic++; break;
                    case TagKind.ItalicEnd: italic = Math.Max(0, italic - 1); break;
                }
                style = (bold > 0 ? UiFontStyle.Bold : 0) | (italic > 0 ? UiFontStyle.Italic : 0);
            }
            if (i > lineStart && LineBreaker.IsForced(text, i))
            {
                widest = Math.Max(widest, x);
                NewLine(i, ref x, ref lineStart, ref lastBreak);
            }
            else if (i > lineStart && !tag && prevShown != '\0' && LineBreaker.CanBreakBetween(prevShown, text[i])) lastBreak = i;

            float advance = tag ? quad : text[i] == '\n' ? 0 : Advance(s, text, i, size);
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
            if (quadSize > 0 || (!tag && size != baseSize)) m_tall.Add(i);
            Characters.Add(new UiCharInfo
            {
                Position = new Vector2(x, 0),
                Advance = advance,
                IsTag = tag,
                Size = tag ? baseSize : size,
                Style = tag ? UiFontStyle.Normal : style,
                QuadSize = quadSize,
            });
            x += advance;
            if (!tag)
            {
                prevShown = text[i];
                continue;
            }
            // The rest of a tag takes no room: while the line holds and no line feed forces a break, its
            // indices get one and the same record at once.
            if (end <= i || x > maxWidth || text[i] == '\n') continue;
            int rest = end - i;
            int feed = text.AsSpan(i + 1, rest).IndexOf('\n');
            if (feed >= 0) rest = feed + 1;
            int count = Characters.Count;
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(Characters, count + rest);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Characters).Slice(count, rest)
                .Fill(new UiCharInfo { Position = new Vector2(x, 0), IsTag = true, Size = baseSize });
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
        // Only the records that may stand taller than the text's own line are read for the heights.
        int tall = 0;
        for (int l = 0; l < Lines.Count; l++)
        {
            int start = Lines[l].StartCharIdx, end = l + 1 < Lines.Count ? Lines[l + 1].StartCharIdx : text.Length;
            float height = baseHeight;
            for (; tall < m_tall.Count && m_tall[tall] < end; tall++)
            {
                ref readonly var c = ref chars[m_tall[tall]];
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

    /// <summary>Finds the tags rich text reads (color, size, b, i and quad), in text order, with what each gives.</summary>
    private void MarkTags(string text, bool rich)
    {
        m_tags.Clear();
        if (!rich) return;
        for (int i = 0; i < text.Length; i++)
        {
            int open = text.IndexOf('<', i);
            if (open < 0) break;
            i = open;
            int end = text.AsSpan(i + 1).IndexOfAny('>', '\n');
            if (end < 0) break;
            end += i + 1;
            bool feed = text[end] == '\n';
            if (feed)
            {
                int close = text.IndexOf('>', end + 1);
                if (close < 0) break;
                end = close;
            }
            var inner = text.AsSpan(i + 1, end - i - 1);
            var kind = Classify(inner);
            if (kind == TagKind.None) continue;
            var tag = new Tag { Start = i, End = end, Kind = kind, HasFeed = feed };
            if (kind == TagKind.Quad)
            {
                float quadSize = Attribute(inner, "size");
                tag.Quad = QuadAdvance(quadSize, Attribute(inner, "width"));
                if (tag.Quad > 0) tag.QuadSize = Math.Clamp(quadSize, 0, MaxSize);
            }
            else if (kind == TagKind.Size) tag.Value = Attribute(inner, "size");
            m_tags.Add(tag);
            i = end;
        }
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

    private struct Tag
    {
        public int Start;
        // The index of its closing '>'.
        public int End;
        public TagKind Kind;
        // Whether a line feed stands inside it.
        public bool HasFeed;
        // A size tag's size (0 when unreadable).
        public float Value;
        // The room a quad tag reserves (size × width) and its height.
        public float Quad;
        public float QuadSize;
    }
}
