/*
 * Checks sliders and counters that move over time: by speed, by duration or by a rolling number.
 * Tests start a movement, step the host by a known number of frames at 30 a second and compare the
 * value with the elapsed time. Others cut the movement short, by disabling the object or passing
 * no duration, and expect the target at once.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class SliderAndRollingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static UISlider Slider() => new SceneObject("Bar").Add<UISlider>();

    [Fact]
    public void ASpeedSlideMovesOneUnitASecondAndFinishesOnce()
    {
        var s = Slider();
        s.Value = 0.2f;
        int finished = 0;
        s.changeFinish = () => finished++;
        s.SlideTo(0.8f);
        // Nine frames are 0.3 s, so at one unit a second the value goes from 0.2 to 0.5. The 12
        // frames after that exceed the 0.3 s still needed, which also shows that the finish
        // callback does not repeat.
        m_host.Step(9, 1f / 30);
        Assert.Equal(0.5f, s.Value, 2);
        m_host.Step(12, 1f / 30);
        Assert.Equal(0.8f, s.Value, 4);
        Assert.Equal(1, finished);
        s.StopSlide();
        Assert.False(s.m_TriggerByDuration);
    }

    [Fact]
    public void ADurationSlideRunsOnRealTimeAndItsFillsTrailADecrease()
    {
        // The fills are found when the slider wakes, so they are there first.
        var bar = new SceneObject("Bar");
        var fill = new SceneObject("Delay", bar.Transform);
        var image = fill.Add<UiImage>();
        fill.Add<UIImageFillDelay>();
        var slider = bar.Add<UISlider>();
        // With game time stopped, only a slide that counts real time can move. Thirty frames are 1
        // s of its 2 s, hence the value near 0.5.
        GameTime.Scale = 0;
        try
        {
            slider.SlideToByDuration(1, 0, 2);
            Assert.True(image.Enabled);
            m_host.Step(30, 1f / 30);
            Assert.Equal(0.5f, slider.Value, 1);
        }
        finally
        {
            // The scale is static and would freeze later tests if an assertion failed before it
            // was restored.
            GameTime.Scale = 1;
        }
        // The slide needs about 1 s more; the remaining frames let the delayed fill catch up and
        // switch its image off.
        m_host.Step(70, 1f / 30);
        Assert.Equal(0, slider.Value);
        Assert.False(image.Enabled);
        Assert.Equal(0, image.FillAmount, 3);
    }

    [Fact]
    public void DisablingMidSlideJumpsToTheTarget()
    {
        var s = Slider();
        s.SlideToByDuration(0, 1, 5);
        m_host.Step(3);
        s.Object.Activate(false);
        Assert.Equal(1, s.Value);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(0.1f, 0.9f, 0f, 0.9f)]
    [InlineData(0.1f, 0.9f, -1f, 0.9f)]
    public void ARollWithoutDistanceOrTimeJumpsToItsTarget(float from, float to, float duration, float value)
    {
        var s = Slider();
        var r = s.Object.Add<UISliderRolling>();
        m_host.Step();
        r.Play(from, to, duration);
        Assert.Equal(value, s.Value);
        Assert.False(r.isRolling);
    }

    [Theory]
    [InlineData(0, 300, 30)]
    [InlineData(300, 0, 30)]
    public void ANumberCountsInAboutItsDurationAtThirtyFrames(int from, int to, int frames)
    {
        var text = new SceneObject("N").Add<UiText>();
        var n = text.Object.Add<UINumberRolling>();
        m_host.Step(1, 1f / 30);
        n.Play(from, to, 1, "{0}");
        m_host.Step(1, 1f / 30);
        // 300 over 30 frames is about 10 a frame, in either direction, so the first frame moves 9
        // to 11.
        Assert.InRange(Math.Abs(int.Parse(text.Text) - from), 9, 11);
        m_host.Step(frames, 1f / 30);
        Assert.False(n.isRolling);
        Assert.Equal(to.ToString(), text.Text);
    }

    [Fact]
    public void AHiddenCountShowsTheTargetWhenShownAgain()
    {
        var text = new SceneObject("N").Add<UiText>();
        var n = text.Object.Add<UINumberRolling>();
        m_host.Step();
        n.Play(0, 100, 2, "x{0}");
        m_host.Step(3);
        // Hiding the object interrupts the count at three frames, far from 100, so the text seen
        // afterwards is the target and not the last number reached.
        text.Object.Activate(false);
        text.Object.Activate(true);
        Assert.Equal("x100", text.Text);
        n.Play(0, 7, 0, "{0}");
        Assert.Equal("7", text.Text);
    }

    [Fact]
    public void ATweenedSliderReachesItsValueOverItsDuration()
    {
        var s = new SceneObject("S").Add<UiSlider>();
        var t = s.Object.Add<UISliderTween>();
        t.slider = s;
        t.SetValue(1);
        m_host.Step(12, 1f / 30);
        Assert.Equal(1, s.Value, 3);
    }
}
