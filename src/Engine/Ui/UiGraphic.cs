namespace Engine;

/// <summary>A drawn UI element: its tint, its optional material and whether UI ray casts can hit it.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The material set on the element; null draws it with the default UI material.</summary>
    public Material? Material { get; set; }

    public bool RaycastTarget { get; set; } = true;
}
