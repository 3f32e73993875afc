using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

// After a skill on a target the player keeps facing it for a while: the stick then walks forward or backward
// relative to the target instead of turning freely.
public partial class ViewAvatar
{
    private const double LockAtLeastSeconds = 2.0;
    private static readonly int s_moveAngleHash = Animator.StringToHash("MoveAngle");

    public ViewEntity? LockedTarget { get; set; }
    public Routine? m_lockCR;

    /// <summary>The longest lock in seconds, read once from "leaveLockTargerTime"; -1 until read.</summary>
    public static float lockTargetTime = -1;

    public float m_lastMoveAngle, m_curMoveAngle;

    /// <summary>The turn-around threshold in degrees, read once from "changeDirAngelThreshold"; -1 until read.</summary>
    public float m_startBlendAngle = -1;

    /// <summary>Real time in seconds the lock is measured by; tests give their own.</summary>
    public static Func<double> LockClock { get; set; } = static () => GameTime.RealSinceStartup;

    public void SetLockTarget(int targetID)
    {
        if ((m_entity?.transformId ?? 0) > 0) return;
        StopLockRoutine();
        LockedTarget = ViewEntityManager.Instance?.GetViewEntityByID(targetID) is { IsDestroyed: false } v ? v : null;
        if (LockedTarget != null && Object.ActiveInTree) m_lockCR = StartRoutine(LockRoutine());
    }

    public void ClearLockTarget()
    {
        StopLockRoutine();
        LockedTarget = null;
    }

    private void StopLockRoutine()
    {
        if (m_lockCR != null) StopRoutine(m_lockCR);
        m_lockCR = null;
    }

    public bool HasLockTarget() => LockedTarget is { IsDestroyed: false } t && !t.HasState(CHARACTER_STATE.CS_DIE);

    public bool LockTargetIsSelf() => ReferenceEquals(LockedTarget, this);

    private IEnumerator LockRoutine()
    {
        m_lastMoveAngle = 0;
        if (lockTargetTime < 0) lockTargetTime = Consts?.GetfloatVal(const_const.float_leaveLockTargerTime) ?? 0;
        double start = LockClock();
        while (true)
        {
            double elapsed = LockClock() - start;
            if (!(elapsed < lockTargetTime && (elapsed <= LockAtLeastSeconds || HasState(CHARACTER_STATE.CS_FIGHT)))) break;
            yield return null;
        }
        m_lockCR = null;
        LockedTarget = null;
    }

    public void BlendMoveWhenLocked()
    {
        if (!HasLockTarget()) return;
        var toTarget = LockedTarget!.Transform.Position - Transform.Position;
        m_curMoveAngle = 0;
        float blend;
        if (isPlayer)
        {
            if (!m_isJysticControl || m_inChelian)
            {
                m_lastMoveAngle = m_curMoveAngle = 0;
                SetAnimatorParam(s_moveAngleHash, 0f);
                return;
            }
            ClearRotateTween();
            if (m_startBlendAngle < 0) m_startBlendAngle = Consts?.GetintVal(const_const.int_changeDirAngelThreshold) ?? 0;
            var stick = m_joyStickDirection;
            float angle = SignedAngleY(new Vector3(toTarget.X, 0, toTarget.Z), stick);
            bool forward = MathF.Abs(angle) < m_startBlendAngle;
            var face = forward ? stick : -stick;
            if (face != Vector3.Zero) Transform.Rotation = Rotations.LookRotation(new Vector3(face.X, 0, face.Z), Vector3.UnitY);
            blend = forward ? 0 : 180;
        }
        else
        {
            blend = SignedAngleY(Transform.Forward, m_lastMoveDirection);
            if (blend < 0) blend += 360;
        }
        m_curMoveAngle = blend;
        SetAnimatorParam(s_moveAngleHash, blend);
    }

    /// <summary>The signed angle in degrees about the up axis from one horizontal direction to another.</summary>
    public static float SignedAngleY(Vector3 from, Vector3 to)
    {
        from.Y = 0;
        to.Y = 0;
        if (from == Vector3.Zero || to == Vector3.Zero) return 0;
        float a = MathF.Atan2(from.X * to.Z - from.Z * to.X, Vector3.Dot(from, to));
        // Clockwise seen from above is positive, as a turn to the right.
        return -a * 180f / MathF.PI;
    }
}
