/*
 * Names four render-texture processing modes with explicit values 0 to 3.
 */
namespace Game.Render;

public enum RenderTextureProcessMode
{
    normal = 0,
    useAlpha = 1,
    cheap = 2,
    depthOfField = 3,
}
