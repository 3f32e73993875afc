using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Ui;

/// <summary>
/// The bracketed tokens of chat texts: "[-12#Sword]" becomes the link "[Sword]" numbered 12, "[#smile]" the
/// invisible placeholder of a registered picture group. Player text reaches this as the scripts send it, so a
/// token that cannot be read (a number beyond 32 bits) stays in the text as typed rather than failing the set.
/// </summary>
public static partial class LinkTokens
{
    public const string TransparentOpen = "<color=#00000000>";
    public const string TransparentClose = "</color>";

    // The patterns as they stand; texts are read by the hand scanners that match as they do (see NextToken and NextQuad).
    public static readonly Regex s_ImageRegex = ImagePattern();

    public static readonly Regex _inputTagRegex = QuadPattern();

    [GeneratedRegex(@"\[(\-{0,1}\d{0,})#((\[神工\])?.+?)\]", RegexOptions.Singleline | RegexOptions.CultureInvariant, RichTextPatterns.TimeoutMilliseconds)]
    private static partial Regex ImagePattern();

    [GeneratedRegex(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline | RegexOptions.CultureInvariant, RichTextPatterns.TimeoutMilliseconds)]
    private static partial Regex QuadPattern();

    private static readonly StringBuilder s_TextBuilder = new();

    /// <summary>
    /// The processed form of a text: links shown between the symbols and recorded in <paramref name="links"/>,
    /// pictures of registered groups as transparent quad tags, every link's place in the result. A link's place is
    /// where its own token was replaced, so the same words typed as plain text elsewhere in the line never take it.
    /// <paramref name="sawPicture"/> tells whether a picture token was met.
    /// </summary>
    public static string GetOutputText(string? input, List<HrefInfo> links, string leftSymbol, string rightSymbol,
        float imageScle, IReadOnlyDictionary<string, SpriteInfoGroup> groups, out bool sawPicture) =>
        GetOutputText(input, links, leftSymbol, rightSymbol, imageScle, groups, out sawPicture, null);

    /// <summary>
    /// As above, also giving the result's quad placeholders in <paramref name="quads"/> as <see cref="Quads"/> reads
    /// them: the wrapping pass meets every tag already, so the text is not searched a second time.
    /// </summary>
    public static string GetOutputText(string? input, List<HrefInfo> links, string leftSymbol, string rightSymbol,
        float imageScle, IReadOnlyDictionary<string, SpriteInfoGroup> groups, out bool sawPicture,
        List<(int Index, string Name, float Size)>? quads)
    {
        sawPicture = false;
        links.Clear();
        quads?.Clear();
        if (string.IsNullOrEmpty(input)) return "";
        leftSymbol ??= "";
        rightSymbol ??= "";
        string text;
        // With no transparent colour and no quad tag of its own, the text's only quads are the pictures the token
        // pass writes: it wraps them as it goes and records them, so the text is built once.
        bool wrapInline = !input.Contains(TransparentOpen, StringComparison.Ordinal) && !input.Contains(QuadOpen, StringComparison.Ordinal);
        if (ReplaceTokens(input, links, leftSymbol, rightSymbol, imageScle, groups, ref sawPicture, wrapInline ? quads ?? s_noQuads : null))
        {
            if (wrapInline)
            {
                text = s_TextBuilder.ToString();
                s_TextBuilder.Clear();
                s_noQuads.Clear();
            }
            else
            {
                // The replaced text is read from a scratch copy of the builder: only the wrapped result becomes a string.
                var sb = s_TextBuilder;
                int n = sb.Length;
                var scratch = t_replaced is { } r && r.Length >= n ? r : t_replaced = new char[Math.Max(256, n * 2)];
                sb.CopyTo(0, scratch, n);
                sb.Clear();
                text = WrapQuads(scratch.AsSpan(0, n), null, quads, links, out bool read);
                if (!read && quads != null) Quads(text, quads);
            }
        }
        else
        {
            text = WrapQuads(input, input, quads, links, out bool read);
            if (!read && quads != null) Quads(text, quads);
        }
        return text;
    }

    [ThreadStatic] private static char[]? t_replaced;

    // Where the pictures of a caller that keeps no placeholders are recorded while the token pass wraps them.
    private static readonly List<(int Index, string Name, float Size)> s_noQuads = [];

