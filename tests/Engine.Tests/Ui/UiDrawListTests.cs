/*
 * Tests UiDrawList, which flattens the active UI into a list of items with screen rects and routes
 * a click to a button. Each test builds its own canvas in an 800 × 600 window and calls Step
 * before Collect or Click, so that the layout is up to date. Expected rects follow from the window
 * size and the anchors.
 */
using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class UiDrawListTests : IDisposable
{
    private readonly HeadlessHost m_host = new(new HostConfig { WindowWidth = 800, WindowHeight = 600, InlineWorkers = true });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// With equal anchors the size is the rect's own size around that point; with anchors from zero
    /// to one, a zero size fills the parent.
    /// </summary>
    private static UiRect Child(string name, Transform parent, Vector2 min, Vector2 max, Vector2 size)
    {
        var r = UiRect.CreateObject(name, parent);
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// The bar is centred on (400, 300), so it starts at 200, 290. It has no graphic and adds no
    /// item, and the inactive Hidden adds none either, which leaves three. The label is centred on
    /// the window's corner, hence -50, -15.
    /// </summary>
    [Fact]
    public void AnOverlayCanvasListsItsImagesSliderFillAndTextsInTreeOrder()
    {
        var root = UiRect.CreateObject("Canvas");
        root.Object.Add<Canvas>();
        var bg = Child("Bg", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        bg.Object.Add<UiImage>().Color = Color.Black;
        var bar = Child("Bar", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400, 20));
        var slider = bar.Object.Add<UiSlider>();
        var fill = Child("Fill", bar, Vector2.Zero, Vector2.One, Vector2.Zero);
        fill.Object.Add<UiImage>();
        slider.FillRect = fill;
        slider.Value = 0.25f;
        Child("Label", root, Vector2.Zero, Vector2.Zero, new Vector2(100, 30)).Object.Add<UiText>().Text = "下载进度";
        var hidden = Child("Hidden", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        hidden.Object.Add<UiImage>();
        hidden.Object.Activate(false);
        m_host.Step();

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);

        Assert.Equal(3, items.Count);
        Assert.Equal(new Rect(0, 0, 800, 600), items[0].ScreenRect);
        Assert.Equal(new Rect(200, 290, 100, 20), items[1].ScreenRect); // a quarter of the bar's 400
        Assert.Equal("下载进度", items[2].Text);
        Assert.Equal(new Rect(-50, -15, 100, 30), items[2].ScreenRect);
    }

    /// <summary>
    /// The caption has no button, so the click goes up to the holder's. Cover comes later in the
    /// tree and fills the window; having no button, it swallows the click and the count stays at 1.
    /// </summary>
    [Fact]
    public void AClickReachesTheTopMostButtonOnlyAndNotOneUnderAPanel()
    {
        var root = UiRect.CreateObject("Canvas");
        root.Object.Add<Canvas>();
        var holder = Child("Holder", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 40));
        holder.Object.Add<UiImage>();
        var button = holder.Object.Add<UiButton>();
        var caption = Child("Text", holder, Vector2.Zero, Vector2.One, Vector2.Zero);
        caption.Object.Add<UiText>().Text = "OK";
        var clicks = 0;
        button.Clicked!.AddListener(() => clicks++);
        m_host.Step();

        Assert.Same(button, UiDrawList.Click(new Vector2(400, 300))); // on the caption: its button
        Assert.Null(UiDrawList.Click(new Vector2(10, 10)));
        Assert.Equal(1, clicks);

        var cover = Child("Cover", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        cover.Object.Add<UiImage>();
        m_host.Step();
        Assert.Null(UiDrawList.Click(new Vector2(400, 300)));
        Assert.Equal(1, clicks);
    }
}
