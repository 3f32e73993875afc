/*
 * Moves the view for a shift skill and adds the point it ends at to the skill's parameter list.
 * PreShiftSkill comes first: it ends any shift still under way, finds the end point, marks the
 * entity as shifting and starts the delay timer, which leads to StartShiftTween or to BlinkSkill.
 * Those two clear isShifting when they finish, and a protection timer clears it if it is still set
 * well after that. UseSkillOfPre calls PreShiftSkill before the skill is sent, and a false result
 * stops the send.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Navigation;
using Game.World;

namespace Game.Entity;

// Skills that move the player: a dash toward a target or along the aim, a jump backwards, a dodge, or a blink
// with the camera gliding after. The end point is worked out here and sent to the server with the skill.
public partial class ViewAvatar
{
    private const float RushStopShort = 2.0f;
    private const float ProtectExtraSeconds = 5.0f;
    /// <summary>
    /// A squared distance, so a blink shorter than about 0.32 units moves the camera without a
    /// glide.
    /// </summary>
    private const float BlinkNoGlideSqr = 0.1f;
    public const string BlinkCameraObjectName = "OnSkillTeleport Move temp go";

    /// <summary>The state names the view's animator moves by root motion; a skill of such a state starts no tween.</summary>
    public readonly HashSet<string> m_rootMotionStates = new(StringComparer.Ordinal);

    /// <summary>
    /// One list shared by all views and cleared at the start of each shift, so anything that runs
    /// after a delay must work on a copy of it.
    /// </summary>
    private static readonly List<Vector3> s_shiftPath = new();

    /// <summary>Frames a second the per-frame rush step is worked out for.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    /// <summary>
    /// Needs at least the three direction floats in param; a fourth, if present, is the share of
    /// the range. On success three more floats, the end point, are appended, so a list of four
    /// leaves with seven. On false the list is unchanged.
    /// </summary>
    public bool PreShiftSkill(ClientSkill skill, List<float> param, int targetId)
    {
        if (PathFindCommand.IsLoadingScene() || m_waitForTeleportDone || param.Count <= 2) return false;
        BreakShiftSkill(false);
        s_shiftPath.Clear();
        ShiftTargetPosition = null;
        var start = Transform.Position;
        float stepLength = m_characterController?.Radius ?? 1;
        float slopeLimit = m_characterController?.SlopeLimit ?? 60;
        // Distance covered in one frame: a speed of 15 at 30 frames a second gives 0.5.
        // ShiftTargetPosition carries this step in its Y, so that Y must not be read as a height.
        float step = skill.shiftSpeed / Math.Max(1, TargetFrameRate);
        ViewEntity? target = skill.HasTagsOr(SkillTag.Rush, SkillTag.BlinkToTarget)
            ? ViewEntityManager.Instance?.GetViewEntityByID(targetId) is { IsDestroyed: false } v ? v : null
            : null;
        Vector3 end;
        if (target != null)
        {
            end = target.Transform.Position;
            var flat = new Vector3(end.X - start.X, 0, end.Z - start.Z);
            float d = flat.Length();
            // Already close enough: the start point is sent as the end point and the skill still
            // goes out, but isShifting stays unset and no timer or tween is started.
            if (d <= RushStopShort)
            {
                param.Add(start.X); param.Add(start.Y); param.Add(start.Z);
                if (skill.HasTag(SkillTag.BlinkToTarget)) CrossFadeAnimation(Animator.StringToHash("end_" + ClientSkill.GetSkillAni(skill.id, 0)), 0, 0);
                else if (skill.HasTag(SkillTag.Rush)) ShiftTargetPosition = new Vector3(start.X, step, start.Z);
                return true;
            }
            if (!GetShiftablePosition(start, end, s_shiftPath, stepLength, slopeLimit).ok)
            {
                int msg = SkillConsts?.GetintVal(skillRelevant_skillConst.int_shiftSkill_target_msg) ?? 0;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg]);
                return false;
            }
            // Stops 2 units before the target on the flat line: a target 10 away gives an end 8
            // away. The shortened point is then checked again, as only the way to the target
            // itself was tested so far.
            end = start + Vector3.Normalize(flat) * (d - RushStopShort);
            end = GetShiftablePosition(start, end, s_shiftPath, stepLength, slopeLimit).end;
            if (skill.HasTag(SkillTag.Rush)) ShiftTargetPosition = new Vector3(end.X, step, end.Z);
        }
        else
        {
            var dir = new Vector3(param[0], param[1], param[2]);
            // A share of 0.01 or less counts as the full range. With a share of 0.5 and a distance
            // of 8 the end lies 4 units along the aim.
            float percent = param.Count >= 4 && param[3] > 0.01f ? param[3] : 1;
            float sign = 1;
            if (skill.HasTag(SkillTag.ReverseJump))
            {
                // A backward jump needs a direction to reverse, so a zero aim falls back to the
                // facing; it also covers the full distance whatever share was given.
                if (dir == Vector3.Zero) dir = Transform.Forward;
                sign = -1;
                percent = 1;
            }
            var unit = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
            end = start + sign * unit * (percent * skill.distance);
            if (NavUtility.GetTopestGroundPos(end, out var ground, 5000)) end = ground;
            end = GetShiftablePosition(start, end, s_shiftPath, stepLength, slopeLimit).end;
        }
        if (m_entity != null) m_entity.isShifting = true;
        float protect;
        if (skill.HasTagsOr(SkillTag.Shift, SkillTag.BlinkToTarget))
        {
            var blinkTo = end;
            uint id = skill.id;
            m_shiftDelayTimer = After(skill.shiftDelay, () => { m_shiftDelayTimer = null; BlinkSkill(id, blinkTo); });
            protect = skill.shiftDelay + CameraMoveTime;
        }
        else
        {
            var flatEnd = new Vector3(end.X, start.Y, end.Z);
            float duration = skill.shiftSpeed > 0 ? Vector3.Distance(start, flatEnd) / skill.shiftSpeed : 0;
            if (!m_rootMotionStates.Contains(skill.aniName))
            {
                // Copied because the tween may start after the delay, when the shared list can
                // already hold another shift's path. An empty path becomes a straight move to the
                // end point.
                var path = s_shiftPath.Count == 0 ? [end] : s_shiftPath.ToArray();
                m_shiftDelayTimer = After(skill.shiftDelay, () => { m_shiftDelayTimer = null; StartShiftTween(path, duration); });
            }
            protect = skill.shiftDelay + duration;
        }
        // Without the timer service there is no protection: the tween or the blink ends the shift.
        m_shiftProtectTimer = TimerManager.Instance?.RegistLoopTimer(this, protect + ProtectExtraSeconds, 0, 1, _ =>
        {
            m_shiftProtectTimer = null;
            if (m_entity is { isShifting: true } e) { e.isShifting = false; OnFixedUpdate(); }
        }, null);
        param.Add(end.X); param.Add(end.Y); param.Add(end.Z);
        return true;
    }

    private static skillRelevant_skillConst? SkillConsts
    {
        get
        {
            try { return ConfigDataMP.GetskillRelevant_skillConst(); }
            catch (ConfigTableUnavailableException) { return null; }
        }
    }

    private static float CameraMoveTime => Consts?.GetfloatVal(const_const.float_moveSkill_cameraMoveTime) ?? 0;

    // A one-shot timer of the timer service; without a delay, or without the service, the action runs at once.
    private TimerItem? After(float seconds, Action act)
    {
        if (seconds > 0 && TimerManager.Instance is { } timers)
            return timers.RegistLoopTimer(this, seconds, 0, 1, _ => act(), null);
        // Here the action has finished before this returns, so the null result leaves the caller's
        // timer field empty, just as a timer that has fired does.
        act();
        return null;
    }

    private void StartShiftTween(Vector3[] path, float duration)
    {
        // The lower bound keeps the tween's time above zero when the speed or the distance is
        // zero.
        m_shiftTweener = Transform.Path(path, Math.Max(duration, 1e-3f), PathType.Linear).SetEase(Ease.Linear);
        m_shiftTweener.OnDone = () =>
        {
            m_shiftTweener = null;
            if (IsDestroyed || m_entity == null) return;
            m_entity.isShifting = false;
            OnFixedUpdate();
        };
    }

    /// <summary>
    /// The view itself jumps at once; only the camera travels, following a temporary object from
    /// the old place to the new one. The entity keeps counting as shifting until that glide is
    /// over.
    /// </summary>
    public void BlinkSkill(uint skillId, Vector3 targetPos)
    {
        var start = Transform.Position;
        OnSetPositionDirectly(targetPos, false);
        PlayAnimation(Animator.StringToHash("end_" + ClientSkill.GetSkillAni(skillId, 0)), 0, 0);
        OnSetPositionDirectly(targetPos, false);
        if (Vector3.DistanceSquared(start, targetPos) < BlinkNoGlideSqr)
        {
            EndShiftOnServer();
            return;
        }
        var glide = new SceneObject(BlinkCameraObjectName);
        glide.Transform.Position = start;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [glide.Transform]);
        m_shiftTweener = glide.Transform.Move(targetPos, Math.Max(CameraMoveTime, 1e-3f));
        m_shiftTweener.OnDone = () =>
        {
            // The camera's target is reset before the glide object is destroyed, so the camera is
            // not left following a destroyed object.
            EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, []);
            EngineObject.Destroy(glide);
            m_shiftTweener = null;
            if (!IsDestroyed && m_entity != null) EndShiftOnServer();
        };
    }

    private void EndShiftOnServer()
    {
        // The flag is cleared before OnFixedUpdate, so that the update already sees the entity as
        // no longer shifting.
        if (m_entity != null) m_entity.isShifting = false;
        m_offlinePos = false;
        OnFixedUpdate();
    }
}
