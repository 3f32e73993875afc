namespace Engine;

/// <summary>A UI image drawing a texture.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture2D? Texture { get; set; }
}
