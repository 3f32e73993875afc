using System.Numerics;

namespace Engine;

/// <summary>One pointer's happening as the handlers see it; every field is settable, so that filters can redirect it.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; set; }
    public MouseButton Button { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    public float ScrollDelta { get; set; }
    public Camera? PressCamera { get; set; }
    public Camera? EnterCamera { get; set; }
    public List<UiRaycastResult> Hits { get; set; } = new();
    public SceneObject? PressedObject { get; set; }
    public SceneObject? DraggedObject { get; set; }
    public SceneObject? Hovered { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
