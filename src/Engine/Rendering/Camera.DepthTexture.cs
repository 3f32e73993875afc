namespace Engine;

/// <summary>Which extra textures a camera draws for the programs that read its depth.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}

// The depth texture a camera is asked to draw.
public sealed partial class Camera
{
    /// <summary>The extra depth textures this camera draws; none unless a component asks for them.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }
}
