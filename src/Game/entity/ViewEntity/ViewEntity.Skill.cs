using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;

namespace Game.Entity;

// What a view does with the server's skill reports: the state that plays the skill, the cool-down display of the
// player, and the bullets, chains and links that follow after the skill's effect delay.
public partial class ViewEntity
{
    /// <summary>The target of the last successful skill use; 0 while none.</summary>
    public int SkillTargetId;

    /// <summary>The index of the last report of a channel skill.</summary>
    public int ChanelSkillIndex;

    public bool ChanelSkillBrokenByServer;
    public bool CastSkillBrokenByServer;

    /// <summary>Set by the player's own cancel; the cast and channel states read it.</summary>
    public bool ChanelSkillBrokenByPlayer;
    public bool CastSkillBrokenByPlayer;

    /// <summary>
    /// The skill the player is releasing, and the equipped skills with their alternatives; a skill's slot id
    /// indexes the list, so an empty slot holds null.
    /// </summary>
    public ClientSkill? m_curReleaseSkill;
    public readonly List<ClientSkill?> m_equipSkills = new();

    private static readonly SkillTag[] s_shiftTags =
        [SkillTag.Shift, SkillTag.BlinkToTarget, SkillTag.Dodge, SkillTag.Rush, SkillTag.RushWithoutTarget, SkillTag.ShiftBack];

    private static readonly CHARACTER_STATE[] s_skillStates =
    [
        CHARACTER_STATE.CS_CHANNEL, CHARACTER_STATE.CS_SKILL, CHARACTER_STATE.CS_NORMALSKILL, CHARACTER_STATE.CS_MOVESKILL,
        CHARACTER_STATE.CS_MOVECHANNEL,
    ];

    private bool IsLocalPlayer => isPlayer && this is ViewAvatar;

    private static bool ManagedByAI => DataUserInfoManager.Instance.IsManageredByAI;

    private static skill_skill? SkillRecord(uint skillId) => ClientSkill.Records(skillId);

    /// <summary>A skill the server reports as used (or refused) by this view's entity.</summary>
    public virtual void OnUseSkill(uint skillId, int targetId, List<float>? skillParams, List<int>? targetIds, int index, bool success, int useCount)
    {
        SkillTargetId = 0;
        if (skillId == 0) return;
        if (!success)
        {
            OnSkillRefused(skillId);
            return;
        }
        SkillTargetId = targetId;
        if (IsLocalPlayer && index == 0) EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_USE_SKILL, [skillId]);

