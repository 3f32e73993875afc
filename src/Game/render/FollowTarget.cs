using Engine;

namespace Game.Render;

/// <summary>
/// Copies the world position of a target every frame, without being its child; switches itself off when the
/// target is gone, keeping its last position.
/// </summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? m_target;
    public Transform? m_trans;

    protected override void OnAwake() => m_trans = Transform;

    /// <summary>Follows <paramref name="target"/> from now on.</summary>
    public void Init(Transform? target)
    {
        m_target = target;
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (m_target != null && EngineObject.IsAlive(m_target.Object))
        {
            (m_trans ??= Transform).Position = m_target.Position;
            return;
        }
        Enabled = false;
    }

    protected override void OnDisabled() => m_target = null;
}
