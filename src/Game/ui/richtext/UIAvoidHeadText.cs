using System.Text;
using Engine;

namespace Game.Ui;

/// <summary>
/// A text in Chinese and Japanese typography: after the layout has wrapped it, characters move to the next
/// line so that no line starts with a closing mark and none ends with an opening one, tags and bracketed tokens
/// kept whole. It shows the authored text translated and Thai-wrapped, turns spaces into no-break spaces where
/// the language wants it, and takes the language's font.
/// </summary>
/// <remarks>
/// Our label is a closed type, so this companion drives the label beside it: the pass runs on a text change
/// with the label's own layout settings, and the label is given the re-broken text. Text-derived links read
/// <see cref="InsertedBreaks"/> to keep their positions on the characters shown.
/// </remarks>
public class UIAvoidHeadText : Behaviour
{
    /// <summary>The characters that may not start a line, as a pattern (the same marks as <see cref="LineHeadRule.HeadAvoidClosing"/>).</summary>
    public const string m_strHeadRegex = @"(\!|\)|\,|\.|\:|\;|\?|\]|\}|\、|\。|\—|\¨|\〃|\~|\～|\‖|\…|\’|\”|\〕|\〉|\》|\」|\』|\〗|\】|\∶|\！|\＂|\＇|\）|\，|\．|\：|\；|\？|\］|\｀|\｜|\｝|\·)";

    /// <summary>The characters that may not end a line, as a pattern (the same marks as <see cref="LineHeadRule.OpeningMarks"/>).</summary>
    public const string m_strEndRegex = @"(\(|\[|\{|\‘|\“|\〔|\〈|\《|\「|\『|\〖|\【|\（|\［|\｛|\．|\·)";

    public bool m_avoidHead = true;
    public bool m_useNonBreakingSpace = true;
    public bool needAutoSetMultiFont = true;
    public bool m_dirtyMark = true;
    public bool m_translated;
    public string m_lanText = "";
    public int m_curCheckLine;

    private readonly StringBuilder m_build = new();
    private readonly TextLayout m_layout = new();
    private readonly List<int> m_inserted = [];
    private string m_authored = "";
    private UiText? m_label;

    protected UiText? Label => IsAlive(m_label) ? m_label : m_label = Object.Get<UiText>();

    /// <summary>The indices (in the shown text) of the line feeds the last pass inserted, in order.</summary>
    public IReadOnlyList<int> InsertedBreaks => m_inserted;

    /// <summary>The lines of the last pass's layout.</summary>
    public IReadOnlyList<UiLineInfo> m_textLineInfo => m_layout.Lines;

    protected override void OnAwake()
    {
        var label = Label;
        if (label == null) return;
        m_authored = label.Text;
        if (needAutoSetMultiFont && label.Font != null && LanguageManager.Instance.MultilingualFontReplace(label.Font.Name) is UiFont font)
        {
            label.Font = font;
            label.Enabled = true;
        }
        Show();
    }

    /// <summary>The shown text: the authored text translated and wrapped on first read, or what was set.</summary>
    public virtual string text
    {
        get
        {
            if (!m_translated)
            {
                var translated = LanguageManager.Instance.Translate(m_authored);
                m_lanText = Label is { } label ? ThaiLanguageTool.ThaiWrap(translated, label) : ThaiLanguageTool.ReplaceWarpWord(translated);
                m_translated = true;
            }
            return m_lanText;
        }
        set => SetShown(value);
    }

    /// <summary>A link text's setter: Thai wrapping, then its own processing, then the base setter; gives the processed text.</summary>
    protected string SetProcessed(string? value, Func<string, string> process)
    {
        var wrapped = Label is { } label ? ThaiLanguageTool.ThaiWrap(value ?? "", label) : value ?? "";
        var processed = process(wrapped);
        SetShown(processed);
        return processed;
    }

