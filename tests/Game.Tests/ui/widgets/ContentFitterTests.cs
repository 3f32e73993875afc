/*
 * Checks two components that size a rectangle by its content. ContentMaxSizeFitter takes the
 * preferred size from the layout hints and caps it per axis, while ContentPreferredSize grows the
 * rectangle around its children.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class ContentFitterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The content prefers 500 by 800 and starts at 10 by 10, so a fitter that did nothing would
    /// show at once.
    /// </summary>
    private static (UiRect Rect, ContentMaxSizeFitter Fitter) Capped(Vector2 max)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var rect = UiRect.CreateObject("Content", canvas);
        rect.SizeDelta = new Vector2(10, 10);
        var hints = rect.Object.Add<LayoutHints>();
        hints.PreferredWidth = 500;
        hints.PreferredHeight = 800;
        var f = rect.Object.Add<ContentMaxSizeFitter>();
        f.maxSize = max;
        return (rect, f);
    }

    /// <summary>
    /// Zero means no cap, and so does 0.5; the cap takes effect at 1. A cap of 600 is above the
    /// preferred 500 and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 300, 800)]
    [InlineData(0, 0, 500, 800)]
    [InlineData(600, 200, 500, 200)]
    [InlineData(0.5f, 1, 500, 1)]
    public void ThePreferredSizeIsCappedPerAxis(float maxW, float maxH, float w, float h)
    {
        var (rect, _) = Capped(new Vector2(maxW, maxH));
        m_host.Step();
        Assert.Equal(new Vector2(w, h), rect.Rect.Size);
    }

    [Fact]
    public void ASizeSetFromOutsideIsCorrectedAtOnce()
    {
        var (rect, _) = Capped(new Vector2(300, 0));
        m_host.Step();
        rect.SizeDelta = new Vector2(40, 40);
        // No frame runs in between: the fitter answers the size change itself.
        Assert.Equal(new Vector2(300, 800), rect.Rect.Size);
    }

    [Fact]
    public void AFitterSwitchedOffLeavesTheSizeAlone()
    {
        var (rect, f) = Capped(new Vector2(300, 0));
        m_host.Step();
        f.Enabled = false;
        rect.SizeDelta = new Vector2(40, 40);
        m_host.Step();
        Assert.Equal(new Vector2(40, 40), rect.Rect.Size);
    }

    [Fact]
    public void TheRectangleGrowsToTheBoundsOfItsChildren()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var rect = UiRect.CreateObject("Box", canvas);
        rect.SizeDelta = new Vector2(100, 100);
        var child = UiRect.CreateObject("Child", rect);
        child.SizeDelta = new Vector2(50, 50);
        child.AnchoredPosition = new Vector2(100, 0); // spans x 75..125 around the box's centre
        rect.Object.Add<ContentPreferredSize>();
        // The size is set after the component was added, which makes it fit. The box spans -50 to
        // 50 and the child reaches 125, so the width becomes 50 + 125 = 175, while the child's
        // height of 50 fits within 120.
        rect.SizeDelta = new Vector2(100, 120);
        Assert.Equal(175, rect.Rect.Width, 3);
        Assert.Equal(120, rect.Rect.Height, 3);
    }
}
