using Engine;

namespace Game.Ui;

/// <summary>Tweens a slider's value to each new value it is given.</summary>
public sealed class UISliderTween : Behaviour
{
    public UiSlider? slider;
    public float duration = 0.3f;
    public float curValue;
    private Tween? m_tween;

    public void SetValue(float value)
    {
        m_tween?.Stop();
        m_tween = null;
        if (!IsAlive(slider)) return;
        curValue = slider.Value;
        var s = slider;
        m_tween = Tweens.Value(() => curValue, v => { curValue = v; if (IsAlive(s)) s.Value = v; }, value, duration, this);
    }
}
