using Engine;

namespace Game.Ui;

/// <summary>One graphic takes one colour while this component is enabled and another while it is disabled.</summary>
public sealed class UIColorSwitch : Behaviour
{
    public UiGraphic? target;
    public Color enable = Color.White;
    public Color disable = Color.White;

    protected override void OnEnabled()
    {
        if (IsAlive(target)) target.Color = enable;
    }

    protected override void OnDisabled()
    {
        if (IsAlive(target)) target.Color = disable;
    }
}
