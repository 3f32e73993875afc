using System.Numerics;

namespace Engine;

/// <summary>One thing a host draws for the UI: a filled or textured rectangle, or a text, in screen pixels (y up).</summary>
public readonly record struct UiDrawItem(Rect ScreenRect, Color Color, Texture2D? Texture, Rect? SourceRect, string? Text, int FontSize);

/// <summary>
/// What the screen-overlay canvases show, in draw order: every active graphic of every enabled root overlay
/// canvas (lower sorting order first, then tree order), with a slider's fill cut to its value. Hosts draw the
/// items; the headless host and tests read them.
/// </summary>
public static class UiDrawList
{
    [ThreadStatic] private static List<UiGraphic>? t_graphics;
    [ThreadStatic] private static Vector3[]? t_corners;

    public static void Collect(List<UiDrawItem> items)
    {
        items.Clear();
        var graphics = t_graphics ??= new List<UiGraphic>();
        var corners = t_corners ??= new Vector3[4];
        var canvases = SceneObject.FindAllOfType<Canvas>();
        canvases.Sort((a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var canvas in canvases)
        {
            if (!canvas.ActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            canvas.Object.FindAllInTree(graphics);
            foreach (var g in graphics)
            {
                if (!g.ActiveAndEnabled) continue;
                // An element without a rect of its own fills the nearest rect above it, or the screen.
                var rect = g.Transform as UiRect ?? g.Object.Transform.Parent?.Object.FindInAncestors<Canvas>()?.Transform as UiRect;
                Rect r;
                if (rect != null)
                {
                    rect.GetWorldCorners(corners);
                    r = new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
                }
                else
                {
                    r = new Rect(0, 0, Screen.Width, Screen.Height);
                }
                var slider = g.Object.FindInAncestors<UiSlider>();
                if (slider != null && ReferenceEquals(slider.FillRect, rect))
                {
                    var span = slider.MaxValue - slider.MinValue;
                    var t = span == 0 ? 0 : Math.Clamp((slider.Value - slider.MinValue) / span, 0, 1);
                    r = new Rect(r.X, r.Y, r.Width * t, r.Height);
                }
                switch (g)
                {
                    case UiImage img:
                        var tex = img.Sprite?.texture ?? img.Texture;
                        items.Add(new UiDrawItem(r, img.Color, tex, img.Sprite?.rect, null, 0));
                        break;
                    case UiText txt when !string.IsNullOrEmpty(txt.Text):
                        items.Add(new UiDrawItem(r, txt.Color, null, null, txt.Text, txt.FontSize));
                        break;
                }
            }
        }
        graphics.Clear();
    }

    /// <summary>
    /// A left click at a screen point (y up): the top-most ray-cast target under it, and the first button on it or
    /// above it in its canvas is clicked. Returns that button, or null when the click reached none.
    /// </summary>
    public static UiButton? Click(Vector2 screenPoint)
    {
        var hits = new List<UiRaycastResult>();
        UiEventSystem.Raycast(screenPoint, hits);
        // Only the top-most element takes the click: a panel over a button hides it.
        if (hits.Count == 0) return null;
        var button = hits[0].Graphic.Object.FindInAncestors<UiButton>();
        button?.Click();
        return button;
    }
}
