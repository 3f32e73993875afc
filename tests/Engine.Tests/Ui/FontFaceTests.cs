/*
 * Reads small generated font files and checks glyph lookup, metrics scaled to a size, and the
 * errors for files that can't be read.
 */
namespace Engine.Tests.Ui;

public sealed class FontFaceTests
{
    /// <summary>
    /// Glyph numbers follow this order from 1; 0 answers for a code point without a glyph, as 'B'
    /// shows. The last entry lies above 0xFFFF, beyond a single char.
    /// </summary>
    private static readonly (int, int)[] Glyphs = [('A', 600), ('V', 650), ('你', 1000), ('ก', 550), (0x1F600, 1200)];

    private static FontFace Face(params (int, int, short)[] kern)
    {
        var face = FontFace.Read("t", FontFaceWriter.Write(Glyphs, kern), out var error);
        Assert.True(face != null, error);
        return face!;
    }

    [Theory]
    [InlineData('A', 1, 600)]
    [InlineData('V', 2, 650)]
    [InlineData('你', 3, 1000)]
    [InlineData('ก', 4, 550)]
    [InlineData(0x1F600, 5, 1200)]
    [InlineData('B', 0, 500)]
    public void CodePointsMapToGlyphsAndAdvances(int codePoint, int glyph, int advance)
    {
        var face = Face();
        Assert.Equal(glyph, face.GlyphOf(codePoint));
        Assert.Equal(advance, face.AdvanceUnits(face.GlyphOf(codePoint)));
        Assert.Equal(advance * 32f / 1000, face.Advance(face.GlyphOf(codePoint), 32), 3);
    }

    [Fact]
    public void KerningAndLineMetricsScaleWithTheSize()
    {
        // Kerning pairs hold glyph numbers, here A then V, and their order counts: the reverse
        // pair gives 0.
        var face = Face((1, 2, -80));
        Assert.Equal(-80 * 20f / 1000, face.Kerning(1, 2, 20), 3);
        Assert.Equal(0, face.Kerning(2, 1, 20));
        Assert.Equal((800 + 200) * 10f / 1000, face.LineHeight(10), 3);
    }

    [Theory]
    [InlineData(0, "not a TrueType face")]
    [InlineData(20, "past the end")]
    public void CutFilesAreRefusedWithAReason(int keep, string reason)
    {
        var bytes = FontFaceWriter.Write(Glyphs);
        // OTTO is the tag of fonts with CFF outlines. The other case keeps 20 bytes: the 12-byte
        // header and half of the first 16-byte table record.
        var cut = keep == 0 ? "OTTOxxxxxxxx"u8.ToArray() : bytes[..keep];
        Assert.Null(FontFace.Read("t", cut, out var error));
        Assert.Contains(keep == 0 ? "CFF" : reason, error);
    }
}
