namespace Engine;

/// <summary>How finely the main light's shadow map is drawn.</summary>
public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>Which shadows are drawn: none, hard-edged only, or hard and soft.</summary>
public enum ShadowMode
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

/// <summary>Engine-wide quality values the game tunes at run time; the desktop drawer reads them every frame.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public static float ShadowDistance { get; set; } = 150;

    /// <summary>Which shadows the main light casts; off until the game's quality turns them on.</summary>
    public static ShadowMode Shadows { get; set; } = ShadowMode.Disable;

    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.Low;

    /// <summary>The global keyword that widens the shadow filter to soft edges.</summary>
    public const string SoftShadowKeyword = "_SHADOW_SOFT_2X2";

    /// <summary>The side of the square shadow map in texels for the current resolution.</summary>
    public static int ShadowMapSize => ShadowResolution switch
    {
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        ShadowResolution.VeryHigh => 4096,
        _ => 512,
    };

    /// <summary>The anti-aliasing sample count asked of the window and of render textures (1: none).</summary>
    public static int AntiAliasing { get; set; } = 1;

    /// <summary>The bias added to the mip level textures are sampled at (negative: sharper).</summary>
    public static float MipMapBias { get; set; }

    /// <summary>How many mip levels are dropped from every texture (0: full size).</summary>
    public static int MasterTextureLimit { get; set; }

    /// <summary>The most bone weights a skinned vertex takes (1, 2 or 4).</summary>
    public static int SkinWeights { get; set; } = 4;

    /// <summary>The fraction of the window's size the 3-D scene is drawn at (at most 1), then stretched to the window.</summary>
    public static float RenderScale
    {
        get => s_renderScale;
        set => s_renderScale = float.IsFinite(value) && value > 0 ? Math.Min(1f, Math.Max(0.1f, value)) : 1f;
    }

    private static float s_renderScale = 1;

    /// <summary>The graphics tier the game chose (1 to 3); the drawer does not change with it.</summary>
    public static int GraphicsTier { get; set; } = 1;
}
