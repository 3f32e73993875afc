using System.Numerics;

namespace Engine;

/// <summary>The base of the kit's layout components: registered with the UI pass while enabled, re-run when marked.</summary>
public abstract class LayoutController : Behaviour, ILayoutController
{
    internal (Vector2 Size, int Children) m_signature = (new Vector2(float.NaN), -1);

    public abstract void ApplyLayout();

    /// <summary>Asks for this layout to run again before the next drawing.</summary>
    public void MarkForRebuild()
    {
        if (OwnerOrNull is null) return;
        UiSystem.CurrentOrNull?.QueueLayout(this);
    }

    protected override void OnEnabled()
    {
        var ui = UiSystem.Of(EngineContext.Current);
        ui.RegisterLayout(this);
        ui.QueueLayoutAbove(Transform);
    }

    protected override void OnDisabled()
    {
        UiSystem.CurrentOrNull?.UnregisterLayout(this);
        if (Transform.Parent != null) UiSystem.CurrentOrNull?.QueueLayoutAbove(Transform.Parent);
    }

    /// <summary>The active child rects this layout arranges, in sibling order.</summary>
    protected List<UiRect> LaidOutChildren()
    {
        var list = new List<UiRect>();
        foreach (var c in Transform.Children)
        {
            if (c is not UiRect r || !r.Object.ActiveInTree) continue;
            if (r.Object.Get<LayoutHints>() is { ActiveAndEnabled: true, IgnoreLayout: true }) continue;
            list.Add(r);
        }
        return list;
    }

    /// <summary>Places a child by its top-left corner measured from the parent's top-left (y downwards) and sets its size.</summary>
    protected static void Place(UiRect child, float x, float y, float width, float height)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        if (child.SizeDelta != new Vector2(width, height)) child.SizeDelta = new Vector2(width, height);
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * width, -(y + (1 - p.Y) * height));
    }
}
