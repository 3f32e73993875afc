using System.Numerics;

namespace Engine;

/// <summary>The kinds of control the immediate-mode interface draws.</summary>
public enum ImmediateGuiKind
{
    Button,
    RepeatButton,
    Label,
    Toggle,
    Slider,
    Box,
    Line,
}

/// <summary>
/// One control drawn this frame, in screen pixels from the top-left corner: its kind, rectangle, text, value (a
/// toggle's 0 or 1, a slider's fraction of its range) and whether the pointer is over it. A line runs from the
/// rectangle's position to its position plus its size.
/// </summary>
public readonly record struct ImmediateGuiItem(ImmediateGuiKind Kind, Rect Rect, string Text, float Value, bool Hot, Color Color)
{
    public Vector2 From => Rect.Position;

    public Vector2 To => Rect.Position + Rect.Size;
}
