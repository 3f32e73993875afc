/*
 * Reads art fonts from JSON documents that map characters to rectangles of a picture, and checks
 * both the drawn result and the refusals. The drawing test goes the whole way: document to font,
 * font to label, one host step, then the label's batch and mesh. The refusal cases expect no font
 * and an error that holds the reason.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Ui;

public sealed class BitmapFontTests : UiKitFixture
{
    private const string Doc = """
        {"format":"fontsettings/1","texture":{"asset":"Assets/f.png"},"size":40,
         "glyphs":[{"char":"1","x":0,"y":0,"w":20,"h":40,"advance":18},{"char":"+","x":20,"y":24,"w":20,"h":40,"offsetX":2,"offsetY":4}]}
        """;

    /// <summary>
    /// The resolver ignores the path it is asked for and hands back the given picture, so no image
    /// file is needed.
    /// </summary>
    private static BitmapFont? Read(string doc, Texture2D? picture, out string error) =>
        BitmapFont.Read("art", Encoding.UTF8.GetBytes(doc), _ => picture, out error);

    [Fact]
    public void ALabelInAnArtFontDrawsItsGlyphsFromThePictureAtItsSize()
    {
        var picture = new Texture2D(64, 64);
        var font = Read(Doc, picture, out var error);
        Assert.True(font != null, error);
        var label = Box("Damage", Root, new Vector2(500, 500), new Vector2(400, 40)).Object.Add<UiText>();
        label.Font = font.ToUiFont();
        label.FontSize = 20;
        label.Alignment = TextAnchor.UpperLeft;
        label.Text = "1+1";
        Host.Step();
        var batch = Assert.Single(Ui.Batches, b => b.Source == label);
        Assert.Same(picture, batch.Texture);
        Assert.Null(batch.GlyphPage);
        // Three glyphs; the closing quad every text ends with covers nothing and is not drawn.
        Assert.Equal(3 * 6, batch.Indices.Count);
        // The closing quad keeps its four vertices and lacks only indices, so this count is four
        // quads against three above.
        Assert.Equal(4 * 4, batch.Vertices.Count);
        // Half size: "1" advances 9, so "+" starts 9 to the right, 1 further by its offset, 10 wide.
        var mesh = label.Mesh;
        Assert.Equal(9 + 1, mesh.GetVertex(4).Position.X - mesh.GetVertex(0).Position.X, 3);
        Assert.Equal(10, mesh.GetVertex(6).Position.X - mesh.GetVertex(4).Position.X, 3);
        // Glyph y runs down from the picture's top while v runs up. "+" covers y 24 to 64 of 64,
        // so its lower corner has v = 0 and its upper corner 1 - 24/64 = 0.625.
        Assert.Equal(new Vector2(20f / 64, 1 - 64f / 64), mesh.GetVertex(4).Uv);
        Assert.Equal(new Vector2(40f / 64, 1 - 24f / 64), mesh.GetVertex(6).Uv);
        // "+" has no advance in the document, so its width of 20 counts instead: 10 at half size,
        // between two advances of 9.
        Assert.Equal(9 + 10 + 9, label.PreferredWidth, 3);
    }

    [Theory]
    [InlineData("""{"format":"fontsettings/2","size":4,"glyphs":[]}""", "fontsettings/1")]
    [InlineData("""{"format":"fontsettings/1","size":0,"glyphs":[]}""", "size")]
    [InlineData("""{"format":"fontsettings/1","size":4,"glyphs":[{"char":"ab","x":0,"y":0,"w":1,"h":1}]}""", "one character")]
    [InlineData("""{"format":"fontsettings/1","size":4,"glyphs":[{"char":"a","x":0,"y":0,"w":1}]}""", "out-of-range")]
    [InlineData("""{"format":"fontsettings/1","size":4,"glyphs":[{"char":"a","x":0,"y":0,"w":1,"h":1},{"char":"a","x":0,"y":0,"w":1,"h":1}]}""", "twice")]
    [InlineData("""{"format":"fontsettings/1","texture":{"asset":"f.png"},"size":4,"glyphs":[{"char":"a","x":60,"y":0,"w":10,"h":1}]}""", "outside")]
    [InlineData("""{"format":"fontsettings/1",""", "malformed")]
    public void ADocumentThatIsNoArtFontIsRefusedWithItsReason(string doc, string reason)
    {
        // The picture's size decides the "outside" case: a glyph at x 60 and 10 wide would end at
        // 70, past the 64 pixels.
        Assert.Null(Read(doc, new Texture2D(64, 64), out var error));
        Assert.Contains(reason, error);
    }
}
