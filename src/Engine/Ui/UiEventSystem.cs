using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the UI elements under a screen point: every active ray-cast target whose rect contains the point, as
/// its canvas's camera sees it, the element drawn last first.
/// </summary>
public sealed class UiEventSystem : Behaviour
{
    private readonly List<UiGraphic> m_graphics = new();

    /// <summary>The first active event system of the loaded scenes, or null.</summary>
    public static UiEventSystem? Current => SceneObject.FindFirstOfType<UiEventSystem>();

    public void RaycastAll(PointerEventData data, List<UiRaycastResult> results)
    {
        results.Clear();
        m_graphics.Clear();
        foreach (var canvas in SceneObject.FindAllOfType<Canvas>())
        {
            if (!canvas.ActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var camera = canvas.RenderMode == CanvasRenderMode.ScreenOverlay ? null : canvas.WorldCamera;
            canvas.Object.FindAllInTree(m_graphics);
            for (int i = 0; i < m_graphics.Count; i++)
            {
                var g = m_graphics[i];
                if (!g.ActiveAndEnabled || !g.RaycastTarget || g.Transform is not UiRect rect) continue;
                if (UiGeometry.RectContainsScreenPoint(rect, data.Position, camera)) results.Add(new UiRaycastResult(g, canvas, i));
            }
        }
        results.Sort((a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder)
            : b.Depth.CompareTo(a.Depth));
        m_graphics.Clear();
    }

    public List<UiRaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var results = new List<UiRaycastResult>();
        RaycastAll(new PointerEventData(this) { Position = screenPosition }, results);
        return results;
    }
}
