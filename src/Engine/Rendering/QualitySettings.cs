namespace Engine;

/// <summary>Engine-wide quality values the game tunes at run time.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public static float ShadowDistance { get; set; } = 150;
}
