using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Grows its target's size to <see cref="to"/> when shown and shrinks it back to <see cref="from"/> when hidden.</summary>
public sealed class UITweenPosition : Behaviour
{
    public UiRect? target;
    public Vector2 from, to;
    public float duration;
    private Tween? m_tween;

    protected override void OnEnabled() => SizeTo(to);

    protected override void OnDisabled() => SizeTo(from);

    private void SizeTo(Vector2 size)
    {
        if (target == null || !IsAlive(target)) return;
        m_tween?.Stop();
        m_tween = target.UiSize(size, duration);
    }
}
