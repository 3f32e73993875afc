using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// A head-avoiding text whose operations links ("&lt;#VexoLink=address&gt;") show as a coloured, bracketed
/// address; a click hands the address to the listening script.
/// </summary>
public sealed class LinkAvoidHeadText : UIAvoidHeadText, IClickHandler
{
    public sealed class HyperlinkInfo
    {
        /// <summary>The address's first character and the closing bracket after it, in the processed text.</summary>
        public int startIndex, endIndex;
        public string url = "";
        public readonly List<Rect> boxes = [];
    }

    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Regex s_HrefRegex = new(@"<#VexoLink=([^>\n\s]+)>", RegexOptions.Singleline | RegexOptions.CultureInvariant, RichTextPatterns.Timeout);

    /// <summary>Scratch of the hit boxes: the last character record walked and its place; no state.</summary>
    public UiCharInfo charInfo;
    public System.Numerics.Vector2 tmpVector2;
    public float screenRatio = 1;
    public string urlColor = "0080FF";
    public string m_OutputText = "";
    public readonly List<HyperlinkInfo> m_HrefInfos = [];

    /// <summary>A link clicked: its address and the pointer's happening.</summary>
    public sealed class HrefClickEvent : UiEvent<(string Url, PointerEvent? Data)>;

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
        try { return Parse(input, urlColor, m_HrefInfos); }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"ui: the operations links of {Object.Name} took too long to read; the text is shown as it came");
            m_HrefInfos.Clear();
            return input ?? "";
        }
    }

    /// <summary>The text with each operations link shown as its bracketed address in the colour, the links in <paramref name="links"/>.</summary>
    public static string Parse(string? input, string urlColor, List<HyperlinkInfo> links)
    {
        links.Clear();
        if (string.IsNullOrEmpty(input)) return "";
        var b = s_TextBuilder.Clear();
        try
        {
            var prefix = "<color=#" + urlColor + ">[";
            int from = 0;
            foreach (Match m in s_HrefRegex.Matches(input))
            {
                b.Append(input, from, m.Index - from).Append(prefix);
                var url = m.Groups[1].Value;
                links.Add(new HyperlinkInfo { startIndex = b.Length, endIndex = b.Length + url.Length, url = url });
                b.Append(url).Append("]</color>");
                from = m.Index + m.Length;
            }
            b.Append(input, from, input.Length - from);
            return b.ToString();
        }
        finally { b.Clear(); }
    }

    private static (int, int, List<Rect>) Range(HyperlinkInfo h) => (h.startIndex, h.endIndex, h.boxes);

    public void SetHrefInfoBoxes() => (charInfo, tmpVector2) = SetLinkBoxes(m_HrefInfos, Range);

    public void OnClick(PointerEvent e) => ClickAt(LinkBoxes.LocalPoint(Transform, e), e);

    /// <summary>A click at a point of the text's own space; outside every link it does nothing.</summary>
    public void ClickAt(System.Numerics.Vector2 local, PointerEvent? e = null)
    {
        SetHrefInfoBoxes();
        int hit = LinkBoxes.Hit(m_HrefInfos, h => h.boxes, local);
        if (hit >= 0) m_OnHrefClick.Invoke((m_HrefInfos[hit].url, e));
    }

    public void OnHrefClickAddListenerForLua(LuaTable? table, Action<LuaTable?, string, PointerEvent?>? fn)
    {
        m_OnHrefClick.RemoveAllListeners();
        if (fn == null) return;
        m_OnHrefClick.AddListener(a => LuaListener.Run(Object, "operations link", () => fn(table, a.Url, a.Data)));
    }

    public void OnHrefClickRemoveListenerForLua() => m_OnHrefClick.RemoveAllListeners();
}
