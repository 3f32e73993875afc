namespace Engine;

/// <summary>A UI image drawing a texture, or a sprite's part of one.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture2D? Texture { get; set; }
    public Sprite? Sprite { get; set; }
}
