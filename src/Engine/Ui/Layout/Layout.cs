namespace Engine;

/// <summary>Sizes the layout reads: an element's preferred and minimum size per axis (0 horizontal, 1 vertical), and on-demand rebuilds.</summary>
public static class Layout
{
    /// <summary>
    /// The preferred size of a rect along an axis: its hints, else its layout group's, else its text's or its
    /// image's sprite, else its current size.
    /// </summary>
    public static float PreferredSize(UiRect rect, int axis)
    {
        if (rect.Object.Get<LayoutHints>() is { ActiveAndEnabled: true } hints)
        {
            float h = axis == 0 ? hints.PreferredWidth : hints.PreferredHeight;
            if (h >= 0) return Math.Max(h, MinSize(rect, axis));
        }
        if (rect.Object.Get<LayoutGroup>() is { ActiveAndEnabled: true } group) return group.Preferred(axis);
        if (rect.Object.Get<UiText>() is { ActiveAndEnabled: true } text) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        if (rect.Object.Get<UiImage>() is { ActiveAndEnabled: true, Sprite: { } sprite } && EngineObject.IsAlive(sprite))
            return axis == 0 ? sprite.rect.Width : sprite.rect.Height;
        return axis == 0 ? rect.Rect.Width : rect.Rect.Height;
    }

    public static float MinSize(UiRect rect, int axis)
    {
        if (rect.Object.Get<LayoutHints>() is { ActiveAndEnabled: true } hints) return Math.Max(0, axis == 0 ? hints.MinWidth : hints.MinHeight);
        return 0;
    }

    public static float FlexibleSize(UiRect rect, int axis)
    {
        if (rect.Object.Get<LayoutHints>() is { ActiveAndEnabled: true } hints) return Math.Max(0, axis == 0 ? hints.FlexibleWidth : hints.FlexibleHeight);
        return 0;
    }

    /// <summary>Runs the layouts of a rect and everything below it now: fitters deepest first, then groups from the top.</summary>
    public static void RebuildNow(UiRect rect)
    {
        var controllers = rect.Object.FindAllInTree<LayoutController>();
        UiSystem.Current.Apply(controllers.Cast<Component>().ToList());
    }

    /// <summary>Marks the layouts on a rect and above it to run before the next drawing.</summary>
    public static void MarkForRebuild(UiRect rect) => UiSystem.Current.QueueLayoutAbove(rect);
}
