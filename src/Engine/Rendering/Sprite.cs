using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn by UI images, with its pivot in pixels. Member names follow what the scripts read.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, string name) : base(name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }

    /// <summary>The slice borders in pixels: left, bottom, right, top; what a sliced image keeps unstretched.</summary>
    public Vector4 border { get; }

    public string name => Name;

    /// <summary>The sprite's rectangle in texture coordinates (0..1, y up).</summary>
    public Rect outerUV => texture.Width <= 0 || texture.Height <= 0 ? new Rect(0, 0, 1, 1)
        : new Rect(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot, Vector4.Zero, "Sprite");

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, string name) => new(texture, rect, pivot, border, name);
}
