using System.Numerics;
using Engine;
using Game.Config;

namespace Game.Entity;

/// <summary>
/// Fires when the target comes within the range and resets when it has gone beyond 1.2 times the squared range
/// (about 1.095 times the range), so a player standing at the edge does not fire it over and over.
/// </summary>
public sealed class DistanceTrigger : Behaviour, IPatrolTrigger
{
    public Transform? m_target;
    public float m_innerRange;
    public float m_outerRange;
    public Action? m_triggerCallback;
    public Action? m_resetCallback;
    public bool m_inRange;

    public void Init(SimpleDistanceTriggerConfig config)
    {
        m_innerRange = config.Range * config.Range;
        m_outerRange = m_innerRange * 1.2f;
    }

    public void SetCallback(Action? triggerCallback, Action? resetCallback)
    {
        m_triggerCallback = triggerCallback;
        m_resetCallback = resetCallback;
    }

    public void SetTarget(SceneObject? target)
    {
        if (target != null && EngineObject.IsAlive(target)) m_target = target.Transform;
    }

    protected override void OnUpdate() => Check();

    /// <summary>One check of the squared 3-D distance; the frame step calls it while the component is enabled.</summary>
    public void Check()
    {
        if (m_target is not { } target || !EngineObject.IsAlive(target)) return;
        float s = Vector3.DistanceSquared(target.Position, Transform.Position);
        if (!m_inRange && s < m_innerRange)
        {
            m_triggerCallback?.Invoke();
            m_inRange = true;
        }
        else if (m_inRange && s > m_outerRange)
        {
            m_inRange = false;
            m_resetCallback?.Invoke();
        }
    }
}
