using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class LinkEventTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static T Text<T>(float width) where T : UIAvoidHeadText, new()
    {
        var t = TextRig.Label(width).Object.Add<T>();
        t.m_useNonBreakingSpace = false;
        return t;
    }

    [Fact]
    public void AnEventLinkShowsItsNameAndAClickPassesTypeAndParameter()
    {
        var t = Text<LinkEventText>(400);
        t.text = "go to <#EventActionLink name=Shop;eventType=1;eventParam=20;> now";
        Assert.Equal("go to Shop now", t.text);
        var link = Assert.Single(t.m_HrefInfos);
        Assert.Equal((6, 10), (link.startIndex, link.endIndex));
        var got = new List<(string, string)>();
        t.m_OnHrefClick.AddListener(a => got.Add((a.EventType, a.EventParam)));
        t.SetHrefInfoBoxes();
        t.ClickAt(link.boxes[0].Center);
        t.ClickAt(new Vector2(link.boxes[0].XMin - 30, link.boxes[0].Center.Y));
        Assert.Equal([("1", "20")], got);
    }

    [Theory]
    [InlineData("<#EventActionLink name=A;eventType=1;>", "A", "1", "")]
    [InlineData("<#EventActionLink eventType=1;eventParam=x;>", "", "1", "x")]
    [InlineData("<#EventActionLink name=A B;eventType=1;>", "<#EventActionLink name=A B;eventType=1;>", null, null)]
    public void MissingKeysGiveEmptyFieldsAndASpaceIsNoTag(string tag, string shown, string? type, string? param)
    {
        var t = Text<LinkEventText>(400);
        Assert.Equal(shown, t.GetOutputText(tag));
        if (type == null) Assert.Empty(t.m_HrefInfos);
        else Assert.Equal((type, param), (t.m_HrefInfos[0].eventType, t.m_HrefInfos[0].eventParam));
    }

    [Fact]
    public void ClicksHitWhatIsShownAfterTheHeadAvoidingPassMovedTheLink()
    {
        // 、 cannot start the second line, so 五 moves down with it and the link shifts one place
        var t = Text<LinkEventText>(50);
        t.text = "一二三四五、<#EventActionLink name=AB;eventType=7;eventParam=p;>";
        Assert.Equal("一二三四\n五、AB", t.text);
        t.SetHrefInfoBoxes();
        var box = Assert.Single(t.m_HrefInfos[0].boxes);
        var rect = t.Object.Get<UiText>()!.RectTransform!.Rect;
        Assert.Equal(rect.XMin + 20, box.X, 3);
        string? type = null;
        t.m_OnHrefClick.AddListener(a => type = a.EventType);
        t.ClickAt(new Vector2(box.X + 5, box.Center.Y));
        Assert.Equal("7", type);
    }

    [Fact]
    public void AWrappedLinkHasTwoBoxesAndTheSecondIsAHit()
    {
        var t = Text<LinkEventText>(60);
        t.text = "一二<#EventActionLink name=三四五六七八;eventType=2;eventParam=q;>";
        t.SetHrefInfoBoxes();
        var boxes = t.m_HrefInfos[0].boxes;
        Assert.Equal(2, boxes.Count);
        string? param = null;
        t.m_OnHrefClick.AddListener(a => param = a.EventParam);
        t.ClickAt(boxes[1].Center);
        Assert.Equal("q", param);
    }

    [Fact]
    public void AnOperationsLinkShowsItsBracketedAddressInItsColour()
    {
        var t = Text<LinkAvoidHeadText>(2000);
        t.text = "see <#VexoLink=https://example.org/n> please";
        Assert.Equal("see <color=#0080FF>[https://example.org/n]</color> please", t.text);
        var link = Assert.Single(t.m_HrefInfos);
        Assert.Equal('h', t.text[link.startIndex]);
        Assert.Equal(']', t.text[link.endIndex]);
        string? url = null;
        t.m_OnHrefClick.AddListener(a => url = a.Url);
        t.SetHrefInfoBoxes();
        t.ClickAt(link.boxes[0].Center);
        Assert.Equal("https://example.org/n", url);
        t.urlColor = "FF0000";
        t.text = "<#VexoLink=x>";
        Assert.Equal("<color=#FF0000>[x]</color>", t.text);
    }
}