        bool effects;
        if (IsLocalPlayer && !ManagedByAI && ClientSkill.HasTagsOr(skillId, s_shiftTags))
        {
            // The client already plays its own shift skills.
            effects = true;
        }
        else
        {
            if (IsLocalPlayer && index == 0)
            {
                if (!ClientSkill.HasTag(skillId, SkillTag.Channel)) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_START_CD, [skillId]);
                m_curReleaseSkill = GetEquipSkill(skillId);
            }
            if (ClientSkill.HasTag(skillId, SkillTag.Channel))
            {
                if (index == 0) ChangeToSkillState(skillId, targetId, skillParams, targetIds, useCount);
                effects = index != 0;
                ChanelSkillIndex = index;
            }
            else
            {
                ChangeToSkillState(skillId, targetId, skillParams, targetIds, useCount);
                effects = true;
            }
        }
        if (!IsLocalPlayer || ManagedByAI || ClientSkill.HasTag(skillId, SkillTag.ShiftBack)) OnSkillShift(skillId, skillParams);
        if (effects && DataUserInfoManager.Instance.SkillFxVisiable(this)) ScheduleSkillEffects(skillId, targetIds, index, useCount);
    }

    // A refusal only matters to the local player: its cool-down display stops and a skill that was already shown
    // gives way to idle.
    private void OnSkillRefused(uint skillId)
    {
        if (!IsLocalPlayer) return;
        if (m_curReleaseSkill?.id == skillId) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_STOP_CD, [skillId]);
        if (!FullState.HasState((int)CHARACTER_STATE.CS_CATCH)
            && (!ConflictTable.IsStatusConflict(ConflictCheckState, CHARACTER_STATE.CS_IDLE, false, skillId) || ClientSkill.HasTag(skillId, SkillTag.Melee)))
            ChangeToIdleState(ForcePlayType.must);
        bool shift = ClientSkill.HasTagsOr(skillId, SkillTag.Shift, SkillTag.BlinkToTarget, SkillTag.Dodge, SkillTag.Rush, SkillTag.RushWithoutTarget);
        if (shift && m_entity is { isShifting: true } e) e.isShifting = false;
    }

    private void ScheduleSkillEffects(uint skillId, List<int>? targetIds, int index, int useCount)
    {
        bool channel = ClientSkill.HasTag(skillId, SkillTag.Channel);
        float delay = channel ? 0 : ClientSkill.GetSkillBulletFxDelay(skillId, useCount);
        var region = ClientSkill.GetAttackRegionType(skillId);
        bool hasIds = targetIds is { Count: > 0 };
        if (!hasIds && region is AttackRegionType.chain or AttackRegionType.link) return;
        var timers = TimerManager.Instance;
        if (timers == null)
        {
            if (!m_warnedNoTimers) Log.Warning($"view {m_id}: no timer service, the effects of skills are not shown");
            m_warnedNoTimers = true;
            return;
        }
        // Every skill use of every view comes here: the delayed step is a pooled job on a shared callback.
        var job = SkillEffectJob.Take();
        job.view = this;
        job.skillId = skillId;
        job.hasIds = hasIds;
        if (hasIds) job.ids.AddRange(targetIds!);
        job.region = region;
        job.channel = channel;
        job.index = index;
        timers.RegistLoopTimer(this, delay, 0, 1, SkillEffectJob.Run, job);
    }

    private bool m_warnedNoTimers;

    // The target ids are copied: the sender's list is reused for its next event.
    private sealed class SkillEffectJob
    {
        private static readonly Stack<SkillEffectJob> s_free = new();
        public static readonly Action<object> Run = static item => ((SkillEffectJob)((TimerItem)item).m_Param!).Fire();

        public ViewEntity? view;
        public uint skillId;
        public bool hasIds;
        public readonly List<int> ids = new();
        public AttackRegionType region;
        public bool channel;
        public int index;

        public static SkillEffectJob Take() => s_free.Count > 0 ? s_free.Pop() : new SkillEffectJob();

        private void Fire()
        {
            try
            {
                if (view is { } v && IsAlive(v) && v.Enabled) v.PlaySkillEffects(this);
            }
            finally
            {
                view = null;
                ids.Clear();
                if (s_free.Count < 64) s_free.Push(this);
            }
        }
    }

    private void PlaySkillEffects(SkillEffectJob job)
    {
        uint skillId = job.skillId;
        if (!job.hasIds)
        {
            var record = SkillRecord(skillId);
            float range = record?.m_range ?? 0;
            if (Math.Abs(range) < 0.1f) range = 1;
            var point = Transform.Position + Transform.Forward * range;
            if (m_hitPoint is { } hp && IsAlive(hp.Object)) point += hp.LocalPosition;
            AddBulletEffect(skillId, point);
            return;
        }
        var manager = ViewEntityManager.Instance;
        var ids = job.ids;
        if (job.region == AttackRegionType.chain) AddChainFx(skillId, ids.ToArray());
        else if (job.region == AttackRegionType.link)
        {
            if (job.channel && job.index > 1) return;
            foreach (var id in ids) AddLinkEffect(skillId, manager?.GetViewEntityByID(id));
        }
        else
            foreach (var id in ids) AddBulletEffect(skillId, manager?.GetViewEntityByID(id));
    }

    /// <summary>Enters the state that plays a reported skill: skill, channel, move-skill or normal attack.</summary>
    public virtual void ChangeToSkillState(uint skillId, int targetId, List<float>? skillParams, List<int>? targetIds, int useCount)
    {
        if (Audio.FMODManager.CanPlaySound()) PlaySkillAttackSoundByConfig(skillId);
        var category = ClientSkill.GetCategory(skillId);
        if (category == SkillCategory.invalid) return;
        var manager = ViewEntityManager.Instance;
        if (category == SkillCategory.castWithoutAni)
        {
            AddAttackEffect(skillId);
            AddTargetEffect(skillId, manager?.GetViewEntityByID(targetId), skillParams, null);
            return;
        }
        var ai = m_characterAI;
        if (ai?.m_machine == null) return;
        if (IsLocalPlayer && !ManagedByAI && category == SkillCategory.normal && skillId != 94001002
            && Array.IndexOf(s_skillStates, ai.m_curState) >= 0)
        {
            // The player's own skill already plays; only its stage follows the server.
            var equipped = GetEquipSkill(skillId);
            if (equipped != null)
            {
                equipped.useCount = useCount;
                if (equipped.HasTag(SkillTag.DoubleBarShift) && ai.IsInState(CHARACTER_STATE.CS_MOVE)) ChangeState(CHARACTER_STATE.CS_MOVE, null);
            }
            return;
        }
        var targets = new List<ViewEntity?> { manager?.GetViewEntityByID(targetId) };
        if (targetIds != null)
            foreach (var id in targetIds)
                if (id != targetId) targets.Add(manager?.GetViewEntityByID(id));
        m_param.Clear();
        m_param.Add(skillId);
        m_param.Add(Vector3.Zero);
        m_param.Add(targets);
        m_param.Add(skillParams);
        m_param.Add(useCount);
        bool channel = ClientSkill.HasTag(skillId, SkillTag.Channel);
        State? next = ClientSkill.IsMoveSkill(skillId)
            ? ClientSkill.HasTag(skillId, SkillTag.Melee) ? ai.m_normalSkillState : channel ? ai.m_moveChannelState : ai.m_moveSkillState
            : channel ? ai.m_channelState : ai.m_skillState;
        if (next == null)
        {
            Log.Warning($"view {m_id}: its AI has no state for skill {skillId}");
            return;
        }
        next.SetParam(m_param);
        ai.m_machine.ChangeState(next);
    }

    /// <summary>A cast reported by the server: the cast state with the skill and, when the parameters allow, its aimed point.</summary>
    public virtual void OnStartCasting(uint skillId, int targetId, List<float>? skillParams, List<int>? targetIds)
    {
        if (skillId == 0) return;
        if (IsLocalPlayer)
        {
            if (!ManagedByAI) return;
            m_curReleaseSkill = GetEquipSkill(skillId);
        }
        var ai = m_characterAI;
        if (ai?.m_machine == null || ai.m_castState == null) return;
        m_param.Clear();
        m_param.Add(skillId);
        var record = SkillRecord(skillId);
        var p = skillParams;
        if (record != null && p != null)
        {
            if (record.m_scope == 11 && p.Count > 5)
                m_param.Add(GroundBelow(new Vector3(p[0], 1000, p[2])));
            else if (record.m_scope != 11 && p.Count > 3)
            {
                var dir = new Vector3(p[0], p[1], p[2]);
                if (dir.LengthSquared() > 0) dir = Vector3.Normalize(dir);
                var at = Transform.Position + dir * p[3] * record.m_range;
                m_param.Add(GroundBelow(new Vector3(at.X, Transform.Position.Y, at.Z)));
            }
        }
        ai.m_castState.SetParam(m_param);
        ai.m_machine.ChangeState(ai.m_castState);
    }

    // The ground point below a point, searched downwards from its height; height 0 without ground.
    private static Vector3 GroundBelow(Vector3 from)
    {
        if (Physics.CastRay(new Ray(from, -Vector3.UnitY), out var hit, float.PositiveInfinity, 1 << GroundLayer))
            return hit.Point;
        return new Vector3(from.X, 0, from.Z);
    }

    /// <summary>A teleport cast of the given length.</summary>
    public virtual void OnTeleportCasting(float duration)
    {
        var ai = m_characterAI;
        if (!Object.ActiveInTree || ai?.m_machine == null || ai.m_teleportingState == null) return;
        m_param.Clear();
        m_param.Add((uint)(ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_teleportSkillID) ?? 0));
        m_param.Add(duration);
        ai.m_teleportingState.SetParam(m_param);
        ai.m_machine.ChangeState(ai.m_teleportingState);
    }

    public virtual void onServerBreakChannelingSkill(uint skillId)
    {
        ChanelSkillBrokenByServer = true;
        if (HoldsNoMutexState()) ChangeToIdleState(ForcePlayType.none);
    }

    public virtual void onServerBreakCastingSkill(uint skillId)
    {
        CastSkillBrokenByServer = true;
        if (HoldsNoMutexState()) ChangeToIdleState(ForcePlayType.must);
    }

    /// <summary>A cast broken by the server or the player gives way to idle at once; true when it was broken.</summary>
    public bool EndCastIfBroken()
    {
        if (!CastSkillBrokenByServer && !CastSkillBrokenByPlayer) return false;
        ChangeToIdleState(ForcePlayType.must);
        return true;
    }

    private bool HoldsNoMutexState() => !Array.Exists(g_allMutexState, b => FullState.HasState(b));

    /// <summary>The equipped skill of that id, or one of the equipped skills' alternatives.</summary>
    public ClientSkill? GetEquipSkill(uint skillId)
    {
        foreach (var s in m_equipSkills)
        {
            if (s == null) continue;
            if (s.id == skillId) return s;
            foreach (var m in s.mulSkillList)
                if (m.id == skillId) return m;
        }
        return null;
    }

    public void ResetEquipSkillsUseCount()
    {
        foreach (var s in m_equipSkills)
            if (s != null) s.useCount = 0;
    }

    /// <summary>Accepted from the dispatcher; the equipped skills keep their own cool-downs.</summary>
    public virtual void OnUpdateSkillCD(uint skillId) { }

    /// <summary>Turns the view at once to face a horizontal direction.</summary>
    public void FaceDirection(Vector3 dir)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return;
        ClearRotateTween();
        Transform.EulerAngles = Rotations.ToEuler(Rotations.LookRotation(Vector3.Normalize(dir)));
    }

    /// <summary>The height above a point from which ground and water-depth probes are cast.</summary>
    public float GetSetObstacleCheckUpOffset() => 5000f;
}
