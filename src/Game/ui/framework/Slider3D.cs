using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>A bar in the world: a tiled sprite whose width shows a value from 0 to 1, optionally animated.</summary>
public sealed class Slider3D : Behaviour
{
    public SpriteRenderer? m_foreground;
    public float m_animDuration;
    private float m_value = -1;
    private float m_formValue;
    private float m_toValue;
    private float m_curDuration = float.MaxValue;
    private float m_maxSize = -1;
    private float m_fullX;
    private Action? m_tick;

    protected override void OnAwake() => UpdateManager.RegisterUpdate(m_tick ??= Tick);

    protected override void OnDestroyed()
    {
        if (m_tick != null) UpdateManager.UnregisterUpdate(m_tick);
    }

    public float value
    {
        get => m_value;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0, 1);
            if (IsAlive(m_foreground))
            {
                bool first = m_value < 0;
                if (first)
                {
                    m_maxSize = m_foreground.Size.X;
                    m_fullX = m_foreground.Transform.LocalPosition.X;
                }
                if (m_animDuration <= float.Epsilon || first) SetWidth(value * m_maxSize);
                else
                {
                    m_curDuration = 0;
                    m_formValue = m_foreground.Size.X;
                    m_toValue = value * m_maxSize;
                }
            }
            m_value = value;
        }
    }

    /// <summary>One frame of the width animation.</summary>
    internal void Tick() => Advance(GameTime.Delta);

    internal void Advance(float delta)
    {
        if (m_curDuration >= m_animDuration || !IsAlive(m_foreground)) return;
        m_curDuration += delta;
        float t = Math.Min(1, m_curDuration / m_animDuration);
        SetWidth(m_formValue + (m_toValue - m_formValue) * t);
    }

    // A sprite is drawn about its centre, so the bar moves by half what it loses: it keeps the left end of its own plane.
    private void SetWidth(float width)
    {
        var fill = m_foreground!;
        fill.Size = new System.Numerics.Vector2(width, fill.Size.Y);
        var p = fill.Transform.LocalPosition;
        fill.Transform.LocalPosition = new System.Numerics.Vector3(m_fullX - (m_maxSize - width) * 0.5f, p.Y, p.Z);
    }
}
