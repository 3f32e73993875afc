/*
 * Computes 16:9 sizes and writes them to a rectangle's SizeDelta. On start the size comes from the
 * screen through ScreenCover, unless m_sizeByManu is set; AdjustToScreenSize applies the result of
 * GetFixSize whenever a caller asks. Both static methods only calculate and can be used without an
 * instance.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Sizes a rectangle to the 16:9 reference area that covers the screen, or to a given size by a rule.</summary>
public sealed class UIRectSizeFitter : Behaviour
{
    public enum SizeAdaptType { FixScreen = 0, FixWidth = 1, FixHeight = 2 }

    public const float ResWidth = 1920, ResHeight = 1080;
    public static readonly float FixedRatio = ResWidth / ResHeight;

    public bool m_sizeByManu;
    public UiRect? m_targetRecttransform;

    /// <summary>
    /// The assigned rectangle wins while it is alive, then this object's own; null when there is
    /// neither, and callers then do nothing.
    /// </summary>
    private UiRect? Target => IsAlive(m_targetRecttransform) ? m_targetRecttransform : Transform as UiRect;

    protected override void OnStart()
    {
        if (m_sizeByManu || Target is not { } target) return;
        target.SizeDelta = ScreenCover(Screen.Width, Screen.Height);
    }

    /// <summary>The reference-unit size of a screen of W × H pixels, 16:9 at least on both axes.</summary>
    public static Vector2 ScreenCover(float w, float h)
    {
        if (w <= 0 || h <= 0) return new Vector2(ResWidth, ResHeight);
        // A wider screen fixes the width and grows the height past it: 2400 × 1080 gives 2400 ×
        // 1350.
        if (FixedRatio < w / h)
        {
            float width = ResHeight / h * w;
            return new Vector2(width, width / FixedRatio);
        }
        // A narrower or equal screen fixes the height and grows the width: 1024 × 768 gives 2560 ×
        // 1440.
        float height = ResWidth / w * h;
        return new Vector2(FixedRatio * height, height);
    }

    public static Vector2 GetFixSize(float width, float height, SizeAdaptType fixType)
    {
        switch (fixType)
        {
            case SizeAdaptType.FixHeight: return new Vector2(FixedRatio * height, height);
            case SizeAdaptType.FixScreen:
                // A zero height counts as infinitely wide, which avoids the division and lets the
                // width decide.
                float r = height != 0 ? width / height : float.PositiveInfinity;
                if (r == FixedRatio) return new Vector2(width, height);
                // The side that is too short for 16:9 is enlarged, so the result is never smaller
                // than the given size.
                return r > FixedRatio ? new Vector2(width, width / FixedRatio) : new Vector2(FixedRatio * height, height);
            default: return new Vector2(width, width / FixedRatio);
        }
    }

    public void AdjustToScreenSize(float width, float height, SizeAdaptType fixType)
    {
        if (Target is { } target) target.SizeDelta = GetFixSize(width, height, fixType);
    }
}
