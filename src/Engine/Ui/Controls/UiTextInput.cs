namespace Engine;

/// <summary>A UI text input: its text, an event per change of the text and one when editing ends.</summary>
public class UiTextInput : Behaviour
{
    private string m_text = "";

    /// <summary>Fired with the new text when it changes; null once detached.</summary>
    public UiEvent<string>? ValueChanged { get; set; } = new();

    /// <summary>Fired with the text when the player finishes editing; null once detached.</summary>
    public UiEvent<string>? EndEdit { get; set; } = new();

    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (m_text == value) return;
            m_text = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The player left the field (focus lost or submit).</summary>
    public void FinishEditing() => EndEdit?.Invoke(m_text);
}
