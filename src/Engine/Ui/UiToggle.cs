namespace Engine;

/// <summary>A UI toggle with an on/off state.</summary>
public sealed class UiToggle : Behaviour
{
    private bool m_isOn;

    public bool Interactable { get; set; } = true;

    public event Action<bool>? ValueChanged;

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
}
