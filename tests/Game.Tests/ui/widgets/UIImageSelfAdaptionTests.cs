/*
 * Checks how an image is sized from its canvas, a target aspect, a fill mode and a scale. The
 * tests set the inputs on the component and call Adapt directly, without stepping the host, then
 * read the size from the image's rect. Adapt also remembers its inputs, so a call with nothing
 * changed leaves the size alone.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class UIImageSelfAdaptionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // canvas size, target size, mode, scale → the image's size
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, UIImageSelfAdaption.FillMode.Fill, 1f, 1920, 1080)]
    [InlineData(2400, 1080, 1920, 1080, UIImageSelfAdaption.FillMode.Fill, 1f, 2400, 1350)]
    [InlineData(1440, 1080, 1920, 1080, UIImageSelfAdaption.FillMode.Fill, 1f, 1920, 1080)]
    [InlineData(1440, 1080, 1920, 1080, UIImageSelfAdaption.FillMode.Width, 1f, 1440, 810)]
    [InlineData(2400, 1080, 1920, 1080, UIImageSelfAdaption.FillMode.Height, 0.5f, 960, 540)]
    [InlineData(1000, 500, 300, 0, UIImageSelfAdaption.FillMode.Fill, 1f, 150000, 500)]
    public void TheImageTakesTheTargetAspectOverTheCanvas(float cw, float ch, int tw, int th, UIImageSelfAdaption.FillMode mode, float scale, float w, float h)
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.SizeDelta = new Vector2(cw, ch);
        canvas.Object.Add<UiScaler>();
        var image = UiRect.CreateObject("Video", canvas);
        var fit = image.Object.Add<UIImageSelfAdaption>();
        fit.m_targetWidth = tw;
        fit.m_targetHeight = th;
        fit.m_fillMode = mode;
        fit.m_scaleRatio = scale;
        fit.Adapt();
        // Fill takes the larger of the two ratios: a 2400 by 1080 canvas gives max(1.25, 1), so
        // 1920 by 1080 grows to 2400 by 1350. Width and Height use their own ratio alone.
        Assert.Equal(w, image.Rect.Width, 2);
        Assert.Equal(h, image.Rect.Height, 2);
        // A target height of 0 is raised to 1 in the field itself, which makes the aspect 300 and
        // the width 500 × 300 = 150000.
        Assert.True(fit.m_targetHeight >= 1);
    }

    [Fact]
    public void NothingIsResizedUntilAnInputChanges()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.SizeDelta = new Vector2(1920, 1080);
        canvas.Object.Add<UiScaler>();
        var image = UiRect.CreateObject("Video", canvas);
        var fit = image.Object.Add<UIImageSelfAdaption>();
        fit.Adapt();
        // A size set by hand survives the next Adapt, which shows that the call compares inputs
        // and not the resulting size.
        image.SizeDelta = new Vector2(10, 10);
        fit.Adapt();
        Assert.Equal(new Vector2(10, 10), image.SizeDelta);
        fit.m_scaleRatio = 2;
        fit.Adapt();
        Assert.Equal(new Vector2(3840, 2160), image.SizeDelta);
    }
}
