using System.Numerics;

namespace Engine;

/// <summary>Scales a canvas so that layouts made for <see cref="ReferenceResolution"/> fit the screen.</summary>
public sealed class UiScaler : Behaviour
{
    [Serialized] private Vector2 m_referenceResolution = new(1920, 1080);
    [Serialized] private float m_widthHeightBlend;

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set => m_referenceResolution = value.X > 0 && value.Y > 0 ? value : m_referenceResolution;
    }

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float WidthHeightBlend { get => m_widthHeightBlend; set => m_widthHeightBlend = Math.Clamp(value, 0, 1); }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1;
        float lw = MathF.Log2(screenWidth / m_referenceResolution.X);
        float lh = MathF.Log2(screenHeight / m_referenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * m_widthHeightBlend);
    }
}
