using Engine;

namespace Game.Ui;

/// <summary>The click lock for a button; a button is added when the object has none.</summary>
public sealed class ButtonProtectMulClick : MulClickProtection
{
    public UiButton? button;

    protected override void OnAwake() => button = Object.Get<UiButton>() ?? Object.Add<UiButton>();

    protected override void SetInteractable(bool on)
    {
        if (IsAlive(button)) button.Interactable = on;
    }
}
