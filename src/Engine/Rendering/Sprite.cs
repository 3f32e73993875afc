using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn by UI images, with its pivot in pixels.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot) : base("Sprite")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
}
