using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.Services;

namespace Game.Ui;

/// <summary>
/// Lets a designer write web links into a link text's authored text: at wake-up each
/// "&lt;link hyperlink content=… url=…&gt;" becomes a link token, and a click on it opens its address.
/// </summary>
public sealed class LinkImageTextListener : Behaviour
{
    public sealed class linkInfoClass
    {
        public int index;
        public string content = "";
        public string value = "";
        public string type = "";
    }

    private static readonly Regex s_matchRegex = new(@"\<link (.*?)\>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, RichTextPatterns.Timeout);
    private static readonly Regex s_content = new(@"content=\S+", RegexOptions.CultureInvariant, RichTextPatterns.Timeout);
    private static readonly Regex s_url = new(@"url=\S+", RegexOptions.CultureInvariant, RichTextPatterns.Timeout);

    public string leftSymbolInLinkMatchItem = "[";
    public string rightSymbolInMatchItem = "]";

    private LinkImageText? m_txt;
    private string _initString = "";
    private readonly StringBuilder _stringBuilder = new();
    private readonly List<linkInfoClass> _linkInfoList = [];
    private readonly Action<(string Name, int Id, PointerEvent? Data)> m_onClick;

    public LinkImageTextListener() => m_onClick = a => OnLinkClick(a.Name, a.Id);

    public IReadOnlyList<linkInfoClass> Links => _linkInfoList;

    protected override void OnAwake()
    {
        m_txt = Object.Get<LinkImageText>();
        if (m_txt == null) return;
        _initString = m_txt.text is { Length: > 0 } t ? t : Object.Get<UiText>()?.Text ?? "";
        m_txt.leftSymbol = leftSymbolInLinkMatchItem;
        m_txt.rightSymbol = rightSymbolInMatchItem;
        try { m_txt.text = Parse(_initString, _stringBuilder, _linkInfoList); }
        catch (Exception ex)
        {
            _linkInfoList.Clear();
            Log.Warning($"ui: the web links of {Object.Name} could not be read ({ex.Message}); the text stays as authored");
        }
    }

    protected override void OnEnabled() => m_txt?.onHrefClick.AddListener(m_onClick);

    protected override void OnDisabled() => m_txt?.onHrefClick.RemoveListener(m_onClick);

    /// <summary>
    /// The text with every hyperlink tag turned into a link token and its address in <paramref name="links"/>;
    /// other link tags are removed. A hyperlink tag without content= or url= fails the whole text.
    /// </summary>
    public static string Parse(string text, StringBuilder _stringBuilder, List<linkInfoClass> _linkInfoList)
    {
        _stringBuilder.Clear();
        _linkInfoList.Clear();
        int from = 0;
        foreach (Match m in s_matchRegex.Matches(text))
        {
            _stringBuilder.Append(text, from, m.Index - from);
            from = m.Index + m.Length;
            if (!m.Value.Contains("hyperlink", StringComparison.Ordinal)) continue;
            var content = s_content.Match(m.Value);
            var url = s_url.Match(m.Value);
            // A tag without both attributes fails the whole text, which then stays as authored.
            if (!content.Success || !url.Success || url.Value.Length < 5) throw new FormatException($"the link tag \"{m.Value}\" has no content= or url=");
            var info = new linkInfoClass
            {
                type = "hyperlink",
                index = _linkInfoList.Count + 1,
                content = content.Value[8..],
                value = url.Value[4..^1],
            };
            _linkInfoList.Add(info);
            _stringBuilder.Append("[-").Append(info.index).Append('#').Append(info.content).Append(']');
        }
        _stringBuilder.Append(text, from, text.Length - from);
        var result = _stringBuilder.ToString();
        _stringBuilder.Clear();
        return result;
    }

    private void OnLinkClick(string name, int number)
    {
        int i = number - 1;
        if (i < 0 || i >= _linkInfoList.Count || _linkInfoList[i].type != "hyperlink") return;
        try { PEXABridge.Instance.OpenWebview(_linkInfoList[i].value); }
        catch (Exception ex) { Log.Warning($"ui: the web view refused a link of {Object.Name}: {ex.Message}"); }
    }
}
