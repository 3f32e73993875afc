using Engine;

namespace Game.Render;

/// <summary>The colour format of a camera's render texture by what the texture is for.</summary>
public static class RenderUtils
{
    public static RenderTextureProcessMode s_DefaultRTProcessMode = RenderTextureProcessMode.normal;

    /// <summary>
    /// 16-bit RGB for a cheap texture where the device draws into it, else 8-bit RGBA. Our targets have no HDR
    /// formats, so the HDR choices of the other modes all come to 8-bit RGBA.
    /// </summary>
    public static RenderTextureFormat GetProperRenderTextureFormat(Camera? camera, RenderTextureProcessMode? mode = null)
    {
        var m = mode ?? s_DefaultRTProcessMode;
        return m == RenderTextureProcessMode.cheap && RenderTexture.Supports(RenderTextureFormat.RGB565)
            ? RenderTextureFormat.RGB565
            : RenderTextureFormat.RGBA8;
    }
}
