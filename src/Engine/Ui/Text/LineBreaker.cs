namespace Engine;

/// <summary>
/// Where a line of UI text may break: after a space, between CJK letters, and at a line feed (which forces
/// it); never at a no-break space (U+00A0) and never inside a run of Thai, whose word breaks are marked by
/// the text's authors instead.
/// </summary>
public static class LineBreaker
{
    public const char NoBreakSpace = '\u00A0';

    public static bool IsThai(char c) => c is >= '\u0E00' and <= '\u0E7F';

    /// <summary>CJK ideographs, kana, Hangul and the CJK punctuation and full-width forms.</summary>
    public static bool IsCjk(char c) =>
        c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7AF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');

    /// <summary>Whether a line may start at <paramref name="index"/> (a break between index − 1 and index).</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length) return false;
        return CanBreakBetween(text[index - 1], text[index]);
    }

    /// <summary>Whether a line may break between the characters <paramref name="prev"/> and <paramref name="next"/>.</summary>
    public static bool CanBreakBetween(char prev, char next)
    {
        if (prev == '\n') return true;
        if (prev == NoBreakSpace || next == NoBreakSpace) return false;
        if (IsThai(prev) && IsThai(next)) return false;
        if (prev == ' ' || prev == '\t') return next != ' ';
        if (next == ' ' || next == '\n') return false;
        return IsCjk(prev) || IsCjk(next);
    }

    public static bool IsForced(string text, int index) => index > 0 && index <= text.Length && text[index - 1] == '\n';
}
