using System.Text.RegularExpressions;
using Engine;

namespace Game.Ui;

/// <summary>
/// Thai line wrapping: Thai texts carry the marker "₵" between words; in Thai the text is laid out, a line
/// the layout would start inside a word gets a line feed at the word's marker instead, the markers go and
/// spaces stop breaking lines. In other languages only the markers go.
/// </summary>
public sealed partial class ThaiLanguageTool : Behaviour
{
    public static int DefaultFontSize = 32;
    public static float YOffset = 8;
    public static List<string> m_ignoreStr = ["\n", " "];
    public static List<int> m_foundList = new();
    public static string m_warpTag = "₵";
    private static TextLayout? m_generator;
    public static string quadStrNew = "<quad name=(.+?) size=(\\d*\\.?\\d+%?) width=(\\d*\\.?\\d+%?) />";

    [GeneratedRegex("<quad name=(.+?) size=(\\d*\\.?\\d+%?) width=(\\d*\\.?\\d+%?) />")]
    private static partial Regex QuadTag();

    [GeneratedRegex("<color=[#0-9a-zA-Z]+>|</color>")]
    private static partial Regex SimpleColorTag();

    [GeneratedRegex("(<color=(.+)>|</color>)")]
    private static partial Regex AnyColorTag();

    [GeneratedRegex("(<link(.+)>)")]
    private static partial Regex LinkTag();

    private static bool IsThai => LanguageManager.Instance.IsThaLanguage();

    private static string RemoveMarkers(string msg) => msg.Replace(m_warpTag, "", StringComparison.Ordinal);

    private static Rect RectOf(UiText text) => text.Transform is UiRect r ? r.Rect : new Rect(0, 0, 0, 0);

    private static TextGenerationSettings Settings(UiText text, float width, float height) =>
        TextGenerationSettings.For(text.Font, text.FontSize, width, height);

    public static string ThaiWrap(string msg, UiText text)
    {
        if (!IsThai) return RemoveMarkers(msg);
        var rect = RectOf(text);
        var fitter = text.Object.Get<PreferredSizeFitter>();
        bool fitsWidth = fitter != null && fitter.horizontalFit, fitsHeight = fitter != null && fitter.verticalFit;
        if (fitsWidth || rect.Width == 0) return ReplaceWarpWord(msg);
        if (fitsHeight || rect.Height == 0)
        {
            var layout = m_generator ??= new TextLayout();
            layout.Rebuild(RemoveMarkers(msg), Settings(text, 0, 0));
            return ThaiWrap(msg, text, layout.PreferredWidth);
        }
        return ThaiWrap(msg, text, rect.Height);
    }

    public static string ThaiWrap(string msg, UiText text, float h)
    {
        if (!IsThai) return RemoveMarkers(msg);
        if (!QuadTag().IsMatch(msg)) msg = msg.Replace(' ', LineBreaker.NoBreakSpace);
        if (!msg.Contains(m_warpTag, StringComparison.Ordinal)) return msg;
        return Wrap(msg, Settings(text, RectOf(text).Width, h), m_generator ??= new TextLayout());
    }

    /// <summary>The Thai wrap of a marked text in a box: a line feed at the marker before each line the layout starts inside a word.</summary>
    internal static string Wrap(string msg, in TextGenerationSettings settings, TextLayout layout)
    {
        var segIndex = SplitList(msg, new List<int>());
        msg = RemoveMarkers(msg);
        layout.Rebuild(msg, settings);
        if (layout.Lines.Count <= 1) return msg;
        for (int i = 1; i < layout.Lines.Count; i++)
        {
            int s = layout.Lines[i].StartCharIdx;
            if (s == 0 || msg[s - 1] == '\n') continue;
            int b = GetSplitIndex(s, segIndex);
            if (b <= 0 || b >= msg.Length - 1) continue;
            if (IsIgnored(msg[b]) || IsIgnored(msg[b - 1]) || IsIgnored(msg[b + 1])) continue;
            msg = msg.Insert(b, "\n");
            for (int k = 0; k < segIndex.Count; k++) if (segIndex[k] > b) segIndex[k]++;
            layout.Rebuild(msg, settings);
        }
        return msg;
    }

    private static bool IsIgnored(char c) => c is '\n' or ' ';

    public static string ReplaceWarpWord(string msg) => IsThai ? RemoveMarkers(msg) : msg;

    /// <summary>The marker positions as they fall once every marker is removed.</summary>
    public static List<int> GetSplitList(string text) => SplitList(text, m_foundList);

    private static List<int> SplitList(string text, List<int> found)
    {
        found.Clear();
        int at = 0;
        while ((at = text.IndexOf(m_warpTag, at, StringComparison.Ordinal)) >= 0)
        {
            found.Add(at - found.Count * m_warpTag.Length);
            at += m_warpTag.Length;
        }
        return found;
    }

    /// <summary>The last break position not beyond a line start, or the first when all lie beyond it.</summary>
    public static int GetSplitIndex(int startIndex, List<int> segIndex)
    {
        if (segIndex.Count == 0) return -1;
        for (int i = 1; i < segIndex.Count; i++)
            if (segIndex[i] > startIndex) return segIndex[i - 1];
        return segIndex[^1];
    }

    public static bool IsOutText(UiText text)
    {
        var rect = RectOf(text);
        var layout = (m_generator ??= new TextLayout()).Rebuild(text.Text, Settings(text, rect.Width, rect.Height));
        return layout.CharacterCountVisible < text.Text.Length;
    }

    public static string ReplaceRichText(UiText text)
    {
        var current = text.Text;
        if (!IsThai || IsOutText(text)) return current;
        var s = current.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        s = SimpleColorTag().Replace(s, "");
        s = AnyColorTag().Replace(s, "");
        return LinkTag().Replace(s, "");
    }
}
