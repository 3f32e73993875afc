namespace Engine;

public enum TextureFormat
{
    RGB24,
    RGBA32,
}

/// <summary>A CPU-side image, rows from the bottom up like screen pixels, with PNG encoding and decoding.</summary>
public sealed class Texture2D : EngineObject
{
    private byte[] m_pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false) : base("Texture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width}×{height} pixels has no pixels");
        Width = width;
        Height = height;
        Format = format;
        MipChain = mipChain;
        m_pixels = new byte[width * height * Channels];
    }

    /// <summary>The colour of the stand-in for an image that could not be read.</summary>
    public static readonly Color PlaceholderColor = new(1f, 0f, 1f, 1f);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; }
    public bool MipChain { get; }
    public int Channels => Format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>Raw pixel bytes, row 0 at the bottom.</summary>
    public byte[] RawData => m_pixels;

    /// <summary>Number of uploads; the desktop renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    private int m_opaqueVersion = -1;
    private bool m_opaque;

    /// <summary>
    /// Whether every pixel's alpha is full (an RGB image's always is), as of the last <see cref="Apply"/>: a surface
    /// drawn with it alone blends with nothing behind it. Read again after each apply.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (Format == TextureFormat.RGB24) return true;
            if (m_opaqueVersion != Version)
            {
                m_opaque = AlphaFull(m_pixels);
                m_opaqueVersion = Version;
            }
            return m_opaque;
        }
    }

    private static bool AlphaFull(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>What a drawer keeps for this asset on the GPU (ours, not the asset's own data), found without a lookup.</summary>
    internal object? m_gpu;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * Channels;
        return new Color(m_pixels[i] / 255f, m_pixels[i + 1] / 255f, m_pixels[i + 2] / 255f, Channels == 4 ? m_pixels[i + 3] / 255f : 1f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * Channels;
        m_pixels[i] = c.R8;
        m_pixels[i + 1] = c.G8;
        m_pixels[i + 2] = c.B8;
        if (Channels == 4) m_pixels[i + 3] = c.A8;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height)
        {
            Log.Error($"SetPixels: {colors.Length} colours for a texture of {Width}×{Height}.", this);
            return;
        }
        for (int i = 0; i < colors.Length; i++) SetPixel(i % Width, i / Width, colors[i]);
    }

    /// <summary>Copies a rectangle of the last rendered screen image into this texture at (destX, destY).</summary>
    public void ReadPixels(int screenX, int screenY, int width, int height, int destX, int destY)
    {
        var frame = ScreenFrame.Current;
        frame.Refresh();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(destX + x, destY + y, frame.GetPixel(screenX + x, screenY + y));
    }

    public void Apply() => Version++;

    /// <summary>PNG of the texture (top row first, as PNG stores it).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(PixelsTopRowFirst(), Width, Height, Channels);

    /// <summary>A copy of the pixels with the top row first, as image files and the interface's quads take them.</summary>
    internal byte[] PixelsTopRowFirst()
    {
        int stride = Width * Channels;
        var flipped = new byte[m_pixels.Length];
        for (int y = 0; y < Height; y++)
            Buffer.BlockCopy(m_pixels, (Height - 1 - y) * stride, flipped, y * stride, stride);
        return flipped;
    }

    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        Span<byte> row = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * stride, stride);
            var b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }

    /// <summary>Replaces size and pixels with a decoded PNG; false (and logged) for data that is not a PNG this reader takes.</summary>
    public bool LoadImage(byte[] data)
    {
        PngCodec.Image img;
        try { img = PngCodec.Decode(data, Channels); }
        catch (InvalidDataException ex)
        {
            Log.Error($"Texture image is refused: {ex.Message}", this);
            return false;
        }
        TakeDecoded(TurnedOver(img, Channels));
        return true;
    }

    /// <summary>
    /// The decoded image in a texture's own layout, bottom row first (its buffer turned over in place); pure, so a
    /// worker may do it ahead of <see cref="TakeDecoded"/>.
    /// </summary>
    internal static PngCodec.Image TurnedOver(PngCodec.Image img, int channels)
    {
        FlipRows(img.Pixels, img.Width * channels, img.Height);
        return img;
    }

    /// <summary>Takes a decoded image's buffer, turned over by <see cref="TurnedOver"/> with this texture's channels, as its pixels.</summary>
    internal void TakeDecoded(PngCodec.Image img)
    {
        Width = img.Width;
        Height = img.Height;
        m_pixels = img.Pixels;
        Apply();
    }
}
