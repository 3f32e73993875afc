using Engine;

namespace Game.Ui;

/// <summary>The click lock for a toggle; a toggle is added when the object has none.</summary>
public sealed class ToggleProtectMulClick : MulClickProtection
{
    public UiToggle? button;

    protected override void OnAwake() => button = Object.Get<UiToggle>() ?? Object.Add<UiToggle>();

    protected override void SetInteractable(bool on)
    {
        if (IsAlive(button)) button.Interactable = on;
    }
}
