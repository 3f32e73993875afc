using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>
/// PNG writing and reading of 8-bit images, rows top to bottom as the format stores them, over the kept stb
/// codecs. The header is read first and the size checked against the caps before any pixel buffer is made;
/// damaged data of any kind is refused with an <see cref="InvalidDataException"/>.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The longest side accepted.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels accepted (64 MiB of RGBA).</summary>
    public const long MaxPixels = 4096L * 4096;

    public static bool IsPng(byte[] bytes) => bytes.Length >= 8 && bytes.AsSpan(0, 8).SequenceEqual(Signature);

    /// <summary>Encodes <paramref name="pixels"/> (3 or 4 bytes a pixel, first row at the top).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "3 (RGB) or 4 (RGBA) channels");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        int size = width * height * channels;
        if (pixels.Length < size) throw new ArgumentException("pixel data is shorter than the image", nameof(pixels));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels[..size].ToArray(), width, height,
            channels == 3 ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public sealed record Image(int Width, int Height, int Channels, byte[] Pixels);

    /// <summary>
    /// Decodes a PNG into <paramref name="channels"/> bytes a pixel (3 or 4), or into the image's own RGB or RGBA
    /// when 0. Grey, palette and 16-bit images are converted.
    /// </summary>
    public static Image Decode(byte[] png, int channels = 0)
    {
        if (channels is not (0 or 3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "0, 3 (RGB) or 4 (RGBA) channels");
        if (!IsPng(png)) throw new InvalidDataException("not a PNG file");
        var info = ReadHeader(png);
        CheckChunkLengths(png);
        if (channels == 0) channels = info.ColorComponents is StbImageSharp.ColorComponents.GreyAlpha or StbImageSharp.ColorComponents.RedGreenBlueAlpha ? 4 : 3;
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(png, channels == 3 ? StbImageSharp.ColorComponents.RedGreenBlue : StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        // The decoder reports damage with exceptions of many kinds; all of them mean the same here.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged PNG: {ex.Message}", ex);
        }
        if (result?.Data is not { } data || result.Width != info.Width || result.Height != info.Height || data.Length < (long)info.Width * info.Height * channels)
            throw new InvalidDataException("damaged PNG: the image data does not match its header");
        long size = (long)info.Width * info.Height * channels;
        return new Image(result.Width, result.Height, channels, data.Length == size ? data : data[..(int)size]);
    }

    /// <summary>
    /// Every chunk up to the end marker must fit in the file: the decoder reserves what a data chunk declares, so
    /// a few bytes announcing a gigabyte-long chunk would otherwise cost a gigabyte.
    /// </summary>
    private static void CheckChunkLengths(byte[] png)
    {
        long at = Signature.Length;
        while (at + 8 <= png.Length)
        {
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan((int)at));
            long left = png.Length - at - 12;
            if (length > left) throw new InvalidDataException($"damaged PNG: a chunk at byte {at} declares {length} bytes, {Math.Max(0, left)} are left");
            if (png.AsSpan((int)at + 4, 4).SequenceEqual("IEND"u8)) return;
            at += 12 + length;
        }
    }

    /// <summary>The header's size and kind, refused when damaged or beyond the caps.</summary>
    public static ImageInfo ReadHeader(byte[] png)
    {
        ImageInfo? info;
        try
        {
            using var s = new MemoryStream(png, writable: false);
            info = ImageInfo.FromStream(s);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged PNG header: {ex.Message}", ex);
        }
        if (info is not { } i) throw new InvalidDataException("damaged PNG header");
        if (i.Width <= 0 || i.Height <= 0) throw new InvalidDataException($"PNG of {i.Width}×{i.Height} pixels has no pixels");
        if (i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
            throw new InvalidDataException($"PNG of {i.Width}×{i.Height} pixels passes the limit of {MaxSide} a side and {MaxPixels} pixels");
        return i;
    }
}
