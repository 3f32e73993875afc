/*
 * Sets a bullet on its target's position every frame, turned along the step it has just made. Init
 * needs an active object and a target, and replaces any tracking already running; disabling the
 * object stops it.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Keeps a bullet exactly on a moving node, facing it.</summary>
public sealed class TrackControlledBullet : Behaviour
{
    public Transform? m_trans;
    public Transform? m_target;
    public Vector3 m_targetPos;

    protected override void OnAwake() => m_trans = Transform;

    public void Init(Transform target)
    {
        if (!Object.ActiveInTree || target == null) return;
        m_target = target;
        m_targetPos = target.Position;
        StopAllRoutines();
        StartRoutine(Track());
    }

    private IEnumerator Track()
    {
        // The bullet keeps its starting place until the next frame.
        yield return null;
        while (true)
        {
            if (m_target != null && EngineObject.IsAlive(m_target)) m_targetPos = m_target.Position;
            // The direction is taken before the move, since afterwards the difference would be
            // zero; a near-zero step keeps the old rotation.
            var look = m_targetPos - Transform.Position;
            if (look.LengthSquared() > 1e-12f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(look));
            Transform.Position = m_targetPos;
            yield return null;
        }
    }

    protected override void OnDisabled() => StopAllRoutines();
}