    /// <summary>
    /// Replaces the tokens into the shared builder; false (and the builder empty) when nothing was replaced. With
    /// <paramref name="wrapped"/> each picture's quad tag is written invisible and recorded there.
    /// </summary>
    private static bool ReplaceTokens(string input, List<HrefInfo> links, string left, string right, float scale,
        IReadOnlyDictionary<string, SpriteInfoGroup> groups, ref bool sawPicture, List<(int Index, string Name, float Size)>? wrapped)
    {
        var sb = s_TextBuilder;
        sb.Clear();
        int start = 0;
        for (int next = 0; NextToken(input, next, out int index, out int length); next = index + length)
        {
            var m = (Index: index, Length: length);
            // The token is "[" digits "#" content "]"; the digits hold no "#", so the first one parts them.
            var token = input.AsSpan(m.Index, m.Length);
            int hash = token.IndexOf('#');
            var digits = token[1..hash];
            var content = token[(hash + 1)..^1];
            int number = 0;
            if (digits.Length > 0 && !(digits.Length == 1 && digits[0] == '-') &&
                !int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
                continue; // Unreadable number: the token stays as typed.
            if (number < 0)
            {
                sb.Append(input, start, m.Index - start);
                int first = sb.Length;
                sb.Append(left).Append(content).Append(right);
                // int.MinValue has no positive form in 32 bits; it keeps the largest one.
                links.Add(new HrefInfo
                {
                    id = number == int.MinValue ? int.MaxValue : -number,
                    name = Name(content),
                    startIndex = first,
                    endIndex = sb.Length - 1,
                });
                start = m.Index + m.Length;
                continue;
            }
            sawPicture = true;
            var name = Name(content);
            if (!groups.TryGetValue(name, out var group) || group == null) continue;
            sb.Append(input, start, m.Index - start);
            if (wrapped != null) sb.Append(TransparentOpen);
            int at = sb.Length;
            var (tag, size) = QuadTag(name, group.size * scale, group.width);
            sb.Append(tag);
            if (wrapped != null)
            {
                sb.Append(TransparentClose);
                wrapped.Add((at, name, size));
            }
            start = m.Index + m.Length;
        }
        if (start == 0)
        {
            sb.Clear();
            return false;
        }
        sb.Append(input, start, input.Length - start);
        return true;
    }

    [ThreadStatic] private static Dictionary<(string Name, int Size, int Width), (string Tag, float Size)>? t_quadTags;

    /// <summary>
    /// A picture's quad tag ("&lt;quad name=" name " size=" size " width=" width " /&gt;") and its size as a reader
    /// of the tag takes it back; the few the groups make are written once.
    /// </summary>
    private static (string Tag, float Size) QuadTag(string name, float size, float width)
    {
        // Keyed by the bits, so 0 and −0 keep their own forms.
        var key = (name, BitConverter.SingleToInt32Bits(size), BitConverter.SingleToInt32Bits(width));
        // A chat line mostly repeats its last picture: that one is kept beside the table.
        var last = t_lastQuad;
        if (ReferenceEquals(last.Key.Name, name) && last.Key.Size == key.Item2 && last.Key.Width == key.Item3) return last.Made;
        var tags = t_quadTags ??= new Dictionary<(string, int, int), (string, float)>();
        if (tags.TryGetValue(key, out var known))
        {
            t_lastQuad = (key, known);
            return known;
        }
        // Scripts may scale pictures by anything and players name any picture: the table keeps a bounded set.
        if (tags.Count >= 256) tags.Clear();
        var sizeText = Number(size);
        var made = (QuadOpen + name + " size=" + sizeText + " width=" + Number(width) + " />", ReadSize(sizeText));
        tags[key] = made;
        t_lastQuad = (key, made);
        return made;
    }

    [ThreadStatic] private static ((string? Name, int Size, int Width) Key, (string Tag, float Size) Made) t_lastQuad;

    /// <summary>General notation of a 32-bit float: up to 7 significant digits, a point, no trailing zeros.</summary>
    public static string Number(float f) => f.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Every quad tag made invisible, unless the text already has a transparent colour; <paramref name="asString"/>
    /// is the text when it is one already. The tags met go to <paramref name="quads"/> at their places in the
    /// result; <paramref name="read"/> is false when the text was not searched (the caller reads it then). The
    /// places of <paramref name="links"/>, given in <paramref name="text"/>, move by the characters inserted before them.
    /// </summary>
    private static string WrapQuads(ReadOnlySpan<char> text, string? asString, List<(int Index, string Name, float Size)>? quads,
        List<HrefInfo> links, out bool read)
    {
        read = false;
        if (text.Contains(TransparentOpen, StringComparison.Ordinal)) return asString ?? new string(text);
        read = true;
        var sb = s_TextBuilder;
        sb.Clear();
        int start = 0;
        // Links whose first (last) character is not yet moved start at links[starts] (links[ends]).
        int starts = 0, ends = 0;
        for (int next = 0; NextQuad(text, next, out int index, out int length); next = index + length)
        {
            var m = (Index: index, Length: length);
            sb.Append(text[start..m.Index]);
            MoveLinks(links, ref starts, ref ends, m.Index, sb.Length - m.Index);
            sb.Append(TransparentOpen);
            var tag = text.Slice(m.Index, m.Length);
            quads?.Add(Quad(tag, sb.Length));
            sb.Append(tag);
            start = m.Index + m.Length;
            MoveLinks(links, ref starts, ref ends, start, sb.Length - start);
            sb.Append(TransparentClose);
        }
        if (start == 0) return asString ?? new string(text);
        MoveLinks(links, ref starts, ref ends, int.MaxValue, sb.Length - start);
        sb.Append(text[start..]);
        var wrapped = sb.ToString();
        sb.Clear();
        return wrapped;
    }

    /// <summary>
    /// Moves the link places before <paramref name="before"/> (in the text being wrapped) by <paramref name="shift"/>,
    /// the characters the wrapping has inserted ahead of them. Links are in text order and do not overlap, so
    /// their first and their last characters each come in order.
    /// </summary>
    private static void MoveLinks(List<HrefInfo> links, ref int starts, ref int ends, int before, int shift)
    {
        for (; starts < links.Count && links[starts].startIndex < before; starts++) links[starts].startIndex += shift;
        for (; ends < links.Count && links[ends].endIndex < before; ends++) links[ends].endIndex += shift;
    }

    [ThreadStatic] private static Dictionary<string, string>? t_names;

    /// <summary>A picture's tag or a link's name as a string, the same one each time a text names it again.</summary>
    private static string Name(ReadOnlySpan<char> name)
    {
        var names = t_names ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var known)) return known;
        var made = name.ToString();
        // Player text may name anything: the table keeps a bounded set.
        if (names.Count >= 1024) names.Clear();
        names[made] = made;
        return made;
    }

    /// <summary>One matched quad tag read: its place, name and size.</summary>
    private static (int Index, string Name, float Size) Quad(ReadOnlySpan<char> tag, int index)
    {
        // "<quad name=" name " size=" size " width=" width " />": size and width hold no spaces, so
        // both are the last of their kind in the tag and the name is all that stands before them.
        int width = tag.LastIndexOf(" width=", StringComparison.Ordinal);
        int size = tag[..width].LastIndexOf(" size=", StringComparison.Ordinal);
        return (index, Name(tag["<quad name=".Length..size]), ReadSize(tag[(size + " size=".Length)..width]));
    }

    /// <summary>A quad tag's size as its placeholder record takes it (a trailing "%" dropped; 0 for none).</summary>
    private static float ReadSize(ReadOnlySpan<char> sizeText)
    {
        sizeText = sizeText.TrimEnd('%');
        float value = 0;
        // Whole sizes of up to seven digits, as the token pass writes them, are exact as floats.
        if (sizeText.Length is > 0 and <= 7 && !sizeText.ContainsAnyExceptInRange('0', '9'))
            foreach (char d in sizeText) value = value * 10 + (d - '0');
        else float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return value;
    }

    /// <summary>The quad placeholders of a processed text: string position, tag name and size.</summary>
    public static void Quads(string text, List<(int Index, string Name, float Size)> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        for (int next = 0; NextQuad(text, next, out int index, out int length); next = index + length)
            into.Add(Quad(text.AsSpan(index, length), index));
    }
}
