using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn by UI images, with its pivot in pixels. Member names follow what the scripts read.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot) : base("Sprite")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);
}
