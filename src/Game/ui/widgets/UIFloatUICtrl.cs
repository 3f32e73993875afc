using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Keeps a floating tip on screen: it opens to the right of its anchor, and to the left when its right edge would
/// pass the screen's.
/// </summary>
public sealed class UIFloatUICtrl : Behaviour
{
    public Canvas? canvas;
    public UiRect? rect;

    protected override void OnAwake()
    {
        canvas = Object.FindInAncestors<Canvas>();
        rect = Transform as UiRect;
    }

    protected override void OnEnabled() => Place();

    /// <summary>Lays the tip out again beside its anchor; also run each time it is enabled.</summary>
    public void Place()
    {
        if (rect == null || !IsAlive(canvas) || !IsAlive(canvas.WorldCamera)) return;
        float y = rect.AnchorMin.Y;
        rect.Pivot = new Vector2(0, rect.Pivot.Y);
        rect.AnchorMin = new Vector2(1, y);
        rect.AnchorMax = new Vector2(1, y);
        var screen = UiGeometry.WorldToScreenPoint(canvas.WorldCamera, rect.Position);
        if (screen.X + rect.Rect.Width <= Screen.Width) return;
        rect.Pivot = new Vector2(1, rect.Pivot.Y);
        rect.AnchorMin = new Vector2(0, y);
        rect.AnchorMax = new Vector2(0, y);
    }
}
