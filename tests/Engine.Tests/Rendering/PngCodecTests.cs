/*
 * Checks the PNG codec by round trips, by damaged input and by the layout of the pixels it hands
 * to textures. Decode reports bad input with InvalidDataException alone, while loading through
 * Assets logs the refusal and gives a placeholder. The damage tests also measure the thread's
 * allocations, because a tiny file can declare an enormous image.
 */
namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(3, 17, 5)]
    [InlineData(4, 8, 9)]
    public void RoundTrip(int channels, int w, int h)
    {
        var pixels = new byte[w * h * channels];
        // Seeded from the size, so a failing case gives the same pixels on each run.
        new Random(w * 31 + h).NextBytes(pixels);
        var png = PngCodec.Encode(pixels, w, h, channels);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
        // The colour type sits after the 8-byte signature, 8 bytes of chunk length and type, and 9
        // bytes of width, height and depth: offset 25. It is 2 for RGB and 6 for RGBA.
        Assert.Equal(channels == 3 ? 2 : 6, png[8 + 8 + 9]);
        var back = PngCodec.Decode(png);
        Assert.Equal((w, h, channels), (back.Width, back.Height, back.Channels));
        Assert.Equal(pixels, back.Pixels);
    }

    [Fact]
    public void MalformedInputIsRefusedClearly()
    {
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(new byte[] { 1, 2, 3 }));
        var png = PngCodec.Encode(new byte[12], 2, 2, 3);
        // The end chunk takes 12 bytes, so cutting 20 also removes the last 8 of the chunk before
        // it.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png[..(png.Length - 20)]));
    }
}

public class PngDamageTests
{
    // Signature, IHDR (8-bit RGBA of the given size) and the start of an IDAT chunk that never comes: 38 bytes.
    private static byte[] Header(uint width, uint height, byte depth = 8, byte colour = 6)
    {
        var b = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG numbers are big-endian, hence the reversal of the little-endian bytes.
        b.AddRange(BitConverter.GetBytes(width).Reverse());
        b.AddRange(BitConverter.GetBytes(height).Reverse());
        // After depth and colour type come three zero bytes for compression, filter and interlace,
        // then four for the checksum.
        b.AddRange(new byte[] { depth, colour, 0, 0, 0, 0, 0, 0, 0 });
        // The chunk declares 0x1000 bytes, 4096, but the file stops at the first letter of its
        // type.
        b.AddRange(new byte[] { 0, 0, 0x10, 0, (byte)'I' });
        return b.ToArray();
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = PngCodec.Encode(Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)i).ToArray(), 16, 16, 4);
        // The first 33 bytes of the good file are signature and header, and the last 12 are the
        // end chunk; the cuts below fall on those borders or halfway.
        var data = new TheoryData<string, byte[]>
        {
            { "16384×16384 header", Header(16384, 16384) },
            { "8193×1 header", Header(8193, 1) },
            { "4097×4097 header", Header(4097, 4097) },
            { "0×5 header", Header(0, 5) },
            { "2^31×1 header", Header(0x80000000, 1) },
            { "bad depth", Header(4, 4, depth: 7) },
            { "bad colour type", Header(4, 4, colour: 5) },
            { "signature only", good[..8] },
            { "header only", good[..33] },
            { "half", good[..(good.Length / 2)] },
            { "no end", good[..(good.Length - 12)] },
        };
        // The fixed seed gives the same twelve damaged files on each run.
        var rnd = new Random(1313);
        for (int i = 0; i < 12; i++)
        {
            var flipped = (byte[])good.Clone();
            // Flips start at byte 33, so signature and header stay whole and the damage lands in
            // the later chunks.
            for (int k = 0; k < 4; k++) flipped[33 + rnd.Next(flipped.Length - 33)] ^= (byte)(1 << rnd.Next(8));
            data.Add($"bit flips {i}", flipped);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesAreRefusedWithOneKindOfErrorAndLittleMemory(string why, byte[] png)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var img = PngCodec.Decode(png);
            // A flip in the compressed data may still decode; it must then be a whole image.
            Assert.Equal(img.Width * img.Height * img.Channels, img.Pixels.Length);
        }
        catch (InvalidDataException) { }
        // The limit is 8 MiB, where 16384×16384 RGBA pixels would need 1 GiB. The label tells
        // which case broke it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20, why);
    }

    [Fact]
    public void ADamagedImageLoadsAsALoggedPlaceholder()
    {
        var dir = Directory.CreateTempSubdirectory("png-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Assets/Res"));
            File.WriteAllBytes(Path.Combine(dir, "Assets/Res/huge.png"), Header(16384, 16384));
            var config = HeadlessHost.ForTests();
            config.ContentRoot = dir;
            // Log and host are disposed at the end of the try block, before the finally deletes
            // their folder.
            using var host = new HeadlessHost(config);
            using var log = new LogCapture();
            var tex = Assets.Load<Texture2D>("Assets/Res/huge.png");
            // The caller gets a usable 1×1 texture and not null, so the failure shows only in the
            // log and the colour.
            Assert.NotNull(tex);
            Assert.Equal((1, 1), (tex.Width, tex.Height));
            Assert.Equal(Texture2D.PlaceholderColor, tex.GetPixel(0, 0));
            Assert.Contains(log.Errors, e => e.Contains("Texture image is refused"));
            Assert.Contains(log.Errors, e => e.Contains("placeholder"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void RgbIsConvertedToTheTexturesLayoutBottomRowFirst()
    {
        var rgb = PngCodec.Encode(new byte[] { 10, 20, 30, 40, 50, 60 }, 2, 1, 3);
        // Asking for four channels fills the missing alpha with 255.
        var rgba = PngCodec.Decode(rgb, 4);
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }, rgba.Pixels);
        using var host = new HeadlessHost(HeadlessHost.ForTests());
        var tex = new Texture2D(1, 1);
        // One pixel wide and two high, so the two rows can be told apart.
        Assert.True(tex.LoadImage(PngCodec.Encode(new byte[] { 1, 2, 3, 4, 5, 6 }, 1, 2, 3)));
        // Row 0 is the bottom row, the file's last.
        Assert.Equal(new Color(4 / 255f, 5 / 255f, 6 / 255f, 1), tex.GetPixel(0, 0));
        Assert.Equal(new Color(1 / 255f, 2 / 255f, 3 / 255f, 1), tex.GetPixel(0, 1));
    }
}
