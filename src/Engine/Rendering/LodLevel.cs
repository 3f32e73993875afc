namespace Engine;

/// <summary>One level of a <see cref="LodGroup"/>: the screen-relative height below which the next level takes over, and its renderers.</summary>
public struct LodLevel
{
    public float ScreenRelativeTransitionHeight;
    public Renderer?[] Renderers;

    public LodLevel(float height, Renderer?[]? renderers)
    {
        ScreenRelativeTransitionHeight = height;
        Renderers = renderers ?? Array.Empty<Renderer?>();
    }
}
