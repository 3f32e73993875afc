/*
 * Checks the atlas that caches glyph bitmaps on texture pages, keyed by code point and pixel size.
 * A glyph's first request rasterises it, places it on a page and queues an upload; later ones
 * return the stored entry. Most tests plug in a fake rasteriser that makes bitmaps of known size,
 * so packing, page growth and the page event can be checked without real outlines.
 */
namespace Engine.Tests.Ui;

public sealed class GlyphAtlasTests
{
    private static readonly FontFace Face = FontFace.Read("t", FontFaceWriter.Write([('a', 500), ('b', 500), ('你', 1000)]), out _)!;

    private sealed class Counting : IGlyphRasterizer
    {
        /// <summary>
        /// Records each request in order, so a test can tell a cached answer from a new
        /// rasterisation.
        /// </summary>
        public readonly List<(int, int)> Asked = new();

        public bool Rasterize(FontFace face, int codePoint, int pixelSize, out GlyphBitmap glyph)
        {
            Asked.Add((codePoint, pixelSize));
            // A square as wide as the pixel size, one byte per pixel, so the requested size alone
            // sets the room a glyph takes.
            glyph = new GlyphBitmap(pixelSize, pixelSize, 1, pixelSize, pixelSize, new byte[pixelSize * pixelSize]);
            return true;
        }
    }

    [Fact]
    public void EachCodePointIsRasterisedOncePerSizeAndUploadedOnce()
    {
        var r = new Counting();
        var atlas = new GlyphAtlas { Rasterizer = r };
        foreach (var (cp, size) in new[] { ('a', 20), ('a', 20), ('b', 20), ('a', 40), ('你', 20), ('b', 20) }) atlas.Get(Face, cp, size);
        // Six requests hold four distinct pairs of character and size, listed in the order first
        // asked.
        Assert.Equal(new[] { ('a', 20), ('b', 20), ('a', 40), ('你', 20) }, r.Asked.Select(x => ((char)x.Item1, x.Item2)));
        Assert.Equal(4, atlas.PendingUploads.Count);
        atlas.ClearPendingUploads();
        atlas.Get(Face, 'a', 20);
        Assert.Empty(atlas.PendingUploads);
    }

    [Fact]
    public void GlyphsPackWithoutOverlapAndOpenANewPageWhenFull()
    {
        var atlas = new GlyphAtlas { Rasterizer = new Counting() };
        var placed = new List<GlyphEntry>();
        // Each size is a new glyph. The 200 squares cover about 8.6 million pixels, which is meant
        // to outgrow one page.
        for (int size = 100; size < 300; size++) placed.Add(atlas.Get(Face, 'a', size));
        Assert.True(atlas.Pages.Count > 1);
        foreach (var page in atlas.Pages)
        {
            // Positions are relative to a page, so only glyphs on the same page can be compared.
            var on = placed.Where(p => p.Page == page).ToList();
            for (int i = 0; i < on.Count; i++)
                for (int j = i + 1; j < on.Count; j++)
                {
                    var a = new Rect(on[i].X, on[i].Y, on[i].Width, on[i].Height);
                    var b = new Rect(on[j].X, on[j].Y, on[j].Width, on[j].Height);
                    Assert.False(a.Overlaps(b));
                }
            Assert.All(on, p => Assert.True(p.X + p.Width <= page.Size && p.Y + p.Height <= page.Size));
        }
    }

    [Fact]
    public void WithoutARasteriserTheFacesMetricsReserveTheBox()
    {
        var atlas = new GlyphAtlas();
        var g = atlas.Get(Face, '你', 20);
        // The advance of 1000 units gives a width of 20 at size 20, and the height comes from the
        // line metrics. The box is reserved, but there are no pixels to upload.
        Assert.Equal((20, 20), (g.Width, g.Height));
        Assert.Empty(atlas.PendingUploads);
        Assert.Null(atlas.Get(Face, ' ', 20).Page);
    }

    [Fact]
    public void ANewPageReportsTheFaceThatNeededItAndNothingElseDoes()
    {
        var atlas = new GlyphAtlas { Rasterizer = new Counting() };
        var reports = new List<FontFace>();
        atlas.TextureRebuilt += reports.Add;
        atlas.Get(Face, 'a', 20);
        atlas.Get(Face, 'b', 20);
        atlas.Get(Face, 'a', 20);
        Assert.Same(Face, Assert.Single(reports));
        for (int size = 100; size < 300; size++) atlas.Get(Face, 'a', size);
        // The first page is reported as well, so reports and pages match one to one.
        Assert.Equal(atlas.Pages.Count, reports.Count);
        Assert.Equal(1, atlas.TextureRebuiltListeners);
        // This makes a new delegate, but delegates with the same target and method are equal, so
        // it removes the one added above.
        atlas.TextureRebuilt -= reports.Add;
        Assert.Equal(0, atlas.TextureRebuiltListeners);
    }
}
