using System.Numerics;
using Engine;

namespace Game.Ui;

internal static class GuideLayout
{
    /// <summary>Centres the guide piece's parent on the canvas and gives it the canvas's size.</summary>
    public static void StretchParentOverCanvas(Component piece)
    {
        var canvas = piece.Object.FindInAncestors<Canvas>();
        if (canvas == null || piece.Transform.Parent is not UiRect parent || canvas.Transform is not UiRect canvasRect) return;
        parent.AnchorMin = new Vector2(0.5f, 0.5f);
        parent.AnchorMax = new Vector2(0.5f, 0.5f);
        parent.SizeDelta = canvasRect.Rect.Size;
    }
}
