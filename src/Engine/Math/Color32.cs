/*
 * Converts implicitly to and from Color; bytes survive the round trip, but floats are rounded to
 * 1/255 steps and clamped.
 */
namespace Engine;

/// <summary>An RGBA colour of bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
