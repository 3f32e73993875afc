namespace Engine;

/// <summary>A UI label: its text in a font at a size.</summary>
public sealed class UiText : UiGraphic
{
    public string Text { get; set; } = "";
    public UiFont? Font { get; set; }
    public int FontSize { get; set; } = 14;

    /// <summary>Whether colour, size, bold, italic and quad tags in the text are read as tags.</summary>
    public bool RichText { get; set; } = true;
}
