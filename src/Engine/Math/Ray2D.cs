using System.Numerics;

namespace Engine;

/// <summary>A 2-D half-line from an origin along a normalised direction.</summary>
public readonly struct Ray2D
{
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.UnitX;
    }

    public Vector2 Origin { get; }
    public Vector2 Direction { get; }

    public Vector2 GetPoint(float distance) => Origin + Direction * distance;
}
