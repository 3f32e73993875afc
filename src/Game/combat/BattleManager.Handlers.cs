/*
 * Builds dispatcher rows that share a shape and holds the longer event handlers. The row factories
 * pair an event id with a lambda that converts the boxed arguments through BattleArgs and then
 * calls the view. The handlers do the same by hand: the first argument that does not convert is
 * reported through Unconverted and the event is dropped before anything is changed. Rows with view
 * argument 0 use the view without a null check, so they rely on the dispatcher to supply it;
 * NoView rows look up what they need themselves.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Combat;

// Row shapes shared by many events, and the handlers longer than a line.
public sealed partial class BattleManager
{

    /// <summary>
    /// A destroyed player view reads as null, so callers need just the one null test.
    /// </summary>
    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { IsDestroyed: false } p ? p : null;

    /// <summary>The client-only patrol NPC of an id: the patrol NPC manager's view, when one lives.</summary>
    public static Func<int, ViewNPCBase?> PatrolNpcById { get; set; } = static id =>
        ClientPatrolNPCManager.Instance is { } m && EngineObject.IsAlive(m) && m.m_entities.TryGetValue(id, out var v) && !v.IsDestroyed
            ? v as ViewNPCBase
            : null;

    /// <summary>
    /// An early row: argument 0 names the view and argument 1 is the value. The least count of 2 is
    /// what makes reading a[1] valid; Float and SkillId have the same shape.
    /// </summary>
    private BattleEventRow Int(EventDef id, Action<ViewEntity, int> set) => new(id, false, 2, 0, null, (v, a) =>
    {
        if (BattleArgs.TryInt(a[1], out int value)) set(v!, value);
        else Unconverted(id, 1, a[1]);
    });

    private BattleEventRow Float(EventDef id, Action<ViewEntity, float> set) => new(id, false, 2, 0, null, (v, a) =>
    {
        if (BattleArgs.TryFloat(a[1], out float value)) set(v!, value);
        else Unconverted(id, 1, a[1]);
    });

    private BattleEventRow SkillId(EventDef id, Action<ViewEntity, uint> call) => new(id, false, 2, 0, null, (v, a) =>
    {
        if (BattleArgs.TryUInt(a[1], out uint skill)) call(v!, skill);
        else Unconverted(id, 1, a[1]);
    });

    /// <summary>
    /// Names no view argument because the handler must also run for an id without a live view. The
    /// id is passed on so that a warning names the right event.
    /// </summary>
    private BattleEventRow ForceChange(EventDef id) => new(id, true, 1, NoView, null, (_, a) => OnHandleForceChange(id, a));

    /// <summary>
    /// Views of another class are passed over without a warning.
    /// </summary>
    private BattleEventRow Gatherable(EventDef id, Action<ViewEntity> call) =>
        new(id, false, 1, 0, null, (v, _) => { if (v!.classType == ClassType.Collection) call(v); });

    /// <summary>
    /// Argument 0 is a 64-bit gbId, not an entity id, so the row finds the avatar itself; a member
    /// without a live view is skipped.
    /// </summary>
    private BattleEventRow TeamMember(EventDef id) => new(id, true, 1, NoView, null, (_, a) =>
    {
        if (!BattleArgs.TryULong(a[0], out ulong gbId)) { Unconverted(id, 0, a[0]); return; }
        if (ViewEntityManager.Instance?.GetAvatarByGbId(gbId)?.view is ViewEntity { IsDestroyed: false } v) v.SetVisibility();
    });

    private void Unconverted(EventDef id, int arg, object? value) =>
        WarnUnconverted(id, $"argument {arg} is {Describe(value)}, which does not convert");

    private void OnSetName(ViewEntity? _, object[] args)
    {
        if (!BattleArgs.TryInt(args[0], out int id)) { Unconverted(EventDef.EVENT_NET_ON_SET_NAME, 0, args[0]); return; }
        if (!BattleArgs.TryText(args[1], out var name)) { Unconverted(EventDef.EVENT_NET_ON_SET_NAME, 1, args[1]); return; }
        // A client-only patrol NPC carries a server id the view manager does not know.
        var view = ViewEntityManager.Instance?.GetViewEntityByID(id) ?? PatrolNpcById(id);
        // The patrol lookup is asked only when the view manager gives null. An id neither of them
        // knows is dropped without a warning.
        if (view == null || view.IsDestroyed) return;
        view.m_name = name;
    }

    // The ring stays on a dead enemy for one second; a target picked in that second stays.
    private void OnDead(ViewEntity view)
    {
        // Only the death of the player's present target starts the delayed clearing; the view's
        // own OnDead below runs at once in either case.
        if (PlayerView is { } player && ReferenceEquals(player.m_releaseTarget, view))
            GlobalRoutineHost.StartRoutine(ClearDeadTargetLater(player, view, m_waitOneSeconds));
        view.OnDead(view.m_id);
    }

    private static IEnumerator ClearDeadTargetLater(ViewAvatar player, ViewEntity dead, WaitInstruction wait)
    {
        yield return wait;
        // Both conditions are tested after the wait, since the player's view may be gone by then
        // or its target changed.
        if (!player.IsDestroyed && ReferenceEquals(player.m_releaseTarget, dead)) player.ClearReleaseTarget();
    }

    private static readonly HashSet<uint> s_unknownSkills = new();

    /// <summary>A skill id no row knows is warned once per id and plays nothing.</summary>
    internal static bool KnownSkill(uint skillId, EventDef where)
    {
        if (ClientSkill.Record(skillId) != null) return true;
        // Add gives false for an id already in the set. The first event with an unknown skill
        // logs, later ones return here quietly, and both answer false, on which the skill handlers
        // drop the event.
        lock (s_unknownSkills)
            if (!s_unknownSkills.Add(skillId)) return false;
        Log.Warning($"combat: skill {skillId} of event {(int)where} has no skill row; nothing plays");
        return false;
    }

    /// <summary>
    /// Reads up to a[7], so its row must demand at least eight arguments: 1 skill, 2 target, 3
    /// parameters, 4 target ids, 5 index, 6 success, 7 use count.
    /// </summary>
    private void OnUseSkill(ViewEntity? view, object[] a)
    {
        const EventDef id = EventDef.EVENT_NET_ON_USE_SKILL;
        if (!BattleArgs.TryUInt(a[1], out uint skill)) { Unconverted(id, 1, a[1]); return; }
        if (!BattleArgs.TryInt(a[2], out int target)) { Unconverted(id, 2, a[2]); return; }
        if (!BattleArgs.TryFloatList(a[3], out var param)) { Unconverted(id, 3, a[3]); return; }
        if (!BattleArgs.TryIntList(a[4], out var targets)) { Unconverted(id, 4, a[4]); return; }
        if (!BattleArgs.TryInt(a[5], out int index)) { Unconverted(id, 5, a[5]); return; }
        // Stricter than the number readers: a 1 or the text "true" is refused here, though TryBool
        // would take both.
        if (!BattleArgs.TryBoxedBool(a[6], out bool success)) { Unconverted(id, 6, a[6]); return; }
        if (!BattleArgs.TryInt(a[7], out int useCount)) { Unconverted(id, 7, a[7]); return; }
        if (!KnownSkill(skill, id)) return;
        view!.OnUseSkill(skill, target, param, targets, index, success, useCount);
    }

    /// <summary>
    /// The first four values are read as in OnUseSkill; the highest index is 4, so the row must
    /// demand five arguments.
    /// </summary>
    private void OnUseCasting(ViewEntity? view, object[] a)
    {
        const EventDef id = EventDef.EVENT_NET_ON_USE_CASTING;
        if (!BattleArgs.TryUInt(a[1], out uint skill)) { Unconverted(id, 1, a[1]); return; }
        if (!BattleArgs.TryInt(a[2], out int target)) { Unconverted(id, 2, a[2]); return; }
        if (!BattleArgs.TryFloatList(a[3], out var param)) { Unconverted(id, 3, a[3]); return; }
        if (!BattleArgs.TryIntList(a[4], out var targets)) { Unconverted(id, 4, a[4]); return; }
        if (!KnownSkill(skill, id)) return;
        view!.OnStartCasting(skill, target, param, targets);
    }

    // Only the player's own relive; its die state sends it when it ends.
    private void OnRelive(ViewEntity? _, object[] a)
    {
        if (!BattleArgs.TryInt(a[0], out int id)) { Unconverted(EventDef.EVENT_NET_ON_RELIVE, 0, a[0]); return; }
        if (PlayerView is not { } player || player.m_id != id) return;
        player.OnRelive();
        // Runs after OnRelive, and only for a non-zero followCaptain; a missing entity counts as
        // 0.
        if ((player.m_entity?.followCaptain ?? 0) != 0) player.ApplyFollowTeamCaptain();
        DataUserInfoManager.Instance.RaidLeftReliveTimes = -1;
    }

    /// <summary>
    /// Other view classes have no reaction here and are passed over.
    /// </summary>
    private static void OnHandleBornStateChanged(ViewEntity v)
    {
        if (v is ViewMonster m) m.OnBornStateChanged();
        else if (v is ViewNPC n) n.OnBornStateChanged();
    }

    private void OnBreakCapture(ViewEntity? _, object[] a)
    {
        if (!BattleArgs.TryInt(a[0], out int capturer)) { Unconverted(EventDef.EVENT_BREAK_CAPTURE, 0, a[0]); return; }
        if (!BattleArgs.TryInt(a[1], out int captured)) { Unconverted(EventDef.EVENT_BREAK_CAPTURE, 1, a[1]); return; }
        var views = ViewEntityManager.Instance;
        // Each side is handled on its own, so the captured view is released even when the capturer
        // has already gone, and the other way round.
        if (views?.GetViewEntityByID(captured) is { IsDestroyed: false } prey) prey.BreakCapture();
        if (views?.GetViewEntityByID(capturer) is { IsDestroyed: false } hunter && hunter.m_characterAI?.m_catchState is { } catching)
            catching.m_isCatchEnd = true;
    }

    // The player's ring takes the new colour; the current NPC is dropped once it turns hostile.
    private void OnHandleForceChange(EventDef id, object[] a)
    {
        if (!BattleArgs.TryInt(a[0], out int entityId)) { Unconverted(id, 0, a[0]); return; }
        // Comes before the view lookup, so the player's view hears of the change even when the
        // entity has no live view.
        PlayerView?.UpdateSelectEffect(entityId);
        if (ViewEntityManager.Instance?.GetViewEntityByID(entityId) is { IsDestroyed: false } v && ReferenceEquals(v, curNpc)
            && v.m_entity?.force == MonsterForce)
            OnSelectNpc(curNpc, false, false);
    }

    private const int MonsterForce = (int)ForceType.Monster;

    /// <summary>Aura records from a script table of {aureoleId, level} records, or a list of them.</summary>
    private static List<CLIENT_AUREOLE_VAL>? AuraList(object? value)
    {
        var list = new List<CLIENT_AUREOLE_VAL>();
        switch (value)
        {
            case null: return list;
            // The records go into a new list, so the result does not share the event's own list
            // object.
            case IEnumerable<CLIENT_AUREOLE_VAL> records: list.AddRange(records); return list;
            case Ravel.LuaTable t:
                try
                {
                    // A bad record does not stop the walk; it clears ok, and the whole list is
                    // then refused. Three records of which the second has no level give null, not
                    // a list of two. An exception from the table ends the same way.
                    bool ok = true;
                    t.ForEach<object, object>((_, item) =>
                    {
                        if (item is Ravel.LuaTable r && BattleArgs.TryInt(r.Get<object>("aureoleId"), out int aura) && BattleArgs.TryUInt(r.Get<object>("level"), out uint level))
                            list.Add(new CLIENT_AUREOLE_VAL { aureoleId = aura, level = level });
                        else ok = false;
                    });
                    return ok ? list : null;
                }
                catch (Exception) { return null; }
            default: return null;
        }
    }
}
