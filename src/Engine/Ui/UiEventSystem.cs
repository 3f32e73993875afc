using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the UI elements under a screen point: every active ray-cast target whose rect contains the point, as
/// its canvas's camera sees it, the element drawn last first.
/// </summary>
public sealed class UiEventSystem : Behaviour
{
    [ThreadStatic] private static List<UiGraphic>? t_graphics;

    /// <summary>The first active event system of the loaded scenes, or null.</summary>
    public static UiEventSystem? Current => SceneObject.FindFirstOfType<UiEventSystem>();

    public void RaycastAll(PointerEventData data, List<UiRaycastResult> results) => Raycast(data.Position, results);

    /// <summary>The ray-cast targets under a screen point, top-most first; needs no event system in the scene.</summary>
    public static void Raycast(Vector2 position, List<UiRaycastResult> results)
    {
        results.Clear();
        var graphics = t_graphics ??= new List<UiGraphic>();
        graphics.Clear();
        foreach (var canvas in SceneObject.FindAllOfType<Canvas>())
        {
            if (!canvas.ActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var camera = canvas.RenderMode == CanvasRenderMode.ScreenOverlay ? null : canvas.WorldCamera;
            canvas.Object.FindAllInTree(graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.ActiveAndEnabled || !g.RaycastTarget || g.Transform is not UiRect rect) continue;
                if (UiGeometry.RectContainsScreenPoint(rect, position, camera)) results.Add(new UiRaycastResult(g, canvas, i));
            }
        }
        results.Sort((a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder)
            : b.Depth.CompareTo(a.Depth));
        graphics.Clear();
    }

    public List<UiRaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var results = new List<UiRaycastResult>();
        RaycastAll(new PointerEventData(this) { Position = screenPosition }, results);
        return results;
    }
}
