namespace Engine;

/// <summary>A UI slider: a value clamped to its range, an event when it changes, and the pointer's press and release.</summary>
public class UiSlider : Behaviour
{
    private float m_value;
    private float m_min;
    private float m_max = 1;

    /// <summary>The rect drawn as the filled part: cut to the value's share of its width.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Fired with the new value when it changes; null once detached.</summary>
    public UiEvent<float>? ValueChanged { get; set; } = new();

    public float MinValue
    {
        get => m_min;
        set { m_min = value; Value = m_value; }
    }

    public float MaxValue
    {
        get => m_max;
        set { m_max = value; Value = m_value; }
    }

    public float Value
    {
        get => m_value;
        set
        {
            var v = float.IsNaN(value) ? m_min : Math.Clamp(value, Math.Min(m_min, m_max), Math.Max(m_min, m_max));
            if (m_value == v) return;
            m_value = v;
            if (IsAlive(FillRect)) FillRect.Object.Get<UiGraphic>()?.MarkDirty();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value's share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            var span = m_max - m_min;
            return span == 0 ? 0 : Math.Clamp((m_value - m_min) / span, 0, 1);
        }
    }

    /// <summary>The pointer went down on the slider.</summary>
    public virtual void PointerDown() { }

    /// <summary>The pointer was released after a press on the slider.</summary>
    public virtual void PointerUp() { }
}
