/*
 * Fits width before height, so the preferred height is read after the new width is set. Resizing
 * from outside raises OnRectSizeChanged, which asks the layout for an immediate rebuild. The
 * shared m_applying flag makes that handler ignore changes raised while a fit or rebuild is
 * running.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Sizes its rectangle to the layout's preferred size on each axis, capped by <see cref="maxSize"/>.</summary>
public sealed class ContentMaxSizeFitter : LayoutController
{
    public Vector2 maxSize;
    private UiRect? m_rect;
    private bool m_applying;

    private UiRect? OwnRect => IsAlive(m_rect) ? m_rect : m_rect = Transform as UiRect;

    public override void ApplyLayout()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var rect = OwnRect;
        if (rect == null) return;
        float limit = axis == 0 ? maxSize.X : maxSize.Y;
        // A limit below 1, such as the default 0, means no cap: a preferred width of 420 stays
        // 420, but becomes 300 when maxSize.X is 300.
        float cap = limit >= 1 ? limit : 2147483648f;
        float size = MathF.Min(cap, Layout.PreferredSize(rect, axis));
        float now = axis == 0 ? rect.Rect.Width : rect.Rect.Height;
        if (!float.IsFinite(size) || MathF.Abs(size - now) <= 0.001f) return;
        // Restores the earlier value, not false, so a fit running inside OnSizeChanged's rebuild
        // leaves that guard up.
        bool was = m_applying;
        m_applying = true;
        try { rect.SetSizeKeepingAnchors(axis, size); }
        finally { m_applying = was; }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (OwnRect is { } r) r.OnRectSizeChanged += OnSizeChanged;
    }

    protected override void OnDisabled()
    {
        if (IsAlive(m_rect)) m_rect.OnRectSizeChanged -= OnSizeChanged;
        base.OnDisabled();
    }

    // A size set from outside is corrected at once; our own writes do not start another round.
    private void OnSizeChanged(UiRect rect)
    {
        if (m_applying || !ActiveAndEnabled) return;
        m_applying = true;
        try { Layout.RebuildNow(rect); }
        finally { m_applying = false; }
    }
}
