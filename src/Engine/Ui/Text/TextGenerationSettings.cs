namespace Engine;

/// <summary>What a text is laid out with: the font and size, the box, wrapping and whether tags are read.</summary>
public struct TextGenerationSettings
{
    public UiFont? Font;
    /// <summary>The faces measured with; when set they win over <see cref="Font"/>.</summary>
    public FontChain? Chain;
    public int FontSize;
    /// <summary>The box; 0 for an extent means unbounded along it.</summary>
    public float Width;
    public float Height;
    public bool Wrap;
    public bool RichText;
    public float LineSpacing;

    public static TextGenerationSettings For(UiFont? font, int fontSize, float width, float height) =>
        new() { Font = font, FontSize = fontSize, Width = width, Height = height, Wrap = true, RichText = true, LineSpacing = 1 };
}
