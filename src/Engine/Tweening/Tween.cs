namespace Engine;

/// <summary>
/// One running tween. It completes after its duration (scaled game time) and then calls <see cref="OnDone"/>;
/// a stopped (killed) tween never completes, and a tween whose target is destroyed is killed.
/// </summary>
public sealed class Tween
{
    internal readonly object? m_target;
    private readonly Action<float> m_apply;
    private readonly float m_duration;
    private float m_elapsed;
    private Ease m_ease = Engine.Ease.OutQuad;

    /// <summary>Called once when the tween completes.</summary>
    public Action? OnDone;

    /// <summary>Called after every step with the tween.</summary>
    public Action<Tween>? OnStep;

    internal Tween(object? target, float duration, Action<float> apply)
    {
        m_target = target;
        m_duration = Math.Max(0f, duration);
        m_apply = apply;
    }

    public object? Target => m_target;
    public float Duration => m_duration;
    public float Elapsed => m_elapsed;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public Ease CurrentEase => m_ease;

    public Tween SetEase(Ease ease)
    {
        m_ease = ease;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="finish"/> it jumps to its end and completes.</summary>
    public void Stop(bool finish = false)
    {
        if (!IsActive) return;
        if (finish)
        {
            m_elapsed = m_duration;
            Complete();
        }
        else
        {
            IsActive = false;
        }
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        m_elapsed = Math.Min(m_duration, m_elapsed + dt);
        if (m_elapsed >= m_duration)
        {
            Complete();
            return false;
        }
        m_apply(Eases.Evaluate(m_ease, m_elapsed / m_duration));
        OnStep?.Invoke(this);
        return true;
    }

    private void Complete()
    {
        IsActive = false;
        IsComplete = true;
        m_apply(1f);
        OnStep?.Invoke(this);
        OnDone?.Invoke();
    }
}
