namespace Engine;

/// <summary>A UI toggle with an on/off state.</summary>
public sealed class UiToggle : Behaviour
{
    private bool m_isOn;

    public bool Interactable { get; set; } = true;

    /// <summary>Fired with the new state when it changes; null once detached.</summary>
    public UiEvent<bool>? ValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            if (m_isOn == value) return;
            m_isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => m_isOn = value;
}
