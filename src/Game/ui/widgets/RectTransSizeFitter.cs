/*
 * Polls the target on every update and copies its SizeDelta, so both rectangles need matching
 * anchors for their real sizes to agree. Nothing happens while either rectangle is missing or
 * destroyed.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Keeps its rectangle at another rectangle's size plus padding, within limits.</summary>
public sealed class RectTransSizeFitter : Behaviour
{
    public Vector2 minSize;
    public Vector2 maxSize = new(100000, 100000);
    public UiRect? m_TargetRectTransform;
    public Vector2 m_Padding;
    private UiRect? m_CurrentRectTransform;

    protected override void OnAwake() => m_CurrentRectTransform = Transform as UiRect;

    protected override void OnUpdate() => UpdateImageSize();

    public void UpdateImageSize()
    {
        m_CurrentRectTransform ??= Transform as UiRect;
        if (!IsAlive(m_TargetRectTransform) || !IsAlive(m_CurrentRectTransform)) return;
        var wanted = m_TargetRectTransform.SizeDelta + m_Padding;
        // The maximum is applied last and wins a conflict: minimum 50 with maximum 40 gives 40.
        wanted = new Vector2(MathF.Min(MathF.Max(wanted.X, minSize.X), maxSize.X), MathF.Min(MathF.Max(wanted.Y, minSize.Y), maxSize.Y));
        // Differences under about 0.00001 units are not written.
        if (Vector2.DistanceSquared(wanted, m_CurrentRectTransform.SizeDelta) >= 1e-10f) m_CurrentRectTransform.SizeDelta = wanted;
    }
}
