using System.Collections;
using System.Text;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// Keeps closing marks off the start of the lines of an ordinary label, from outside: one line feed a frame,
/// the UI laying the text out again in between, then the end reported to a native or script callback.
/// </summary>
public sealed class UITextSignCheck : Behaviour
{
    public bool m_updateCall;
    public bool m_isRun;
    public string m_oldString = "";
    public int m_curCheckLine;

    private readonly StringBuilder m_myString = new();
    private readonly TextLayout m_layout = new();
    private readonly ListCallbackFaults m_faults = new();
    private UiText? m_text;
    private LuaTable? m_luaTable;
    private Action<bool>? m_finishCb;
    private Action<LuaTable?, bool>? m_finishCbLua;

    private UiText? Label => IsAlive(m_text) ? m_text : m_text = Object.Get<UiText>();

    /// <summary>The lines last read.</summary>
    public IReadOnlyList<UiLineInfo> m_textLineInfo => m_layout.Lines;

    protected override void OnStart() => StartCheck();

    protected override void OnUpdate()
    {
        if (m_updateCall && !m_isRun && Label is { } label && label.Text != m_oldString) StartCheck();
    }

    public void CheckText(Action<bool>? cb)
    {
        if (cb != null) m_finishCb = cb;
        StartCheck();
    }

    public void CheckTextLua(LuaTable? table, Action<LuaTable?, bool>? cb)
    {
        if (table != null && cb != null)
        {
            m_luaTable = table;
            m_finishCbLua = cb;
        }
        StartCheck();
    }

    private void StartCheck()
    {
        var label = Label;
        if (label == null || string.IsNullOrEmpty(label.Text) || m_isRun) return;
        m_isRun = true;
        StartRoutine(Check(label));
    }

    private IEnumerator Check(UiText label)
    {
        m_myString.Clear().Append(label.Text);
        if (m_myString.Length > 0 && m_myString[^1] == '\n') m_myString.Length--;
        label.Text = m_myString.ToString();
        yield return null;
        while (IsAlive(label))
        {
            if (!ReadLines(label) || m_curCheckLine >= m_layout.Lines.Count - 1) break;
            var current = label.Text;
            if (!LineHeadRule.SignCheck.NextBreak(current, m_layout.Lines, m_curCheckLine, out m_curCheckLine, out int at)) break;
            // The break is found on the shown text; the work copy only differs if something else set the text.
            if (at > m_myString.Length) break;
            m_myString.Insert(at, '\n');
            label.Text = m_myString.ToString();
            yield return null;
        }
        Finish(label);
    }

    private bool ReadLines(UiText label)
    {
        if (label.RectTransform is not { } rt) return false;
        var s = label.GetGenerationSettings(rt.Rect.Size);
        if (s.Chain == null && s.Font == null) return false;
        m_layout.Rebuild(label.Text, s);
        return true;
    }

    private void Finish(UiText label)
    {
        m_isRun = false;
        m_curCheckLine = 0;
        if (!IsAlive(label)) return;
        var work = m_myString.ToString();
        bool same = label.Text == work;
        m_oldString = label.Text;
        label.Text = work;
        label.MarkDirty();
        try
        {
            m_finishCb?.Invoke(same);
            if (m_luaTable != null && m_finishCbLua != null) m_finishCbLua(m_luaTable, same);
        }
        catch (Exception ex) { m_faults.Report(Object.Name, "punctuation check's finish", ex); }
    }
}
