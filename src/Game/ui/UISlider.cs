using Engine;

namespace Game.Ui;

// Stands in for the UI framework's slider: the engine slider plus the two pointer callbacks the Lua hook-ups set.
public class UISlider : UiSlider
{
    public Action<float, UISlider>? OnSliderPointerDown;
    public Action<float, UISlider>? OnSliderPointerUp;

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
}
