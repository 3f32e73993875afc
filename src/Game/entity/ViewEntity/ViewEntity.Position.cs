using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Navigation;
using Game.World;

namespace Game.Entity;

// Server positions and directions: a ring of the last four positions followed at the speed they show, snapping
// when the view falls too far behind, waiting while the ground under a position is not streamed in.
public partial class ViewEntity
{
    private const int RingSize = 4;
    private const float StaleAfter = 0.5f, SnapBeyond = 0.3f, ArriveWithin = 0.01f, SnapAboveSpeed = 50f;
    private const float PushedSpeed = 10f, ShiftSpeed = 40f, GroundLift = 5000f;

    public Vector3 m_destPosition;
    public Vector3 m_destHeading;
    public readonly Util.RingBuffer<Vector3> m_MovePosHistory = new(RingSize);
    public readonly Util.RingBuffer<float> m_MoveTimeHistory = new(RingSize);
    public float m_lastSpeed = -1;
    public float m_lastSetPositionTime = -3.4028235e38f;
    public Vector3 m_lastMoveDirection;
    public bool positionSeted;
    public float positionSetedTime;
    public Vector3 m_groundNormal = Vector3.UnitY;
    public Vector3 m_faceDir;
    public Tween? m_rotateTween;
    public float m_angularSpeed = 720f;
    public float m_speed;
    public Vector3 m_velocity;
    public float m_dropSpeed = 20f;
    public bool m_offlinePos;
    public bool IgnoreGravity { get; set; }
    private bool _isJysticControl, _isKeyArrowCtl;

