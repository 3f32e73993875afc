namespace Engine;

/// <summary>The material values and pass names the drawer's extra passes read.</summary>
public static class RenderPasses
{
    /// <summary>The light-mode name of the outline pass; a material draws its outline while this pass is on.</summary>
    public const string OutlineLightMode = "Always";

    /// <summary>A material's outline switch (1 on, 0 off).</summary>
    public const string OutlineEffect = "_OutlineEffect";

    public const string OutlineColor = "_OutlineColor";

    /// <summary>How far the outline shell stands out from the surface, in world units.</summary>
    public const string OutlineWidth = "_OutlineWidth";

    public const float DefaultOutlineWidth = 0.025f;

    /// <summary>
    /// The global texture the screen composition shows for a camera that draws through a texture: what the camera's
    /// command buffers published under this name, else the camera's own image.
    /// </summary>
    public const string SceneImage = "_PostRT";
}
