using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>
/// Answers whether a state set lets an action (a conflict event) start, and whether a state set holds a state of
/// higher priority. Built once at start-up on the data managers' worker; the queries run on the main thread.
/// </summary>
public static class ConflictTable
{
    /// <summary>Relation values of a state to an event.</summary>
    public const uint Barrier = 0, Overlap = 1, Break = 2, SilentBarrier = 3;

    // Everything the event queries read, built on the worker and handed over in one volatile write so the main
    // thread sees either nothing or the whole table.
    private sealed class Tables
    {
        public readonly Dictionary<int, List<int>> barrier = new();
        public readonly Dictionary<int, List<int>> overlap = new();
        public readonly Dictionary<int, List<int>> breaks = new();
        public readonly Dictionary<int, Dictionary<string, uint>> relations = new();
        public readonly Dictionary<int, string> eventNames = new();
        public readonly Dictionary<int, int> eventOwner = new();
        public readonly Dictionary<int, conflict_status> status = new();
    }

    private static volatile Tables? s_tables;
    private static volatile Dictionary<int, int> s_priority = new();

    public static float m_lastMoveTipsTime;
    public static float m_moveTipsCD = 1.0f;

    public static int ConflictCount => s_tables?.relations.Count ?? 0;
    public static int PriorityCount => s_priority.Count;

    public static IReadOnlyDictionary<int, List<int>> m_barrier => s_tables?.barrier ?? s_emptyLists;
    public static IReadOnlyDictionary<int, List<int>> m_overlap => s_tables?.overlap ?? s_emptyLists;
    public static IReadOnlyDictionary<int, List<int>> m_break => s_tables?.breaks ?? s_emptyLists;
    public static IReadOnlyDictionary<int, int> m_priority => s_priority;

    private static readonly Dictionary<int, List<int>> s_emptyLists = new();

    /// <summary>From "conflict_conflict" and "conflict_status"; a table that cannot be loaded throws.</summary>
    public static void InitConflictTable()
    {
        var conflicts = ConfigDataMP.Getconflict_conflict();
        var statuses = ConfigDataMP.conflict_statuss
            ?? throw new InvalidDataException("config table conflict_status is missing or unreadable");
        var t = new Tables();
        foreach (var (id, row) in statuses.m_items)
        {
            t.status[id] = row;
            t.eventOwner.TryAdd(row.m_event, id);
        }
        foreach (var (key, texts) in conflicts.conflict_conflict_strings)
            if (texts.TryGetValue("eventName", out var name)) t.eventNames[(int)key] = name;
        foreach (var (key, cells) in conflicts.conflict_conflict_uints)
        {
            int e = (int)key;
            List<int> barrier = new(), overlap = new(), breaks = new();
            foreach (var id in statuses.m_items.Keys)
            {
                // A state without a cell has no relation: the table writer leaves empty cells out of the map.
                if (!cells.TryGetValue(id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var r)) continue;
                (r switch { Overlap => overlap, Break => breaks, _ => barrier }).Add(id);
            }
            t.relations[e] = cells;
            t.barrier[e] = barrier;
            t.overlap[e] = overlap;
            t.breaks[e] = breaks;
        }
        s_tables = t;
    }

    /// <summary>
    /// From "conflict_priority", riding and flying left out. A row that cannot be read is logged as an error and
    /// ends the filling with the entries before it; the map is published once, when filled.
    /// </summary>
    public static void InitConflictPriorityTable()
    {
        var table = ConfigDataMP.conflict_prioritys
            ?? throw new InvalidDataException("config table conflict_priority is missing or unreadable");
        var priority = new Dictionary<int, int>();
        try
        {
            foreach (var (id, row) in table.m_items)
            {
                if (id is (uint)CHARACTER_STATE.CS_RIDING or (uint)CHARACTER_STATE.CS_FLY) continue;
                priority[checked((int)id)] = checked((int)row.m_priority);
            }
        }
        catch (Exception ex) when (ex is OverflowException or NullReferenceException or InvalidCastException)
        {
            Log.Error($"conflict table: the priority table stops at a bad row: {ex.Message}");
        }
        s_priority = priority;
    }

