/*
 * Overwrites the image data chunk's length in a valid PNG, at byte 33, and checks that the decoder
 * refuses it while allocating under 1 MiB.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Rendering;

public class PngChunkLengthTests
{
    [Theory]
    [InlineData(0x3430300Fu)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(1000u)]
    public void A_data_chunk_longer_than_the_file_is_refused_before_anything_is_reserved(uint declared)
    {
        var png = PngCodec.Encode(new byte[] { 1, 2, 3, 4, 5, 6 }, 2, 1, 3);
        // The first chunk after the 13-byte header is the image data.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(8 + 12 + 13), declared);
        // Read after encoding, so only the decoding attempt is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Contains("declares", ex.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        using var host = new HeadlessHost();
        // LoadImage answers the same refusal with false, not an exception.
        Assert.False(new Texture2D(1, 1).LoadImage(png));
    }
}
