/*
 * Resizes its own rect to fit, one axis at a time, with sizes measured by Layout; a changed mode
 * takes effect when ApplyLayout next runs.
 */
namespace Engine;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect along each axis to its content's minimum or preferred size, keeping the anchors.</summary>
public sealed class SizeFitter : LayoutController
{
    [Serialized] private FitMode m_horizontal, m_vertical;

    public FitMode HorizontalFit { get => m_horizontal; set { m_horizontal = value; MarkForRebuild(); } }
    public FitMode VerticalFit { get => m_vertical; set { m_vertical = value; MarkForRebuild(); } }

    public override void ApplyLayout()
    {
        if (Transform is not UiRect rect) return;
        // Width goes first because a preferred height can depend on it: a Flexible GridLayout
        // counts its columns from the current width.
        Fit(rect, 0, m_horizontal);
        Fit(rect, 1, m_vertical);
    }

    private static void Fit(UiRect rect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        // Without active hints the minimum is 0, so MinSize then collapses the axis.
        float size = mode == FitMode.MinSize ? Layout.MinSize(rect, axis) : Layout.PreferredSize(rect, axis);
        float now = axis == 0 ? rect.Rect.Width : rect.Rect.Height;
        // Leaves a rect that already fits untouched.
        if (float.IsFinite(size) && MathF.Abs(size - now) > 0.001f) rect.SetSizeKeepingAnchors(axis, size);
    }
}
