namespace Engine;

public enum LightType { Spot, Directional, Point }

/// <summary>A light: its kind, colour and intensity. The hosts light models with it; headless it only holds the values.</summary>
public sealed class Light : Behaviour
{
    [Serialized] private Color m_color = Color.White;
    [Serialized] private float m_intensity = 1;
    [Serialized] private LightType m_type = LightType.Directional;

    public Color Color { get => m_color; set => m_color = value; }

    public float Intensity { get => m_intensity; set => m_intensity = float.IsFinite(value) && value >= 0 ? value : m_intensity; }

    public LightType Type { get => m_type; set => m_type = value; }

    /// <summary>Bounced light of the light-map bake; kept for the scene's tools, unused by the hosts.</summary>
    public float BounceIntensity { get; set; } = 1;
}
