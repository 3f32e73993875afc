using Engine;

namespace Game.Ui;

/// <summary>
/// The hit boxes of a link over the laid-out characters from its first to its last index: one box per line it
/// covers, in the text's local space (the layout's left and top at the rect's). The link image text starts a
/// new box when a character lies lower than the open box; the event links when one lies left of it.
/// </summary>
public static class LinkBoxes
{
    /// <summary>Fills the boxes; gives the last character walked and its place in the text's space (default for none).</summary>
    public static (UiCharInfo Last, System.Numerics.Vector2 At) Walk(TextLayout layout, Rect rect, int startIndex, int endIndex, float lineHeight, bool newLineByX, List<Rect> boxes)
    {
        boxes.Clear();
        var chars = layout.Characters;
        if (startIndex < 0 || startIndex >= chars.Count) return default;
        UiCharInfo last = default;
        Rect box = default;
        bool open = false;
        float lastX = 0, lastY = 0, lastAdvance = 0;
        for (int i = startIndex; i <= endIndex && i < chars.Count; i++)
        {
            var c = chars[i];
            float x = rect.XMin + c.Position.X, y = rect.YMax + c.Position.Y - lineHeight;
            if (!open)
            {
                box = new Rect(x, y, 0, lineHeight);
                open = true;
            }
            else if (newLineByX ? x < box.X : box.Y - y > 1)
            {
                boxes.Add(new Rect(box.X, box.Y, lastX - box.X + lastAdvance, lineHeight));
                box = new Rect(x, y, 0, lineHeight);
            }
            lastX = x;
            lastY = y;
            lastAdvance = c.Advance;
            last = c;
        }
        if (open) boxes.Add(new Rect(box.X, box.Y, lastX - box.X + lastAdvance, lineHeight));
        return (last, new System.Numerics.Vector2(lastX, lastY));
    }

    /// <summary>A pointer's screen position in the space of a text's rect (through the press camera).</summary>
    public static System.Numerics.Vector2 LocalPoint(Transform t, PointerEvent e)
    {
        var local = System.Numerics.Vector2.Zero;
        if (t is UiRect rt) UiGeometry.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressCamera, out local);
        return local;
    }

    /// <summary>The index of the first box (over the links in order) holding the point, or −1.</summary>
    public static int Hit<T>(IReadOnlyList<T> links, Func<T, List<Rect>> boxes, System.Numerics.Vector2 local)
    {
        for (int l = 0; l < links.Count; l++)
            foreach (var box in boxes(links[l]))
                if (box.Contains(local)) return l;
        return -1;
    }
}
