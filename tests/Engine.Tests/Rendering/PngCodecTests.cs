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
        new Random(w * 31 + h).NextBytes(pixels);
        var png = PngCodec.Encode(pixels, w, h, channels);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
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
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png[..(png.Length - 20)]));
    }
}
