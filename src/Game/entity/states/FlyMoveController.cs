/*
 * Drives the height of a flying avatar from the fly-up and fly-down events. Init subscribes to
 * them and Dispose unsubscribes; both also start the shift of the controller's centre. Up and Down
 * put a signed speed into m_flySpeed, positive for rising, or set the owner's m_flyUpSpeed under
 * joystick control. Update then slows m_flySpeed towards zero, moves the owner by it and stops at
 * m_bottom or when blocked. IsVerticalMoving is shared through the user manager, so each way of
 * stopping has to clear it.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation;

namespace Game.Entity;

/// <summary>
/// The vertical motion of the flying local player: lifting, sinking, landing and water surfaces as a floor; and
/// the shift of the character controller's centre between ride and flight height.
/// </summary>
public sealed class FlyMoveController
{
    public const float OffsetForGroundCheck = 0.1f;
    private const float CentreShiftSeconds = 0.5f, BlockedBelow = 0.001f, GroundCheckLift = 5000f;

    public float m_liftSpeed;
    public float m_dropSpeed;
    public float m_flySpeed;
    public float m_acceleration;
    public readonly ViewAvatar? m_ownerAvatar;
    public bool m_active;
    public float m_accelerationUpLimit;
    public float m_accelerationDownLimit;
    /// <summary>
    /// The water height that stops a descent, or null for none; Down clears it first and sets it
    /// again where water is the floor.
    /// </summary>
    public float? m_bottom;
    public readonly List<object?> m_param = new();
    private Routine? m_centreShift;
    private readonly EventDelegate m_onUp, m_onManualDown, m_onAutoDown;

    public FlyMoveController(ViewAvatar? owner)
    {
        var set = ConfigDataMP.Getmounts_set();
        m_liftSpeed = set?.GetfloatVal(mounts_set.float_clickLiftingHeight) ?? 0;
        m_dropSpeed = set?.GetfloatVal(mounts_set.float_clickDropHeight) ?? 0;
        m_accelerationUpLimit = set?.GetfloatVal(mounts_set.float_longPressLiftingHeight) ?? 0;
        m_accelerationDownLimit = set?.GetfloatVal(mounts_set.float_longPressDropHeight) ?? 0;
        // Twice the lift speed, so one click from rest fades out in half a second: a lift speed of
        // 4 loses 8 per second and rises by about 1.
        m_acceleration = 2 * m_liftSpeed;
        m_ownerAvatar = owner;
        m_onUp = Up;
        m_onManualDown = ManualDown;
        m_onAutoDown = AutoDown;
    }

    private static DataUserInfoManager User => DataUserInfoManager.Instance;

    public void Init(bool move)
    {
        // A second Init while active would register the listeners twice and restart the centre
        // shift.
        if (m_active) return;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_FLYUP, m_onUp);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_FLYDOWN, m_onManualDown);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_AUTO_FLYDOWN, m_onAutoDown);
        m_active = true;
        StartCentreShift(true, move);
        m_ownerAvatar?.RefreshGrassFactor();
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_FLYUP, m_onUp);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_FLYDOWN, m_onManualDown);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_AUTO_FLYDOWN, m_onAutoDown);
        // With the speed at 0, Update returns at once, so no leftover motion outlives the flight.
        m_flySpeed = 0;
        User.IsVerticalMoving = false;
        StartCentreShift(false, true);
        m_active = false;
        var owner = m_ownerAvatar;
        if (!EngineObject.IsAlive(owner)) return;
        owner.RefreshGrassFactor();
        SetFlyFlags(owner, false, false);
    }

    private static void SetFlyFlags(ViewAvatar owner, bool? up, bool? down)
    {
        if (up is { } u) owner.SetAnimatorParam(AnimParameter.FlyUp, u);
        if (down is { } d) owner.SetAnimatorParam(AnimParameter.FlyDown, d);
    }

    /// <summary>
    /// True when the argument is a number. A missing argument fails silently, one of another type
    /// with a warning; v is 0 in both cases.
    /// </summary>
    private static bool FloatArg(object[]? args, int i, out float v)
    {
        v = 0;
        if (args == null || args.Length <= i) return false;
        switch (args[i])
        {
            case float f: v = f; return true;
            case double d: v = (float)d; return true;
            case int n: v = n; return true;
            default:
                Log.Warning($"flight: argument {i} is {args[i]?.GetType().Name ?? "null"}, not a speed; ignored");
                return false;
        }
    }

    public void Up(object[] args)
    {
        var owner = m_ownerAvatar;
        if (!m_active || !EngineObject.IsAlive(owner)) return;
        if (FloatArg(args, 0, out float speed)) m_flySpeed = speed;
        else if (owner.m_isJysticControl) owner.m_flyUpSpeed = m_liftSpeed;
        else m_flySpeed += m_liftSpeed;
        owner.MoveOnGround = false;
        if (ConflictTable.IsEventConflict(owner.ConflictCheckState, GlobalConst.ClientTryMove, true)) return;
        BeginVerticalMove(owner);
        // Adding a lift may only weaken a descent: -5 plus 3 leaves -2, which is still sinking, so
        // the rising flag is not set.
        if (m_flySpeed > 0) SetFlyFlags(owner, true, null);
    }

    public void ManualDown(object[] args)
    {
        var owner = m_ownerAvatar;
        // Must come before Down, which clears IsVerticalMoving again if no speed results. AutoDown
        // leaves this step out, so it does not itself break following or auto combat.
        if (EngineObject.IsAlive(owner) && m_active && !ConflictTable.IsEventConflict(owner.ConflictCheckState, GlobalConst.ClientTryMove, true))
            BeginVerticalMove(owner);
        Down(args);
    }

    public void AutoDown(object[] args) => Down(args);

    private void BeginVerticalMove(ViewAvatar owner)
    {
        if (owner.m_characterAI?.GetCurrentState() is not PlayerMoveState && owner.m_characterAI is { } ai)
        {
            // The list is reused for each message, so its old entries must go first. The zero
            // direction asks for the move state without any horizontal heading.
            m_param.Clear();
            m_param.Add(MoveType.MT_MoveToDir);
            m_param.Add(Vector3.Zero);
            ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, m_param, 0);
        }
        User.IsVerticalMoving = true;
        owner.BreakFollowAndAutoCombat();
    }

    public void Down(object[] args)
    {
        var owner = m_ownerAvatar;
        if (!m_active || !EngineObject.IsAlive(owner)) return;
        m_bottom = null;
        var p = owner.Transform.Position;
        bool inWater = NavUtility.IsInWaterArea(p, out float waterY);
        bool hasSpeed = args is { Length: >= 2 } && FloatArg(args, 1, out _);
        // Without a usable speed this passes null, which yields 0 and avoids a second warning
        // about the same argument.
        FloatArg(hasSpeed ? args : null, 1, out float speed);
        if (!NavUtility.GetTopestGroundPos(p, out var ground, GroundCheckLift))
        {
            m_flySpeed = 0;
        }
        else
        {
            // The height at which the mount counts as landed. With a mount height of 1.5 over
            // ground at 10 it is 11.6: at 14 the owner sinks, at 11.5 it may land.
            float landY = (owner.CurrentMountRecord()?.m_flyOnGround ?? 0) + ground.Y + OffsetForGroundCheck;
            if (p.Y > landY)
            {
                if (!inWater) Sink(owner, hasSpeed, speed);
                else if (p.Y > waterY)
                {
                    m_bottom = waterY;
                    Sink(owner, hasSpeed, speed);
                }
            }
            else if (inWater)
            {
                // At landing height over water the owner is not landed; the surface becomes the
                // floor instead.
                m_bottom = waterY;
                Sink(owner, hasSpeed, speed);
            }
            else if (args is { Length: > 0 } && args[0] is true)
            {
                if (NavUtility.IsInUnwalkableWaterArea(p))
                    EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [ConfigDataMP.Getmounts_set()?.GetuintVal(mounts_set.uint_cannotLeaveFly) ?? 0u]);
                else owner.EnterRiding(true);
            }
        }
        // Null leaves the rising flag as it is. Under joystick control m_flySpeed can still be 0
        // here, and then the vertical move is marked as over.
        if (m_flySpeed != 0) SetFlyFlags(owner, null, true);
        else User.IsVerticalMoving = false;
        if (inWater && owner.Transform.Position.Y < waterY) owner.Transform.Position = owner.Transform.Position with { Y = waterY };
    }

    private void Sink(ViewAvatar owner, bool hasSpeed, float speed)
    {
        if (hasSpeed) m_flySpeed = speed;
        else if (owner.m_isJysticControl) owner.m_flyUpSpeed = -m_dropSpeed;
        else m_flySpeed -= m_dropSpeed;
    }

    public void Update()
    {
        var owner = m_ownerAvatar;
        if (m_flySpeed == 0 || !EngineObject.IsAlive(owner)) return;
        float slow = m_acceleration * GameTime.FixedDelta;
        // The bounds at 0 keep the slowing from reversing the direction: a speed of 0.1 with a
        // loss of 0.16 becomes 0, not -0.06.
        m_flySpeed = m_flySpeed > 0 ? MathF.Max(0, m_flySpeed - slow) : MathF.Min(0, m_flySpeed + slow);
        if (NavUtility.IsInWaterArea(owner.Transform.Position, out float waterY)) m_bottom = waterY;
        // The upper bound is raised to the lower one where needed, because Math.Clamp throws when
        // its minimum exceeds its maximum.
        m_flySpeed = Math.Clamp(m_flySpeed, -m_accelerationDownLimit, MathF.Max(m_accelerationUpLimit, -m_accelerationDownLimit));
        float h0 = owner.Transform.Position.Y;
        owner.MoveWithYDirectly(m_flySpeed * GameTime.FixedDelta);
        float h1 = owner.Transform.Position.Y;
        if (m_bottom is { } bottom && h1 <= bottom)
        {
            owner.Transform.Position = owner.Transform.Position with { Y = bottom };
            m_flySpeed = 0;
            User.IsVerticalMoving = false;
        }
        // Catches an obstacle and also the normal end of a move: once slowing has brought the
        // speed to 0 the height no longer changes, and this clears IsVerticalMoving.
        if (MathF.Abs(h1 - h0) < BlockedBelow)
        {
            m_flySpeed = 0;
            User.IsVerticalMoving = false;
        }
        // The flags drop below half the drop speed, so the animator can leave the rise or sink
        // before the motion has fully stopped; with a drop speed of 4 that is under 2.
        if (MathF.Abs(m_flySpeed) < m_dropSpeed * 0.5f) SetFlyFlags(owner, false, false);
    }

    private void StartCentreShift(bool toFly, bool move)
    {
        // One shift at a time: the newer one replaces the older and starts from whatever centre
        // that one had reached.
        if (m_centreShift != null) GlobalRoutineHost.StopRoutine(m_centreShift);
        m_centreShift = null;
        if (!EngineObject.IsAlive(m_ownerAvatar)) return;
        m_centreShift = GlobalRoutineHost.StartRoutine(LerpControllerBetweenFlyAndRideState(toFly, move));
    }

    /// <summary>
    /// Moves the controller's centre to flight height (lowered by the mount's landed height) or back over half a
    /// second; with <paramref name="move"/> the body keeps its place in the world. It runs on the global host, so
    /// it ends as soon as the view is gone.
    /// </summary>
    public IEnumerator LerpControllerBetweenFlyAndRideState(bool toFly, bool move)
    {
        var owner = m_ownerAvatar;
        if (!EngineObject.IsAlive(owner) || owner.m_characterController is not { } mover) yield break;
        var normal = owner.m_characterControlerCenter;
        // With a normal centre height of 1 and a mount height of 1.5, the flight centre lies at
        // -0.5.
        var target = toFly ? normal - new Vector3(0, owner.CurrentMountRecord()?.m_flyOnGround ?? 0, 0) : normal;
        var origin = mover.Center;
        float elapsed = 0;
        while (elapsed < CentreShiftSeconds && EngineObject.IsAlive(owner) && EngineObject.IsAlive(mover))
        {
            // The shift waits while such a state is current; elapsed stands still, so it later
            // resumes where it paused.
            if (owner.m_characterAI?.GetCurrentState() is IFlyableState)
            {
                yield return null;
                continue;
            }
            if (!owner.IsFlying && !owner.IsRiding)
            {
                // Neither flying nor riding any more, so the normal centre is restored at once
                // instead of gradually.
                mover.Center = normal;
                yield break;
            }
            elapsed += GameTime.Delta;
            // The factor 2 belongs to the half second of CentreShiftSeconds: 0.25 s gives half the
            // way, 0.5 s all of it. The cap at 1 makes a late last frame land exactly on the
            // target.
            var centre = Vector3.Lerp(origin, target, MathF.Min(1, 2 * elapsed));
            if (move)
            {
                // Has to be taken before the centre is assigned below. The body moves by the same
                // length the opposite way: a centre lowered by 0.1 lifts the body by 0.1.
                var change = centre - mover.Center;
                float len = change.Length();
                // Without a difference, as with a mount height of 0, the division would give no
                // valid direction.
                if (len > 0) owner.DirectMove(-change / len, len);
            }
            mover.Center = centre;
            yield return null;
        }
    }
}
