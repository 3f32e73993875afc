/*
 * Builds the rows that tie an event id to the code serving it: each row carries an argument count,
 * the index of the argument that names a view, an optional view type and a handler. A handler
 * receives the view and the raw argument array, converts the untyped values through BattleArgs,
 * and usually reports a value that does not convert instead of acting on it. Some handlers change
 * the view, others reach the scene, the player or post-processing through singleton managers. The
 * stream rows lead to three methods that share buffers per key and need their events in the order
 * start, chunks, end.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Render;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Combat;

// The table of the entity events this dispatcher serves and their handlers.
public sealed partial class BattleManager
{
    /// <summary>
    /// Marks a row in which no argument names a view. The handlers written out here under it ignore
    /// their view parameter and look a view up themselves where they need one, as the cool-down row
    /// does. Rows with an index of 0 or more use v without a null test, so they depend on a view
    /// having been found.
    /// </summary>
    private const int NoView = -1;

    /// <summary>
    /// A row that names one of these types casts v straight to it, so the type in the row and the
    /// cast in its handler must change together; a view of another kind would make the cast throw.
    /// </summary>
    private static readonly Type Avatar = typeof(ViewAvatar), Monster = typeof(ViewMonster), NpcView = typeof(ViewNPCBase);

    /// <summary>
    /// Each call makes a new array. The number after the flag must stay above the highest argument
    /// index the handler reads without a length test: the teleport handler reads a[2], so its row
    /// says 3. The next number is the index of the view's argument, mostly 0, but 1 where another
    /// value comes first.
    /// </summary>
    private BattleEventRow[] BuildRows() =>
    [
        new(EventDef.EVENT_NET_ON_ENTER_WORLD, true, 1, NoView, null, OnEnterWorld),
        new(EventDef.EVENT_NET_ON_LEAVE_WORLD, false, 1, NoView, null, OnLeaveWorld),
        Int(EventDef.EVENT_NET_ON_SET_HP, static (v, hp) => v.Hp = hp),
        Int(EventDef.EVENT_NET_ON_SET_FULL_HP, static (v, hp) => v.HpMax = hp),
        Int(EventDef.EVENT_NET_ON_SET_MP, static (v, mp) => v.Mp = mp),
        Int(EventDef.EVENT_NET_ON_SET_FULL_MP, static (v, mp) => v.MpMax = mp),
        new(EventDef.EVENT_NET_ON_SET_HAVE_MP, false, 2, 0, null, (v, a) =>
        {
            // On a failed conversion HaveMp keeps its former value and only the report is made.
            if (BattleArgs.TryBoxedBool(a[1], out bool have)) v!.HaveMp = have;
            else Unconverted(EventDef.EVENT_NET_ON_SET_HAVE_MP, 1, a[1]);
        }),
        new(EventDef.EVENT_NET_ON_SET_NAME, false, 2, NoView, null, OnSetName),
        new(EventDef.EVENT_NET_ON_SET_STATE, false, 1, 0, null, (v, _) => v!.FullState = v.GetCurrentState()),
        new(EventDef.EVENT_NET_NPC_ON_SET_SELECTABLE, false, 1, 0, NpcView, (v, _) => OnHandleNpcOnSetSelectable((ViewNPCBase)v!)),
        new(EventDef.EVENT_NET_ON_SET_INTERACT_STATE, false, 2, 0, Avatar, (v, a) =>
        {
            // Returning here, before the view is touched, keeps a bad interact value from being
            // applied with a default in its place.
            if (!BattleArgs.TryUInt(a[1], out uint interact)) { Unconverted(EventDef.EVENT_NET_ON_SET_INTERACT_STATE, 1, a[1]); return; }
            // Stays 0 when the third argument is absent or null, so two arguments with an interact
            // value of 3 end in ChangeToInteractState(3, 0).
            uint task = 0;
            // The row guarantees only two arguments, hence the length test before a[2]. A third
            // value that is present but does not convert rejects the whole event rather than
            // falling back to task 0.
            if (a.Length > 2 && a[2] != null && !BattleArgs.TryUInt(a[2], out task)) { Unconverted(EventDef.EVENT_NET_ON_SET_INTERACT_STATE, 2, a[2]); return; }
            ((ViewAvatar)v!).ChangeToInteractState(interact, task);
        }),
        Float(EventDef.EVENT_NET_ON_SET_MulCD, static (v, f) => v.m_mulcd = f),
        Float(EventDef.EVENT_NET_ON_SET_AdjCD, static (v, f) => v.m_adjcd = f),
        ForceChange(EventDef.EVENT_NET_ON_SET_FORCE),
        Float(EventDef.EVENT_NET_ON_SET_MPCOST_RATIO, static (v, f) => v.m_mpCostLevel = f),
        Float(EventDef.EVENT_NET_ON_SET_SPEED, static (v, f) => v.Speed = f),
        new(EventDef.EVENT_NET_ON_SET_POSITION, false, 2, 0, null, (v, a) =>
        {
            // Needs no else branch, because Vector has already logged the refusal when it returns
            // false.
            if (Vector(EventDef.EVENT_NET_ON_SET_POSITION, a[1], out var p)) v!.OnSetPosition(p, false, 0);
        }),
        new(EventDef.EVENT_NET_ON_POSITION_CHANGED, false, 1, 0, null, (v, _) =>
        {
            // The new position is read from the entity, not from the arguments, which here serve
            // only to find the view. A view without an entity is left where it is.
            if (v!.m_entity is { } e) v.OnPositionChanged(e.position, true, 5000);
        }),
        new(EventDef.EVENT_NET_ON_SET_DIRECTION, false, 2, 0, null, (v, a) =>
        {
            // Takes the heading from the event itself, whereas the direction-changed row below
            // reads it from the entity.
            if (Vector(EventDef.EVENT_NET_ON_SET_DIRECTION, a[1], out var d)) v!.OnSetHeading(d, false);
        }),
        new(EventDef.EVENT_NET_ON_DIRECTION_CHANGED, false, 1, 0, null, (v, _) =>
        {
            if (v!.m_entity is { } e) v.OnDirectionChanged(e.direction);
        }),
        new(EventDef.EVENT_NET_ON_SET_BUILD_ID, false, 2, 0, null, (v, a) =>
        {
            // The range test must come before the cast: in an unchecked context 200 would become
            // -56 and pass for a real build. With the test, 200 is reported and BuildID stays as
            // it was.
            if (BattleArgs.TryInt(a[1], out int b) && b is >= sbyte.MinValue and <= sbyte.MaxValue) v!.BuildID = (sbyte)b;
            else Unconverted(EventDef.EVENT_NET_ON_SET_BUILD_ID, 1, a[1]);
        }),
        new(EventDef.EVENT_NET_ON_PLAY_ANIMATION, false, 2, 0, null, (v, a) =>
        {
            // The state arrives as text and is played by its hash, so the name must match the
            // animator's state name exactly, including case.
            if (BattleArgs.TryText(a[1], out var state)) v!.CrossFadeAnimation(Animator.StringToHash(state), 0, 0);
            else WarnUnconverted(EventDef.EVENT_NET_ON_PLAY_ANIMATION, "no state name");
        }),
        new(EventDef.EVENT_NET_ON_DEAD, false, 1, 0, null, (v, _) => OnDead(v!)),
        new(EventDef.EVENT_NET_ON_ADD_AUREOLE, false, 3, 0, null, (v, a) =>
        {
            // Both numbers are converted before the view is called, so a bad level cannot leave an
            // aura added with a made-up level.
            if (!BattleArgs.TryInt(a[1], out int aura)) { Unconverted(EventDef.EVENT_NET_ON_ADD_AUREOLE, 1, a[1]); return; }
            if (!BattleArgs.TryUInt(a[2], out uint level)) { Unconverted(EventDef.EVENT_NET_ON_ADD_AUREOLE, 2, a[2]); return; }
            v!.OnAddAureole(new CLIENT_AUREOLE_VAL { aureoleId = aura, level = level });
        }),
        Int(EventDef.EVENT_NET_ON_REMOVE_AUREOLE, static (v, aura) => v.OnRemoveAureole(aura)),
        new(EventDef.EVENT_NET_ON_UPDATE_AUREOLE, false, 2, 0, null, (v, a) =>
        {
            // A null from AuraList rejects the update as a whole; the view keeps the auras it has.
            if (AuraList(a[1]) is { } list) v!.OnUpdateAureoles(list);
            else Unconverted(EventDef.EVENT_NET_ON_UPDATE_AUREOLE, 1, a[1]);
        }),
        // The scripts raise these for auras others cast; nothing on the client reacts to them.
        new(EventDef.EVENT_NET_ON_ADD_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        new(EventDef.EVENT_NET_ON_REMOVE_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        new(EventDef.EVENT_NET_ON_UPDATE_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        new(EventDef.EVENT_NET_ON_USE_SKILL, false, 8, 0, null, OnUseSkill),
        new(EventDef.EVENT_NET_ON_USE_CASTING, false, 5, 0, null, OnUseCasting),
        SkillId(EventDef.EVENT_NET_ON_BREAK_CHANNEL_SKILL, static (v, id) => v.onServerBreakChannelingSkill(id)),
        SkillId(EventDef.EVENT_NET_ON_BREAK_CASTING_SKILL, static (v, id) => v.onServerBreakCastingSkill(id)),
        new(EventDef.EVENT_NET_ON_UPDATE_SKILLS, false, 2, 0, null, (v, a) =>
        {
            if (!BattleArgs.TryUInt(a[1], out uint build)) { Unconverted(EventDef.EVENT_NET_ON_UPDATE_SKILLS, 1, a[1]); return; }
            // The sign is tested first because BuildID is signed and build is not: -1 cast to uint
            // is 4294967295 and would match a build of that number. Skills are refreshed only when
            // the event speaks of the build the view currently has.
            if (v!.BuildID >= 0 && build == (uint)v.BuildID) v.OnUpdateSkills();
        }),
        new(EventDef.EVENT_NET_ON_SKILL_TELEPORT, false, 3, 0, null, (v, a) =>
        {
            if (!BattleArgs.TryUInt(a[1], out uint skill)) { Unconverted(EventDef.EVENT_NET_ON_SKILL_TELEPORT, 1, a[1]); return; }
            // The last check before anything is changed, so the three calls that follow run all
            // together or not at all.
            if (!BattleArgs.TryVector(a[2], out var p)) { Unconverted(EventDef.EVENT_NET_ON_SKILL_TELEPORT, 2, a[2]); return; }
            v!.OnSkillTeleport(skill, p);
            // Uses the position carried by the event rather than the entity's, so the view moves
            // to the teleport's target whatever the entity holds at this moment.
            v.OnPositionChanged(p, true, 5000);
            v.AddMoveEffect(skill);
        }),
        new(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, false, 4, 1, null, (v, a) =>
        {
            // In this row v is the view named by argument 1, the one that receives the state,
            // while argument 0 names the caster.
            if (!BattleArgs.TryInt(a[0], out int caster)) { Unconverted(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 0, a[0]); return; }
            if (!BattleArgs.TryInt(a[2], out int state)) { Unconverted(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 2, a[2]); return; }
            if (!BattleArgs.TryInt(a[3], out int damageType)) { Unconverted(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, 3, a[3]); return; }
            // Tested after the conversions, so malformed arguments are reported even when the
            // receiving view is inactive; a well-formed event for an inactive view is dropped
            // silently.
            if (!v!.Object.ActiveInTree) return;
            var casterView = ViewEntityManager.Instance?.GetViewEntityByID(caster);
            // A caster with no view, or a destroyed one, is passed as null, and the state is still
            // added.
            v.SkillAddState(casterView is { IsDestroyed: false } ? casterView : null, state, (Game.Combat.DamageType)damageType);
        }),
        // The skill buttons learn of a new cool-down also for a caster this client shows no view of.
        new(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, false, 2, NoView, null, (_, a) =>
        {
            // Conversion and lookup form one condition, so any failure merely skips the view's own
            // update, without a report.
            if (BattleArgs.TryInt(a[0], out int id) && BattleArgs.TryUInt(a[1], out uint skill)
                && ViewEntityManager.Instance?.GetViewEntityByID(id) is { IsDestroyed: false } v)
                v.OnUpdateSkillCD(skill);
            // Stands outside the condition and passes on the same argument array, unconverted, so
            // its listeners must cope with the raw values.
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_SKILL_UPDATE_CD, a);
        }),
        new(EventDef.EVENT_NET_ON_RELIVE, false, 1, NoView, null, OnRelive),
        new(EventDef.EVENT_NET_ON_BORN_ACTION, false, 1, 0, null, static (v, _) => v!.OnBornAction()),
        new(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, false, 0, NoView, null, static (_, _) => SnapViewsToGround()),
        ForceChange(EventDef.EVENT_NET_ON_PKMODECHANGED),
        ForceChange(EventDef.EVENT_NET_ON_PKPROTECTMODECHANGED),
        new(EventDef.EVENT_NET_ON_BORNSTATECHANGED, false, 1, 0, null, static (v, _) => OnHandleBornStateChanged(v!)),
        ForceChange(EventDef.EVENT_NET_MARRIAGE_WEDDING_PKMODEL_CHANGE),
        new(EventDef.EVENT_NET_SEND_RECORDLOG, false, 2, NoView, null, OnSendRecordLog),
        Int(EventDef.EVENT_NET_ON_SET_WITNESSCOMPLETE, static (v, t) => v.EntityWitnessType = t),
        new(EventDef.EVENT_NET_ON_BOSS_DEAD_DISAPPEAR_TIME_CHANGE, false, 1, 0, null, static (v, _) =>
        {
            // The plunder pet's own view shows the same dissolve once it is more than a monster view.
            if (v is ViewMonster m && v.classType is ClassType.Monster or ClassType.PlunderPet) m.OnBossDeadDisappearTimeChange();
        }),
        new(EventDef.EVENT_UI_ON_JOYSTIC_MOVE_END, false, 0, NoView, null, (_, _) => OnHandlePlayerMoveEnd()),
        new(EventDef.EVENT_UI_LOCK_HP, false, 2, 0, null, (v, a) =>
        {
            // The sense is inverted: a locked value of true hides the view's HUD, false shows it
            // again.
            if (BattleArgs.TryBool(a[1], out bool locked)) v!.SetHudShowState(!locked);
            else Unconverted(EventDef.EVENT_UI_LOCK_HP, 1, a[1]);
        }),
        ForceChange(EventDef.EVENT_WORLDAREA_CHANGE),
        new(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, false, 1, NoView, null, (_, a) =>
        {
            // A value that is no boolean leaves the current click setting in force.
            if (BattleArgs.TryBoxedBool(a[0], out bool on)) enableClickRaycast = on;
            else WarnUnconverted(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, $"argument 0 is {Describe(a[0])}, not a boolean");
        }),
        new(EventDef.EVENT_ENTERBECAUGHT, false, 1, 0, Monster, static (v, _) => ((ViewMonster)v!).OnCatchedEnter()),
        new(EventDef.EVENT_EXITBECAUGHT, false, 1, 0, Monster, static (v, _) => ((ViewMonster)v!).OnCatchedExit()),
        new(EventDef.EVENT_BREAK_CAPTURE, false, 2, NoView, null, OnBreakCapture),
        new(EventDef.EVENT_FIGHT_ONEXITFIGHTING, false, 0, NoView, null, static (_, _) =>
        {
            // The pattern also fails on a null PlayerView, so leaving a fight without a player
            // view does nothing.
            if (PlayerView is { PreSelectTargetIsOn: true } player) player.ClearAutoSelectTarget();
        }),
        new(EventDef.EVENT_PATHFIND_ENDPATHFIND, false, 0, NoView, null, (_, _) => OnHandlePlayerMoveEnd()),
        new(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, false, 1, 0, null, static (v, _) => OnHandleBornStateChanged(v!)),
        new(EventDef.EVENT_KBE_ONAPPLYCOLLECT, false, 3, 0, Avatar, (v, a) =>
        {
            // Both values must convert before the avatar is told; a bad second one stops the call
            // as well.
            if (!BattleArgs.TryInt(a[1], out int gatherable)) { Unconverted(EventDef.EVENT_KBE_ONAPPLYCOLLECT, 1, a[1]); return; }
            if (!BattleArgs.TryInt(a[2], out int life)) { Unconverted(EventDef.EVENT_KBE_ONAPPLYCOLLECT, 2, a[2]); return; }
            ((ViewAvatar)v!).OnApplyCollect(gatherable, life);
        }),
        new(EventDef.EVENT_KBE_ONCANCELCOLLECT, false, 1, 0, Avatar, static (v, _) => ((ViewAvatar)v!).OnCancelCollect()),
        new(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, false, 2, 0, Avatar, (v, a) =>
        {
            if (BattleArgs.TryInt(a[1], out int gatherable)) ((ViewAvatar)v!).OnCollectSucc(gatherable);
            else Unconverted(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, 1, a[1]);
        }),
        Gatherable(EventDef.EVENT_KBE_COLLECTIONENTERCOLLECT, static v => v.OnEnterCollect()),
        Gatherable(EventDef.EVENT_KBE_COLLECTIONEXITCOLLECT, static v => v.OnExitCollect()),
        Gatherable(EventDef.EVENT_KBE_COLLECTIONCANGATHERCHANGED, static v => v.OnCanGatherChanged()),
        new(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, false, 3, NoView, null, (_, a) => OnStartStream(a)),
        new(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, false, 1, NoView, null, (_, a) => OnStreamChunk(a)),
        new(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, false, 1, NoView, null, (_, a) => OnEndStream(a)),
        TeamMember(EventDef.EVENT_KBE_TEAM_MEMBERJOINTEAM),
        TeamMember(EventDef.EVENT_KBE_TEAM_MEMBERLEAVE),
        Float(EventDef.EVENT_COMMAND_CASTING_TRANSFER, static (v, f) => v.OnTeleportCasting(f)),
        new(EventDef.EVENT_DUEL_FLAG_VISIBLE_STATE_CHANGE, true, 1, 0, null, static (v, _) =>
        {
            // Views of other classes are ignored. The flag object is shown only for a value of
            // exactly 1; any other value hides it.
            if (v!.classType == ClassType.DuelFlag && v.m_entity is { } e) v.Object.Activate(e.duelFlagVisible == 1);
        }),
        new(EventDef.EVENT_NET_ON_SET_LINGSHOU_GBID, false, 2, 0, Avatar, (v, a) =>
        {
            // Read as an unsigned 64-bit value, unlike the id in the next row, which is a plain
            // int; narrowing it would cut off large values.
            if (BattleArgs.TryULong(a[1], out ulong gb)) ((ViewAvatar)v!).LingshouGbId = gb;
            else Unconverted(EventDef.EVENT_NET_ON_SET_LINGSHOU_GBID, 1, a[1]);
        }),
        new(EventDef.EVENT_NET_ON_SET_LINGSHOU_ID, false, 2, 0, Avatar, (v, a) =>
        {
            if (BattleArgs.TryInt(a[1], out int id)) ((ViewAvatar)v!).LingshouID = id;
            else Unconverted(EventDef.EVENT_NET_ON_SET_LINGSHOU_ID, 1, a[1]);
        }),
        ForceChange(EventDef.EVENT_GUILD_ONGETMYGUILDINFO),
        ForceChange(EventDef.EVENT_GUILD_ONEXITGUILD),
        new(EventDef.EVENT_TARGET_ONTARGETCHANGED, false, 1, 0, null, static (v, _) =>
        {
            // Only these two view kinds react to a change of target; for any other view the event
            // passes without effect or report.
            if (v is ViewMonster m) m.OnSelectedTargetIdChanged();
            else if (v is ViewNPC n) n.OnSelectedTargetIdChanged();
        }),
        new(EventDef.EVENT_FISHING_ONAPPLYFISHING, false, 3, 0, Avatar, (v, a) =>
        {
            if (!BattleArgs.TryUInt(a[1], out uint time)) { Unconverted(EventDef.EVENT_FISHING_ONAPPLYFISHING, 1, a[1]); return; }
            if (!BattleArgs.TryVector(a[2], out var point)) { Unconverted(EventDef.EVENT_FISHING_ONAPPLYFISHING, 2, a[2]); return; }
            ((ViewAvatar)v!).OnApplyFishing(time, point);
        }),
        new(EventDef.EVENT_FISHING_ONFINISHFISHING, false, 2, 0, Avatar, (v, a) =>
        {
            // Accepts the values of a byte, but only 1 passes true: 0 and 2 to 255 all pass false,
            // while -1 or 256 is reported and the avatar is not called.
            if (BattleArgs.TryInt(a[1], out int r) && r is >= 0 and <= byte.MaxValue) ((ViewAvatar)v!).OnFishingDone(r == 1);
            else Unconverted(EventDef.EVENT_FISHING_ONFINISHFISHING, 1, a[1]);
        }),
        ForceChange(EventDef.EVENT_RAID_ONLEAVERAID),
        new(EventDef.EVENT_ON_FLYUP, false, 0, NoView, null, (_, _) => OnHandlePlayerMoveEnd()),
        new(EventDef.EVENT_ON_FLYDOWN, false, 0, NoView, null, (_, _) => OnHandlePlayerMoveEnd()),
        new(EventDef.EVENT_FISHABLE_CHANGE, false, 1, NoView, null, (none, a) =>
        {
            if (!BattleArgs.TryBoxedBool(a[0], out bool fishable)) { Unconverted(EventDef.EVENT_FISHABLE_CHANGE, 0, a[0]); return; }
            // Without a player view the event ends here: nothing is remembered for later and the
            // interface event is not sent.
            if (PlayerView is not { } player) return;
            // Set before the event is sent, so a listener that reads the flag sees the new value.
            player.m_isInFishingArea = fishable;
            // The result is discarded; the property is read only for what its getter does, so this
            // is not a dead statement to be tidied away.
            if (fishable) _ = player.FishAgent;
            // Sent on leaving the area as well as on entering it, and without arguments, so a
            // listener has to read the player's flag to tell the two apart.
            EventMgr.Instance.SendEvent(EventDef.EVENT_FISHING_ENTERFISHINGAREA, []);
        }),
        new(EventDef.EVENT_NPCGUIDE_NPC_EXIT_WAIT_TALK, false, 1, 0, null, (v, _) => OnHandleExitWaitTalk(v!)),
        new(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE, false, 2, 1, null, (v, a) =>
        {
            // The view comes from argument 1 here, because argument 0 holds the old transformation
            // id that the view is given.
            if (BattleArgs.TryUInt(a[0], out uint old)) v!.OnHandleTransformIdChanged(old, false);
            else Unconverted(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE, 0, a[0]);
        }),
        new(EventDef.EVENT_ON_TRANSFORM_APPEARANCE_ID_CHANGED, false, 1, 0, null, static (v, _) =>
        {
            if (v is ViewNPCBase npc) npc.RefreshAppearance();
        }),
        new(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, false, 1, NoView, null, (_, a) =>
        {
            if (!BattleArgs.TryBool(a[0], out bool frozen)) { WarnUnconverted(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, $"argument 0 is {Describe(a[0])}, not a boolean"); return; }
            // With no post-process manager the change is dropped, not stored for one that appears
            // later.
            if (Nimbrel.PostProcess.PostProcessManager.Instance is not { } post) return;
            post.CachedDunTimeFreezeFlag = frozen;
            post.IsInDunTimeFreeze = frozen;
        }),
    ];

    // A record the scripts log for the server once the player is in: the log id arrives as decimal text.
    private void OnSendRecordLog(ViewEntity? _, object[] args)
    {
        // Only digits with an optional leading sign pass: "-7" is accepted, while " 12", "1,000"
        // and "12.0" are refused. A null argument becomes null text, which fails to parse and is
        // reported as well.
        if (!int.TryParse(args[0]?.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int logId))
        {
            WarnUnconverted(EventDef.EVENT_NET_SEND_RECORDLOG, "the log id is no decimal integer");
            return;
        }
        // Until the player's script avatar exists the record is discarded without a warning; there
        // is no queue.
        if (ViewEntityManager.Instance?.PlayerEntity?.luaAvatar is not { } lua) return;
        // A null second argument is sent as empty text, so the script method gets a string in
        // every case.
        lua.clientLogAfterLogin(logId, args[1]?.ToString() ?? "");
    }

    /// <summary>
    /// Converts a vector and logs the failure in one step. The message names argument 1, so it
    /// suits only rows whose vector stands there; the teleport and fishing rows have theirs at
    /// index 2 and call TryVector directly.
    /// </summary>
    private bool Vector(EventDef id, object? value, out System.Numerics.Vector3 v)
    {
        if (BattleArgs.TryVector(value, out v)) return true;
        WarnUnconverted(id, $"argument 1 is {Describe(value)}, not a vector");
        return false;
    }

    // Every entity is reported in sight, also one that gets no view now; views are made only where the scene shows
    // the world (not outside a scene, nor on the login and role screens), and a limited entity waits for its lift.
    private void OnEnterWorld(ViewEntity? _, object[] args)
    {
        if (args[0] is not EntityCommon entity) { WarnUnconverted(EventDef.EVENT_NET_ON_ENTER_WORLD, $"argument 0 is {Describe(args[0])}, not an entity"); return; }
        var limits = LimitLoadManager.Instance;
        // Must stay ahead of the scene checks below: the returns that follow would otherwise keep
        // an entity from being reported in sight.
        limits?.EntityInSight(entity);
        var scene = GameSceneManager.Singleton();
        if (scene == null || !scene.ReadyForCreateViewEntity) return;
        var type = scene.GetCurSceneType();
        // "and" binds tighter than "or", so this reads as not in a scene, or anything from login
        // to role creation. The range goes by the numeric values of the enum, so a new scene type
        // placed between those two is shut out too.
        if (type is GameSceneType.ST_Not_In_Scene or >= GameSceneType.ST_In_Login and <= GameSceneType.ST_In_CreateRole) return;
        // Applies to the player as much as to others, since it comes before the isPlayer test.
        // Without a limit manager no entity is held back.
        if (limits != null && limits.IsEntityLimited(entity)) { limits.AddLimitedEntity(entity); return; }
        // Another entity's view is built in the next frame, from the fields that follow its entry.
        if (entity.isPlayer()) ViewEntityManager.Instance?.CreateViewEntity(type, entity);
        else ViewEntityManager.Instance?.CreateViewEntity(type, entity, scene.GetEntityTransformRoot());
    }

    private void OnLeaveWorld(ViewEntity? _, object[] args)
    {
        if (args[0] is not EntityCommon entity) { WarnUnconverted(EventDef.EVENT_NET_ON_LEAVE_WORLD, $"argument 0 is {Describe(args[0])}, not an entity"); return; }
        // Runs without the scene checks made on entry, so an entity that never got a view is still
        // taken out of sight.
        LimitLoadManager.Instance?.EntityOutSight(entity.id);
        ViewEntityManager.Instance?.RemoveViewEntityByLeaveWorld(entity);
    }

    // After a load the ground under the views may have changed: each view that keeps to the ground is put on the
    // topmost ground of its column.
    private static void SnapViewsToGround()
    {
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return;
        foreach (var view in views.Values)
        {
            // A view is moved only if it exists, obeys gravity and also moves on the ground;
            // failing any one of these leaves its height alone.
            if (view == null || view.IsDestroyed || view.IgnoreGravity || !view.MoveOnGround) continue;
            // Where no ground is found in the column, the view keeps its position.
            if (NavUtility.GetTopestGroundPos(view.Transform.Position, out var ground, 5000)) view.Transform.Position = ground;
        }
    }
}
