using System.Numerics;

namespace Engine;

public enum SpriteDrawMode
{
    Simple,
    Sliced,
    Tiled,
}

/// <summary>Draws a sprite in the world; sliced and tiled modes draw it at <see cref="Size"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] private Vector2 m_size = Vector2.One;
    // Serialized so a template's tint (a plate's bar colours) survives instantiation.
    [Serialized] private Color m_color = Color.White;
    // Serialized so a template's atlas sprite (a plate's frame and bar) survives instantiation too.
    [Serialized] private Sprite? m_sprite;
    // Serialized so a plate's bars keep it from their template.
    [Serialized] private bool m_overlay;

    public Sprite? Sprite { get => m_sprite; set => m_sprite = value; }
    public Color Color { get => m_color; set => m_color = value; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>
    /// Drawn after the scene's other renderers, farthest first and over them, as the world texts are: a name
    /// plate's bar stays readable when a nearer body stands in front of its owner's head.
    /// </summary>
    public bool Overlay { get => m_overlay; set => m_overlay = value; }

    public override Bounds Bounds => new(Transform.Position, new Vector3(m_size, 0) * Transform.WorldScale);

    public Vector2 Size
    {
        get => m_size;
        set => m_size = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : m_size;
    }
}
