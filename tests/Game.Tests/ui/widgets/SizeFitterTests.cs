/*
 * Checks the 16:9 size calculations and the fitter that copies another rect's size. The static
 * calculations are called directly with plain numbers, while the fitter needs a frame to apply its
 * result.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class SizeFitterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(2400, 1080, 2400, 1350)]
    [InlineData(1440, 1080, 2560, 1440)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void TheScreenIsCoveredBySixteenByNine(float w, float h, float ew, float eh)
    {
        var s = UIRectSizeFitter.ScreenCover(w, h);
        Assert.Equal(ew, s.X, 1);
        Assert.Equal(eh, s.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080, UIRectSizeFitter.SizeAdaptType.FixScreen, 1920, 1080)]
    [InlineData(1920, 1200, UIRectSizeFitter.SizeAdaptType.FixScreen, 2133.3f, 1200)]
    [InlineData(1000, 1000, UIRectSizeFitter.SizeAdaptType.FixWidth, 1000, 562.5f)]
    [InlineData(100, 90, UIRectSizeFitter.SizeAdaptType.FixHeight, 160, 90)]
    public void GetFixSizeFollowsItsRule(float w, float h, UIRectSizeFitter.SizeAdaptType type, float ew, float eh)
    {
        var s = UIRectSizeFitter.GetFixSize(w, h, type);
        Assert.Equal(ew, s.X, 0.1f);
        Assert.Equal(eh, s.Y, 0.1f);
    }

    [Fact]
    public void ARectFollowsItsTargetWithPaddingWithinLimits()
    {
        var target = UiRect.CreateObject("Target");
        target.SizeDelta = new Vector2(50, 20);
        var own = UiRect.CreateObject("Own");
        var f = own.Object.Add<RectTransSizeFitter>();
        f.m_TargetRectTransform = target;
        f.m_Padding = new Vector2(10, 10);
        // The limit applies after the padding: 50 + 10 = 60 is raised to 100, while 20 + 10 = 30
        // already exceeds the minimum of 0.
        f.minSize = new Vector2(100, 0);
        m_host.Step();
        Assert.Equal(new Vector2(100, 30), own.SizeDelta);
    }
}
