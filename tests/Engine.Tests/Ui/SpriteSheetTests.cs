/*
 * Loads sprites from a content folder built for each test, and checks the sheet parser on its own.
 * A sprite's data comes either from an atlas that names its texture or from a JSON sidecar beside
 * the picture. The constructor must write all files before it starts the host that reads them.
 * Asset tests go through Assets.Load, while parser tests pass JSON straight to SpriteSheet.Parse.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Ui;

public sealed class SpriteSheetTests : IDisposable
{
    private readonly string m_content = Directory.CreateTempSubdirectory("sprites-").FullName;
    private readonly HeadlessHost m_host;

    public SpriteSheetTests()
    {
        byte[] png;
        // The picture is made under a short-lived host, which is gone before the tested one is
        // created.
        using (new HeadlessHost())
        {
            var tex = new Texture2D(64, 32);
            tex.Apply();
            png = tex.EncodeToPNG();
        }
        Write("Assets/Res/ui/atlas/common.png", png);
        // "wide" starts at x 32 and asks for 64 pixels of a texture 64 wide, so loading must cut
        // it to 32.
        Write("Assets/Res/ui/atlas/common.atlas", SpriteSheet.Write(true, "common.png",
        [
            new("frame", new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 6, 8, 6), null),
            new("wide", new Rect(32, 0, 64, 32), new Vector2(0, 0), Vector4.Zero, null),
        ]));
        Write("Assets/Res/ui/icons.png", png);
        // The sidecar takes the picture's full file name plus ".tex.json" and names no texture,
        // since the picture beside it is the texture.
        Write("Assets/Res/ui/icons.png.tex.json", SpriteSheet.Write(false, null,
            [new("star", new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f), new Vector4(2, 2, 2, 2), null)]));
        Write("Assets/Res/ui/plain.png", png);
        Write("Assets/Res/ui/escape.atlas", Encoding.UTF8.GetBytes("""{"format":"atlas/1","texture":"../../../outside.png","sprites":[{"name":"x","rect":[0,0,1,1]}]}"""));
        Write("Assets/Res/ui/Frame.tmpl", Encoding.UTF8.GetBytes("""
            {"format":"tmpl/1","root":{"name":"Frame","rect":{"anchorMin":[0.5,0.5],"anchorMax":[0.5,0.5],"pivot":[0.5,0.5],"pos":[0,0],"size":[200,100]},
             "components":[{"type":"UiImage","fields":{"sprite":{"asset":"Assets/Res/ui/atlas/common.atlas#frame"},"type":"Sliced","color":"#FF000080"}}],
             "children":[{"name":"Label","rect":{"anchorMin":[0,0],"anchorMax":[1,1],"pivot":[0.5,0.5],"pos":[0,0],"size":[0,0]},
              "components":[{"type":"UiText","fields":{"text":"标题","fontSize":24,"alignment":"MiddleCenter"}}]}]}}
            """));
        var config = HeadlessHost.ForTests();
        // The root is set before the host is constructed, because the host takes its configuration
        // there.
        config.ContentRoot = m_content;
        m_host = new HeadlessHost(config);
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_content, true);
    }

    private void Write(string rel, byte[] bytes)
    {
        var full = Path.Combine(m_content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Theory]
    [InlineData("Assets/Res/ui/atlas/common.atlas#frame", "frame", 0f, 32f, 8f, 6f)]
    [InlineData("Assets/Res/ui/atlas/common.atlas#wide", "wide", 32f, 32f, 0f, 0f)]
    [InlineData("Assets/Res/ui/icons.png#star", "star", 16f, 16f, 2f, 2f)]
    [InlineData("Assets/Res/ui/plain.png", "plain", 0f, 64f, 0f, 0f)]
    public void SpritesComeWithTheirRectsAndSliceBordersFromAtlasesAndSidecars(string path, string name, float x, float width, float left, float bottom)
    {
        // The part after # picks a sprite by name. Without it the whole picture becomes one
        // sprite, named after the file and without borders.
        var sprite = Assets.Load<Sprite>(path);
        Assert.NotNull(sprite);
        Assert.Equal(name, sprite!.name);
        Assert.Equal(x, sprite.rect.X);
        // A rectangle reaching past the texture is cut to it.
        Assert.Equal(width, sprite.rect.Width);
        Assert.Equal(new Vector2(left, bottom), new Vector2(sprite.border.X, sprite.border.Y));
        // A second load must give the same object, not an equal copy.
        Assert.Same(sprite, Assets.Load<Sprite>(path));
    }

    [Fact]
    public void ATemplateSetsTheKitsFieldsAndItsSlicedSpriteAndACloneKeepsThem()
    {
        var frame = SceneObject.Instantiate(Assets.Load<ObjectTemplate>("Assets/Res/ui/Frame.tmpl")!);
        // Cloned from the instance and not from the template, so the fields must survive a copy of
        // a live object.
        var copy = SceneObject.Instantiate(frame);
        foreach (var obj in new[] { frame, copy })
        {
            var image = obj.Get<UiImage>()!;
            Assert.Equal(UiImageType.Sliced, image.Type);
            Assert.Equal("frame", image.Sprite!.name);
            // The colour is written as RRGGBBAA: the last byte, hex 80, is 128 and gives an alpha
            // of 128/255.
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), image.Color);
            var text = obj.Transform.FindPath("Label")!.Object.Get<UiText>()!;
            Assert.Equal(("标题", 24, TextAnchor.MiddleCenter), (text.Text, text.FontSize, text.Alignment));
        }
    }

    /// <summary>
    /// Three ways to fail: a name the atlas lacks, a texture path leading out of its folders, and
    /// an atlas that doesn't exist. Each gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res/ui/atlas/common.atlas#missing")]
    [InlineData("Assets/Res/ui/escape.atlas#x")]
    [InlineData("Assets/Res/ui/none.atlas#x")]
    public void MissingSpritesAndTexturesOutsideTheContentGiveNull(string path)
    {
        Assert.Null(Assets.Load<Sprite>(path));
    }

    /// <summary>
    /// The flag says which kind of sheet is expected. An atlas must name its texture, so leaving it
    /// out is an error only there.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"atlas/2","texture":"a.png"}""", true, "format")]
    [InlineData("""{"format":"atlas/1"}""", true, "no texture")]
    [InlineData("""{"format":"tex/1","sprites":{}}""", false, "not a list")]
    [InlineData("""[1]""", false, "not a JSON object")]
    [InlineData("""{"format":"tex/1",""", false, "not valid JSON")]
    public void SheetsThatAreNotSheetsAreRefusedWithAReason(string json, bool atlas, string reason)
    {
        Assert.Null(SpriteSheet.Parse(Encoding.UTF8.GetBytes(json), atlas, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// A bad sprite doesn't refuse its sheet: the sheet still parses, leaves the sprite out and
    /// lists one problem. Only the border of 9 on a sprite 4 wide is repaired and kept.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"a","rect":[0,0,-1,4]}""", 0, "rect")]
    [InlineData("""{"name":"a","rect":[0,0,4,4],"border":[1,1,-1,1]}""", 0, "border")]
    [InlineData("""{"name":"a","rect":[0,0,4,4],"border":[9,1,1,1]}""", 1, "")]
    [InlineData("""{"rect":[0,0,4,4]}""", 0, "no name")]
    [InlineData("""{"name":"a","rect":[0,0,1e30,4]}""", 0, "rect")]
    public void BadSpritesAreLeftOutWithAReason(string sprite, int kept, string problem)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        var sheet = SpriteSheet.Parse(Encoding.UTF8.GetBytes($$"""{"format":"tex/1","sprites":[{{sprite}}]}"""), false, out _)!;
        Assert.Equal(kept, sheet.Sprites.Count);
        if (kept == 0) Assert.Contains(problem, sheet.Problems.Single());
        // A border wider than the sprite is cut to it.
        else Assert.Equal(4, sheet.Sprites[0].Border.X);
    }
}