    /// <summary>The base setter: what the link texts hand their processed text to.</summary>
    protected void SetShown(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            if (!string.IsNullOrEmpty(m_lanText))
            {
                m_lanText = "";
                m_translated = true;
                Show();
            }
            return;
        }
        if (value == m_authored) return;
        var shown = Label is { } label ? ThaiLanguageTool.ThaiWrap(value, label) : ThaiLanguageTool.ReplaceWarpWord(value);
        if (m_useNonBreakingSpace) shown = NonBreakingSpaceText.ReplaceSpace(shown);
        m_lanText = shown;
        m_dirtyMark = true;
        m_translated = true;
        Show();
    }

    /// <summary>The width the shown text needs on one line.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureTranslated();
            var label = Label;
            if (label == null) return 0;
            var s = label.GetGenerationSettings(default);
            s.Wrap = false;
            return m_layout.Rebuild(m_lanText, s).PreferredWidth;
        }
    }

    /// <summary>The height the shown text needs at the rect's width.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureTranslated();
            var label = Label;
            if (label == null) return 0;
            var s = label.GetGenerationSettings(new System.Numerics.Vector2(label.RectTransform?.Rect.Width ?? 0, 0));
            s.Height = 0;
            return m_layout.Rebuild(m_lanText, s).PreferredHeight;
        }
    }

    private void EnsureTranslated()
    {
        if (m_translated) return;
        m_lanText = LanguageManager.Instance.Translate(m_authored);
        m_translated = true;
    }

    /// <summary>Lays the shown text out, re-breaks it when it changed, and gives it to the label.</summary>
    protected void Show()
    {
        var label = Label;
        if (label == null) return;
        var shown = text;
        if (m_avoidHead && m_dirtyMark && LayoutSettings(label, out var settings))
        {
            shown = Rebreak(shown, settings);
            m_lanText = shown;
            m_dirtyMark = false;
        }
        label.Text = shown;
    }

    private static bool LayoutSettings(UiText label, out TextGenerationSettings s)
    {
        s = default;
        if (label.RectTransform is not { } rt) return false;
        s = label.GetGenerationSettings(rt.Rect.Size);
        return s.Chain != null || s.Font != null;
    }

    /// <summary>The re-breaking pass: one line feed at a time, laying the text out again after each.</summary>
    private string Rebreak(string shown, in TextGenerationSettings settings)
    {
        m_inserted.Clear();
        m_build.Clear().Append(shown);
        m_curCheckLine = 0;
        m_layout.Rebuild(shown, settings);
        // Every insertion moves a break forward, so the count of line starts bounds the pass.
        for (int guard = 0; guard <= shown.Length; guard++)
        {
            if (m_curCheckLine >= m_layout.Lines.Count - 1) break;
            var current = m_build.ToString();
            if (!LineHeadRule.HeadAvoid.NextBreak(current, m_layout.Lines, m_curCheckLine, out m_curCheckLine, out int at)) break;
            m_build.Insert(at, '\n');
            for (int k = 0; k < m_inserted.Count; k++) if (m_inserted[k] >= at) m_inserted[k]++;
            m_inserted.Add(at);
            m_layout.Rebuild(m_build.ToString(), settings);
        }
        m_inserted.Sort();
        return m_build.ToString();
    }

    /// <summary>Where a position of the text before the pass lies in the shown text.</summary>
    public int ShownIndex(int index)
    {
        int shifted = index;
        foreach (int at in m_inserted)
            if (at <= shifted) shifted++;
            else break;
        return shifted;
    }

    /// <summary>
    /// Lays the shown text out in the label's rect for hit tests; false without a label or font. The line height
    /// is the preferred height over the line count.
    /// </summary>
    protected bool LayoutShown(out TextLayout layout, out Rect rect, out float lineHeight)
    {
        layout = m_layout;
        rect = default;
        lineHeight = 0;
        var label = Label;
        if (label == null || !LayoutSettings(label, out var s)) return false;
        rect = label.RectTransform!.Rect;
        m_layout.Rebuild(label.Text, s);
        lineHeight = m_layout.Lines.Count > 0 ? m_layout.PreferredHeight / m_layout.Lines.Count : m_layout.PreferredHeight;
        return true;
    }

    /// <summary>
    /// Recomputes the hit boxes of links whose ranges lie in the text before the pass's line feeds, on the shown
    /// text; a new box starts where a character lies left of the open one. Gives the last character walked and
    /// its place (default when none was).
    /// </summary>
    protected (UiCharInfo Last, System.Numerics.Vector2 At) SetLinkBoxes<T>(List<T> links, Func<T, (int Start, int End, List<Rect> Boxes)> range)
    {
        foreach (var h in links) range(h).Boxes.Clear();
        (UiCharInfo, System.Numerics.Vector2) last = default;
        if (!LayoutShown(out var layout, out var rect, out float L)) return last;
        foreach (var h in links)
        {
            var (start, end, boxes) = range(h);
            var walked = LinkBoxes.Walk(layout, rect, ShownIndex(start), ShownIndex(end), L, newLineByX: true, boxes);
            if (boxes.Count > 0) last = walked;
        }
        return last;
    }

    /// <summary>The screen ratio of the link texts: kept when the screen or the reference is not positive.</summary>
    protected static float ScreenRatio(float current)
    {
        float W = Screen.Width, H = Screen.Height;
        var r = Game.Core.GlobalConst.projectScreenReference;
        if (W <= 0 || H <= 0 || r.X <= 0) return current;
        return H / W > r.Y / r.X ? r.X / W : r.Y / H;
    }

    /// <summary>Marks the label for rebuilding.</summary>
    public virtual void SetVerticesDirty() => Label?.MarkDirty();
}
