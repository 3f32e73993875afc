using Engine;

namespace Game.Ui;

/// <summary>
/// Sizes its object's rectangle to the content's preferred size along the axes it fits, keeping the anchors, and
/// follows the content as it changes; the Thai wrap reads which axes fit.
/// </summary>
public sealed class PreferredSizeFitter : LayoutController
{
    public bool horizontalFit;
    public bool verticalFit;

    public override void ApplyLayout()
    {
        if (Transform is not UiRect rect) return;
        if (horizontalFit) Fit(rect, 0);
        if (verticalFit) Fit(rect, 1);
    }

    private static void Fit(UiRect rect, int axis)
    {
        float size = Layout.PreferredSize(rect, axis);
        float now = axis == 0 ? rect.Rect.Width : rect.Rect.Height;
        if (float.IsFinite(size) && size >= 0 && MathF.Abs(size - now) > 0.001f) rect.SetSizeKeepingAnchors(axis, size);
    }
}
