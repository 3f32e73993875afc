/*
 * Reveals a text piece by piece on a repeating call. StartTyping takes the text component's
 * content, blanks it and schedules Step, which moves m_CurPos on and shows everything before it.
 * StopTyping cancels the calls and puts the whole text back, and the end is reported through a C#
 * callback and a script callback.
 */
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// Types its text out one character a step, a rich-text run (tag, content, closing tag) in one step, and reports
/// the end one step after the last character appeared.
/// </summary>
public sealed class UITypewriterEffect : Behaviour
{
    public Action? OnFinished;
    public Action? OnFinishedLua;
    public float m_SpeedSpan = 0.1f;
    public float m_Delay;
    private UiText? m_Text;
    private string m_Content = "";
    private int m_CurPos;
    private bool m_IsPlaying;

    protected override void OnAwake() => m_Text = Object.Get<UiText>();

    protected override void OnStart() => StartTyping();

    public bool IsPlaying() => m_IsPlaying;

    public void StartTyping()
    {
        if (m_Text == null || !IsAlive(m_Text) || m_Text.Text.Length == 0) return;
        m_CurPos = 0;
        // The content must be saved before the next line blanks the component, as it is the only
        // copy Step reads from.
        m_Content = m_Text.Text;
        m_Text.Text = "";
        m_IsPlaying = true;
        CallEvery(Step, m_Delay, m_SpeedSpan);
    }

    public void StopTyping()
    {
        CancelCalls(nameof(Step));
        // Only a run in progress restores the text, and neither end callback is called on this
        // path.
        if (m_Text != null && IsAlive(m_Text) && m_IsPlaying) m_Text.Text = m_Content;
        m_IsPlaying = false;
    }

    public void OnTypeEndAddListenerForLua(LuaTable? table, LuaFunction? fn)
    {
        // There is one script handler at a time: a new one replaces the old, and a null function
        // just clears it.
        OnFinishedLua = null;
        if (fn == null) return;
        OnFinishedLua = () =>
        {
            // A script error is logged with the object's name and does not reach Step.
            try { fn.Call(table); }
            catch (LuaException ex) { Log.Error($"typewriter: the script's end handler on {Object.Name} failed: {ex.Message}"); }
        };
    }

    public void OnTypeEndRemoveListenerForLua() => OnFinishedLua = null;

    private void Step()
    {
        if (m_CurPos >= m_Content.Length - 1)
        {
            m_IsPlaying = false;
            CancelCalls(nameof(Step));
            OnFinished?.Invoke();
            OnFinishedLua?.Invoke();
        }
        bool inTag = false;
        int closes = 0;
        while (m_CurPos < m_Content.Length)
        {
            char c = m_Content[m_CurPos++];
            if (c == '<') inTag = true;
            else if (c == '>')
            {
                // The second '>' ends a run. In "<b>hi</b>x" one step takes all nine characters up
                // to the closing tag, and x is left for the next.
                if (++closes == 2) break;
            }
            else if (!inTag) break;
        }
        if (m_Text != null && IsAlive(m_Text)) m_Text.Text = m_Content[..m_CurPos];
    }
}
