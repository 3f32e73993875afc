namespace Engine;

/// <summary>A UI label: its text in a font at a size.</summary>
public sealed class UiText : UiGraphic
{
    public string Text { get; set; } = "";
    public UiFont? Font { get; set; }
    public int FontSize { get; set; } = 14;
}
