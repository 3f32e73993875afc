using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A head-avoiding text whose event-link tags ("&lt;#EventActionLink name=Shop;eventType=1;eventParam=20;&gt;")
/// show their bare name; a click on it hands the event type and parameter to the listening script.
/// </summary>
public sealed class LinkEventText : UIAvoidHeadText, IClickHandler
{
    public const string s_Name = @"(?<=(name=))[.\s\S]*?(?=(;))";
    public const string s_EventType = @"(?<=(eventType=))[.\s\S]*?(?=(;))";
    public const string s_EventParam = @"(?<=(eventParam=))[.\s\S]*?(?=(;))";

    public sealed class HyperlinkInfo
    {
        /// <summary>The hit range in the processed text; the end covers the character after the name.</summary>
        public int startIndex, endIndex;
        public string eventType = "", eventParam = "";
        public readonly List<Rect> boxes = [];
    }

    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Regex s_HrefRegex = new(@"<#EventActionLink ([^>\n\s]+)>", RegexOptions.Singleline | RegexOptions.CultureInvariant, RichTextPatterns.Timeout);
    private static readonly Regex s_NameRegex = new(s_Name, RegexOptions.CultureInvariant, RichTextPatterns.Timeout);
    private static readonly Regex s_TypeRegex = new(s_EventType, RegexOptions.CultureInvariant, RichTextPatterns.Timeout);
    private static readonly Regex s_ParamRegex = new(s_EventParam, RegexOptions.CultureInvariant, RichTextPatterns.Timeout);

    /// <summary>Scratch of the hit boxes: the last character record walked and its place; no state.</summary>
    public UiCharInfo charInfo;
    public System.Numerics.Vector2 tmpVector2;
    public float screenRatio = 1;
    public string m_OutputText = "";
    public readonly List<HyperlinkInfo> m_HrefInfos = [];

    /// <summary>A link clicked: its event type, its event parameter and the pointer's happening.</summary>
    public sealed class HrefClickEvent : UiEvent<(string EventType, string EventParam, PointerEvent? Data)>;

    public HrefClickEvent m_OnHrefClick { get; } = new();

    protected override void OnAwake()
    {
        base.OnAwake();
        screenRatio = ScreenRatio(screenRatio);
    }

    public override string text
    {
        get => base.text;
        set => m_OutputText = SetProcessed(value, GetOutputText);
    }

    public string GetOutputText(string? input)
    {
        try { return Parse(input, m_HrefInfos); }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"ui: the event links of {Object.Name} took too long to read; the text is shown as it came");
            m_HrefInfos.Clear();
            return input ?? "";
        }
    }

    /// <summary>The text with each event-link tag replaced by its name, the links in <paramref name="links"/>.</summary>
    public static string Parse(string? input, List<HyperlinkInfo> links)
    {
        links.Clear();
        if (string.IsNullOrEmpty(input)) return "";
        var b = s_TextBuilder.Clear();
        try
        {
            int from = 0;
            foreach (Match m in s_HrefRegex.Matches(input))
            {
                b.Append(input, from, m.Index - from);
                var run = m.Groups[1].Value;
                var name = First(s_NameRegex, run);
                int start = b.Length;
                links.Add(new HyperlinkInfo
                {
                    startIndex = start,
                    endIndex = start + name.Length,
                    eventType = First(s_TypeRegex, run),
                    eventParam = First(s_ParamRegex, run),
                });
                b.Append(name);
                from = m.Index + m.Length;
            }
            b.Append(input, from, input.Length - from);
            return b.ToString();
        }
        finally { b.Clear(); }
    }

    private static string First(Regex r, string run) => r.Match(run) is { Success: true } m ? m.Value : "";

    private static (int, int, List<Rect>) Range(HyperlinkInfo h) => (h.startIndex, h.endIndex, h.boxes);

    public void SetHrefInfoBoxes() => (charInfo, tmpVector2) = SetLinkBoxes(m_HrefInfos, Range);

    public void OnClick(PointerEvent e) => ClickAt(LinkBoxes.LocalPoint(Transform, e), e);

    /// <summary>A click at a point of the text's own space; outside every link it does nothing.</summary>
    public void ClickAt(System.Numerics.Vector2 local, PointerEvent? e = null)
    {
        SetHrefInfoBoxes();
        int hit = LinkBoxes.Hit(m_HrefInfos, h => h.boxes, local);
        if (hit >= 0) m_OnHrefClick.Invoke((m_HrefInfos[hit].eventType, m_HrefInfos[hit].eventParam, e));
    }

    public void OnHrefClickAddListenerForLua(LuaTable? table, Action<LuaTable?, string, string, PointerEvent?>? fn)
    {
        m_OnHrefClick.RemoveAllListeners();
        if (fn == null) return;
        m_OnHrefClick.AddListener(a => LuaListener.Run(Object, "event link", () => fn(table, a.EventType, a.EventParam, a.Data)));
    }

    public void OnHrefClickRemoveListenerForLua() => m_OnHrefClick.RemoveAllListeners();
}
