/*
 * Steers the orbit without the player's hand, as a small state machine on m_smartState. Event
 * handlers for fights, path finding, look-at requests and camera boxes change the state, and
 * SmartUpdate runs the step that belongs to it unless m_pauseSmart is set. Turns write mouseX and
 * MouseSmoothTime and leave the motion to the smoothing; the sideways offset is the exception and
 * moves the camera's local X itself. Push pauses this through PauseSmart and a revert resumes it.
 * The stop methods end a turn by pulling mouseX back to mouseXSmooth, so they must run before a
 * new turn is set.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// The camera's own turns: toward the enemy in a fight, behind the player and sideways while path finding,
/// toward a requested position, and toward a camera box's target. Each only moves the targets and the smooth
/// time; the late step smooths.
/// </summary>
public sealed partial class RPGCamera
{
    public SmartState m_smartState = SmartState.none;
    public bool m_pauseSmart;
    /// <summary>
    /// A bit mask despite its name: FightEntered and EnemySkillUsed are or-ed in, and fight framing
    /// starts when both are present, at 3.
    /// </summary>
    private int m_isFightConditionCount;
    public bool m_Battle;
    public int isSmartFight = 1;
    /// <summary>
    /// Two clocks are in use: m_lookatTime holds Now, the real time, while m_lastSkillTime holds
    /// GameTime.Elapsed. Compare each with its own clock.
    /// </summary>
    private double m_lookatTime, m_lastSkillTime;
    /// <summary>
    /// True once a fight or box turn has been set, and the condition for StopFightTurn to do
    /// anything.
    /// </summary>
    private bool m_startLookat;
    private double m_autoPathTime, m_lookatBackTime;
    private bool m_startAutoPath;
    private float offsetX, offsetXSmooth, offsetXVelocity;
    /// <summary>
    /// Side offset as a share of the desired distance; its sign is the side and flips in
    /// SideOffsetStep. At distance 10 it means 1.5 to either side.
    /// </summary>
    private float m_autoPathOffset = 0.15f;
    private double m_autoOffsetTime;
    private Tween? m_offsetTween;
    private Vector3 toTargetVector3;
    private bool isStarted;
    private double lookAtPosTime;
    private const float lookAtPosTimeLength = 2f;
    private readonly List<Transform> m_lookAtTargets = new();
    private Transform? m_lookAtTarget;
    private int m_cameraBoxId = -1;
    private const float m_lookAtTargetCD = 0.5f;
    private float m_lookAtSmoothTime = 0.5f;

    /// <summary>
    /// Filled by ReadSmartSettings. Until that has run they are zero, so the waits built on them
    /// pass at once.
    /// </summary>
    private float m_fightLookCd, m_fightTurnSmooth, m_pathDelay, m_swingSmooth, m_swingInterval, m_sideSmooth, m_sideHold, m_fightPitch;

    private const int FightEntered = 1, EnemySkillUsed = 2;

    public Transform? CameraBoxTarget => m_lookAtTarget;

    public int CameraBoxId => m_cameraBoxId;

    private static double Now => GameTime.RealSinceStartup;

    private void ReadSmartSettings()
    {
        m_fightLookCd = CameraTables.WorldFloat("autoBattleCameraReset");
        m_fightTurnSmooth = CameraTables.WorldFloat("cameraSpeedBattle");
        m_pathDelay = CameraTables.WorldFloat("autoPathCamera");
        m_swingSmooth = CameraTables.WorldFloat("cameraSpeedPath");
        m_swingInterval = CameraTables.WorldFloat("cameraPathFreq");
        m_sideSmooth = CameraTables.WorldFloat("cameraLeftToRightDur");
        m_sideHold = CameraTables.WorldFloat("cameraLeftToRightFre");
        m_fightPitch = CameraTables.ConstFloat("BattleCameraRotY");
        m_lookAtSmoothTime = CameraTables.ConstFloat("cameraLock_SwitchSpeed");
        ReadCloseUpSettings();
    }

    // ---- common steps ----

    private void StopFightTurn()
    {
        // Without a turn of its own it must not touch the yaw or the smooth time, which may belong
        // to a preset or to the player.
        if (!m_startLookat) return;
        m_lookatTime = Now;
        m_startLookat = false;
        MouseSmoothTime = originMouseSmoothTime;
        // Drops the rest of the turn, so the camera stays at the yaw it has reached.
        mouseX = mouseXSmooth;
    }

    private void StopSwing()
    {
        if (!m_startAutoPath) return;
        m_startAutoPath = false;
        MouseSmoothTime = originMouseSmoothTime;
        mouseX = mouseXSmooth;
    }

    private void KillSideOffsetTween()
    {
        m_offsetTween?.Stop(finish: true);
        m_offsetTween = null;
    }

    private void StopSideOffset(bool immediately)
    {
        offsetX = offsetXSmooth = 0;
        // A running tween would go on writing the local X, so it is ended before the position is
        // set or a new tween starts.
        KillSideOffsetTween();
        if (!IsAlive(UsedCamera)) return;
        var cam = UsedCamera!.Transform;
        if (immediately)
        {
            var lp = cam.LocalPosition;
            cam.LocalPosition = new Vector3(0, lp.Y, lp.Z);
        }
        else m_offsetTween = cam.LocalMoveX(0, 0.5f);
    }

    /// <summary>
    /// Stops the running motion before a preset or a new request takes over. Path and fight states
    /// are kept, so ResumeSmart continues them; a look-at request is dropped. In state none it
    /// returns early and leaves m_pauseSmart unchanged.
    /// </summary>
    private void PauseSmart()
    {
        KillSideOffsetTween();
        switch (m_smartState)
        {
            case SmartState.none:
                return;
            case SmartState.lookAtPos:
                m_smartState = SmartState.none;
                MouseSmoothTime = originMouseSmoothTime;
                break;
            case SmartState.path:
                StopSwing();
                StopSideOffset(immediately: true);
                break;
            default:
                StopFightTurn();
                break;
        }
        m_pauseSmart = true;
    }

    private void ResumeSmart()
    {
        // Restarting both timers makes the path delay and the fight cooldown run in full before
        // the camera turns again.
        m_autoPathTime = m_lookatTime = Now;
        m_pauseSmart = false;
    }

    private void SmartUpdate()
    {
        if (m_pauseSmart) return;
        switch (m_smartState)
        {
            case SmartState.fight:
            case SmartState.fightPath:
                FightUpdate();
                break;
            case SmartState.path:
                PathUpdate();
                break;
            case SmartState.lookAtPos:
                LookAtPositionUpdate();
                break;
            default:
                // Box targets are followed in state none, so fights, path finding and look-at
                // requests come before them, as does rotation by hand.
                if (m_lookAtTarget != null && !(ActivateCameraControl && IsRotatingByHand())) LookAtBoxTarget();
                break;
        }
    }

    private bool UserTouching => m_touchState is TouchState.swipe or TouchState.pinch;

    private Vector3 PlayerPosition => m_player != null && IsAlive(m_player) ? m_player.Transform.Position : Transform.Position;

    /// <summary>
    /// Dropping the height makes the signed angles pure yaw.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // ---- fight framing ----

    private void OnEnterFighting(object[] args)
    {
        m_Battle = true;
        isSmartFight = SettingsStore.GetInt("IsFightSmartCamera", 1);
        // Any setting above 0 allows the opening turn, while the repeated turns in FightUpdate
        // require exactly 1.
        if (isSmartFight > 0) AddFightCondition(FightEntered);
    }

    private void OnUseSkill(object[] args)
    {
        if (args is not { Length: > 0 } || AsFloat(args[0]) is not { } id) return;
        if (!CameraNeighbours.IsEnemyNormalSkill((uint)id)) return;
        // Refreshed even when fight framing is already on, because FightUpdate turns only within
        // 1.5 s of the last such skill.
        m_lastSkillTime = GameTime.Elapsed;
        AddFightCondition(EnemySkillUsed);
    }

    private void AddFightCondition(int bit)
    {
        // The two conditions may arrive in either order: a skill first gives 2, and entering the
        // fight makes it 3. OnExitFighting clears both.
        if (m_smartState is SmartState.fight or SmartState.fightPath) return;
        m_isFightConditionCount |= bit;
        if (m_isFightConditionCount != (FightEntered | EnemySkillUsed)) return;
        if (m_smartState == SmartState.path)
        {
            // Remembering the path in the state lets OnExitFighting return to it. The swing is
            // stopped before the fight turn, since StopSwing resets mouseX and would erase that
            // turn.
            m_smartState = SmartState.fightPath;
            StopSwing();
            StopSideOffset(immediately: false);
        }
        else m_smartState = SmartState.fight;
        TurnTowardFightTarget();
        if (!is25DView) StartMouseY = desiredMouseY = mouseY = m_fightPitch;
        desiredDistance = MaxDistance;
    }

    private void TurnTowardFightTarget()
    {
        if (Now - m_lookatTime < m_fightLookCd || m_player == null || !IsAlive(CameraTran)) return;
        var target = CameraNeighbours.FightTarget(m_player);
        if (target == null) return;
        // Turns by the angle between camera-to-player and player-to-target, which brings the
        // camera behind the player in line with the enemy. A camera south of the player and an
        // enemy to the east make it 90 degrees.
        float angle = MathX.SignedAngle(Flat(PlayerPosition - CameraTran!.Position), Flat(target.Position - PlayerPosition), Vector3.UnitY);
        mouseX += angle;
        MouseSmoothTime = m_fightTurnSmooth;
        m_lookatTime = Now;
        m_startLookat = true;
    }

    private void FightUpdate()
    {
        if (UserTouching)
        {
            // Set here as well because StopFightTurn returns early when no turn is running; a
            // touch has to restart the cooldown either way.
            m_lookatTime = Now;
            StopFightTurn();
            return;
        }
        if (Now - m_lookatTime < m_fightLookCd || m_player == null || isSmartFight != 1) return;
        if (GameTime.Elapsed - m_lastSkillTime >= 1.5) return;
        var target = CameraNeighbours.FightTarget(m_player);
        if (target == null || !IsAlive(UsedCamera)) return;
        // The camera is left alone while the enemy is in view.
        if (MyUtils.IsOutCamera(target.Object, UsedCamera!, 0)) TurnTowardFightTarget();
    }

    private void OnExitFighting(object[] args)
    {
        m_Battle = false;
        m_isFightConditionCount = 0;
        if (m_smartState == SmartState.fight) m_smartState = SmartState.none;
        else if (m_smartState == SmartState.fightPath)
        {
            m_smartState = SmartState.path;
            // Path framing waits its full delay again after the fight.
            m_autoPathTime = Now;
        }
        StopFightTurn();
        if (m_smartState == SmartState.lookAtPos)
        {
            m_smartState = SmartState.none;
            MouseSmoothTime = originMouseSmoothTime;
        }
    }

    private void OnSmartFightChanged(object[] args) => isSmartFight = SettingsStore.GetInt("IsFightSmartCamera", 1);

    // ---- path framing ----

    private void OnStartPathFind(object[] args)
    {
        if (SettingsStore.GetInt("IsPathFindSmartCamera", 1) <= 0) return;
        if (m_smartState == SmartState.fight) m_smartState = SmartState.fightPath;
        else
        {
            m_smartState = SmartState.path;
            m_autoPathTime = Now;
        }
    }

    private void OnEndPathFind(object[] args)
    {
        if (m_smartState == SmartState.path)
        {
            m_smartState = SmartState.none;
            // While paused, PauseSmart has already stopped the swing and the offset, and a tween
            // of the local X would disturb the preset on screen.
            if (!m_pauseSmart)
            {
                StopSwing();
                StopSideOffset(immediately: false);
            }
        }
        else if (m_smartState == SmartState.fightPath) m_smartState = SmartState.fight;
    }

    private void PathUpdate()
    {
        if (UserTouching)
        {
            // Touching restarts the delay, so path framing returns only after the player has let
            // go for m_pathDelay.
            m_autoPathTime = Now;
            StopSwing();
            return;
        }
        if (Now - m_autoPathTime < m_pathDelay) return;
        SideOffsetStep();
        if (Now - m_lookatBackTime >= m_swingInterval) SwingBehind();
    }

    private void SideOffsetStep()
    {
        m_offsetTween?.Stop();
        m_offsetTween = null;
        float target = m_autoPathOffset * desiredDistance;
        // Within 0.1 of the target the camera rests until m_sideHold has passed since its last
        // movement, then heads for the other side. At distance 10 it rests from 1.4 on, then aims
        // for -1.5.
        if (MathF.Abs(target - offsetXSmooth) <= 0.1f)
        {
            if (Now - m_autoOffsetTime < m_sideHold) return;
            m_autoPathOffset = -m_autoPathOffset;
            target = m_autoPathOffset * desiredDistance;
        }
        offsetX = target;
        offsetXSmooth = Spring(offsetXSmooth, offsetX, ref offsetXVelocity, m_sideSmooth, GameTime.Delta);
        if (IsAlive(UsedCamera))
        {
            var lp = UsedCamera!.Transform.LocalPosition;
            UsedCamera.Transform.LocalPosition = new Vector3(offsetXSmooth, lp.Y, lp.Z);
        }
        // Reached only on moving steps, so the hold time counts from the end of the movement.
        m_autoOffsetTime = Now;
    }

    /// <summary>The camera's side offset as the path framing set it.</summary>
    public float SideOffset => offsetXSmooth;

    private void SwingBehind()
    {
        if (m_player == null || !IsAlive(CameraTran)) return;
        float angle = MathX.SignedAngle(Flat(CameraTran!.Forward), Flat(m_player.Transform.Forward), Vector3.UnitY);
        mouseX = mouseXSmooth + angle;
        // m_swingSmooth is the smooth time of a full circle: at 2, a turn of 90 degrees gets 0.5.
        MouseSmoothTime = MathF.Abs(angle) * m_swingSmooth / 360f;
        m_lookatBackTime = Now;
        m_startAutoPath = true;
    }

    // ---- look at a position ----

    private void OnLookAtPosition(object[] args)
    {
        if (m_player == null || args is not { Length: > 0 } || args[0] is not Vector3 p) return;
        // PauseSmart is used here to end the running swing or turn; the pause it may set is lifted
        // again two lines below.
        PauseSmart();
        m_autoPathTime = m_lookatTime = Now;
        m_pauseSmart = false;
        m_smartState = SmartState.lookAtPos;
        // The direction is fixed at the request, so later movement of the player does not change
        // it.
        toTargetVector3 = Flat(p - PlayerPosition);
        isStarted = false;
    }

    private void LookAtPositionUpdate()
    {
        // The two seconds count from the previous turn's start, so a first request turns at once.
        if (Now - lookAtPosTime <= lookAtPosTimeLength) return;
        if (!isStarted)
        {
            // Marked before the check, so a request without a live camera is not retried: the next
            // update ends it.
            isStarted = true;
            if (!IsAlive(CameraTran)) return;
            float angle = MathX.SignedAngle(Flat(CameraTran!.Forward), toTargetVector3, Vector3.UnitY);
            mouseX = mouseXSmooth + angle;
            MouseSmoothTime = MathF.Abs(angle) * 2f / 360f;
            lookAtPosTime = Now;
            return;
        }
        // More than two seconds after the turn began the request ends here: PauseSmart puts the
        // state back to none and restores the initial smooth time.
        PauseSmart();
    }

    // ---- camera boxes ----

    private readonly List<int> m_lookAtTargetBoxes = new();

    private void OnEnterCameraBox(object[] args)
    {
        if (args is not { Length: >= 2 } || BoxId(args[0]) is not { } id) return;
        m_cameraBoxId = id;
        m_lookAtTarget = AsTransform(args[1]);
        if (m_lookAtTarget == null) return;
        if (!m_lookAtTargets.Contains(m_lookAtTarget))
        {
            m_lookAtTargets.Add(m_lookAtTarget);
            m_lookAtTargetBoxes.Add(id);
        }
        LookAtBoxTarget();
    }

    private void OnExitCameraBox(object[] args)
    {
        if (args is not { Length: >= 2 } || BoxId(args[0]) is not { } id) return;
        var target = AsTransform(args[1]);
        int at = target != null ? m_lookAtTargets.IndexOf(target) : -1;
        if (at >= 0)
        {
            m_lookAtTargets.RemoveAt(at);
            m_lookAtTargetBoxes.RemoveAt(at);
        }
        // Leaving a box that is not the current one just removes its entry. After entering A and
        // then B, leaving A keeps B's target; leaving B first returns to A.
        if (id != m_cameraBoxId || !ReferenceEquals(target, m_lookAtTarget)) return;
        while (m_lookAtTargets.Count > 0)
        {
            int last = m_lookAtTargets.Count - 1;
            if (IsAlive(m_lookAtTargets[last]))
            {
                // The older box becomes the current one too, so that leaving it later ends its look-at.
                m_lookAtTarget = m_lookAtTargets[last];
                m_cameraBoxId = m_lookAtTargetBoxes[last];
                return;
            }
            m_lookAtTargets.RemoveAt(last);
            m_lookAtTargetBoxes.RemoveAt(last);
        }
        m_lookAtTarget = null;
        // The box turn shares m_startLookat with the fight turn, so this also stops a box turn
        // halfway.
        StopFightTurn();
    }

    private static int? BoxId(object? o) => o switch
    {
        int i => i,
        uint u => (int)u,
        long l => (int)l,
        string s when int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) => v,
        _ => null,
    };

    /// <summary>
    /// Turns toward the box's target by the delta to its yaw the short way, the pitch mapped into (−180, 180] and
    /// held within the pitch limits; absolute angles would spin an unbounded yaw round and swing over the top.
    /// </summary>
    private void LookAtBoxTarget()
    {
        // Called repeatedly in state none, so the 0.5 s wait sets how often the turn is aimed
        // afresh at a moving target.
        if (Now - m_lookatTime < m_lookAtTargetCD || m_player == null || m_lookAtTarget == null) return;
        if (!IsAlive(m_lookAtTarget))
        {
            m_lookAtTarget = null;
            return;
        }
        var focus = m_focusTarget != null && IsAlive(m_focusTarget) ? m_focusTarget : m_player.Transform;
        var from = focus.Position + Vector3.Transform(CameraPivotLocalPosition, focus.Rotation);
        var dir = m_lookAtTarget.Position - from;
        // A target on the pivot itself has no direction, and normalising a zero vector would give
        // NaN angles.
        if (dir.LengthSquared() < 1e-8f) return;
        var euler = Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(dir)));
        float yaw = euler.Y, pitch = euler.X;
        mouseX = mouseXSmooth + MathX.DeltaAngle(mouseXSmooth, yaw);
        // A pitch of 350 becomes -10; without this the clamp would push it to MouseYMax.
        if (pitch > 180) pitch -= 360;
        mouseY = desiredMouseY = Math.Clamp(pitch, MouseYMin, MouseYMax);
        MouseSmoothTime = m_lookAtSmoothTime;
        m_lookatTime = Now;
        m_startLookat = true;
    }
}
