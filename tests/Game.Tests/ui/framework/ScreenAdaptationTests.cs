/*
 * Checks how interface rectangles and story objects are resized for different screen shapes. Each
 * test sets the resolution before it adds the component under test, since the result is worked out
 * from the screen size. Most then step the host once before reading the sizes; the auto-scale test
 * relies on enabling alone.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public ScreenAdaptationTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Builds a rectangle under a canvas that carries a UiScaler. The odd size of 33 × 44 matches
    /// no screen, so finding it unchanged shows that a scaler left the rectangle alone.
    /// </summary>
    private static UiRect Full(out UiScaler scaler)
    {
        var canvas = UiRect.CreateObject("Canvas");
        scaler = canvas.Object.Add<UiScaler>();
        var full = UiRect.CreateObject("Full", canvas);
        full.SizeDelta = new Vector2(33, 44);
        return full;
    }

    [Theory]
    [InlineData(2340, 1080, 1f, 2340f, 1080f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(2048, 1536, 0f, 33f, 44f)]
    public void TheFullScreenScalerMatchesTheHeightOnWideScreensWithoutAnOffset(int w, int h, float blend, float width, float height)
    {
        Screen.SetResolution(w, h, false);
        // Stored to show that it is ignored: taken off both sides, 60 would narrow 2340 to 2220.
        SettingsStore.SetInt(UICameraScaler.CustomScreenOffsetKey, 60);
        var full = Full(out var scaler);
        full.Object.Add<UICameraScalerFullScreen>();
        m_host.Step();
        Assert.Equal(blend, scaler.WidthHeightBlend);
        Assert.Equal(new Vector2(width, height), full.SizeDelta);
    }

    [Fact]
    public void AFullScreenScalerWithoutACanvasScalerDoesNothing()
    {
        Screen.SetResolution(2340, 1080, false);
        var full = UiRect.CreateObject("Loose");
        full.SizeDelta = new Vector2(33, 44);
        var s = full.Object.Add<UICameraScalerFullScreen>();
        m_host.Step();
        // Called directly as well, so that the missing canvas scaler is met outside the normal
        // frame too.
        s.SetScaler();
        Assert.False(s.scriptUseReasonable);
        Assert.Equal(new Vector2(33, 44), full.SizeDelta);
    }

    /// <summary>
    /// The offset arrives as text and is taken off both sides: 2340 − 2 × 35 = 2270. No frame is
    /// stepped after the event, so both scalers must react within SendEvent. The offset is also
    /// stored as an integer; the fallback of -1 would expose a missing key.
    /// </summary>
    [Fact]
    public void TheOffsetEventResizesEveryLiveScalerAtOnce()
    {
        Screen.SetResolution(2340, 1080, false);
        var a = Full(out _);
        var b = Full(out _);
        a.Object.Add<UICameraScaler>();
        b.Object.Add<UICameraScaler>();
        m_host.Step();
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SET_SCREEN_OFFSET, ["35", true]);
        Assert.Equal(2340f - 70f, a.SizeDelta.X, 2);
        Assert.Equal(2340f - 70f, b.SizeDelta.X, 2);
        Assert.Equal(35, SettingsStore.GetInt(UICameraScaler.CustomScreenOffsetKey, -1));
    }

    /// <summary>
    /// 812 × 375 is 2436 × 1125 divided by three, so the same shape counts at either size, while
    /// one pixel less in height already does not.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, true)]
    [InlineData(812, 375, true)]
    [InlineData(2436, 1124, false)]
    [InlineData(1920, 1080, false)]
    public void TheIphoneXAdapterInsetsOnlyOnItsScreen(int w, int h, bool applies)
    {
        Screen.SetResolution(w, h, false);
        var parent = UiRect.CreateObject("Parent");
        var rect = UiRect.CreateObject("Bar", parent);
        // Stretched over the parent with no size difference, both offsets start at zero, so what
        // is read later is the inset itself.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Object.Add<UIAdapterForIphoneX>();
        m_host.Step();
        Assert.Equal(applies ? new Vector2(72, 0) : Vector2.Zero, rect.OffsetMin);
        Assert.Equal(applies ? new Vector2(-72, 0) : Vector2.Zero, rect.OffsetMax);
    }

    /// <summary>
    /// The ratio is MatchWidth × w / 1920 + (1 − MatchWidth) × h / 1080. For 960 × 2160 at 0.5 that
    /// is 0.5 × 0.5 + 0.5 × 2 = 1.25.
    /// </summary>
    [Theory]
    [InlineData(3840, 2160, 1f, 2f)]
    [InlineData(960, 1080, 1f, 0.5f)]
    [InlineData(960, 2160, 0f, 2f)]
    [InlineData(960, 2160, 0.5f, 1.25f)]
    public void AutoScaleAppliesTheBlendedRatioToTheKeptSizeOnEveryEnable(int w, int h, float matchWidth, float ratio)
    {
        Screen.SetResolution(w, h, false);
        var rect = UiRect.CreateObject("Auto");
        rect.SizeDelta = new Vector2(100, 40);
        rect.Object.Activate(false);
        var scale = rect.Object.Add<UIAutoScale>();
        scale.MatchWidth = matchWidth;
        rect.Object.Activate(true);
        var first = rect.SizeDelta;
        // The second enable must start again from the kept 100 × 40. Scaling the current size
        // would compound: at ratio 2 the width would become 400.
        rect.Object.Activate(false);
        rect.Object.Activate(true);
        Assert.Equal(ratio, scale.resolutionRatio, 4);
        Assert.Equal(first, rect.SizeDelta);
        Assert.Equal(100 * ratio, rect.SizeDelta.X, 2);
        Assert.Equal(40 * ratio, rect.SizeDelta.Y, 2);
    }

    /// <summary>
    /// At 4:3 the factor is (16 / 9) / (4 / 3) = 1.3333; wider screens keep 1 and do not shrink the
    /// object. The scale starts at 2 to show that the factor multiplies it and does not replace it.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 1.3333333f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2340, 1080, 1f)]
    public void StoryObjectsGrowOnlyOnScreensNarrowerThanSixteenByNine(int w, int h, float factor)
    {
        Screen.SetResolution(w, h, false);
        var obj = new SceneObject("Story");
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.Add<StoryFeatureScaler>();
        m_host.Step();
        Assert.Equal(2 * factor, obj.Transform.LocalScale.X, 4);
    }
}
