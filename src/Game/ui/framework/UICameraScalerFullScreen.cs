using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// The canvas's width-or-height choice without a notch offset: a screen narrower than the reference matches
/// the width; otherwise the canvas matches the height and the full-screen rectangle takes the canvas's size.
/// </summary>
public sealed class UICameraScalerFullScreen : Behaviour
{
    public UiScaler? canvasScaler;
    public UiRect? rectTransform;
    public UiRect? canvasRT;
    public bool scriptUseReasonable;
    public float rate = 1.7777778f;

    protected override void OnAwake()
    {
        canvasScaler = Object.FindInAncestors<UiScaler>();
        if (!IsAlive(canvasScaler)) return;
        rectTransform = Transform as UiRect;
        canvasRT = canvasScaler.Transform as UiRect;
        scriptUseReasonable = rectTransform != null && canvasRT != null;
    }

    protected override void OnStart()
    {
        if (!scriptUseReasonable) return;
        var reference = canvasScaler!.ReferenceResolution;
        if (reference.X != 0) rate = reference.Y / reference.X;
        SetScaler();
    }

    public void SetScaler()
    {
        int width = Screen.Width, height = Screen.Height;
        if (!scriptUseReasonable || !IsAlive(canvasScaler) || !IsAlive(rectTransform) || width <= 0 || height <= 0) return;
        if (rate < (float)height / width)
        {
            canvasScaler.WidthHeightBlend = 0;
            return;
        }
        canvasScaler.WidthHeightBlend = 1;
        rectTransform.AnchorMin = rectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        rectTransform.AnchoredPosition = Vector2.Zero;
        rectTransform.LocalScale = Vector3.One;
        rectTransform.SizeDelta = UICameraScaler.CanvasSizeOf(canvasScaler, width, height);
    }
}
