using System.Numerics;

namespace Engine;

/// <summary>
/// A body on a scene object. Our physics moves characters by their movers and has no simulated bodies, so a body
/// is kinematic and without gravity in effect: it marks what a sound or a query is attached with, and measures its
/// object's velocity from frame to frame for those that read it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 m_last;
    private bool m_hasLast;

    /// <summary>Whether gravity would pull the body; no simulation runs, so it only records the setting.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Whether the body follows its transform rather than forces; every body does here.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>The object's velocity over the last frame, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    protected override void OnEnabled() => m_hasLast = false;

    protected override void OnLateUpdate()
    {
        var at = Transform.Position;
        float dt = GameTime.Delta;
        Velocity = m_hasLast && dt > 0 ? (at - m_last) / dt : Vector3.Zero;
        m_last = at;
        m_hasLast = true;
    }
}
