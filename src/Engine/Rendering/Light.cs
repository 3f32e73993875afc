namespace Engine;

public enum LightType { Spot, Directional, Point }

/// <summary>A light: its kind, colour and intensity. The hosts light models with it; headless it only holds the values.</summary>
public sealed class Light : Behaviour
{
    [Serialized] private Color m_color = Color.White;
    [Serialized] private float m_intensity = 1;
    [Serialized] private float m_bounceIntensity = 1;
    [Serialized] private float m_range = 10;
    [Serialized] private LightType m_type = LightType.Directional;

    public Color Color { get => m_color; set => m_color = value; }

    public float Intensity { get => m_intensity; set => m_intensity = float.IsFinite(value) && value >= 0 ? value : m_intensity; }

    /// <summary>How strongly the light counts in bounced lighting.</summary>
    public float BounceIntensity { get => m_bounceIntensity; set => m_bounceIntensity = float.IsFinite(value) && value >= 0 ? value : m_bounceIntensity; }

    /// <summary>The reach of a point or spot light, in world units.</summary>
    public float Range { get => m_range; set => m_range = float.IsFinite(value) && value >= 0 ? value : m_range; }

    public LightType Type { get => m_type; set => m_type = value; }
}
