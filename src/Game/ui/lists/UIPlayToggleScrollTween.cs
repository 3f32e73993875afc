/*
 * Plays the inherited tween to match the toggle, at start and on each change, while Reset sets a
 * state at once.
 */
using Engine;

namespace Game.Ui;

/// <summary>A fold section open while the header's toggle is on.</summary>
public sealed class UIPlayToggleScrollTween : ScrollTweenBase
{
    private UiToggle? m_curTog;

    protected override void Hook()
    {
        m_curTog = Object.Get<UiToggle>();
        m_curTog?.ValueChanged?.AddListener(OnClickToggleValueChange);
    }

    protected override void AtStart()
    {
        if (m_curTog != null) OnClickToggleValueChange(m_curTog.IsOn);
    }

    public void OnClickToggleValueChange(bool isOn) => Play(isOn);

    public void OnResetHeight() => UpdateOwnHeight();

    public void Reset(bool open)
    {
        // Comes before SetAtOnce, so the immediate state is applied after any tween the toggle's
        // change starts.
        if (m_curTog != null && m_curTog.IsOn != open) m_curTog.IsOn = open;
        SetAtOnce(open);
    }
}
