/*
 * Moves a fill image from one amount to another after a wait, hiding the image between runs if so
 * set. SlideToByDuration stores both ends and restarts the clock, OnUpdate adds frame time and
 * interpolates once the delay has passed, and StopSlide ends the run. UISlider starts these runs
 * on the fills beneath it.
 */
using Engine;

namespace Game.Ui;

/// <summary>A fill bar that trails a decrease after a short delay (the "damage taken" part of an HP bar).</summary>
public sealed class UIImageFillDelay : Behaviour
{
    public UiImage? m_fillImage;
    public float m_delay = 0.1f;
    public float m_Duration;
    public bool m_hideFinish = true;
    public bool m_hideForward = true;
    public bool m_TriggerByDuration;
    public float m_ToValue, m_FromValue;
    public float m_MarkTime;

    protected override void OnAwake()
    {
        m_fillImage ??= Object.Get<UiImage>();
        if (m_hideFinish && IsAlive(m_fillImage)) m_fillImage.Enabled = false;
    }

    public void SlideToByDuration(float fromValue, float toValue, float duration)
    {
        // A rise or an equal value returns before any state is touched, so a slide already under
        // way keeps its own ends.
        if (fromValue <= toValue && m_hideForward) return;
        m_FromValue = fromValue;
        m_ToValue = toValue;
        // The passed duration is taken only while the stored one is 0.01 or less; a longer one set
        // beforehand, or by an earlier slide, stays in force.
        if (m_Duration <= 0.01f) m_Duration = duration;
        m_MarkTime = 0;
        m_TriggerByDuration = true;
        if (IsAlive(m_fillImage))
        {
            m_fillImage.Enabled = true;
            m_fillImage.FillAmount = fromValue;
        }
    }

    public void StopSlide(bool isPause)
    {
        // A pause keeps the fill where it stands, otherwise it jumps to the end value; both end
        // the run.
        if (!isPause && IsAlive(m_fillImage)) m_fillImage.FillAmount = m_ToValue;
        m_TriggerByDuration = false;
        if (m_hideFinish && IsAlive(m_fillImage)) m_fillImage.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!m_TriggerByDuration || !IsAlive(m_fillImage)) return;
        m_MarkTime += GameTime.Delta;
        if (m_MarkTime < m_delay) return;
        // With a delay of 0.1 and a duration of 0.5, a slide from 1 to 0.4 is half done at 0.35
        // and shows 0.7.
        if (m_MarkTime <= m_delay + m_Duration)
            m_fillImage.FillAmount = m_FromValue + (m_ToValue - m_FromValue) * Math.Clamp(m_Duration > 0 ? (m_MarkTime - m_delay) / m_Duration : 1, 0, 1);
        else StopSlide(false);
    }

    protected override void OnDisabled()
    {
        if (m_TriggerByDuration) StopSlide(false);
    }
}
