/*
 * Turns authored text into label text by copying the stretches between bracketed tags and letting
 * the parsers append each tag's replacement. InlineText calls DoParse on the shared instance with
 * a cleared builder. The parsers' order persists between calls, while Hot counts cover a single
 * parse.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Ui;

/// <summary>
/// The one dispatcher of inline sprite tags: every tag is offered to every parser in turn (links first, then
/// sprites); the parsers that take the most tags move to the front once one has taken more than 100.
/// </summary>
public sealed class ParserTransmit
{
    public const string ParsetLeft = @"\[";
    public const string ParsetRight = @"\]";
    public static int hot = 100;

    private static ParserTransmit? s_instance;
    public static ParserTransmit mIns => s_instance ??= new ParserTransmit();

    private readonly List<IParser> _parsers = new(8) { new HrefParser(), new EmojiParser() };
    /// <summary>
    /// Takes an optional minus and digits, then the shortest body up to a closing bracket:
    /// "[12#smile]" gives the groups "12" and "smile".
    /// </summary>
    private readonly Regex _tagRegex = new(string.Format(@"{0}(\-{{0,1}}\d{{0,}})#(.+?){1}", ParsetLeft, ParsetRight), RegexOptions.Singleline | RegexOptions.CultureInvariant, RichTextPatterns.Timeout);

    public IReadOnlyList<IParser> Parsers => _parsers;

    public void AddParser(IParser parser) => _parsers.Add(parser);

    public void RemoveParser(IParser parser) => _parsers.Remove(parser);

    public void DoParse(InlineText text, StringBuilder builder, string content)
    {
        if (_parsers.Count == 0) { builder.Append(content); return; }
        MatchCollection matches;
        try
        {
            matches = _tagRegex.Matches(content);
            // Matching is lazy, so reading Count runs the whole search inside this try; a timeout
            // leaves the content unchanged.
            if (matches.Count == 0) { builder.Append(content); return; }
        }
        catch (RegexMatchTimeoutException)
        {
            builder.Append(content);
            return;
        }
        bool sort = false;
        int from = 0, index = 0;
        try
        {
            foreach (Match m in matches)
            {
                builder.Append(content, from, m.Index - from);
                foreach (var p in _parsers)
                {
                    if (!p.ParsetContent(text, builder, m, index)) continue;
                    p.Hot++;
                    if (p.Hot > hot) sort = true;
                }
                // Skips the tag's own characters even if no parser took it. In "hi [1#a]!" the
                // match has index 3 and length 5, so copying resumes at 8.
                from = m.Index + m.Length;
                index++;
            }
        }
        catch (RegexMatchTimeoutException) { }
        builder.Append(content, from, content.Length - from);
        // Sorting waits until here because the loop above enumerates the same list.
        if (sort && _parsers.Count >= 2) _parsers.Sort((a, b) => b.Hot.CompareTo(a.Hot));
        foreach (var p in _parsers) p.Hot = 0;
    }
}
