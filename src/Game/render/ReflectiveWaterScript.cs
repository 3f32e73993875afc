namespace Game.Render;

/// <summary>A water surface with refraction and reflection in 1024-pixel textures (a sea, a large mirror-like lake).</summary>
public sealed class ReflectiveWaterScript : RenderTextureWater<ReflectiveWaterScript>
{
    public ReflectiveWaterScript() => textureSize = 1024;
}
