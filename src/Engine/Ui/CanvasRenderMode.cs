/*
 * Tells canvases' render modes apart; UiScrollView maps pointers through WorldCamera only for
 * World.
 */
namespace Engine;

public enum CanvasRenderMode
{
    ScreenOverlay,
    ScreenCamera,
    World,
}
