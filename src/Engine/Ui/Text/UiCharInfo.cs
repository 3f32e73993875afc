using System.Numerics;

namespace Engine;

/// <summary>
/// One string index as laid out: its left edge and the top of its line, its advance (0 for tags but a quad's),
/// and the font size and style the rich-text tags give it.
/// </summary>
public struct UiCharInfo
{
    public Vector2 Position;
    public float Advance;
    public float Size;

    /// <summary>The height a quad tag reserves on its line (0 for anything else).</summary>
    public float QuadSize;

    // The two one-byte fields side by side keep a record at 24 bytes.
    public bool IsTag;
    public UiFontStyle Style;
}

[Flags]
public enum UiFontStyle : byte
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}

/// <summary>One laid-out line: the string index it starts at, its top and its height.</summary>
public struct UiLineInfo
{
    public int StartCharIdx;
    public float TopY;
    public float Height;
}
