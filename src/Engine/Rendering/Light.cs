namespace Engine;

/// <summary>A light: its colour and intensity. The hosts light models with it; headless it only holds the values.</summary>
public sealed class Light : Behaviour
{
    [Serialized] private Color m_color = Color.White;
    [Serialized] private float m_intensity = 1;

    public Color Color { get => m_color; set => m_color = value; }

    public float Intensity { get => m_intensity; set => m_intensity = float.IsFinite(value) && value >= 0 ? value : m_intensity; }
}
