using System.Numerics;

namespace Engine;

/// <summary>One pointer's state as the UI event system sees it.</summary>
public sealed class PointerEventData
{
    public PointerEventData(UiEventSystem? eventSystem) => EventSystem = eventSystem;

    public UiEventSystem? EventSystem { get; }
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
}
