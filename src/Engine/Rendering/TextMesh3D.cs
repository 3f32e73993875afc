namespace Engine;

/// <summary>A text drawn in the 3-D world, laid out like UI text; hosts draw it after the opaque geometry.</summary>
public sealed class TextMesh3D : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public UiFont? Font { get; set; }
    public int FontSize { get; set; }
    public int FontStyle { get; set; }
    public float CharacterSize { get; set; } = 1;
    public int Alignment { get; set; }
    public int Anchor { get; set; }
    public float TabSize { get; set; } = 4;
    public bool RichText { get; set; } = true;
}
