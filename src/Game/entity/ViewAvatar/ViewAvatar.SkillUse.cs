/*
 * Turns a press or release of a skill button into a state change and a call to the server. The
 * press handlers check states and mana, then UserConfirmUseSkill settles the target and either
 * starts a walk into range or goes straight to PreUseTargetSkill, which builds the aim. A clicked
 * casting skill enters the cast state there and is announced to the server; other uses go on
 * through UseTargetSkill, which changes the state, and UseSkillOfPre, which handles shifts and
 * sends the use. The steps share m_releaseTarget as the chosen target and refill the one m_param
 * list for each state message.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.World;

namespace Game.Entity;

// The local player's road from a skill button to the server: state and mana checks, the target, the walk into
// range, the aim, the skill state and the use sent through the player's script side.
public partial class ViewAvatar
{
    public ClientSkill? m_lastReleaseSkill;
    public Routine? hitCor;

    public ClientSkill? LastReleaseSkill => m_lastReleaseSkill;

    /// <summary>
    /// Classes whose id may go to the server as a target; GetTargetId gives 0 for a view of another
    /// class.
    /// </summary>
    private static readonly ClassType[] s_serverTargetClasses =
        [ClassType.Avatar, ClassType.AvatarMirror, ClassType.Monster, ClassType.Pet, ClassType.PlunderPet, ClassType.CNpc, ClassType.Summon, ClassType.Whale];

    /// <summary>
    /// A skill with one of these tags has to pass PreShiftSkill, which adds the end point, before
    /// it is sent.
    /// </summary>
    private static readonly SkillTag[] s_shiftTags =
        [SkillTag.Shift, SkillTag.BlinkToTarget, SkillTag.Dodge, SkillTag.Rush, SkillTag.RushWithoutTarget, SkillTag.ReverseJump];

    /// <summary>
    /// Ids already warned about, so that repeated presses of the same unknown skill log one
    /// warning.
    /// </summary>
    private static readonly HashSet<uint> s_unknownPressed = new();

    /// <summary>
    /// Expects the skill and then a bool that is true for a press and false for a release; other
    /// arguments are ignored. Following and auto combat are broken off before the mana and state
    /// checks, so even a press that is then refused ends them.
    /// </summary>
    public void OnHandleOnPressSkill(object[]? args)
    {
        if (args is not { Length: >= 2 } || args[1] is not bool down) return;
        var skill = args[0] as ClientSkill;
        if (skill != null && ClientSkill.Record(skill.id) == null)
        {
            lock (s_unknownPressed)
                if (s_unknownPressed.Add(skill.id)) Log.Warning($"skill press: skill {skill.id} has no skill row; nothing is used");
            return;
        }
        if (isPlayer && m_entity is { } e && (e.autoCombat != 0 || e.followCaptain != 0)) BreakFollowAndAutoCombat();
        if (down) OnPressSkillDown(skill);
        else OnPressSkillUp(skill);
    }

    public void OnPressSkillDown(ClientSkill? skill)
    {
        if (skill == null || CheckStatusConflictWhenPressSkill(skill, true)) return;
        // Mana equal to the cost is enough: a cost of 50 passes with exactly 50 left.
        if (Mp >= GetCostMp(skill)) { UserConfirmUseSkill(skill, false); return; }
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [Consts?.GetuintVal(const_const.uint_mpNotEnough_msgID) ?? 0u]);
    }

    public void OnPressSkillUp(ClientSkill? skill)
    {
        if (skill == null || skill.IsPressDownRelease() || CheckStatusConflictWhenPressSkill(skill, true)) return;
        // Unlike the press, a release with too little mana ends without a message.
        if (Mp < GetCostMp(skill)) return;
        if (skill.NeedDoubleBar()) skill.pressEndTime = (float)GameTime.RealSinceStartup;
        UserConfirmUseSkill(skill, false);
    }

    /// <summary>
    /// Returns true when the current states forbid the skill. The tags are tried in a fixed order
    /// and the first match decides: a moving skill tagged both Melee and Channel is checked as a
    /// normal skill. UseTargetSkill picks the state for moving skills in the same order, so a
    /// change to one belongs in the other too.
    /// </summary>
    public bool CheckStatusConflictWhenPressSkill(ClientSkill skill, bool isShowTips)
    {
        var set = FullStateUseFullCheckConflict;
        if (skill.IsMoveSkill())
        {
            if (skill.HasTag(SkillTag.Melee)) return ConflictTable.IsStatusConflict(set, CHARACTER_STATE.CS_NORMALSKILL, isShowTips, skill.id);
            if (skill.HasTag(SkillTag.Channel)) return ConflictTable.IsStatusConflict(set, CharacterFullState.MoveChannel, isShowTips, skill.id);
            return ConflictTable.IsStatusConflict(set, CHARACTER_STATE.CS_MOVESKILL, isShowTips, skill.id);
        }
        if (skill.HasTag(SkillTag.Casting)) return ConflictTable.IsStatusConflict(set, CharacterFullState.Casting, isShowTips, skill.id);
        if (skill.HasTag(SkillTag.Channel)) return ConflictTable.IsStatusConflict(set, CharacterFullState.Channeling, isShowTips, skill.id);
        return ConflictTable.IsStatusConflict(set, CHARACTER_STATE.CS_SKILL, isShowTips, skill.id);
    }

    public int GetCostMp(ClientSkill skill) => skill.GetCostMp(m_mpCostLevel);

    public ClientSkill? GetEquippedSkillByID(uint skillId)
    {
        foreach (var s in m_equipSkills)
            if (s != null && s.id == skillId) return s;
        return null;
    }

    /// <summary>
    /// A skill counts as unaimed only while both its direction and its share are zero; a zero
    /// direction with a share of 1 is already an aim.
    /// </summary>
    private static bool IsAimed(ClientSkill s) => s.castDir == Vector3.Zero && s.castPercent == 0 ? false : true;

    private bool IsDead(ViewEntity v) => v.HasState(CHARACTER_STATE.CS_DIE);

    /// <summary>
    /// Settles the target and then uses the skill at once or after a walk. The result is true on
    /// every path, so it does not tell the caller that the skill was sent.
    /// </summary>
    public bool UserConfirmUseSkill(ClientSkill skill, bool isAutoNormalSkill)
    {
        // A cast target of None or Self needs no search, nor does a cast on Any whose effect is
        // for friends. The second part adds double bar skills with an effect target, but only
        // while the player has not aimed them.
        bool needsTarget = (skill.castTarget is not (TargetType.None or TargetType.Self) && !(skill.castTarget == TargetType.Any && skill.effectTarget == TargetType.Friend))
            || (skill.effectTarget != TargetType.None && skill.NeedDoubleBar() && !IsAimed(skill));
        if (needsTarget)
        {
            var target = m_releaseTarget;
            // The current target is kept while it is alive and the effect can apply to it. If the
            // search finds nothing the old target stays, and the skill may also go on with no
            // target at all.
            if (target == null || target.IsDestroyed || IsDead(target) || !ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, this, target))
                if (GetReleaseTarget(skill.effectTarget, TargetStage.Effect) is { } found) SetReleaseTarget(found, true);
            m_curReleaseSkill = skill;
            target = m_releaseTarget;
            if (target != null && !skill.InRange(target.Transform.Position, Transform.Position)
                && ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, this, target))
            {
                if (m_preSelectTargetIsOn)
                {
                    // The search may change m_AutoSelectTarget, so the old value is kept to tell a
                    // new candidate from the one already known. A new one becomes the release
                    // target: in range it is used at once, otherwise the walk below goes to it and
                    // not to the earlier target.
                    var remembered = m_AutoSelectTarget;
                    FindNearestReleaseTarget();
                    if (m_AutoSelectTarget is { } pre && !ReferenceEquals(pre, remembered))
                    {
                        SetReleaseTarget(pre, true);
                        target = m_releaseTarget!;
                        if (skill.InRange(target.Transform.Position, Transform.Position) || !ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, this, target))
                        {
                            PreUseTargetSkill(skill, true, 0, isAutoNormalSkill);
                            return true;
                        }
                    }
                }
                // The message is only a notice under joystick control; the walk starts all the
                // same.
                if (m_isJysticControl)
                    EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [Consts?.GetuintVal(const_const.uint_targetIsOutOfRange) ?? 0u]);
                WalkIntoRange(skill, target, isAutoNormalSkill);
                return true;
            }
            if (target != null && !ReferenceEquals(target, this) && m_preSelectTargetIsOn && target.m_preSelectedEnemyEffect == null
                && RelationTo(target) == EntityRelation.Enemy)
                SetAutoSelectTarget(target);
        }
        else if (m_releaseTarget is { } t && !ReferenceEquals(t, this) && m_preSelectTargetIsOn && t.m_preSelectedEnemyEffect == null
                 && skill.HasTag(SkillTag.SingleHeal) && RelationTo(t) == EntityRelation.Friend)
            SetAutoSelectTarget(t);
        PreUseTargetSkill(skill, true, 0, isAutoNormalSkill);
        return true;
    }

    // The use waits for the walk: it goes on only when the walk arrived, no shape-shift came in between and the
    // slot still holds this skill or one ready to use.
    private void WalkIntoRange(ClientSkill skill, ViewEntity target, bool isAutoNormalSkill)
    {
        // Remembered so that the arrival can be compared with it: the callback may run much later,
        // when the avatar has changed shape and has other skills. A missing avatar counts as 0 on
        // both sides.
        int transform = m_avatar?.transformId ?? 0;
        m_param.Clear();
        m_param.Add(MoveType.MT_MoveToTarget);
        m_param.Add(target);
        m_param.Add(skill.distance);
        // The two-argument form hears a walk that finds no way as well as an arrival.
        m_param.Add(new Action<bool, object?>((arrived, _) =>
        {
            if (!arrived || (m_avatar?.transformId ?? 0) != transform) return;
            // The slot is read again on arrival because its content may have been replaced during
            // the walk. A different skill there lets the use go on only if it is not cooling down,
            // and an empty or invalid slot stops it.
            var now = skill.slotID >= 0 && skill.slotID < m_equipSkills.Count ? m_equipSkills[skill.slotID] : null;
            if (ReferenceEquals(now, skill) || (now != null && !now.IsSkillInCD())) PreUseTargetSkill(skill, true, 0, isAutoNormalSkill);
        }));
        m_characterAI?.SendStateMessage(CHARACTER_STATE.CS_MOVE, m_param, 0);
        // The true flag marks the skill as waiting for its walk; PreUseTargetSkill sends the same
        // event with false when the use goes on.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, [skill.id, true]);
    }

    /// <summary>
    /// The view nearest the player in sight (at most 999) that a skill of the type may take at the stage: no
    /// point, teleporter or collection, a pet only while the player lets pets be chosen, and on equal distance
    /// the later view. Null for a skill without a target type.
    /// </summary>
    public ViewEntity? GetReleaseTarget(TargetType type, TargetStage stage)
    {
        if (type == TargetType.None) return null;
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return null;
        bool pets = PetAutoChooseState != 0;
        float sight = Math.Min(MaxReleaseTargetRange, playerSight);
        ViewEntity? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var v in views.Values)
        {
            if (v == null || v.IsDestroyed || ReferenceEquals(v, this) || Array.IndexOf(s_neverReleaseTargets, v.classType) >= 0) continue;
            if (v.classType == ClassType.Pet && !pets) continue;
            if (IsDead(v) || !CanBeSelected(v) || IsNpcFor(v)) continue;
            float d = Vector3.Distance(v.Transform.Position, Transform.Position);
            if (d > sight || d > bestD || !ClientSkill.CanSkillAffectTarget(stage, type, this, v)) continue;
            best = v;
            bestD = d;
        }
        return best;
    }

    private const float MaxReleaseTargetRange = 999;

    private static readonly ClassType[] s_neverReleaseTargets =
    [
        ClassType.Teleporter, ClassType.OccupationPoint, ClassType.RelivePoint, ClassType.BuffPoint, ClassType.Collection,
        ClassType.ReikiPoint, ClassType.DeclareWarPoint,
    ];

    /// <summary>
    /// Builds the aim and then either starts the cast or uses the skill. A targetId below 1 means
    /// none was given, and the release target's id takes its place. The aim list always begins with
    /// the direction's X, Y and Z and the share of the range, the order PreShiftSkill reads them
    /// in.
    /// </summary>
    public void PreUseTargetSkill(ClientSkill skill, bool byClick, int targetId, bool isAutoNormalSkill)
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SET_PRE_RELEASE_STATE, [skill.id, false]);
        // Checked again because a walk may lie between the press and this point, and the states
        // can have changed meanwhile. Automatic normal skills skip the check.
        if (!isAutoNormalSkill && CheckStatusConflictWhenPressSkill(skill, true)) return;
        if (m_avatar is not { } avatar) return;
        m_curReleaseSkill = skill;
        var castDir = Transform.Forward;
        if (targetId < 1 && m_releaseTarget != null) targetId = m_releaseTarget.m_id;
        List<float> lt;
        var views = ViewEntityManager.Instance;
        if (skill.NeedDoubleBar())
        {
            if (!IsAimed(skill)) AutoAim(skill);
            lt = [skill.castDir.X, skill.castDir.Y, skill.castDir.Z, skill.castPercent];
            castDir = skill.castDir;
        }
        else
        {
            var byId = views?.GetViewEntityByID(targetId);
            if (byId is { IsDestroyed: true }) byId = null;
            bool aims = skill.castTarget != TargetType.None || (skill.HasTag(SkillTag.SingleHeal) && byId != null && RelationTo(byId) == EntityRelation.Friend);
            float percent = 1;
            if (aims)
            {
                // The view given by id comes first, then the release target; the local player is
                // never aimed at, since the offset to oneself gives no direction. With neither,
                // the facing and a full share remain.
                var aim = byId != null && !IsLocalPlayer(byId) ? byId : m_releaseTarget is { IsDestroyed: false } r && !IsLocalPlayer(r) ? r : null;
                if (aim != null) (castDir, percent) = OffsetTo(aim, skill);
            }
            if (byId != null && !ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, this, byId)) castDir = Transform.Forward;
            // The direction is not normalised here: a target at offset (3, 0, 4) with a range of
            // 10 gives 3, 0, 4 and 0.5. PreShiftSkill normalises it itself, and 0.5 of 10 leads
            // back to the target 5 units away.
            lt = [castDir.X, castDir.Y, castDir.Z, percent];
        }
        // Worked out from the release target and the skill's cast target, not from targetId, so
        // the id sent can differ from the view that was aimed at, or be 0.
        int serverTarget = GetTargetId(skill);
        // Only a clicked casting skill takes the cast path below. The same skill passed in with
        // byClick false goes straight to its use.
        if (!byClick || !skill.HasTag(SkillTag.Casting))
        {
            UseTargetSkill(skill, serverTarget, castDir, lt, isAutoNormalSkill);
            return;
        }
        if (m_characterAI?.m_castState is { } cast && m_characterAI.m_machine is { } machine)
        {
            m_param.Clear();
            m_param.Add(skill.id);
            m_param.Add(castDir);
            m_param.Add(m_releaseTarget);
            cast.SetParam(m_param);
            machine.ChangeState(cast);
            // Remembered so that UseTargetSkill can tell the end of this very cast from another
            // skill, and so that a cancel names the right one.
            m_castSkillId = skill.id;
        }
        avatar.luaAvatar?.castingSkill_CS(skill.id, serverTarget, lt);
    }

    private bool IsLocalPlayer(ViewEntity v) => ReferenceEquals(v, ViewEntityManager.Instance?.Player) || (v.isPlayer && v is ViewAvatar);

    /// <summary>The horizontal offset to a view (not normalised) and the share of the skill's range it takes.</summary>
    private (Vector3 dir, float percent) OffsetTo(ViewEntity aim, ClientSkill skill)
    {
        var d = aim.Transform.Position - Transform.Position;
        d.Y = 0;
        float len = d.Length();
        // Capped at 1 for a target beyond the range, and 1 for a skill without a range, which also
        // avoids dividing by zero.
        return (d, skill.distance > 0 ? MathF.Min(len / skill.distance, 1) : 1);
    }

    /// <summary>
    /// Gives an unaimed double bar skill a direction: toward the release target if the effect can
    /// apply to it, otherwise the joystick's for certain shift skills, otherwise the facing. The
    /// result is stored on the skill itself, and its share then makes the skill count as aimed.
    /// </summary>
    private void AutoAim(ClientSkill skill)
    {
        if (skill.effectTarget is TargetType.Enemy or TargetType.Any && (m_releaseTarget == null || RelationTo(m_releaseTarget) != EntityRelation.Enemy))
            if (GetReleaseTarget(TargetType.Enemy, TargetStage.Release) is { } enemy) SetReleaseTarget(enemy, true);
        Vector3 dir;
        float percent;
        if (m_releaseTarget is { IsDestroyed: false } t && !IsLocalPlayer(t) && ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, this, t))
            (dir, percent) = OffsetTo(t, skill);
        else
        {
            dir = Transform.Forward;
            bool stick = skill.HasTag(SkillTag.DoubleBarShift) || (skill.HasTag(SkillTag.RushWithoutTarget) && skill.effectTarget is TargetType.Self or TargetType.None);
            if (stick && isPlayer && m_joyStickDirection != Vector3.Zero) dir = m_joyStickDirection;
            dir.Y = 0;
            percent = 1;
        }
        // A zero vector is kept as it is, because normalising it would give NaN components.
        skill.castDir = dir == Vector3.Zero ? dir : Vector3.Normalize(dir);
        skill.castPercent = percent;
    }

    /// <summary>
    /// The id of the release target as the server should get it, or 0 when there is none, it is
    /// destroyed, the cast target does not allow it or its class is not one that is sent.
    /// </summary>
    public int GetTargetId(ClientSkill skill)
    {
        var t = m_releaseTarget;
        if (t == null || t.IsDestroyed || !ClientSkill.CanSkillAffectTarget(TargetStage.Release, skill.castTarget, this, t)) return 0;
        return Array.IndexOf(s_serverTargetClasses, t.classType) >= 0 ? t.m_id : 0;
    }

    public override void UseTargetSkill(ClientSkill? skill, int targetId, Vector3 castDir, List<float> lt, bool isAutoNormalSkill)
    {
        if (skill == null || IsDestroyed || m_characterAI is not { } ai) return;
        m_lastReleaseSkill = skill;
        if (skill.HasTag(SkillTag.RemoveLockedTarget)) ClearLockTarget();
        else if (skill.castTarget != TargetType.None) SetLockTarget(targetId);
        var targetView = ViewEntityManager.Instance?.GetViewEntityByID(targetId);
        m_param.Clear();
        m_param.Add(skill.id);
        m_param.Add(castDir);
        m_param.Add(new List<ViewEntity?> { targetView is { IsDestroyed: false } ? targetView : null });
        // The same list object goes on to UseSkillOfPre, where a shift appends its end point after
        // the state message has been sent.
        m_param.Add(lt);
        // Counts uses in a row. Using another skill sets this one to -1, so its next use counts 0
        // and the following ones 1 and 2.
        m_param.Add(++skill.useCount);
        foreach (var other in m_equipSkills)
            if (other != null && other.id != skill.id) other.useCount = -1;
        if (skill.IsMoveSkill())
        {
            if (skill.HasTag(SkillTag.Melee)) ai.SendStateMessage(CHARACTER_STATE.CS_NORMALSKILL, m_param, skill.id);
            else if (skill.HasTag(SkillTag.Channel)) ai.SendStateMessage(CHARACTER_STATE.CS_MOVECHANNEL, m_param, skill.id);
            else ai.SendStateMessage(CHARACTER_STATE.CS_MOVESKILL, m_param, skill.id);
        }
        else if (skill.HasTag(SkillTag.Channel))
        {
            m_channelSkillId = skill.id;
            ai.SendStateMessage(CHARACTER_STATE.CS_CHANNEL, m_param, skill.id);
        }
        else if (ai.IsInState(CHARACTER_STATE.CS_CASTING) && m_castSkillId == skill.id && ai.m_skillState is { } state && ai.m_machine is { } machine)
        {
            state.SetParam(m_param);
            machine.ChangeState(state);
        }
        else ai.SendStateMessage(CHARACTER_STATE.CS_SKILL, m_param, skill.id);
        if (!skill.isItemSkill) UseSkillOfPre(skill, targetId, lt, isAutoNormalSkill);
    }

    // The skills the cast and channel states were last entered with.
    private uint m_castSkillId, m_channelSkillId;

    /// <summary>
    /// The last step before the server. The shift comes first because it adds the end point to
    /// param, and a refused shift must neither start the cooldown nor send anything. A skill whose
    /// slot is invalid or empty is not sent either.
    /// </summary>
    public void UseSkillOfPre(ClientSkill skill, int targetId, List<float> param, bool isAutoNormalSkill)
    {
        if (skill.HasTagsOr(s_shiftTags) && !PreShiftSkill(skill, param, targetId)) return;
        if (skill.slotID < 0 || skill.slotID >= m_equipSkills.Count || m_equipSkills[skill.slotID] is not { } now) return;
        // Casting and channel skills do not start their cooldown display here.
        if (!skill.HasTag(SkillTag.Casting) && !skill.HasTag(SkillTag.Channel)) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_START_CD, [skill.id]);
        // The id sent is that of the skill now in the slot, which may differ from the one pressed
        // if the slot was replaced.
        UseSkillServer(now.id, targetId, param, false);
    }

    public void UseSkillServer(uint skillId, int targetId, List<float> param, bool isAutoNormalSkill)
    {
        TargetHit(skillId, targetId);
        m_avatar?.luaAvatar?.useTargetSkill_CS(skillId, targetId, param);
    }

    /// <summary>The target's hit reaction plays ahead of the server's damage, once per configured delay.</summary>
    public void TargetHit(uint skillId, int targetId)
    {
        // Applies only to a living view that is an enemy, for an equipped skill whose cast and
        // effect both target enemies and whose row asks for the reaction with a value of 2 or
        // more.
        if (ViewEntityManager.Instance?.GetViewEntityByID(targetId) is not { IsDestroyed: false } target || RelationTo(target) != EntityRelation.Enemy) return;
        if (GetEquippedSkillByID(skillId) is not { castTarget: TargetType.Enemy, effectTarget: TargetType.Enemy }) return;
        if (ClientSkill.Record(skillId) is not { m_isSufferAction: >= 2 } row) return;
        // The running reaction is stopped first, while m_preHitTarget still names its target;
        // otherwise that target's flag would stay set.
        StopPreHit();
        hitCor = GlobalRoutineHost.StartRoutine(PreHitRoutine(target, skillId, row.m_fxDelay));
    }

    // The caster's flag is kept as the skill states expect; the target's own flag tells its damage handling that
    // the reaction has already played, so the server's damage does not play it a second time.
    private IEnumerator PreHitRoutine(ViewEntity target, uint skillId, float[]? delays)
    {
        if (delays == null) yield break;
        m_preHited = true;
        target.m_preHited = true;
        m_preHitTarget = target;
        float previous = 0;
        foreach (float at in delays)
        {
            // The delays are times from the start, not gaps: 0.2, 0.5 and 0.5 wait 0.2, then 0.3,
            // then 0. A time earlier than the one before it waits 0.
            yield return Wait.Seconds(Math.Max(0, at - previous));
            previous = at;
            // Leaves the loop and not the routine, so that the flags below are still cleared.
            if (target.IsDestroyed) break;
            target.OnPreHit(this, skillId);
        }
        m_preHited = false;
        target.m_preHited = false;
        m_preHitTarget = null;
    }

    /// <summary>
    /// The view whose flag the running reaction has set, kept so that StopPreHit can clear it.
    /// </summary>
    private ViewEntity? m_preHitTarget;

    /// <summary>
    /// A stopped routine does not reach its own clean-up, so the same flags are cleared here. It
    /// may be called when nothing is running.
    /// </summary>
    public override void StopPreHit()
    {
        if (hitCor != null) GlobalRoutineHost.StopRoutine(hitCor);
        hitCor = null;
        m_preHited = false;
        if (m_preHitTarget is { } t) t.m_preHited = false;
        m_preHitTarget = null;
    }

    /// <summary>
    /// Cancels a channel or a cast that is under way and does nothing in other states.
    /// m_curReleaseSkill only has to be set; the id sent is the one remembered when the state was
    /// entered, because a later press can already have changed m_curReleaseSkill.
    /// </summary>
    public void ClickCancelSkill()
    {
        if (m_curReleaseSkill == null || m_characterAI is not { } ai) return;
        var lua = m_avatar?.luaAvatar;
        if (ai.IsInState(CHARACTER_STATE.CS_CHANNEL))
        {
            ChanelSkillBrokenByPlayer = true;
            lua?.cancelChannelingSkill(m_channelSkillId);
        }
        else if (ai.IsInState(CHARACTER_STATE.CS_CASTING))
        {
            CastSkillBrokenByPlayer = true;
            lua?.cancelCastingSkill(m_castSkillId);
        }
    }
}
