using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's pointer helpers: the UI elements under a screen point and a fresh pointer event.
public static partial class MyUtils
{
    /// <summary>Every UI element under the screen position, topmost first; a list, not a yes-or-no answer.</summary>
    public static List<UiRaycastResult> IsPointerOverUIObject(Vector2 screenPosition)
    {
        var system = UiEventSystem.Current;
        return system == null ? new List<UiRaycastResult>() : system.RaycastAll(screenPosition);
    }

    public static PointerEventData GetPointerEventData() => new(UiEventSystem.Current) { PointerId = -1 };
}
