using System.Numerics;

namespace Engine;

/// <summary>
/// Finds the UI elements under a screen point: every active ray-cast target whose rect contains the point, as
/// its canvas's camera sees it, the element drawn last first (see <see cref="UiSystem.HitTest"/>).
/// </summary>
public sealed class UiEventSystem : Behaviour
{
    /// <summary>The first active event system of the loaded scenes, or null.</summary>
    public static UiEventSystem? Current => SceneObject.FindFirstOfType<UiEventSystem>();

    public void RaycastAll(PointerEventData data, List<UiRaycastResult> results) => Raycast(data.Position, results);

    /// <summary>The ray-cast targets under a screen point, top-most first; needs no event system in the scene.</summary>
    public static void Raycast(Vector2 position, List<UiRaycastResult> results) => UiSystem.Current.HitTest(position, results);

    public List<UiRaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var results = new List<UiRaycastResult>();
        RaycastAll(new PointerEventData(this) { Position = screenPosition }, results);
        return results;
    }
}