    /// <summary>The stick or the keys steer the player; the UI hears of it only when it changes.</summary>
    public bool m_isJysticControl
    {
        get => _isJysticControl;
        set
        {
            if (_isJysticControl == value) return;
            _isJysticControl = value;
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_JOYSTIC_CONTROL, [value]);
        }
    }

    /// <summary>The arrow keys belong to another control (a panel that scrolls with them), so they do not walk.</summary>
    public bool m_isKeyArrowCtl { get => _isKeyArrowCtl; set => _isKeyArrowCtl = value; }
    public Routine? m_waitToSetPositionRoutine;

    private static float RealNow => (float)GameTime.RealSinceStartup;

    public bool IsEntityValid() => m_entity != null && !m_offlinePos && m_entity.inWorld;

    public void OnSetPosition(Vector3 pPosition, bool checkGroundOnly, float upCheckOffset)
    {
        m_destPosition = pPosition;
        if (IsEntityValid()) OnSetPositionInternal(pPosition, checkGroundOnly, upCheckOffset, true);
    }

    public void OnPositionChanged(Vector3 pPosition, bool checkGorundOnly, float checkOffset) =>
        OnPositionChanged(pPosition, checkGorundOnly, checkOffset, true);

    /// <summary>
    /// As the placement above; <paramref name="syncPhysics"/> false leaves the physics scene to take the view over
    /// at its next query, for a view without colliders yet (nothing of it to take over).
    /// </summary>
    public void OnPositionChanged(Vector3 pPosition, bool checkGorundOnly, float checkOffset, bool syncPhysics)
    {
        m_destPosition = pPosition;
        if (!IsEntityValid()) return;
        OnSetPositionInternal(pPosition, checkGorundOnly, checkOffset, false);
        if (syncPhysics) Physics.Sync();
    }

    public virtual void OnSetPositionInternal(Vector3 pPosition, bool checkGroundOnly, float upCheckOffset, bool lerp)
    {
        if (m_waitToSetPositionRoutine != null)
        {
            GlobalRoutineHost.StopRoutine(m_waitToSetPositionRoutine);
            m_waitToSetPositionRoutine = null;
        }
        if (BigMapLoader.Instance.IsChunkLoaded(pPosition))
        {
            DoSetPosition(pPosition, checkGroundOnly, upCheckOffset, lerp);
            return;
        }
        m_waitToSetPositionRoutine = GlobalRoutineHost.StartRoutine(WaitToSetPosition(pPosition, checkGroundOnly, upCheckOffset));
    }

    // A position that had to wait for its ground is placed, not smoothed. The routine outlives the view on the
    // global host, so it ends as soon as the view is gone.
    private IEnumerator WaitToSetPosition(Vector3 p, bool checkGroundOnly, float upCheckOffset)
    {
        while (EngineObject.IsAlive(this) && m_entity != null && !BigMapLoader.Instance.IsChunkLoaded(m_entity.position)) yield return null;
        while (EngineObject.IsAlive(this) && !BigMapLoader.Instance.IsBigMapLoadFinish) yield return null;
        if (!EngineObject.IsAlive(this)) yield break;
        m_waitToSetPositionRoutine = null;
        DoSetPosition(p, checkGroundOnly, upCheckOffset, false);
    }

    public void DoSetPosition(Vector3 p, bool checkGroundOnly, float upCheckOffset, bool lerp)
    {
        m_lastSetPositionTime = RealNow;
        m_lastMoveDirection = p - m_destPosition;
        var q = GetClientPosition(p, checkGroundOnly, upCheckOffset, out var normal);
        m_destPosition = q;
        GroundNormal = normal;
        PositionSeted = true;
        SpaceID = Net.KBEngineApp.app?.spaceID ?? SpaceID;
        if (lerp)
        {
            m_MoveTimeHistory.Add(RealNow);
            m_MovePosHistory.Add(q);
        }
        else
        {
            Transform.Position = q;
            if (m_entity != null) m_entity.ServerSetPosition = false;
        }
    }

    /// <summary>The height a position is shown at: on the topmost ground below it, unless the view keeps its own height.</summary>
    public Vector3 GetClientPosition(Vector3 pPosition, bool checkGroundOnly, float upCheckOffset, out Vector3 groundNormal)
    {
        groundNormal = Vector3.UnitY;
        bool ownHeight = IgnoreGravity
            || this is ViewAvatar && (IsFlying || m_currentState == CHARACTER_STATE.CS_DROP)
            || isPlayer && m_entity?.isControlled == true && (IsFlying || m_currentState == CHARACTER_STATE.CS_DROP);
        if (ownHeight) return pPosition;
        if (Physics.CastRay(new Ray(pPosition + new Vector3(0, GroundLift, 0), -Vector3.UnitY), out var hit, float.PositiveInfinity, 1 << GroundLayer))
        {
            groundNormal = hit.Normal;
            return hit.Point;
        }
        return pPosition;
    }

    /// <summary>One smoothing step along the position ring; true while the view glides.</summary>
    public bool Move2() => m_lerping = Move2Internal();

    private bool Move2Internal()
    {
        var t = Transform;
        if (m_MoveTimeHistory.Count() > 0 && RealNow - m_MoveTimeHistory.GetHead() > StaleAfter)
        {
            m_MoveTimeHistory.Reset();
            m_MovePosHistory.Reset();
            if (Vector3.Distance(t.Position, m_destPosition) > SnapBeyond) t.Position = m_destPosition;
            if (this is ViewAvatar && !isPlayer && m_destHeading != Vector3.Zero) t.EulerAngles = new Vector3(0, m_destHeading.Y, 0);
            return false;
        }
        if (m_MovePosHistory.Count() < 2)
        {
            m_lastSpeed = -1;
            return false;
        }
        var d = m_destPosition - t.Position;
        float dist = d.Length();
        if (dist < ArriveWithin)
        {
            t.Position = m_destPosition;
            SetFaceDir(m_destHeading, 0);
            return false;
        }
        float v = 0;
        float dt = m_MoveTimeHistory.GetHead() - m_MoveTimeHistory.GetTail();
        if (dt >= 0.01f)
        {
            var a = m_MovePosHistory.GetHead();
            var b = m_MovePosHistory.GetTail();
            v = new Vector2(a.X - b.X, a.Z - b.Z).Length() / dt;
        }
        if (dt < 0.01f || v == 0)
            v = m_lastSpeed > 0 ? m_lastSpeed
                : FullState.HasState((int)CHARACTER_STATE.CS_BEPUSHED) ? PushedSpeed
                : FullState.HasState((int)CHARACTER_STATE.CS_SHIFT) ? ShiftSpeed
                : m_speed;
        if (v > SnapAboveSpeed)
        {
            t.Position = m_destPosition;
            return false;
        }
        m_lastSpeed = v;
        float len = MathF.Min(v * GameTime.FixedDelta, dist);
        t.Position += d / dist * len;
        if (!FullState.HasState((int)CHARACTER_STATE.CS_BEPUSHED) && !IsSteeredLocally) t.EulerAngles = m_destHeading;
        return true;
    }

    // The local player turned by the joystick or by an automatic walk keeps its own facing.
    private bool IsSteeredLocally => isPlayer && (m_isJysticControl || DataUserInfoManager.Instance.IsAutoPathfinding);

    public void OnSetHeading(Vector3 pDirection, bool immediately)
    {
        m_destHeading = new Vector3(0, pDirection.Z, 0);
        if (m_MovePosHistory.Count() == 0 && !IsSteeredLocally) Transform.EulerAngles = m_destHeading;
    }

    public void OnDirectionChanged(Vector3 pDirection)
    {
        m_destHeading = new Vector3(0, pDirection.Z, 0);
        Transform.EulerAngles = m_destHeading;
    }

    /// <summary>The ground's normal under the view's last server position; the blob shadow lies along it.</summary>
    public Vector3 GroundNormal
    {
        get => m_groundNormal;
        set
        {
            m_groundNormal = value;
            if (m_fakeShadow != null && IsAlive(m_fakeShadow) && value.LengthSquared() > 0)
            {
                var forward = Vector3.Cross(value, -Transform.Right);
                if (forward.LengthSquared() > 1e-8f) m_fakeShadow.Rotation = Rotations.LookRotation(Vector3.Normalize(forward), Vector3.Normalize(value));
            }
            m_onGroundNormalChanged?.Invoke(value);
        }
    }

    /// <summary>Set once a server position has been placed; setting it true stamps the time.</summary>
    public bool PositionSeted
    {
        get => positionSeted;
        set
        {
            positionSeted = value;
            if (value) positionSetedTime = RealNow;
        }
    }

    private uint m_viewSpaceId;

    /// <summary>The server space the view's last position belongs to.</summary>
    public uint SpaceID
    {
        get => this is ViewAvatar avatar ? avatar.m_spaceID : m_viewSpaceId;
        set
        {
            if (this is ViewAvatar avatar) avatar.m_spaceID = value;
            else m_viewSpaceId = value;
        }
    }

    /// <summary>Puts the view at the position's x and z, at the given height.</summary>
    public void SetPositionWithOffset(Vector3 position, float targetY)
    {
        Transform.Position = new Vector3(position.X, targetY, position.Z);
        CheckServerSetPosition(Transform.Position);
    }

    /// <summary>Moves by the controller along a direction in all three axes; the speed is the distance of this call.</summary>
    public bool MoveWithY(Vector3 dir, float speed)
    {
        if (dir.LengthSquared() == 0 || !float.IsFinite(speed)) return false;
        return CharacterControllerMove(Vector3.Normalize(dir) * speed);
    }

    /// <summary>One fixed step of falling through the controller, unless a fall, a scene load or a teleport holds it.</summary>
    public void ApplyGravityByController()
    {
        if (IsSceneLoading()) return;
        if (this is ViewAvatar avatar && (avatar.m_waitForTeleportDone || avatar.CheckIfEnterDropState())) return;
        CharacterControllerMove(new Vector3(0, -m_dropSpeed * GameTime.FixedDelta, 0));
    }

    public void ClearRotateTween()
    {
        m_rotateTween?.Stop();
        m_rotateTween = null;
    }

    /// <summary>Turns the view smoothly, the short way, to face a horizontal direction at the view's angular speed.</summary>
    public void SetFaceDir(Vector3 dir, float speed)
    {
        if (dir == Vector3.Zero) return;
        ClearRotateTween();
        m_faceDir = new Vector3(dir.X, 0, dir.Z);
        if (m_faceDir.Length() <= 0.5f) return;
        var target = Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(m_faceDir)));
        float diff = (target.Y - Transform.EulerAngles.Y) % 360f;
        var to = this is ViewAvatar && !isPlayer ? m_destHeading : target;
        m_rotateTween = Transform.RotateShortest(to, MathF.Abs(diff) / m_angularSpeed);
    }

    /// <summary>Walks by the controller along a horizontal direction for one fixed step at the given speed.</summary>
    public void Move(Vector3 dir, float speed, bool breakAutoCombat)
    {
        dir.Y = 0;
        if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
        m_velocity = dir * speed;
        var motion = dir * (GameTime.FixedDelta * speed);
        if (float.IsNaN(motion.X) || float.IsNaN(motion.Z)) return;
        CharacterControllerMove(motion);
    }

    public bool CharacterControllerMove(Vector3 motion)
    {
        var mover = m_characterController;
        if (mover == null || !mover.Enabled) return false;
        mover.Move(motion);
        CheckServerSetPosition(Transform.Position);
        return true;
    }

    protected override void OnFixedUpdate() => UpdateCharacterAI();

    /// <summary>Gravity is off while flying or falling (a fall still has it during the player's automatic walk).</summary>
    public bool IsGravityEnabled() =>
        !FullState.HasState((int)CHARACTER_STATE.CS_FLY) && m_currentState != CHARACTER_STATE.CS_DROP
        || isPlayer && DataUserInfoManager.Instance.IsAutoPathfinding;

    /// <summary>The local player's fall onto the ground, once per fixed step; a player found under the ground is lifted onto it.</summary>
    public void UpdateGravity()
    {
        if (!isPlayer || m_offlinePos || IsSceneLoading()) return;
        bool? found = null;
        if (IsGravityEnabled() && !FullState.HasState((int)CHARACTER_STATE.CS_FLY)) found = ApplyGravity();
        ProtectPlayerUponGround(found);
    }

    private static bool IsSceneLoading() => GameSceneManager.Instance?.IsLoadingScene() == true;

    /// <summary>
    /// Every ground check interval: with gravity idle, a player with no ground below a point one unit above it
    /// has sunk (or was put under the terrain) and goes back on top; with gravity finding nothing below, every step.
    /// </summary>
    public void ProtectPlayerUponGround(bool? found)
    {
        if (m_groundCheckElapse < m_groundCheckInterval)
        {
            m_groundCheckElapse += GameTime.FixedDelta;
            return;
        }
        if (found is null)
        {
            m_groundCheckElapse = 0;
            if (!NavUtility.GetTopestGroundPos(Transform.Position, out _, 1)) SetToGround();
        }
        else if (found == false)
        {
            SetToGround();
        }
    }

    /// <summary>Puts the view on the ground its controller capsule finds under it from high above.</summary>
    public void SetToGround()
    {
        var p = Transform.Position;
        if (NavUtility.GetCollisionPositionY(new Vector3(p.X, 0, p.Z), m_characterController, out float y, 5000))
            Transform.Position = p with { Y = y };
    }

    public float m_groundCheckInterval = 0.2f;
    public float m_groundCheckElapse;

    /// <summary>Lowers the view by the drop speed, never below the ground under it; false without ground.</summary>
    public bool ApplyGravity()
    {
        float skin = m_characterController?.SkinWidth ?? 0;
        var p = Transform.Position;
        if (!Physics.CastRay(new Ray(p + new Vector3(0, skin + 0.01f, 0), -Vector3.UnitY), out var hit, 1000, NavCollisionLayer, QueryTriggerInteraction.Ignore))
            return false;
        Transform.Position = new Vector3(p.X, MathF.Max(p.Y - m_dropSpeed * GameTime.FixedDelta, hit.Point.Y), p.Z);
        return true;
    }

    // Layers 0, 17, 21, 22 and 25: what the player's ground and wall queries see.
    private const int NavCollisionLayer = 0x2620001;
}
