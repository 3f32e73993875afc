using System.Numerics;
using Engine;
using Game.Core;
using Game.Combat;
using Game.Navigation;
using Game.World;

namespace Game.Entity;

// A skill that moves its caster: a delayed jump for the teleport-like shifts, a path over walkable ground for the
// dashes; while it runs the entity ignores server positions.
public partial class ViewEntity
{
    private static readonly SkillTag[] s_shiftMoveTags =
        [SkillTag.Shift, SkillTag.BlinkToTarget, SkillTag.Dodge, SkillTag.Rush, SkillTag.RushWithoutTarget, SkillTag.ShiftBack, SkillTag.ReverseJump];

    private static readonly SkillTag[] s_teleportShiftTags = [SkillTag.Shift, SkillTag.BlinkToTarget, SkillTag.ShiftBack];

    private const float ShiftProtectExtra = 5;

    public TimerItem? m_shiftDelayTimer, m_shiftProtectTimer;
    /// <summary>The running path tween of a shift, or the camera's glide of the player's blink.</summary>
    public Tween? m_shiftTweener;

    /// <summary>x and z of the shift target; y the shift's distance per frame.</summary>
    private Vector3? m_shiftTargetPosition;

    /// <summary>Where a shift skill moves the view, with the step per frame in y; none while no shift runs.</summary>
    public Vector3? ShiftTargetPosition { get => m_shiftTargetPosition; set => m_shiftTargetPosition = value; }

    public bool m_waitForTeleportDoneOfShift => this is ViewAvatar { m_waitForTeleportDone: true };

    private List<Vector3> m_shiftPath => m_shiftPoints ??= new();
    private List<Vector3>? m_shiftPoints;

    public virtual void OnSkillShift(uint skillId, List<float>? skillParams)
    {
        var record = SkillRecord(skillId);
        if (GameSceneManager.Instance?.IsLoadingScene() == true || m_waitForTeleportDoneOfShift || record == null) return;
        if (!ClientSkill.HasTagsOr(skillId, s_shiftMoveTags) || skillParams is not { Count: >= 3 } p) return;
        StartSkillShift(skillId, record, p);
    }

    // Apart from the checks, which every skill use passes through: the shift's steps capture its values.
    private void StartSkillShift(uint skillId, Game.Config.skill_skill record, List<float> p)
    {
        BreakShiftSkill(false);
        var target = new Vector3(p[^3], p[^2], p[^1]);
        if (NavUtility.GetTopestGroundPos(target, out var ground, 5000)) target = ground;
        m_destPosition = target;
        var face = target - Transform.Position;
        face.Y = 0;
        if (ClientSkill.HasTag(skillId, SkillTag.ReverseJump)) face = -face;
        if (face.LengthSquared() > 1e-8f) m_destHeading = Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(face)));
        if (m_entity != null) m_entity.isShifting = true;
        int fps = GameTime.TargetFrameRate > 0 ? GameTime.TargetFrameRate : 30;
        ShiftTargetPosition = new Vector3(target.X, record.m_shiftSpeed / fps, target.Z);
        var timers = TimerManager.Instance;
        if (ClientSkill.HasTagsOr(skillId, s_teleportShiftTags))
        {
            void Jump()
            {
                if (!IsAlive(this)) return;
                OnPositionChanged(target, true, 5000);
                CrossFadeAnimation(Animator.StringToHash("end_" + ClientSkill.GetSkillAni(skillId, 0)), 0, 0);
                if (m_entity != null) m_entity.isShifting = false;
            }
            if (timers != null && record.m_shiftDelay > 0) m_shiftDelayTimer = timers.RegistLoopTimer(this, record.m_shiftDelay, 0, 1, _ => Jump(), null);
            else Jump();
            return;
        }
        var flat = new Vector3(target.X, Transform.Position.Y, target.Z) - Transform.Position;
        float duration = record.m_shiftSpeed > 0 ? flat.Length() / record.m_shiftSpeed : 0;
        var mover = m_characterController;
        GetShiftablePosition(Transform.Position, target, m_shiftPath, mover?.Radius ?? 1, mover?.SlopeLimit ?? 60);
        m_shiftPath.Add(target);
        var path = m_shiftPath.ToArray();
        void Start()
        {
            if (!IsAlive(this)) return;
            if (duration <= 0)
            {
                // A shift without speed would take no time: the caster is placed at the end at once.
                Transform.Position = path[^1];
                if (m_entity != null) m_entity.isShifting = false;
                return;
            }
            m_shiftTweener = Transform.Path(path, duration, PathType.Linear).SetEase(Ease.Linear);
            m_shiftTweener.OnDone = () =>
            {
                m_shiftTweener = null;
                if (m_entity != null) m_entity.isShifting = false;
            };
        }
        if (timers != null && record.m_shiftDelay > 0) m_shiftDelayTimer = timers.RegistLoopTimer(this, record.m_shiftDelay, 0, 1, _ => Start(), null);
        else Start();
        m_shiftProtectTimer = timers?.RegistLoopTimer(this, record.m_shiftDelay + duration + ShiftProtectExtra, 0, 1, _ =>
        {
            if (m_entity != null) m_entity.isShifting = false;
        }, null);
    }

    public void BreakShiftSkill(bool changeToIdle)
    {
        if (!IsAlive(this) || m_entity is not { isShifting: true } e) return;
        var timers = TimerManager.Instance;
        timers?.UnRegistTimer(m_shiftDelayTimer);
        timers?.UnRegistTimer(m_shiftProtectTimer);
        m_shiftDelayTimer = m_shiftProtectTimer = null;
        var tween = m_shiftTweener;
        m_shiftTweener = null;
        tween?.Stop(true);
        e.isShifting = false;
        if (ShiftTargetPosition is { } at)
        {
            // A dash carried by root motion ends here: the view is put on the ground at the shift's target.
            var p = new Vector3(at.X, Transform.Position.Y, at.Z);
            Transform.Position = NavUtility.GetTopestGroundPos(p, out var g, 5000) ? g : at;
            ShiftTargetPosition = null;
        }
        if (changeToIdle) ChangeToIdleState(ForcePlayType.must);
    }

    /// <summary>
    /// Steps from <paramref name="from"/> towards <paramref name="to"/> over the ground, one <paramref name="delta"/>
    /// at a time, until a wall blocks the way; the path gets every ground point reached.
    /// </summary>
    public static (bool ok, Vector3 end) GetShiftablePosition(Vector3 from, Vector3 to, List<Vector3> path, float delta, float slopeLimit)
    {
        path.Clear();
        var flat = to - from;
        flat.Y = 0;
        float distance = flat.Length();
        if (delta <= 0 || distance < delta) return (true, to);
        float rise = MathF.Tan(slopeLimit * MathF.PI / 180f) * delta;
        var dir = flat / distance;
        int steps = (int)(distance / delta);
        var cur = from;
        bool ok = true;
        for (int i = 0; i < steps; i++)
        {
            if (Physics.CastRay(new Ray(cur + Vector3.UnitY * rise, dir), out _, delta, NavUtility.ShiftLayer))
            {
                ok = false;
                break;
            }
            cur += dir * delta;
            if (Physics.CastRay(new Ray(cur + Vector3.UnitY * (rise + 0.1f), -Vector3.UnitY), out var hit, rise + 100, NavUtility.CollisionLayer))
                cur = hit.Point;
            path.Add(cur);
            ok = true;
        }
        return (ok, cur);
    }
}
