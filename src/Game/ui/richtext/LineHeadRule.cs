namespace Game.Ui;

/// <summary>
/// Which marks may not start a line and which may not end one, and the backward scan that finds where a line
/// has to break instead so that neither happens and tags and bracketed tokens stay whole. The head-avoiding
/// text and the punctuation check share the scan; they differ in their closing marks and in whether the
/// current character's own bracket counts before the inside test (<see cref="ClearBeforeTest"/>).
/// </summary>
public sealed class LineHeadRule
{
    /// <summary>The 17 marks that may not end a line (both texts).</summary>
    public const string OpeningMarks = "([{‘“〔〈《「『〖【（［｛．·";

    /// <summary>The 42 closing marks of the head-avoiding text.</summary>
    public const string HeadAvoidClosing = "!),.:;?]}、。—¨〃~～‖…’”〕〉》」』〗】∶！＂＇），．：；？］｀｜｝·";

    /// <summary>The 43 closing marks of the punctuation check: adds the caron and the iteration mark, lacks the tilde.</summary>
    public const string SignCheckClosing = "!),.:;?]}、。—ˇ¨〃々～‖…’”〕〉》」』〗】∶！＂＇），．：；？］｀｜｝·";

    public static readonly LineHeadRule HeadAvoid = new(HeadAvoidClosing, OpeningMarks, clearBeforeTest: false);
    public static readonly LineHeadRule SignCheck = new(SignCheckClosing, OpeningMarks, clearBeforeTest: true);

    private readonly string m_closing;
    private readonly string m_opening;

    /// <summary>
    /// When set, an opening '&lt;', '[' or '{' clears its flag before the inside test, so a break may land directly
    /// before it; otherwise it still counts as inside and the break goes before the character ahead of it.
    /// </summary>
    public bool ClearBeforeTest { get; }

    public LineHeadRule(string closing, string opening, bool clearBeforeTest)
    {
        m_closing = closing;
        m_opening = opening;
        ClearBeforeTest = clearBeforeTest;
    }

    public bool IsClosing(char c) => m_closing.Contains(c);

    public bool IsOpening(char c) => m_opening.Contains(c);

    /// <summary>
    /// Where a line starting at <paramref name="lineStart"/> (the previous line starting at <paramref name="prevStart"/>)
    /// has to break instead: the index that starts the new line, or −1 when the line is fine as it is or cannot be
    /// re-broken (its previous line would be left empty).
    /// </summary>
    public int FindBreak(ReadOnlySpan<char> text, int prevStart, int lineStart)
    {
        if (lineStart <= 0 || lineStart >= text.Length) return -1;
        if (!IsOpening(text[lineStart - 1]) && !IsClosing(text[lineStart])) return -1;
        bool angle = false, square = false, curly = false;
        int p = lineStart - 1;
        while (p > prevStart)
        {
            char c = text[p], b = text[p - 1];
            if (c == '>') angle = true;
            else if (c == ']') square = true;
            else if (c == '}') curly = true;
            if (ClearBeforeTest) Clear(c, ref angle, ref square, ref curly);
            bool inside = angle || square || curly;
            if (!ClearBeforeTest) Clear(c, ref angle, ref square, ref curly);
            if (inside || IsClosing(c) || IsOpening(b)) p--;
            else break;
        }
        return p <= prevStart ? -1 : p;
    }

    private static void Clear(char c, ref bool angle, ref bool square, ref bool curly)
    {
        if (c == '<') angle = false;
        else if (c == '[') square = false;
        else if (c == '{') curly = false;
    }

    /// <summary>
    /// The first line (after <paramref name="fromLine"/>) of a layout's lines that needs a break, with the break's
    /// index; false when none does. <paramref name="checkedLine"/> is the last line examined.
    /// </summary>
    public bool NextBreak(ReadOnlySpan<char> text, IReadOnlyList<Engine.UiLineInfo> lines, int fromLine, out int checkedLine, out int at)
    {
        at = -1;
        checkedLine = fromLine;
        for (int i = fromLine + 1; i < lines.Count; i++)
        {
            checkedLine = i;
            at = FindBreak(text, lines[i - 1].StartCharIdx, lines[i].StartCharIdx);
            if (at >= 0) return true;
        }
        return false;
    }
}
