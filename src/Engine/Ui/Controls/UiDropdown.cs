namespace Engine;

/// <summary>A UI dropdown: the index of the selected option, and an event when the selection changes.</summary>
public class UiDropdown : Behaviour
{
    private int m_value;

    public List<string> Options { get; } = new();

    /// <summary>Fired with the new index when it changes; null once detached.</summary>
    public UiEvent<int>? ValueChanged { get; set; } = new();

    public int Value
    {
        get => m_value;
        set
        {
            if (m_value == value) return;
            m_value = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The player's pick of an option; virtual so that a subclass can react to the click itself.</summary>
    public virtual void Select(int index)
    {
        if (index < 0 || (Options.Count > 0 && index >= Options.Count)) return;
        Value = index;
    }
}
