/*
 * Walks the frame's list of immediate-mode controls once and draws each with plain rectangles,
 * lines and overlay text. Every control's rectangle is first cut to whole pixels and a font size
 * worked out from it, then a switch on its kind picks the shapes. Nothing is kept between calls:
 * pressed, hovered and slider state come in with the item.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the frame's immediate-mode controls over the UI with rlgl's shapes and the overlay font.</summary>
internal static class ImmediateGuiDrawer
{
    private static Raylib_cs.Color C(Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static void Draw(EngineContext context, UiDrawer ui)
    {
        var items = ImmediateGui.Items;
        // List order is paint order, so a later control covers an earlier one where they overlap.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var r = it.Rect;
            int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
            // The text shrinks to fit its control's width (about 0.6 of the size per character).
            int font = Math.Clamp(Math.Min(h / 2, it.Text.Length > 0 ? (int)((w - 12) / (0.6f * it.Text.Length)) : h), 10, 28);
            switch (it.Kind)
            {
                case ImmediateGuiKind.Button:
                case ImmediateGuiKind.RepeatButton:
                    // A value above 0 wins over hover, so a held button under the pointer shows
                    // the pressed colour.
                    Raylib.DrawRectangle(x, y, w, h, it.Value > 0 ? new Raylib_cs.Color(70, 90, 140, 235) : it.Hot ? new Raylib_cs.Color(80, 80, 90, 235) : new Raylib_cs.Color(50, 50, 58, 225));
                    Raylib.DrawRectangleLines(x, y, w, h, new Raylib_cs.Color(200, 200, 210, 255));
                    ui.DrawOverlayText(context, it.Text, x + 8, y + (h - font) / 2, font, Raylib_cs.Color.RayWhite);
                    break;
                case ImmediateGuiKind.Label:
                    // A label takes its text size from its own height, not from the fitted font; a
                    // height of 0 gives 20.
                    ui.DrawOverlayText(context, it.Text, x, y, Math.Clamp(h > 0 ? h : 20, 12, 300), C(it.Color));
                    break;
                case ImmediateGuiKind.Toggle:
                    Raylib.DrawRectangleLines(x, y + 2, h - 4, h - 4, Raylib_cs.Color.RayWhite);
                    // The mark sits 4 pixels inside the outline on each side: for a height of 24
                    // the box is 20 wide and the mark 12.
                    if (it.Value > 0) Raylib.DrawRectangle(x + 4, y + 6, h - 12, h - 12, Raylib_cs.Color.RayWhite);
                    ui.DrawOverlayText(context, it.Text, x + h + 4, y + (h - font) / 2, font, Raylib_cs.Color.RayWhite);
                    break;
                case ImmediateGuiKind.Slider:
                    Raylib.DrawRectangle(x, y + h / 2 - 2, w, 4, new Raylib_cs.Color(160, 160, 170, 255));
                    // The knob is 10 wide, so it travels w - 10 and ends flush at value 1: with a
                    // width of 110, value 0.5 puts it 50 from the left.
                    Raylib.DrawRectangle(x + (int)(it.Value * (w - 10)), y, 10, h, it.Hot ? Raylib_cs.Color.SkyBlue : Raylib_cs.Color.RayWhite);
                    break;
                case ImmediateGuiKind.Box:
                    Raylib.DrawRectangle(x, y, w, h, C(it.Color));
                    break;
                case ImmediateGuiKind.Line:
                    Raylib.DrawLineEx(new System.Numerics.Vector2(it.From.X, it.From.Y), new System.Numerics.Vector2(it.To.X, it.To.Y), 2f, C(it.Color));
                    break;
            }
        }
    }
}
