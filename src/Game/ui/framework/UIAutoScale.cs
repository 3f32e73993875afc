using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Scales a rectangle by how the screen compares with a base resolution, blending the width and height
/// ratios. Each enable applies the ratio to the size and offsets kept at wake, so it never compounds.
/// </summary>
public sealed class UIAutoScale : Behaviour
{
    public Vector2 baseResolution = new(1920, 1080);
    public float MatchWidth = 1;
    public Vector2 anchoredSize;
    public Vector2 offsetMin;
    public Vector2 offsetMax;
    public UiRect? rectTransform;
    public Vector2 currentResolution;
    public float resolutionRatio;

    protected override void OnAwake()
    {
        rectTransform = Transform as UiRect;
        if (rectTransform != null)
        {
            anchoredSize = rectTransform.SizeDelta;
            offsetMin = rectTransform.OffsetMin;
            offsetMax = rectTransform.OffsetMax;
        }
        currentResolution = new Vector2(Screen.Width, Screen.Height);
        resolutionRatio = MatchWidth * (currentResolution.X / baseResolution.X) + (1 - MatchWidth) * (currentResolution.Y / baseResolution.Y);
    }

    protected override void OnEnabled()
    {
        if (!IsAlive(rectTransform)) return;
        rectTransform.SizeDelta = anchoredSize * resolutionRatio;
        rectTransform.OffsetMin = offsetMin * resolutionRatio;
        rectTransform.OffsetMax = offsetMax * resolutionRatio;
    }
}
