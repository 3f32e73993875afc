namespace Engine;

/// <summary>How a render texture is to be made: size, format, depth, samples and the tile-memory wishes.</summary>
public struct TextureDescriptor
{
    public int Width;
    public int Height;
    public RenderTextureFormat ColorFormat;
    /// <summary>Depth buffer bits: 0, 16 or 24.</summary>
    public int DepthBufferBits;
    /// <summary>Samples per pixel; our hosts make single-sampled textures whatever is asked.</summary>
    public int MsaaSamples;
    /// <summary>Volume depth (1 for a flat texture).</summary>
    public int VolumeDepth;
    public bool UseMipMap;
    public bool AutoGenerateMips;
    public bool EnableRandomWrite;
    public bool ShadowSampling;
    public bool Srgb;
    public bool UseDynamicScale;
    /// <summary>Which buffers may live in tile memory only; recorded, and ignored by both hosts.</summary>
    public int Memoryless;

    public TextureDescriptor(int width, int height, RenderTextureFormat format, int depthBufferBits)
    {
        Width = width;
        Height = height;
        ColorFormat = format;
        DepthBufferBits = depthBufferBits;
        MsaaSamples = 1;
        VolumeDepth = 1;
        Srgb = true;
    }
}
