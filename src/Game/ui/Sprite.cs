using System.Numerics;
using Engine;

namespace Game.Ui;

// Stands in for the UI kit's sprite until the engine's UI has one: a texture region with a pivot.
public sealed class Sprite
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);
}
