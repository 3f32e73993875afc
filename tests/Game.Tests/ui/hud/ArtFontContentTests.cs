/*
 * Reads art fonts from the repository's content folder through BitmapFont.Read, whose callback
 * turns picture paths into textures, and checks that digits, signs and the comma have glyphs.
 */
using Engine;
using Game.Util;

namespace Game.Tests.Ui.Hud;

public sealed class ArtFontContentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData("art_font2_fs")]
    [InlineData("art_font6_fs")]
    [InlineData("art_font_mid_fs")]
    public void TheDamageNumbersArtFontsLoadWithTheirPicturesAndEveryGlyphANumberNeeds(string name)
    {
        var content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        var bytes = File.ReadAllBytes(Path.Combine(content, MyUtils.GetFontPath(name)));
        var font = BitmapFont.Read(name, bytes, p =>
        {
            var tex = new Texture2D(1, 1);
            // Gives null when the picture cannot be decoded, so the blank 1×1 texture is not taken
            // for a loaded one.
            return tex.LoadImage(File.ReadAllBytes(Path.Combine(content, p))) ? tex : null;
        }, out var error);
        Assert.True(font?.Texture != null, error);
        foreach (var c in "0123456789+-,") Assert.True(font.TryGetGlyph(c, out _), $"{name} lacks {c}");
    }
}
