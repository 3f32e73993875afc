using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class LinkImageTextListenerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public LinkImageTextListenerTests() => m_host.LogCapture.Clear();

    public void Dispose() => m_host.Dispose();

    private static (LinkImageText Text, LinkImageTextListener Listener) Make(string authored)
    {
        var label = TextRig.Label(2000, text: authored);
        var text = label.Object.Add<LinkImageText>();
        return (text, label.Object.Add<LinkImageTextListener>());
    }

    [Fact]
    public void TwoHyperlinkTagsBecomeLinksOneAndTwoAndTheSecondOpensItsAddress()
    {
        var (text, listener) = Make("read <link hyperlink content=Terms url=https://a.example/t> and <link hyperlink content=Privacy url=https://b.example/p?x=1>");
        Assert.Equal("read [Terms] and [Privacy]", text.text);
        Assert.Equal(["https://a.example/t", "https://b.example/p?x=1"], listener.Links.Select(l => l.value));
        text.SetHrefInfoBoxes();
        text.ClickAt(text.HrefInfos[1].boxes[0].Center);
        Assert.True(m_host.LogCapture.Contains("https://b.example"));
        Assert.False(m_host.LogCapture.Contains("x=1"));
    }

    [Fact]
    public void ATagWithoutHyperlinkIsRemovedAndATypedTokenBeyondTheLinksDoesNothing()
    {
        var (text, listener) = Make("a<link other>b [-5#typed]");
        Assert.Equal("ab [typed]", text.text);
        Assert.Empty(listener.Links);
        text.SetHrefInfoBoxes();
        text.ClickAt(text.HrefInfos[0].boxes[0].Center);
        Assert.False(m_host.LogCapture.Contains("web view"));
    }

    [Fact]
    public void ATagWithoutAnAddressLeavesTheTextAsAuthored()
    {
        var (text, listener) = Make("x <link hyperlink content=Terms>");
        Assert.Empty(listener.Links);
        Assert.Equal("x <link hyperlink content=Terms>", text.Object.Get<UiText>()!.Text);
    }

    [Fact]
    public void AScriptListenerReplacesTheWebLinks()
    {
        var (text, _) = Make("<link hyperlink content=T url=https://a.example/t>");
        int calls = 0;
        text.OnHrefClickAddListenerForLua(null, (_, _, _, _, _) => calls++);
        text.SetHrefInfoBoxes();
        text.ClickAt(text.HrefInfos[0].boxes[0].Center);
        Assert.Equal(1, calls);
        Assert.False(m_host.LogCapture.Contains("web view"));
    }
}
