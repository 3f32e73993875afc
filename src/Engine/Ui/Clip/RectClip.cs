using System.Numerics;

namespace Engine;

/// <summary>
/// Cuts the drawing of everything below it to its rect (a scissor rectangle on screen), and lets hits through only
/// inside it. Clipping is applied when batches are made and rebuilds no mesh.
/// </summary>
public class RectClip : Behaviour, IHitFilter
{
    /// <summary>Whether the clipping object's own graphic is cut too (a mask's is not: it draws the frame).</summary>
    internal virtual bool ClipsOwnGraphic => false;

    public virtual bool IsHitValid(Vector2 screenPoint, Camera? camera) =>
        !ActiveAndEnabled || Transform is not UiRect rect || UiGeometry.RectContainsScreenPoint(rect, screenPoint, camera);
}
