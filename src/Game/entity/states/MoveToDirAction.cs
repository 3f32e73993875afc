/*
 * Turns the stick and the camera into motion of the local player's avatar. Update ends the walk
 * when neither the stick nor a vertical move is active, and holds still during a transformation's
 * opening or a skill's pause. With the stick in use, Steer fills m_moveDir and the two speed
 * shares and MoveToDir then spends them, so the order of the two matters. On the ground a steep
 * enough upward look starts flight; in the air the vertical share leaves as fly-up or fly-down
 * events.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>The stick's walk: the local player moves along the stick direction, and when flying also up or down with the camera.</summary>
public sealed class MoveToDirAction : BaseMoveAction
{
    /// <summary>
    /// Compared with m_normalizedVerticalSpeed: a rider on a flyable mount takes off at a share of
    /// 0.5 and stays on the ground at 0.2.
    /// </summary>
    private const float LiftOffShare = 0.3f;

    public Vector3 m_moveDir;
    public float m_normalizedVerticalSpeed;
    public float m_normalizedHorizontalSpeed;

    public MoveToDirAction(MoveActionSharedData data) : base(data)
    {
        if (Owner is { } owner && ConfigDataMP.Getmounts_set() is { } set) owner.m_flyUpFactor = set.GetfloatVal(mounts_set.float_speedUpAndDown);
    }

    public override void SetParams(List<object?> param)
    {
        // Entry 0 is the move type, so the direction is entry 1. While the stick is held, Steer
        // overwrites it before it is used.
        if (param.Count > 1 && param[1] is Vector3 dir) m_moveDir = dir;
        else Log.Warning($"move actions: a direction request without a direction ({param.Count} entries); the last direction is kept");
        if (param.Count > 2)
        {
            if (param[2] is Action<bool> cb || param[2] == null) m_reachCallback = param[2] as Action<bool>;
            else Log.Warning($"move actions: a direction request's callback is a {param[2]!.GetType().Name}; ignored");
        }
    }

    public override void Update()
    {
        var owner = Owner;
        if (owner == null || !owner.isPlayer) return;
        if (!owner.m_isJysticControl && !DataUserInfoManager.Instance.IsVerticalMoving)
        {
            OnNoJoysticControll();
            return;
        }
        if (owner.m_entity is { transformId: > 0 }
            && GameTime.RealSinceStartup <= owner.m_transformationStartTime + (ConfigDataMP.Gettransform_set()?.GetfloatVal(transform_set.float_transPet_cannotMoveTime) ?? 0))
            return;
        if (owner.m_isSelfInSkillPauseFrame) return;
        // Without the stick a vertical move is the flight controller's alone; the walk only keeps its animation.
        if (owner.m_isJysticControl)
        {
            Steer(owner);
            MoveToDir(owner);
        }
        UpdateAnim();
    }

    // The stick's share of horizontal and vertical motion follows the camera while flying; a lift impulse fades out.
    private void Steer(ViewAvatar owner)
    {
        var v = Camera.Main is { } cam ? cam.Transform.Forward : Vector3.UnitZ;
        v.Y += owner.m_flyUpSpeed * owner.m_flyUpFactor;
        // Halved on each call, so an impulse of 8 adds 8, then 4, then 2, each times the factor,
        // to the look's height.
        owner.m_flyUpSpeed *= 0.5f;
        bool flat = owner.Object.Get<RPGCamera>()?.Is25DView == true;
        m_normalizedHorizontalSpeed = 1;
        var ground = new Vector3(v.X, 0, v.Z);
        // This is the cosine of the look's pitch: v = (0, -0.6, 0.8) gives 0.8 here and -0.6 as
        // the vertical share. Normalizing a zero vector would yield NaN, hence the length checks;
        // a look straight down keeps the share at 1.
        if (!flat && owner.IsFlying && v.LengthSquared() > 0 && ground.LengthSquared() > 0)
            m_normalizedHorizontalSpeed = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(ground));
        m_normalizedVerticalSpeed = !flat && owner.IsMountFlyable ? Vector3.Dot(v, Vector3.UnitY) : 0;
        m_moveDir = owner.m_joyStickDirection;
        if (owner.IsRiding || owner.IsFlying) m_moveDir += owner.Transform.Forward * owner.m_speed * owner.TempRotateRaidus;
    }

    public void MoveToDir(ViewAvatar owner)
    {
        float speed = owner.m_speed;
        owner.SetFaceDir(m_moveDir, speed);
        if (!owner.IsFlying)
        {
            owner.Move(m_moveDir, speed, true);
            if (owner.IsMountFlyable && owner.IsRiding && m_normalizedVerticalSpeed > LiftOffShare) owner.EnterFlying(false, false);
            return;
        }
        owner.Move(m_moveDir, speed * m_normalizedHorizontalSpeed, true);
        // A share of exactly 0 goes out as fly-down with speed 0. The payloads differ: the speed
        // is entry 0 going up but entry 1 going down.
        if (m_normalizedVerticalSpeed > 0)
            EventMgr.Instance.SendEvent(EventDef.EVENT_ON_FLYUP, [m_normalizedVerticalSpeed * speed]);
        else
            EventMgr.Instance.SendEvent(EventDef.EVENT_ON_FLYDOWN, [true, m_normalizedVerticalSpeed * speed]);
    }

    /// <summary>The stick was let go with no vertical move under way: the walk ends.</summary>
    public void OnNoJoysticControll() => Owner?.ChangeToIdleState(ForcePlayType.none);
}
