/*
 * Animates a slider's value in two independent ways, each with its own flag that OnUpdate polls. A
 * slide by speed steps from the present value by frame time, while a slide by duration
 * interpolates between stored ends on the real clock and also starts the delayed fills found at
 * awake. Both end in Finish, which sets the exact target and calls changeFinish.
 */
using Engine;

namespace Game.Ui;

/// <summary>
/// The UI kit's slider with two ways to move to a new value over time: at a speed, or over a duration on real time
/// with the delayed fill images under it trailing the same slide; and the pointer callbacks the scripts set.
/// </summary>
public class UISlider : UiSlider
{
    /// <summary>
    /// Shared by both kinds of slide, so starting one also moves the target of the other if that is
    /// still running.
    /// </summary>
    public float m_ToValue;
    public float m_SlideSpeed;
    public bool m_TriggerBySpeed;
    public uint m_RunCount;
    public float m_FromValue;
    public float m_Duration;
    public float m_MarkStartTime;
    public bool m_TriggerByDuration;
    public Action? changeFinish;
    public Action<float, UISlider>? OnSliderPointerDown;
    public Action<float, UISlider>? OnSliderPointerUp;
    public UIImageFillDelay[] fillDelayArray = [];

    /// <summary>
    /// Gathered once, so a fill added under the slider later is not driven until this array is
    /// updated.
    /// </summary>
    protected override void OnAwake() => fillDelayArray = CollectFills(Transform).ToArray();

    /// <summary>
    /// Walks depth first from the slider's own object; the recursive calls add to the same list.
    /// </summary>
    private static List<UIImageFillDelay> CollectFills(Transform t, List<UIImageFillDelay>? into = null)
    {
        into ??= new List<UIImageFillDelay>();
        if (t.Object.Get<UIImageFillDelay>() is { } f) into.Add(f);
        foreach (var c in t.Children) CollectFills(c, into);
        return into;
    }

    public void SlideTo(float toValue) => SlideTo(toValue, 1);

    public void SlideTo(float fromValue, float toValue, float speed)
    {
        Value = fromValue;
        SlideTo(toValue, speed);
    }

    /// <summary>
    /// Leaves Value alone, so the slide sets out from wherever the slider stands.
    /// </summary>
    public void SlideTo(float toValue, float speed)
    {
        m_ToValue = toValue;
        m_SlideSpeed = speed;
        m_TriggerBySpeed = true;
    }

    public void SlideToByDuration(float fromValue, float toValue, float duration)
    {
        m_FromValue = fromValue;
        m_ToValue = toValue;
        m_Duration = duration;
        m_MarkStartTime = (float)GameTime.RealSinceStartup;
        m_TriggerByDuration = true;
        foreach (var fill in fillDelayArray)
            if (IsAlive(fill)) fill.SlideToByDuration(fromValue, toValue, duration);
    }

    /// <summary>
    /// Ends only the timed slide: Value stays where it is, changeFinish is not called, and the
    /// fills and a slide by speed go on.
    /// </summary>
    public void StopSlide() => m_TriggerByDuration = false;

    public override void PointerDown()
    {
        base.PointerDown();
        OnSliderPointerDown?.Invoke(Value, this);
    }

    public override void PointerUp()
    {
        base.PointerUp();
        OnSliderPointerUp?.Invoke(Value, this);
    }

    protected override void OnUpdate()
    {
        if (m_TriggerBySpeed)
        {
            float s = GameTime.Delta * m_SlideSpeed;
            float v = Value;
            // With a step of 0.1 and a target of 0.5, a value of 0.2 goes to 0.3, while 0.45 is
            // within one step and finishes, so the target is not overshot.
            if (s < MathF.Abs(v - m_ToValue)) Value = v <= m_ToValue ? v + s : v - s;
            else Finish(ref m_TriggerBySpeed);
        }
        if (m_TriggerByDuration)
        {
            float e = (float)GameTime.RealSinceStartup - m_MarkStartTime;
            // From 1 to 0.4 over 2 seconds, the value after 1 second is 0.7; a zero duration goes
            // straight to the target.
            if (m_Duration >= e) Value = m_FromValue + (m_ToValue - m_FromValue) * Math.Clamp(m_Duration > 0 ? e / m_Duration : 1, 0, 1);
            else Finish(ref m_TriggerByDuration);
        }
    }

    private void Finish(ref bool flag)
    {
        Value = m_ToValue;
        // Cleared before the callback runs, so a callback that starts another slide does not have
        // its new flag wiped.
        flag = false;
        try
        {
            changeFinish?.Invoke();
        }
        catch (Exception ex)
        {
            // A failing callback is logged here, which lets the rest of the frame's update go on.
            Log.Error($"ui: a slider's finish callback failed: {ex.Message}");
        }
    }

    /// <summary>
    /// A timed slide jumps to its target without calling changeFinish; a slide by speed keeps its
    /// flag and can continue once updates resume.
    /// </summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (!m_TriggerByDuration) return;
        Value = m_ToValue;
        m_TriggerByDuration = false;
    }
}
