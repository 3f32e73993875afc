namespace Game.Ui;

// The two token patterns read by hand: one pass over the text, no backtracking, no time-out to watch.
public static partial class LinkTokens
{
    private const string GearPrefix = "[神工]";
    private const string QuadOpen = "<quad name=";

    /// <summary>
    /// The next token at or after <paramref name="from"/> as <see cref="s_ImageRegex"/> finds it: "[", an optional
    /// minus and digits, "#", the shortest content up to a "]" (taking a leading "[神工]" with the text after it).
    /// </summary>
    public static bool NextToken(ReadOnlySpan<char> text, int from, out int index, out int length)
    {
        for (int i = from; i < text.Length; i++)
        {
            int open = text[i..].IndexOf('[');
            if (open < 0) break;
            i += open;
            int j = i + 1;
            if (j < text.Length && text[j] == '-') j++;
            while (j < text.Length && char.IsDigit(text[j])) j++;
            if (j >= text.Length || text[j] != '#') continue;
            int content = j + 1;
            int close = -1;
            if (text[content..].StartsWith(GearPrefix, StringComparison.Ordinal)) close = CloseAfter(text, content + GearPrefix.Length + 1);
            if (close < 0) close = CloseAfter(text, content + 1);
            // No "]" after this content means none after any later one either.
            if (close < 0) break;
            index = i;
            length = close - i + 1;
            return true;
        }
        index = length = 0;
        return false;
    }

    private static int CloseAfter(ReadOnlySpan<char> text, int from)
    {
        if (from >= text.Length) return -1;
        int at = text[from..].IndexOf(']');
        return at < 0 ? -1 : from + at;
    }

    /// <summary>
    /// The next quad tag at or after <paramref name="from"/> as <see cref="_inputTagRegex"/> finds it:
    /// "&lt;quad name=", the shortest name after which " size=" a number " width=" a number " /&gt;" follow.
    /// </summary>
    public static bool NextQuad(ReadOnlySpan<char> text, int from, out int index, out int length)
    {
        for (int i = from; i < text.Length; i++)
        {
            int open = text[i..].IndexOf(QuadOpen, StringComparison.Ordinal);
            if (open < 0) break;
            i += open;
            int name = i + QuadOpen.Length;
            // The name takes at least one character; each " size=" after it is tried in turn.
            for (int k = name + 1; k < text.Length; k++)
            {
                int size = text[k..].IndexOf(" size=", StringComparison.Ordinal);
                if (size < 0) break;
                k += size;
                int end = QuadRest(text, k);
                if (end < 0) continue;
                index = i;
                length = end - i;
                return true;
            }
        }
        index = length = 0;
        return false;
    }

    /// <summary>Where a quad tag whose " size=" stands at <paramref name="at"/> ends, or −1 when the rest does not match.</summary>
    private static int QuadRest(ReadOnlySpan<char> text, int at)
    {
        int width = NumberThen(text, at + " size=".Length, " width=");
        if (width < 0) return -1;
        int close = NumberThen(text, width + " width=".Length, " />");
        return close < 0 ? -1 : close + " />".Length;
    }

    /// <summary>
    /// A number of the quad pattern (digits, or digits, a point and digits, then an optional "%") at
    /// <paramref name="at"/> followed by <paramref name="then"/>: where <paramref name="then"/> starts, or −1.
    /// </summary>
    private static int NumberThen(ReadOnlySpan<char> text, int at, string then)
    {
        int end = at;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '.' or '%')) end++;
        if (!text[end..].StartsWith(then, StringComparison.Ordinal)) return -1;
        var number = text[at..end];
        if (number.Length > 0 && number[^1] == '%') number = number[..^1];
        if (number.Length == 0 || !char.IsDigit(number[^1]) || number.Contains('%')) return -1;
        int point = number.IndexOf('.');
        return point >= 0 && number[(point + 1)..].Contains('.') ? -1 : end;
    }
}
