using Game.Config;

namespace Game.Entity;

// Stands in for the avatar subsystem's state-conflict table: it loads the three conflict tables and keeps the rows
// by event id and state; the barrier, overlap and break lists are that subsystem's to build.
public static class ConflictTable
{
    private static volatile Dictionary<uint, Dictionary<string, string>>? s_conflicts;
    private static volatile Dictionary<uint, conflict_priority>? s_priority;

    public static int ConflictCount => s_conflicts?.Count ?? 0;
    public static int PriorityCount => s_priority?.Count ?? 0;

    /// <summary>From "conflict_conflict" and "conflict_status"; a status table that cannot be loaded throws.</summary>
    public static void InitConflictTable()
    {
        var conflicts = ConfigDataMP.Getconflict_conflict();
        if (ConfigDataMP.conflict_statuss == null)
            throw new InvalidDataException("config table conflict_status is missing or unreadable");
        s_conflicts = new Dictionary<uint, Dictionary<string, string>>(conflicts.conflict_conflict_strings);
    }

    /// <summary>From "conflict_priority"; a table that cannot be loaded throws.</summary>
    public static void InitConflictPriorityTable()
    {
        var table = ConfigDataMP.conflict_prioritys
            ?? throw new InvalidDataException("config table conflict_priority is missing or unreadable");
        s_priority = new Dictionary<uint, conflict_priority>(table.m_items);
    }
}
