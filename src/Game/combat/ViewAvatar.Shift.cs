/*
 * Works out and runs the movement part of a skill. PreShiftSkill ends any earlier shift, finds an
 * end point that walls allow, appends it to the skill's parameters and raises isShifting; after
 * the skill's delay either StartShiftTween moves the player along the path or BlinkSkill places it
 * at once while the camera glides after. The flag is lowered when the tween or glide ends, with a
 * protect timer as fallback. Timers and tween are kept in fields so that BreakShiftSkill can stop
 * them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Fight;
using Game.Navigation;
using Game.World;

namespace Game.Entity;

// Skills that move the player: a dash toward a target or along the aim, a jump backwards, a dodge, or a blink
// with the camera gliding after. The end point is worked out here and sent to the server with the skill.
public partial class ViewAvatar
{
    private const float RushStopShort = 2.0f;
    private const float ProtectExtraSeconds = 5.0f;
    private const float BlinkNoGlideSqr = 0.1f;
    public const string BlinkCameraObjectName = "OnSkillTeleport Move temp go";

    public Routine? m_shiftDelayTimer, m_shiftProtectTimer;
    public Tween? m_shiftTweener;
    /// <summary>
    /// Set only for a Rush toward a found target. X and Z are the end point, but Y carries the
    /// per-frame step length, not a height.
    /// </summary>
    public Vector3? ShiftTargetPosition;
    public bool m_waitForTeleportDone;

    /// <summary>The state names the view's animator moves by root motion; a skill of such a state starts no tween.</summary>
    public readonly HashSet<string> m_rootMotionStates = new(StringComparer.Ordinal);

    /// <summary>
    /// Shared by all views and refilled on each call, so the delayed tween gets its own array copy.
    /// </summary>
    private static readonly List<Vector3> s_shiftPath = new();

    /// <summary>Frames a second the per-frame rush step is worked out for.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    /// <summary>
    /// Expects an aim direction in param[0..2] and optionally a share of the distance in param[3].
    /// On true, three more values, the end point, have been appended; on false param is unchanged,
    /// though a shift already running may have been broken off.
    /// </summary>
    public bool PreShiftSkill(ClientSkill skill, List<float> param, int targetId)
    {
        if (PathFindCommand.IsLoadingScene() || m_waitForTeleportDone || param.Count <= 2) return false;
        // Must come before ShiftTargetPosition is cleared and start is read, because it may put
        // the player at the end of the previous rush.
        BreakShiftSkill(false);
        s_shiftPath.Clear();
        ShiftTargetPosition = null;
        var start = Transform.Position;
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
            // Already close enough: the start is sent as the end point, and neither isShifting nor
            // a timer is set.
            if (d <= RushStopShort)
            {
                param.Add(start.X); param.Add(start.Y); param.Add(start.Z);
                if (skill.HasTag(SkillTag.BlinkToTarget)) CrossFadeAnimation(Animator.StringToHash("end_" + ClientSkill.GetSkillAni(skill.id, 0)), 0, 0);
                else if (skill.HasTag(SkillTag.Rush)) ShiftTargetPosition = new Vector3(start.X, step, start.Z);
                return true;
            }
            // The whole way to the target must be free; otherwise the player gets a message and
            // the skill is refused.
            if (!GetShiftablePosition(start, end, s_shiftPath, out _))
            {
                int msg = SkillConsts?.GetintVal(skillRelevant_skillConst.int_shiftSkill_target_msg) ?? 0;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg]);
                return false;
            }
            // Stops 2 units short: a target 10 away gives an end 8 along the flat direction, at
            // the start's height. The next call refills the path for this shorter way.
            end = start + Vector3.Normalize(flat) * (d - RushStopShort);
            GetShiftablePosition(start, end, s_shiftPath, out end);
            if (skill.HasTag(SkillTag.Rush)) ShiftTargetPosition = new Vector3(end.X, step, end.Z);
        }
        else
        {
            var dir = new Vector3(param[0], param[1], param[2]);
            // A missing share, or one of 0.01 or less, means the full distance; 0.5 with a
            // distance of 8 gives 4.
            float percent = param.Count >= 4 && param[3] > 0.01f ? param[3] : 1;
            float sign = 1;
            if (skill.HasTag(SkillTag.ReverseJump))
            {
                // With no aim the jump goes straight back from where the player faces, and the
                // share is ignored.
                if (dir == Vector3.Zero) dir = Transform.Forward;
                sign = -1;
                percent = 1;
            }
            var unit = dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(dir);
            end = start + sign * unit * (percent * skill.distance);
            if (NavUtility.GetTopestGroundPos(end, out var ground, 5000)) end = ground;
            // If a wall cuts the way, the end falls back to the start's height; if it is free, the
            // ground height found above stays.
            GetShiftablePosition(start, end, s_shiftPath, out end);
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
            // Timed over the flat distance: 6 units at speed 12 take 0.5 seconds. A speed of zero
            // gives 0, which StartShiftTween raises to a millisecond.
            float duration = skill.shiftSpeed > 0 ? Vector3.Distance(start, flatEnd) / skill.shiftSpeed : 0;
            // Root motion moves the player itself, so a tween would move it twice.
            if (!m_rootMotionStates.Contains(skill.aniName))
            {
                var path = s_shiftPath.Count == 0 ? [end] : s_shiftPath.ToArray();
                m_shiftDelayTimer = After(skill.shiftDelay, () => { m_shiftDelayTimer = null; StartShiftTween(path, duration); });
            }
            protect = skill.shiftDelay + duration;
        }
        // Lowers isShifting if nothing else has: a delay of 0.2 and a duration of 0.5 put this at
        // 5.7 seconds.
        m_shiftProtectTimer = After(protect + ProtectExtraSeconds, () =>
        {
            m_shiftProtectTimer = null;
            if (m_entity is { isShifting: true } e) { e.isShifting = false; OnFixedUpdate(); }
        });
        param.Add(end.X); param.Add(end.Y); param.Add(end.Z);
        return true;
    }

    private static skillRelevant_skillConst? SkillConsts
    {
        get
        {
            // Without the table the caller falls back to message id 0 instead of failing the skill
            // with an exception.
            try { return ConfigDataMP.GetskillRelevant_skillConst(); }
            catch (ConfigTableUnavailableException) { return null; }
        }
    }

    private static float CameraMoveTime => Consts?.GetfloatVal(const_const.float_moveSkill_cameraMoveTime) ?? 0;

    /// <summary>
    /// On an inactive object the action is dropped and never runs.
    /// </summary>
    private Routine? After(float seconds, Action act) => Object.ActiveInTree ? StartRoutine(AfterRoutine(seconds, act)) : null;

    private static IEnumerator AfterRoutine(float seconds, Action act)
    {
        if (seconds > 0) yield return Wait.Seconds(seconds);
        act();
    }

    private void StartShiftTween(Vector3[] path, float duration)
    {
        m_shiftTweener = Transform.Path(path, Math.Max(duration, 1e-3f), PathType.Linear);
        m_shiftTweener.OnDone = () =>
        {
            m_shiftTweener = null;
            // The view may have been destroyed or lost its entity while the tween ran.
            if (IsDestroyed || m_entity == null) return;
            m_entity.isShifting = false;
            OnFixedUpdate();
        };
    }

    /// <summary>Ends a running shift: timers and tween stop; a dash by root motion is put on the ground at its end.</summary>
    public void BreakShiftSkill(bool toIdle)
    {
        if (m_shiftDelayTimer != null) StopRoutine(m_shiftDelayTimer);
        if (m_shiftProtectTimer != null) StopRoutine(m_shiftProtectTimer);
        m_shiftDelayTimer = m_shiftProtectTimer = null;
        m_shiftTweener?.Stop();
        m_shiftTweener = null;
        if (ShiftTargetPosition is { } at)
        {
            // The ground is searched from the current height, as the stored Y is no height; if
            // none is found, that height is kept.
            var p = new Vector3(at.X, Transform.Position.Y, at.Z);
            Transform.Position = NavUtility.GetTopestGroundPos(p, out var ground, 5000) ? ground : p;
        }
        if (toIdle) ChangeToIdleState(ForcePlayType.none);
    }

    /// <summary>
    /// Walks the straight way from <paramref name="from"/> to <paramref name="to"/> at capsule height, stopping a
    /// capsule radius before the first obstacle; the reached points go to <paramref name="path"/>. True when the
    /// whole way is free.
    /// </summary>
    public bool GetShiftablePosition(Vector3 from, Vector3 to, List<Vector3> path, out Vector3 reached)
    {
        path.Clear();
        float radius = m_characterController?.Radius ?? 0.3f;
        float lift = m_characterController?.Height / 2 ?? 1;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float length = flat.Length();
        reached = to;
        // A purely vertical way counts as free, which also avoids dividing by zero.
        if (length < 1e-4f) { path.Add(to); return true; }
        var dir = flat / length;
        var origin = from + new Vector3(0, lift, 0);
        bool clear = true;
        float free = length;
        // The ray reaches one radius past the end, so a wall just behind it counts too: with
        // radius 0.3 and length 8, a hit at 8.2 stops the player at 7.9.
        int n = Physics.CastRayAll(new Ray(origin, dir), s_shiftHits, length + radius, ShiftBlockingLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            // The player's own colliders and those of its children must not block it.
            if (s_shiftHits[i].Object is { } o && (o == Object || o.Transform.IsChildOf(Transform))) continue;
            float stop = Math.Max(0, s_shiftHits[i].Distance - radius);
            // Keeps the nearest stop, so the order of the hits does not matter.
            if (stop < free) { free = stop; clear = false; }
        }
        if (!clear) reached = from + dir * free;
        // The step of at least 0.1 keeps the loop advancing even when the radius is zero.
        for (float s = radius; s < free; s += Math.Max(radius, 0.1f)) path.Add(from + dir * s);
        path.Add(reached);
        return clear;
    }

    private static readonly RayHit[] s_shiftHits = new RayHit[8];

    // Air walls and the walls of the world stop a shift; creatures do not.
    private const int ShiftBlockingLayers = 1 << 22 | 1;

    public void BlinkSkill(uint skillId, Vector3 targetPos)
    {
        var start = Transform.Position;
        OnSetPositionDirectly(targetPos, false);
        PlayAnimation(Animator.StringToHash("end_" + ClientSkill.GetSkillAni(skillId, 0)), 0, 0);
        OnSetPositionDirectly(targetPos, false);
        // Compares squares, so moves under about 0.32 units skip the camera glide and end the
        // shift at once.
        if (Vector3.DistanceSquared(start, targetPos) < BlinkNoGlideSqr)
        {
            EndShiftOnServer();
            return;
        }
        // The player is already at the target; this temporary object travels the way in its place
        // for the camera to follow.
        var glide = new SceneObject(BlinkCameraObjectName);
        glide.Transform.Position = start;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [glide.Transform]);
        m_shiftTweener = glide.Transform.Move(targetPos, Math.Max(CameraMoveTime, 1e-3f));
        m_shiftTweener.OnDone = () =>
        {
            // The camera is told before the object it follows is destroyed.
            EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, []);
            EngineObject.Destroy(glide);
            m_shiftTweener = null;
            if (!IsDestroyed && m_entity != null) EndShiftOnServer();
        };
    }

    private void EndShiftOnServer()
    {
        if (m_entity != null) m_entity.isShifting = false;
        m_offlinePos = false;
        OnFixedUpdate();
    }
}
