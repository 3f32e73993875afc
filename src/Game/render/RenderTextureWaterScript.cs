namespace Game.Render;

/// <summary>A lake or river surface with refraction and reflection in 256-pixel textures.</summary>
public sealed class RenderTextureWaterScript : RenderTextureWater<RenderTextureWaterScript>
{
    public RenderTextureWaterScript() => textureSize = 256;
}
