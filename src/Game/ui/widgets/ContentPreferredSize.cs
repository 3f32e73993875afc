using Engine;

namespace Game.Ui;

/// <summary>Sizes its rectangle to the bounds of itself and every rectangle below it whenever its size changes.</summary>
public sealed class ContentPreferredSize : Behaviour
{
    private UiRect? m_rect;
    private bool m_applying;

    private UiRect? OwnRect => IsAlive(m_rect) ? m_rect : m_rect = Transform as UiRect;

    protected override void OnEnabled()
    {
        if (OwnRect is { } r) r.OnRectSizeChanged += OnSizeChanged;
    }

    protected override void OnDisabled()
    {
        if (IsAlive(m_rect)) m_rect.OnRectSizeChanged -= OnSizeChanged;
    }

    private void OnSizeChanged(UiRect rect)
    {
        // Our own resize reports a change too; it must not start another round.
        if (m_applying || !ActiveAndEnabled) return;
        var size = UiGeometry.RelativeBounds(rect).Size;
        m_applying = true;
        try
        {
            if (MathF.Abs(size.X - rect.Rect.Width) > 0.001f) rect.SetSizeKeepingAnchors(0, size.X);
            if (MathF.Abs(size.Y - rect.Rect.Height) > 0.001f) rect.SetSizeKeepingAnchors(1, size.Y);
        }
        finally { m_applying = false; }
    }
}
