using Engine;

namespace Game.Ui;

/// <summary>Rolls a slider's value in equal steps per frame, the step taken from the frame in which the roll starts.</summary>
public sealed class UISliderRolling : Behaviour
{
    public UISlider? slider;
    public bool isRolling;
    public float current, target, delta;
    public string format = "";

    protected override void OnStart() => slider ??= Object.Get<UISlider>();

    public void Play(float from, float to, float _duration)
    {
        slider ??= Object.Get<UISlider>();
        if (from == to || !(_duration > 0))
        {
            // A roll without time jumps to its target.
            if (IsAlive(slider)) slider.Value = to;
            target = to;
            isRolling = false;
            return;
        }
        current = from;
        target = to;
        delta = (to - from) * GameTime.Delta / _duration;
        if (IsAlive(slider)) slider.Value = from;
        isRolling = true;
    }

    public void Stop()
    {
        if (IsAlive(slider)) slider.Value = target;
        isRolling = false;
    }

    protected override void OnUpdate()
    {
        if (!isRolling) return;
        current += delta;
        if (IsAlive(slider)) slider.Value = current;
        if (delta > 0 ? current >= target : current <= target) Stop();
    }

    protected override void OnEnabled()
    {
        if (isRolling) Stop();
    }

    protected override void OnDisabled()
    {
        if (isRolling) Stop();
    }
}
