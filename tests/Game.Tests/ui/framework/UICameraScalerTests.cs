/*
 * Checks how the UI is fitted to the screen's shape and kept clear of a notch. The offset is
 * static and comes from the settings store or the notch height, so GlobalState is reset before and
 * after each test. Scaler builds a canvas with a full-size child and steps the host once before a
 * test calls Apply or sends the offset event.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UICameraScalerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public UICameraScalerTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private UICameraScaler Scaler(int? storedOffset)
    {
        // The setting has to be stored before the component is added and stepped, as the offset is
        // decided then. Null leaves the store untouched.
        if (storedOffset is { } o) SettingsStore.SetInt(UICameraScaler.CustomScreenOffsetKey, o);
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<UiScaler>();
        var full = UiRect.CreateObject("Full", canvas);
        var s = full.Object.Add<UICameraScaler>();
        m_host.Step();
        return s;
    }

    /// <summary>
    /// An offset of 60 is taken from both sides: 2340 - 2 * 60 = 2220. At 2048 x 1536 the blend is
    /// 0 and the width is not changed.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 60, 1f, 2340f - 120f)]
    [InlineData(2048, 1536, 60, 0f, -1f)]
    [InlineData(1920, 1080, 0, 1f, 1920f)]
    public void WideScreensMatchTheHeightAndKeepClearOfTheNotch(int w, int h, int stored, float blend, float width)
    {
        var s = Scaler(stored);
        var before = s.rectTransform!.SizeDelta.X;
        s.Apply(w, h);
        Assert.Equal(blend, s.canvasScaler!.WidthHeightBlend);
        // -1: the rectangle is left as it was.
        Assert.Equal(width < 0 ? before : width, s.rectTransform.SizeDelta.X, 2);
    }

    /// <summary>
    /// Text that is not a number gives offset 0. Without the store flag nothing is saved, so
    /// reading the key returns the default -1.
    /// </summary>
    [Theory]
    [InlineData("35", true, 35, 35)]
    [InlineData("abc", null, 0, -1)]
    public void TheOffsetEventSetsItAtOnceAndStoresItWhenAsked(string value, bool? store, int offset, int stored)
    {
        Scaler(null);
        EventMgr.Instance.SendEvent(EventDef.EVENT_PERFORMANCE_SET_SCREEN_OFFSET, store is { } b ? [value, b] : [value]);
        Assert.Equal(offset, UICameraScaler.offset);
        Assert.Equal(stored, SettingsStore.GetInt(UICameraScaler.CustomScreenOffsetKey, -1));
    }

    [Fact]
    public void AStoredZeroWinsAndTheOffsetIsDecidedOnce()
    {
        UICameraScaler.NotchHeightSource = () => 44;
        try
        {
            // A stored 0 counts as a choice and beats the notch height of 44. The 9 stored
            // afterwards is not picked up by a second scaler.
            Scaler(0);
            Assert.Equal(0, UICameraScaler.offset);
            SettingsStore.SetInt(UICameraScaler.CustomScreenOffsetKey, 9);
            Scaler(null);
            Assert.Equal(0, UICameraScaler.offset);
        }
        finally
        {
            UICameraScaler.NotchHeightSource = () => 0;
        }
    }
}
