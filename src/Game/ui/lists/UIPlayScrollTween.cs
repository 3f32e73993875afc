using System.Collections;
using Engine;

namespace Game.Ui;

/// <summary>A nestable fold section toggled by the header's button; its height changes reach the sections around it.</summary>
public sealed class UIPlayScrollTween : ScrollTweenBase
{
    public bool m_isOpen = true;
    public UIPlayScrollTween? m_parentPlayTween;
    private UiButton? m_Button;

    protected override void TakeParents() => m_parentPlayTween = Transform.Parent?.Object.FindInAncestors<UIPlayScrollTween>();

    protected override void Hook()
    {
        m_Button = Object.Get<UiButton>();
        m_Button?.Clicked?.AddListener(OnClickButton);
    }

    // A section left open folds as soon as it starts.
    protected override void AtStart() => OnClickButton();

    public void OnClickButton()
    {
        m_isOpen = !m_isOpen;
        Play(m_isOpen);
    }

    public void Fold(bool fold)
    {
        if (m_Target == null || fold == m_isOpen) return;
        m_isOpen = fold;
        Play(fold);
    }

    public void OnResetHieght()
    {
        UpdateOwnHeight();
        m_parentPlayTween?.OnResetHieght();
    }

    protected override void ResetHeight() => OnResetHieght();

    /// <summary>Sets this section and every enclosing one at the end of the frame, without tweens.</summary>
    public void Reset(bool open)
    {
        if (!Object.ActiveInTree) return;
        StartRoutine(ResetLater(open));
    }

    private IEnumerator ResetLater(bool open)
    {
        m_parentPlayTween?.Reset(open);
        yield return Wait.EndOfFrame;
        m_isOpen = open;
        SetAtOnce(open);
    }
}
