namespace Engine;

/// <summary>
/// A font's horizontal metrics: advance widths per character at a reference size, scaled linearly to other
/// sizes. Characters without their own advance use the default advance.
/// </summary>
public sealed class UiFont : EngineObject
{
    private readonly Dictionary<char, float> m_advances = new();

    public UiFont(string name, int referenceSize, float defaultAdvance) : base(name)
    {
        if (referenceSize <= 0) throw new ArgumentOutOfRangeException(nameof(referenceSize));
        ReferenceSize = referenceSize;
        DefaultAdvance = defaultAdvance;
    }

    public int ReferenceSize { get; }

    /// <summary>The art font whose picture texts draw this font's glyphs from; null for a plain metrics font.</summary>
    public BitmapFont? Bitmap { get; init; }
    public float DefaultAdvance { get; }

    public void SetAdvance(char ch, float advance) => m_advances[ch] = advance;

    /// <summary>The advance of a character at a font size, rounded to whole pixels.</summary>
    public int GetAdvance(char ch, int fontSize)
    {
        float a = m_advances.TryGetValue(ch, out var v) ? v : DefaultAdvance;
        return (int)MathF.Round(a * fontSize / ReferenceSize);
    }
}
