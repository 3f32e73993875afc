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
        var camera = WorldCameraOf(canvas);
        if (rect == null || !IsAlive(camera)) return;
        float y = rect.AnchorMin.Y;
        rect.Pivot = new Vector2(0, rect.Pivot.Y);
        rect.AnchorMin = new Vector2(1, y);
        rect.AnchorMax = new Vector2(1, y);
        var screen = UiGeometry.WorldToScreenPoint(camera, rect.Position);
        if (screen.X + rect.Rect.Width <= Screen.Width) return;
        rect.Pivot = new Vector2(1, rect.Pivot.Y);
        rect.AnchorMin = new Vector2(0, y);
        rect.AnchorMax = new Vector2(0, y);
    }

    // A canvas inside another draws through the camera of the outermost one.
    private static Camera? WorldCameraOf(Canvas? canvas)
    {
        if (!IsAlive(canvas)) return null;
        var root = canvas;
        for (var c = canvas.Transform.Parent?.Object.FindInAncestors<Canvas>(); c != null; c = c.Transform.Parent?.Object.FindInAncestors<Canvas>()) root = c;
        return IsAlive(root.WorldCamera) ? root.WorldCamera : canvas.WorldCamera;
    }
}
