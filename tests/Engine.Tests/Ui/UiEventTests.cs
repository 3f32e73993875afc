/*
 * Tests the listener rules of UiEvent and the way sliders, toggles and text inputs keep and report
 * their values. An event holds persistent and runtime listeners apart: the persistent ones run
 * first and are left alone by the remove calls. The tests record calls in a list or counter and
 * compare the whole sequence.
 */
namespace Engine.Tests.Ui;

public sealed class UiEventTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void PersistentListenersComeFirstAndSurviveRemoveAll()
    {
        var heard = new List<string>();
        var evt = new UiEvent<int>();
        evt.AddListener(v => heard.Add("runtime " + v));
        evt.AddPersistentListener(v => heard.Add("template " + v));
        evt.Invoke(1);
        evt.RemoveAllListeners();
        evt.Invoke(2);
        Assert.Equal(["template 1", "runtime 1", "template 2"], heard);
    }

    /// <summary>
    /// The same action is registered once as persistent and twice at runtime. One runtime entry
    /// goes, the unknown lambda matches nothing, and two calls remain, so n is 2.
    /// </summary>
    [Fact]
    public void RemoveListenerTakesOneRuntimeRegistrationAndIgnoresTemplateOnes()
    {
        var n = 0;
        Action a = () => n++;
        var evt = new UiEvent();
        evt.AddPersistentListener(a);
        evt.AddListener(a);
        evt.AddListener(a);
        evt.RemoveListener(a);
        evt.RemoveListener(() => n += 100);
        evt.Invoke();
        Assert.Equal(2, n);
        Assert.Equal((1, 1), (evt.PersistentListenerCount, evt.RuntimeListenerCount));
    }

    [Fact]
    public void AListenerAddedOrRemovedWhileFiringCountsFromTheNextInvocation()
    {
        var heard = new List<string>();
        var evt = new UiEvent<string>();
        Action<string> late = v => heard.Add("late " + v);
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<string>? self = null;
        self = v => { heard.Add("first " + v); evt.RemoveListener(self!); evt.AddListener(late); };
        evt.AddListener(self);
        evt.Invoke("a");
        evt.Invoke("b");
        Assert.Equal(["first a", "late b"], heard);
    }

    /// <summary>
    /// NaN ends up as 0 and is not stored. With the bounds reversed, 5 and 1, a value of 3 lies
    /// between them and is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 10f, float.NaN, 0f)]
    [InlineData(5f, 1f, 3f, 3f)]
    public void ASliderKeepsItsValueInsideItsRange(float min, float max, float set, float expected)
    {
        var slider = new SceneObject("s").Add<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    /// <summary>
    /// Setting an equal value raises nothing. After ValueChanged is set to null, a change must
    /// neither throw nor reach the old listener.
    /// </summary>
    [Fact]
    public void ControlsFireOnlyOnChangeAndNotOnceDetached()
    {
        var go = new SceneObject("c");
        var toggle = go.Add<UiToggle>();
        var input = go.Add<UiTextInput>();
        var heard = new List<string>();
        toggle.ValueChanged!.AddListener(v => heard.Add("toggle " + v));
        input.ValueChanged!.AddListener(v => heard.Add("text " + v));
        toggle.IsOn = true;
        toggle.IsOn = true;
        input.Text = "x";
        input.Text = "x";
        toggle.ValueChanged = null;
        toggle.IsOn = false;
        Assert.Equal(["toggle True", "text x"], heard);
    }
}
