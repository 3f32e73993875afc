using System.Numerics;

namespace Engine;

/// <summary>One string index as laid out: its left edge and the top of its line, and its advance (0 for tags).</summary>
public struct UiCharInfo
{
    public Vector2 Position;
    public float Advance;
    public bool IsTag;
}

/// <summary>One laid-out line: the string index it starts at, its top and its height.</summary>
public struct UiLineInfo
{
    public int StartCharIdx;
    public float TopY;
    public float Height;
}
