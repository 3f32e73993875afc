/*
 * Checks and measures text against rules that come partly from the config sheet and partly from
 * character ranges handed to SetLanWorldRegRange. The legality checks meet in JustNameLegal, which
 * tests a name character by character, while GetNameByLatinRulesLen adds up a weight per
 * character. The word checks build their patterns from the ranges on first use, so the ranges must
 * be set before them; until then they find no words. Patterns and weights are kept in static
 * fields shared by all callers until ResetNamePatterns drops them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Util;

// The helper library's name checks: legal names, name lengths by rule, word patterns and pinyin initials.
public static partial class MyUtils
{
    private const string LocalizeSheet = "localizeConst_localizeConst";
    /// <summary>
    /// The spaces around the bar are no-break spaces (U+00A0), so entries divided by a bar with
    /// ordinary spaces stay in one piece.
    /// </summary>
    private const string WeightEntrySeparator = "\u00A0|\u00A0";

    private static Regex? s_worldMatchingRegex, s_isWorldRegex, s_worldSentenceRegex;

    /// <summary>A test that cannot finish within the time-out answers false, as a refusal would.</summary>
    private static bool SafeIsMatch(Regex regex, string input)
    {
        // The time limit is the one the regex was constructed with; this call adds none of its
        // own.
        try { return regex.IsMatch(input); }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"pattern '{regex}' timed out on a text of {input.Length} characters; treated as no match");
            return false;
        }
    }

    /// <summary>
    /// An empty text passes, since no character refuses it; JustNameLegal, by contrast, refuses an
    /// empty name.
    /// </summary>
    public static bool IsMatchAlphanumeric(string content)
    {
        foreach (var c in content)
            if (!IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static bool IsAsciiLetterOrDigit(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';

    public static bool IsNameLegal(string name) =>
        JustNameLegal(name, Config.GetSheetInt(LocalizeSheet, "isNameByLatinRules") == 1);

    public static bool IsNameLegalWithoutSpace(string name) => JustNameLegal(name, false);

    public static bool IsMatchSpaceReg(string name) => SafeIsMatch(spaceReg, name);

    internal static bool JustNameLegal(string name, bool isSpaceSupport)
    {
        if (string.IsNullOrEmpty(name)) return false;
        // A null result is not remembered, so without a usable pattern the sheet is read again at
        // the next check.
        allowCharForName ??= BuildAllowCharForName();
        // With spaces supported, the whole name must satisfy spaceReg before its characters are
        // looked at one by one.
        if (isSpaceSupport && !SafeIsMatch(spaceReg, name)) return false;
        string white = Config.GetSheetString(LocalizeSheet, "whiteNameLetter") ?? string.Empty;
        foreach (var c in name)
        {
            if (IsAsciiLetterOrDigit(c)) continue;
            if (white.Contains(c)) continue;
            // The pattern sees one UTF-16 unit at a time, so it cannot judge sequences, and a
            // character outside the basic plane arrives as two separate halves.
            if (allowCharForName != null && SafeIsMatch(allowCharForName, c.ToString())) continue;
            if (isSpaceSupport && c == ' ') continue;
            return false;
        }
        return true;
    }

    private static Regex? BuildAllowCharForName()
    {
        var text = Config.GetSheetString(LocalizeSheet, "textParamAllowForName");
        if (string.IsNullOrEmpty(text)) return null;
        // Doubled backslashes in the sheet text are halved first, so \\d in the sheet reaches the
        // regex as \d.
        try { return new Regex(text.Replace(@"\\", @"\"), RegexOptions.None, RegexTimeout); }
        catch (ArgumentException ex)
        {
            // A broken pattern in the sheet admits no further characters instead of failing every name check.
            Log.Error($"textParamAllowForName is not a valid pattern: {ex.Message}");
            return null;
        }
    }

    public static List<(string pattern, float weight)> GetNameByLatinRegularLenList()
    {
        if (nameByLatinRegularLenList != null) return nameByLatinRegularLenList;
        var list = new List<(string, float)>();
        var text = (Config.GetSheetString(LocalizeSheet, "textParamPowerForClient") ?? string.Empty).Replace(@"\\", @"\");
        if (text.Length > 0)
        {
            foreach (var entry in text.Split(WeightEntrySeparator))
            {
                // The text after the first comma is read as the weight, so a pattern must not
                // contain a comma itself: "[a-z],0.5" gives the pattern [a-z] and the weight 0.5.
                var parts = entry.Split(',');
                // One damaged entry of the table costs that entry, not every name check after it.
                if (parts.Length < 2 || !NumberText.TryFloat(parts[1], out var weight))
                {
                    Log.Error($"localizeConst textParamPowerForClient: weight entry '{entry}' is not 'pattern,number'; skipped");
                    continue;
                }
                list.Add((parts[0], weight));
            }
        }
        // Stored only once complete, and kept even when empty. Callers receive this same list, so
        // changing it changes later length results.
        nameByLatinRegularLenList = list;
        return list;
    }

    public static float GetNameByLatinRulesLen(string value)
    {
        // Unless the sheet switches the rule on with 1, the length is the plain count of UTF-16
        // units.
        if (Config.GetSheetInt(LocalizeSheet, "isNameByLatinRules") != 1) return value.Length;
        var list = GetNameByLatinRegularLenList();
        float sum = 0;
        foreach (var c in value)
        {
            var one = c.ToString();
            foreach (var (pattern, weight) in list)
            {
                bool match;
                try { match = Regex.IsMatch(one, pattern, RegexOptions.None, RegexTimeout); }
                catch (RegexMatchTimeoutException)
                {
                    Log.Warning($"weight pattern '{pattern}' timed out; it matches nothing");
                    match = false;
                }
                if (match)
                {
                    sum += weight;
                    // The first matching pattern decides, so the order of entries in the sheet
                    // matters; a character that matches none adds 0.
                    break;
                }
            }
        }
        return sum;
    }

    /// <summary>
    /// The cast drops the fraction: three characters of weight 0.5 sum to 1.5 and give 1.
    /// </summary>
    public static int GetNameByLatinRulesLenToInt(string value) => (int)GetNameByLatinRulesLen(value);

    public static void SetLanWorldRegRange(string[] lanReg) => lanWorldRegRange = lanReg;

    /// <summary>
    /// Each range is the inside of a character class and goes in unescaped: "a-z" and "0-9" become
    /// [a-z]|[0-9].
    /// </summary>
    private static string Alternation(string[] ranges) => string.Join("|", ranges.Select(r => "[" + r + "]"));

    public static string[] WorldMatches(string content)
    {
        if (lanWorldRegRange == null) return Array.Empty<string>();
        if (s_worldMatchingRegex == null)
        {
            worldMatchingReg = "(?:" + Alternation(lanWorldRegRange) + ")+";
            s_worldMatchingRegex = new Regex(worldMatchingReg, RegexOptions.IgnoreCase, RegexTimeout);
        }
        // Matches runs lazily, so a time-out can surface while the results are enumerated; ToArray
        // must therefore stay inside the try.
        try { return s_worldMatchingRegex.Matches(content).Select(m => m.Value).ToArray(); }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning("word pattern timed out; no words reported");
            return Array.Empty<string>();
        }
    }

    public static bool IsWorld(string content)
    {
        if (lanWorldRegRange == null) return false;
        if (s_isWorldRegex == null)
        {
            isWorldReg = "^(?:" + Alternation(lanWorldRegRange) + ")+$";
            s_isWorldRegex = new Regex(isWorldReg, RegexOptions.IgnoreCase, RegexTimeout);
        }
        return SafeIsMatch(s_isWorldRegex, content);
    }

    /// <summary>
    /// Needs at least two words parted by one or more spaces: with the range a-z, "ab cd" passes,
    /// while "ab" and "ab cd " do not.
    /// </summary>
    public static bool IsWordSentence(string content)
    {
        if (lanWorldRegRange == null) return false;
        if (s_worldSentenceRegex == null)
        {
            var alt = Alternation(lanWorldRegRange);
            worldSentenceReg = "^(?:" + alt + ")+" + "( +(?:" + alt + ")+" + ")+$";
            s_worldSentenceRegex = new Regex(worldSentenceReg, RegexOptions.IgnoreCase, RegexTimeout);
        }
        return SafeIsMatch(s_worldSentenceRegex, content);
    }

    /// <summary>Drops the patterns built from config and script text, so the next use rebuilds them.</summary>
    internal static void ResetNamePatterns()
    {
        allowCharForName = null;
        nameByLatinRegularLenList = null;
        // The ranges go too, so the word checks answer false or an empty array until
        // SetLanWorldRegRange is called again.
        lanWorldRegRange = null;
        worldMatchingReg = worldSentenceReg = isWorldReg = null;
        s_worldMatchingRegex = s_isWorldRegex = s_worldSentenceRegex = null;
    }

    public static bool IsStringFirstChinese(string text) => !string.IsNullOrEmpty(text) && text[0] >= '\u4E00' && text[0] <= '\u9FBB';

    public static string GetFirstPY(string text) => string.IsNullOrEmpty(text) ? string.Empty : PinyinInitials.Of(text[0]);

    /// <summary>
    /// Null or empty text throws ArgumentException, because GetFirstPY turns it into an empty
    /// string, which GetStringASCII refuses.
    /// </summary>
    public static int GetFirstPYASCII(string text) => GetStringASCII(GetFirstPY(text));

    public static int GetStringASCII(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException("text must not be empty", nameof(text));
        // Only the first character counts: "Ab" gives 65, and a first character outside ASCII
        // gives 63, the code of '?'.
        return text[0] < 128 ? text[0] : 63;
    }
}
