using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Navigation;

/// <summary>
/// Walks the owner through a list of targets, one fixed step per update, and reports when the list is done.
/// It only ever reports success: a walk that cannot finish is ended from outside (see <see cref="NavigateController"/>).
/// </summary>
public abstract class BaseNavBehaviour
{
    public const float m_maxGapDis = 0.5f;
    public const float DistanceToCheckGapBottom = -2.0f;
    public const float DistanceToCheckGapEdge = -1.0f;
    private const float UpOffset = 5000;

    public int m_curNavIndex = -1;
    public ViewAvatar? m_owner;
    public Vector3? m_targetPosition;
    public bool m_useDefaultDistanceCheck;
    public Action<bool>? m_finishCallback;
    public Func<bool>? m_stopCondition;
    public bool m_running;

    /// <summary>Whether steps go through the capsule's physics move (collisions resolved) or snap to the ground.</summary>
    public bool m_overlapRecovery = true;

    protected BaseNavBehaviour(Action<bool>? finishCallback) => m_finishCallback = finishCallback;

    public abstract Vector3? GetNextTarget();
    public abstract bool IsFinalPoint();
    public abstract void MoveToPosition(Vector3 pos);
    public abstract bool HasNextTarget { get; }

    public void SetOwner(ViewAvatar? owner) => m_owner = owner;

    public void SetStopCondition(Func<bool>? extraStopCondition) => m_stopCondition = extraStopCondition;

    public void Start(bool needColliderCheck, bool useDefaultDistanceCheck)
    {
        m_running = true;
        m_curNavIndex = -1;
        m_targetPosition = GetNextTarget();
        m_overlapRecovery = needColliderCheck;
        if (m_owner?.m_characterController is { } mover)
        {
            mover.StepOffset = MathF.Max(0, mover.Height - 0.1f);
            mover.Radius = 0.3f;
        }
        m_useDefaultDistanceCheck = useDefaultDistanceCheck;
        EventMgr.Instance.SendEvent(EventDef.EVENT_COMMAND_FIND_PATHS, EventMgr.EmptyArgs);
    }

    /// <summary>Ends the walk without a callback; the walker stays idle until its next start.</summary>
    public void Stop()
    {
        OnStop();
        m_running = false;
    }

    public virtual void Update()
    {
        if (!m_running || m_owner == null || m_owner.WaitingForNav) return;
        while (IsReachedCurrentTarget())
        {
            if (!HasNextTarget)
            {
                FinishNavigation();
                return;
            }
            m_targetPosition = GetNextTarget();
            if (IsFinalPoint()) m_overlapRecovery = true;
        }
        if (m_targetPosition is { } target) MoveToPosition(target);
        if (m_stopCondition?.Invoke() == true) FinishNavigation();
    }

    public virtual bool IsReachedCurrentTarget()
    {
        if (m_targetPosition is not { } target || m_owner == null) return true;
        return m_owner.IsNearThanOneStepSqr(NavUtility.GetDistanceSqrXZ(m_owner.Transform.Position, target));
    }

    protected void FinishNavigation()
    {
        OnStop();
        m_running = false;
        m_finishCallback?.Invoke(true);
    }

    protected void OnStop()
    {
        m_overlapRecovery = true;
        var owner = m_owner;
        if (owner?.m_characterController is not { } mover) return;
        mover.Radius = owner.m_characterControllerRadius;
        mover.StepOffset = owner.CharacterControllerStepOffset;
        mover.Enabled = false;
        mover.Enabled = true;
    }

    /// <summary>One step toward the current target, unless a teleport or a scene load is under way.</summary>
    protected void Move()
    {
        var owner = m_owner;
        if (owner == null || m_targetPosition is not { } target || !owner.IsTeleportingDone()) return;
        var dir = target - owner.Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() <= 0) return;
        NormalMove(Vector3.Normalize(dir));
    }

    protected void NormalMove(Vector3 dir)
    {
        var owner = m_owner!;
        owner.SetFaceDir(dir, owner.m_speed);
        var position = owner.Transform.Position;
        var step = dir * owner.m_speed * GameTime.FixedDelta;
        var next = position + step;
        if (NavUtility.GetTopestGroundPos(next, out var ground, UpOffset))
        {
            if (m_overlapRecovery && owner.CharacterControllerMove(step)) return;
            if (!IsInGap(position, ground, dir))
            {
                var mover = owner.m_characterController;
                var offset = mover != null && (owner.IsRiding || owner.IsFlying) ? owner.m_characterControlerCenter - mover.Center : Vector3.Zero;
                owner.Transform.Position = ground + new Vector3(0, mover?.SkinWidth ?? 0, 0) + offset;
                return;
            }
            owner.Transform.Position = next;
            return;
        }
        if (NavUtility.GetTopestGroundPos(next + dir * m_maxGapDis, out _, UpOffset)) owner.Transform.Position = next;
    }

    /// <summary>A narrow drop: the ground falls more than 2 below, with ground again half a unit ahead within 1 of the start.</summary>
    public static bool IsInGap(Vector3 src, Vector3 ground, Vector3 dir) =>
        ground.Y - src.Y < DistanceToCheckGapBottom
        && NavUtility.GetTopestGroundPos(src + dir * m_maxGapDis, out var edge, UpOffset)
        && edge.Y - src.Y > DistanceToCheckGapEdge;
}
