/*
 * Forces one label's glyphs onto several atlas pages with an oversized fake rasteriser, then
 * checks that the label draws one batch per page with no letter missing.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class MultiPageTextTests : UiKitFixture
{
    private sealed class Big : IGlyphRasterizer
    {
        // Glyphs so big that three fill a page.
        public bool Rasterize(FontFace face, int codePoint, int pixelSize, out GlyphBitmap glyph)
        {
            glyph = new GlyphBitmap(500, 500, 0, 20, pixelSize, new byte[500 * 500]);
            return true;
        }
    }

    [Fact]
    public void ALabelWhoseGlyphsLieOnSeveralPagesDrawsABatchPerPageAndLosesNone()
    {
        // Set before the host steps, because the label's glyphs are made when it is drawn.
        Ui.Glyphs.Rasterizer = new Big();
        var label = Box("Label", Root, new Vector2(500, 500), new Vector2(800, 40)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = "abcdefg";
        Host.Step();
        var batches = Ui.Batches.Where(b => b.Source == label).ToList();
        Assert.True(batches.Count >= 2);
        Assert.Equal(batches.Count, batches.Select(b => b.GlyphPage).Distinct().Count());
        // Seven letters of six indices give 42, however they are split between batches.
        Assert.Equal(7 * 6, batches.Sum(b => b.Indices.Count));
    }
}
