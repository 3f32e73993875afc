namespace Engine;

/// <summary>
/// A mask: clips what is below it to its rect and filters hits like <see cref="RectClip"/>. Subclasses override
/// <see cref="RectClip.IsHitValid"/> to shape the ray filter (a hole that lets hits through only in its middle).
/// Its own graphic draws unclipped; <see cref="ShowMaskGraphic"/> off hides it while it still clips.
/// </summary>
public class UiMask : RectClip
{
    public bool ShowMaskGraphic { get; set; } = true;
}
