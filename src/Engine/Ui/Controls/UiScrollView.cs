using System.Numerics;

namespace Engine;

/// <summary>A UI scroll view: the normalised scroll position (0 = left/bottom, 1 = right/top) and an event when it moves.</summary>
public class UiScrollView : Behaviour
{
    private Vector2 m_position;

    /// <summary>Fired with the new position when it changes; null once detached.</summary>
    public UiEvent<Vector2>? ValueChanged { get; set; } = new();

    public Vector2 NormalizedPosition
    {
        get => m_position;
        set
        {
            var v = new Vector2(Clamp01(value.X), Clamp01(value.Y));
            if (m_position == v) return;
            m_position = v;
            ValueChanged?.Invoke(v);
        }
    }

    private static float Clamp01(float f) => float.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);
}
