namespace Engine;

/// <summary>The points of a camera's render at which its command buffers run.</summary>
public enum RenderEvent
{
    /// <summary>Before the camera's opaque geometry, after its clear.</summary>
    BeforeForwardOpaque,
    /// <summary>Before the camera draws its depth texture (only while its depth-texture mode asks for one).</summary>
    BeforeDepthTexture,
    /// <summary>After the camera has drawn its depth texture.</summary>
    AfterDepthTexture,
    /// <summary>After the camera's scene is drawn, before its image is shown.</summary>
    BeforeImageEffects,
}

/// <summary>Which extra textures a camera draws for the passes that follow it.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
}

/// <summary>What a render target's contents are when drawing into it begins; recorded, and ignored by both hosts.</summary>
public enum TargetLoad
{
    Load,
    Clear,
    DontCare,
}

/// <summary>Whether a render target's contents are kept when drawing into it ends; recorded, and ignored by both hosts.</summary>
public enum TargetStore
{
    Store,
    DontCare,
}

/// <summary>Whether a texture's colours are stored gamma-encoded (sRGB) or linear.</summary>
public enum ColorSpace
{
    /// <summary>The project's own: sRGB.</summary>
    Default,
    Linear,
    Srgb,
}
