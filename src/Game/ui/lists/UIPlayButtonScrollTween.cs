/*
 * Flips isShowing on each button click and plays the inherited tween to the new state, while Reset
 * sets a state without a tween.
 */
using Engine;

namespace Game.Ui;

/// <summary>A fold section toggled by the header's button, closed at first.</summary>
public sealed class UIPlayButtonScrollTween : ScrollTweenBase
{
    public bool isShowing;
    private UiButton? m_Button;

    protected override void Hook()
    {
        m_Button = Object.Get<UiButton>();
        m_Button?.Clicked?.AddListener(OnClickToggleValueChange);
    }

    protected override void AtStart() { }

    public void OnClickToggleValueChange()
    {
        isShowing = !isShowing;
        Play(isShowing);
    }

    public void OnResetHeight() => UpdateOwnHeight();

    public void Reset(bool open)
    {
        // Stored as well, so the next click flips from this state.
        isShowing = open;
        SetAtOnce(open);
    }
}
