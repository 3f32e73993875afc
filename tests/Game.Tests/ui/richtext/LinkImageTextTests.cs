/*
 * Drives LinkImageText under a headless host: setting its text turns tokens into shown text, link
 * records and pooled pictures, and the tests compare these with the label's own layout. The
 * constructor registers a one-group "smile" table before each test and Dispose clears it, because
 * the table outlives a test. Click tests call SetHrefInfoBoxes before they read a link's boxes,
 * and tests of picture placement step the host before they measure.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

/// <summary>The link text on the kit's text component; the picture table is process-wide.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LinkImageTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// Size 40 is the base for the numbers below: scale 1.5 makes a 60 × 60 picture, scale 1 leaves
    /// it 40 high.
    /// </summary>
    public LinkImageTextTests() => LinkImageManager.Register(new SpriteAsset
    {
        listSpriteGroup = [new SpriteInfoGroup { tag = "smile", size = 40, spritegroups = [new SpriteInfo()] }],
    }, null);

    public void Dispose()
    {
        LinkImageManager.Register(null, null);
        m_host.Dispose();
    }

    /// <summary>
    /// The label is added before LinkImageText, which shows its result through the UiText on the
    /// same object. Tests vary the width to force or undo wrapping.
    /// </summary>
    private static LinkImageText Text(float width = 400)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var r = UiRect.CreateObject("Chat", canvas);
        r.SizeDelta = new Vector2(width, 200);
        var label = r.Object.Add<UiText>();
        label.RichText = true;
        label.FontSize = 20;
        return r.Object.Add<LinkImageText>();
    }

    [Fact]
    public void SettingATextShowsItsLinksAndPictures()
    {
        var t = Text();
        // The scale ends up in the quad tag itself (40 × 1.5 = 60), so it is set before the text.
        t.imageScle = 1.5f;
        t.text = "A[-12#Sword]B[#smile]";
        Assert.StartsWith("A[Sword]B<color=#00000000><quad name=smile size=60 width=1 />", t.Object.Get<UiText>()!.Text);
        var link = Assert.Single(t.HrefInfos);
        // "A" takes index 0, so "[Sword]" covers 1 to 7: the end index is inclusive and counts
        // both brackets. The minus sign marks a link and is not part of the id.
        Assert.Equal((12, 1, 7), (link.id, link.startIndex, link.endIndex));
        var image = Assert.Single(t.ImagesPool);
        Assert.Equal(new Vector2(60, 60), ((UiRect)image.Transform).SizeDelta);
        t.text = "no pictures";
        // A picture no longer needed is switched off but stays pooled; the frame test below gets
        // the same object back.
        Assert.False(image.Object.SelfActive);
    }

    [Fact]
    public void APictureStandsOnItsPlaceholderInsideItsLine()
    {
        var t = Text();
        t.text = "ab [#smile] cd";
        m_host.Step(1);
        var label = t.Object.Get<UiText>()!;
        var image = (UiRect)Assert.Single(t.ImagesPool).Transform;
        var corners = new Vector3[4];
        image.GetWorldCorners(corners);
        // ImagesCharIndex names the placeholder's character and CharOrigins gives its x on the
        // label; local y 0 stands for the top of the line.
        var lineTop = label.Transform.LocalToWorldPoint(new Vector3(label.CharOrigins[t.ImagesCharIndex[0]], 0));
        Assert.Equal(lineTop.X, corners[0].X, 2);
        Assert.Equal(lineTop.Y, corners[1].Y, 2);
        // Corner 0 is bottom left and corner 1 top left, so the picture hangs its full 40 down
        // from the line's top.
        Assert.Equal(lineTop.Y - 40, corners[0].Y, 2);
    }

    [Fact]
    public void AClickOnALinkReportsItAndBetweenLinksTheText()
    {
        var t = Text();
        t.text = "[-1#Shop] middle words [-2#Bank]";
        var clicks = new List<string>();
        t.onHrefClick.AddListener(a => clicks.Add(a.Name + a.Id));
        t.onTextClick.AddListener(o => clicks.Add("text"));
        t.SetHrefInfoBoxes();
        var shop = t.HrefInfos[0].boxes;
        Assert.NotEmpty(shop);
        var bank = t.HrefInfos[1].boxes[0];
        t.ClickAt(shop[0].Center);
        t.ClickAt(bank.Center);
        // Halfway between the first link's right edge and the second's left edge, at the links'
        // own height, so only x keeps this click off both.
        t.ClickAt(new Vector2((shop[0].XMax + bank.XMin) / 2, shop[0].Center.Y));
        Assert.Equal(["Shop1", "Bank2", "text"], clicks);
    }

    [Fact]
    public void ALinkOverTwoLinesIsHitOnEither()
    {
        var t = Text(width: 120);
        t.text = "go [-3#over the hills and far away]";
        var hits = new List<int>();
        t.onHrefClick.AddListener(a => hits.Add(a.Id));
        t.SetHrefInfoBoxes();
        var boxes = t.HrefInfos[0].boxes.ToArray();
        // The width of 120 has to wrap the link, otherwise the loop would try one box and prove
        // nothing about a second line.
        Assert.True(boxes.Length >= 2, $"{boxes.Length} boxes");
        foreach (var b in boxes) t.ClickAt(b.Center);
        Assert.Equal(Enumerable.Repeat(3, boxes.Length), hits);
    }

    [Fact]
    public void AGroupOfSeveralFramesPlaysAndAGroupOfOneStopsIt()
    {
        var tex = new Texture2D(64, 16);
        // Each frame is a cell 16 wide, so indices 0 to 3 fill the 64 wide texture; 3 is the
        // smile's.
        SpriteInfo Frame(string name, int i) => new() { sprite = Sprite.Create(tex, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f), Vector4.Zero, name) };
        LinkImageManager.Register(new SpriteAsset
        {
            listSpriteGroup =
            [
                new SpriteInfoGroup { tag = "laugh", size = 40, spritegroups = [Frame("laugh_0", 0), Frame("laugh_1", 1), Frame("laugh_2", 2)] },
                new SpriteInfoGroup { tag = "smile", size = 40, spritegroups = [Frame("smile", 3)] },
            ],
        }, null);
        var t = Text();
        t.text = "ha [#laugh]";
        var image = Assert.Single(t.ImagesPool);
        var anim = image.Object.Get<UISpriteAnimation>();
        Assert.NotNull(anim);
        Assert.True(anim.Enabled && anim.IsPlaying);
        Assert.Equal(3, anim.FrameCount);
        Assert.Equal("laugh_0", image.Sprite!.name);
        var shown = new HashSet<string>();
        // The set gathers names only, so it does not matter how many steps each frame lasts, as
        // long as all three turn up within 60.
        for (int i = 0; i < 60; i++)
        {
            m_host.Step(1);
            shown.Add(image.Sprite!.name);
        }
        Assert.Equal(["laugh_0", "laugh_1", "laugh_2"], shown.Order());

        t.text = "ok [#smile]";
        Assert.Same(image, Assert.Single(t.ImagesPool));
        // The recycled image keeps its animation component, which has to stop for a single frame;
        // if it ran on, the 30 steps below would put a laugh frame over the smile.
        Assert.False(anim.Enabled || anim.IsPlaying);
        m_host.Step(30);
        Assert.Equal("smile", image.Sprite!.name);

        // Back to the animated group on the recycled image: all its frames again, from the first.
        t.text = "ha again [#laugh]";
        Assert.True(anim.Enabled && anim.IsPlaying);
        Assert.Equal(["laugh_0", "laugh_1", "laugh_2"], anim.Sprites.Select(s => s!.name));
        Assert.Equal("laugh_0", image.Sprite!.name);
    }

    [Fact]
    public void ATextListensForTheGlyphAtlasUntilItIsDestroyed()
    {
        var glyphs = UiSystem.Current.Glyphs;
        // Counted relative to the start, so listeners that were there already do not disturb the
        // result.
        int before = glyphs.TextureRebuiltListeners;
        var t = Text();
        Assert.Equal(before + 1, glyphs.TextureRebuiltListeners);
        EngineObject.Destroy(t.Object);
        // The count is read only after a step, which gives the destruction a frame to take effect.
        m_host.Step(1);
        Assert.Equal(before, glyphs.TextureRebuiltListeners);
    }

    [Theory]
    [InlineData(400, 120)]
    [InlineData(120, 400)]
    public void AResizedTextPutsItsPictureOnThePlaceholderAgain(float before, float after)
    {
        var t = Text(before);
        t.text = "some words before the [#smile] picture";
        // Places the picture by the old width first, so the check after the resize shows that it
        // followed its placeholder.
        m_host.Step(1);
        ((UiRect)t.Transform).SizeDelta = new Vector2(after, 200);
        m_host.Step(1);
        var label = t.Object.Get<UiText>()!;
        var corners = new Vector3[4];
        ((UiRect)Assert.Single(t.ImagesPool).Transform).GetWorldCorners(corners);
        var at = label.Transform.LocalToWorldPoint(new Vector3(label.CharOrigins[t.ImagesCharIndex[0]], 0));
        Assert.Equal(at.X, corners[0].X, 2);
        Assert.Equal(at.Y, corners[1].Y, 2);
    }

    /// <summary>
    /// An id too big for an int, an unknown or empty tag and an unclosed token stay as typed,
    /// unpaired or unknown tags pass through, and a quad written by hand is wrapped in transparent
    /// colour.
    /// </summary>
    [Theory]
    [InlineData("a[-99999999999#Big]b", "a[-99999999999#Big]b", 0)]
    [InlineData("[#nosuch] [#]", "[#nosuch] [#]", 0)]
    [InlineData("<color=#ff0000>open [-2#Shop]", "<color=#ff0000>open [Shop]", 1)]
    [InlineData("close</color> [-3#Bank] <wobble>x</wobble>", "close</color> [Bank] <wobble>x</wobble>", 1)]
    [InlineData("[-4#", "[-4#", 0)]
    [InlineData("<quad name=smile size=60 width=1 />", "<color=#00000000><quad name=smile size=60 width=1 /></color>", 0)]
    public void BadTokensAndTagsStayShownAndTheRestStillWorks(string input, string shown, int links)
    {
        var t = Text();
        t.text = input;
        m_host.Step(2);
        Assert.Equal(shown, t.Object.Get<UiText>()!.Text);
        Assert.Equal(links, t.HrefInfos.Count);
        foreach (var h in t.HrefInfos)
        {
            t.SetHrefInfoBoxes();
            Assert.NotEmpty(h.boxes);
        }
    }
}