    /// <summary>True when a state of the set blocks the event; may show the event's conflict message.</summary>
    public static bool IsEventConflict(StateData curFullStatus, int newEventId, bool needTips)
    {
        var t = s_tables;
        if (t == null) return false;
        int owner = t.eventOwner.TryGetValue(newEventId, out var o) ? o : -1;
        if (!t.barrier.TryGetValue(newEventId, out var list) || list.Count == 0) return false;
        int s = -1;
        foreach (var state in list)
            if (curFullStatus.HasState(state)) { s = state; break; }
        if (s < 0) return false;

        var cells = t.relations[newEventId];
        if (!cells.TryGetValue(s.ToString(System.Globalization.CultureInfo.InvariantCulture), out var r) || !needTips
            || r is Overlap or Break or SilentBarrier)
            return true;

        if (s == (int)CHARACTER_STATE.CS_SKILL)
        {
            if (owner == (int)CHARACTER_STATE.CS_MOVE || newEventId == GlobalConst.ClientTryMove) return true;
        }
        else if (owner == (int)CHARACTER_STATE.CS_MOVE)
        {
            float now = (float)GameTime.RealSinceStartup;
            if (now - m_lastMoveTipsTime <= m_moveTipsCD) return true;
            m_lastMoveTipsTime = now;
        }

        if (r != Barrier)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [r.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        else
        {
            uint common = ConfigDataMP.Getconst_const()?.GetuintVal("conflict_common_msgID") ?? 0;
            string statusName = t.status.TryGetValue(s, out var row) ? row.m_statusName ?? "" : "";
            string eventName = t.eventNames.TryGetValue(newEventId, out var n) ? n : "";
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [common, statusName, eventName]);
        }
        return true;
    }

    /// <summary>
    /// Whether entering a state (for a skill) conflicts. A skill id without a skill row answers "no conflict" at
    /// once: plain state messages carry skill 0, and their callers ask the conflict events they care about first.
    /// </summary>
    public static bool IsStatusConflict(StateData curFullStatus, CHARACTER_STATE newStatus, bool needTips, uint skillid)
    {
        if (!TryGetSkill(skillid, out var skill)) return false;
        if (skill.m_skillEvent != 0) return IsEventConflict(curFullStatus, (int)skill.m_skillEvent, true);
        if (s_tables?.status.TryGetValue((int)newStatus, out var row) == true) return IsEventConflict(curFullStatus, row!.m_event, needTips);
        return true;
    }

    public static bool IsStatusConflict(StateData curFullStatus, CharacterFullState newStatus, bool needTips, uint skillid)
    {
        if (TryGetSkill(skillid, out var skill))
        {
            if (skill.m_priority > 0) return IsEventConflict(curFullStatus, GlobalConst.ClientTryUsePriorSkill, true);
            if (skill.m_skillEvent != 0) return IsEventConflict(curFullStatus, (int)skill.m_skillEvent, true);
        }
        if (s_tables?.status.TryGetValue((int)newStatus, out var row) == true) return IsEventConflict(curFullStatus, row!.m_event, needTips);
        return false;
    }

    /// <summary>True when the set holds a state, not among the exceptions, of strictly higher priority (smaller number).</summary>
    public static bool HasHigherPriorityState(StateData curFullStatus, CHARACTER_STATE state, CHARACTER_STATE[]? exceptionStates)
    {
        var priority = s_priority;
        if (!priority.TryGetValue((int)state, out var own)) return false;
        foreach (var (s, p) in priority)
            if (curFullStatus.HasState(s) && p < own && (exceptionStates == null || Array.IndexOf(exceptionStates, (CHARACTER_STATE)s) < 0))
                return true;
        return false;
    }

    /// <summary>The conflict event that entering the state raises, or 0 when the state has no row.</summary>
    public static int GetStateEvent(CHARACTER_STATE state) =>
        s_tables?.status.TryGetValue((int)state, out var row) == true ? row!.m_event : 0;

    private static bool TryGetSkill(uint id, out skill_skill skill)
    {
        skill = null!;
        if (ConfigDataMP.skill_skills?.m_items.TryGetValue(id, out var row) != true) return false;
        skill = row!;
        return true;
    }

    internal static void ResetForTests()
    {
        s_tables = null;
        s_priority = new();
        m_lastMoveTipsTime = 0;
    }
}
