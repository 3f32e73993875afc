using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Slides a row of buttons in (to the row's preferred width) or out (to x 0).</summary>
public sealed class UIBounceBtnMenu : Behaviour
{
    public float duration = 0.2f;
    private UiRect? m_rect;
    private LayoutGroup? m_layoutGroup;

    public UiRect? Rect => IsAlive(m_rect) ? m_rect : m_rect = Transform as UiRect;

    public LayoutGroup? LayoutGroup => IsAlive(m_layoutGroup) ? m_layoutGroup : m_layoutGroup = Object.Get<LayoutGroup>();

    /// <summary>Starts the slide and returns its duration, so that a script can wait for it to end.</summary>
    public float Bounce(bool inOrOut)
    {
        var rect = Rect;
        if (rect == null) return duration;
        float to = 0;
        if (inOrOut)
        {
            var group = LayoutGroup;
            if (group == null) return duration;
            to = group.PreferredWidth;
        }
        float from = rect.AnchoredPosition.X;
        Tweens.Run(rect, duration, f => rect.AnchoredPosition = new Vector2(from + (to - from) * f, rect.AnchoredPosition.Y));
        return duration;
    }
}
