using Engine;

namespace Game.Ui;

/// <summary>
/// Lays an image of a target aspect over the whole canvas: as wide as the canvas, as high, or covering it
/// (<see cref="FillMode.Fill"/>), then scaled. It resizes only when one of its inputs changed.
/// </summary>
public sealed class UIImageSelfAdaption : Behaviour
{
    public enum FillMode
    {
        Width = 0,
        Height = 1,
        Fill = 2,
    }

    public int m_targetWidth = 1920;
    public int m_targetHeight = 1080;
    public float m_scaleRatio = 1;
    public FillMode m_fillMode = FillMode.Fill;

    public UiScaler? m_canvasScaler;
    public UiRect? m_canvasRect;
    public UiRect? m_targetRect;
    public float m_uiWidth, m_uiHeight;

    private (float W, float H, int Tw, int Th, float Ratio, float Match, FillMode Mode)? m_seen;

    protected override void OnUpdate() => Adapt();

    /// <summary>One frame's step; public so a caller that just changed the target size sees it at once.</summary>
    public void Adapt()
    {
        if (!IsAlive(m_canvasScaler)) m_canvasScaler = Object.FindInAncestors<UiScaler>();
        m_targetRect ??= Transform as UiRect;
        if (!IsAlive(m_canvasScaler) || m_targetRect == null) return;
        m_canvasRect = m_canvasScaler.Transform as UiRect;
        if (m_canvasRect == null) return;
        var canvas = m_canvasRect.Rect;
        var inputs = (canvas.Width, canvas.Height, m_targetWidth, m_targetHeight, m_scaleRatio, m_canvasScaler.WidthHeightBlend, m_fillMode);
        if (m_seen == inputs) return;
        if (m_targetHeight < 1) m_targetHeight = 1;
        m_seen = (canvas.Width, canvas.Height, m_targetWidth, m_targetHeight, m_scaleRatio, m_canvasScaler.WidthHeightBlend, m_fillMode);

        float aspect = (float)m_targetWidth / m_targetHeight;
        var delta = m_canvasRect.SizeDelta;
        bool byWidth = m_fillMode == FillMode.Width || (m_fillMode == FillMode.Fill && canvas.Width / canvas.Height >= aspect);
        if (byWidth)
        {
            m_uiWidth = MathF.Max(delta.X, canvas.Width);
            m_uiHeight = m_uiWidth / aspect;
        }
        else
        {
            m_uiHeight = MathF.Max(delta.Y, canvas.Height);
            m_uiWidth = aspect * m_uiHeight;
        }
        m_targetRect.SetSizeKeepingAnchors(0, m_uiWidth * m_scaleRatio);
        m_targetRect.SetSizeKeepingAnchors(1, m_uiHeight * m_scaleRatio);
    }
}
