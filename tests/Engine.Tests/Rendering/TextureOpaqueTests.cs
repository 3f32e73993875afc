/*
 * Checks that a texture's IsOpaque answer follows its format and its alpha values as of the last
 * Apply, not pixels set since.
 */
namespace Engine.Tests.Rendering;

public class TextureOpaqueTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AnRgbImageIsOpaque() => Assert.True(new Texture2D(4, 4, TextureFormat.RGB24).IsOpaque);

    [Fact]
    public void OneSoftPixelMakesItBlendAndTheApplyIsWhatCounts()
    {
        var t = new Texture2D(4, 4);
        Assert.False(t.IsOpaque); // a new image is clear
        t.SetPixels(Enumerable.Repeat(new Color(0.2f, 0.4f, 0.6f, 1f), 16).ToArray());
        t.Apply();
        Assert.True(t.IsOpaque);
        // One pixel of sixteen just under full alpha is enough to end opacity, but only once Apply
        // has run.
        t.SetPixel(3, 3, new Color(1, 1, 1, 0.99f));
        Assert.True(t.IsOpaque); // as of the last apply, as it was drawn
        t.Apply();
        Assert.False(t.IsOpaque);
        t.SetPixel(3, 3, Color.White);
        t.Apply();
        Assert.True(t.IsOpaque);
    }
}
