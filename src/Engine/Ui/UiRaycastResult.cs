namespace Engine;

/// <summary>A UI element hit by a UI ray cast, with its canvas and its place in the draw order.</summary>
public readonly record struct UiRaycastResult(UiGraphic Graphic, Canvas Canvas, int Depth)
{
    public SceneObject GameObject => Graphic.Object;
}
