/*
 * Writes the source of the partial class ConfigDataMP: a nullable static slot for each table,
 * sheet and class entry, with the members that load through it. Entries of other kinds are
 * filtered out first. The same filtered list drives the emitted ClearSlots, so each declared slot
 * is also cleared.
 */
namespace ConfigGen;

/// <summary>Emits the access point's table slots, properties, lookups and key tests.</summary>
public static class AccessPoint
{
    public static string Emit(List<SchemaEntry> entries)
    {
        var c = new Code().Line().Line("namespace Game.Config;").Line();
        c.Open("public static partial class ConfigDataMP");
        var tables = entries.Where(e => e.Kind is EntryKind.Table or EntryKind.Sheet or EntryKind.Class).ToList();
        foreach (var e in tables)
        {
            switch (e.Kind)
            {
                case EntryKind.Table:
                {
                    // A table named Item gets the slot m_Items, the property Items and the lookup
                    // GetItem, but loads from "Item.txt" without the plural.
                    string table = e.Name + "s";
                    string key = e.KeyType == "string" ? "string?" : e.KeyType!;
                    c.Line($"private static global::Game.Config.{table}? m_{table};");
                    c.Line($"public static global::Game.Config.{table}? {table} => LoadTable(ref m_{table}, \"{e.Name}.txt\");");
                    c.Line($"public static (global::Game.Config.{e.Name} record, bool found) Get{e.Name}({key} id) => RequireTable({table}, \"{e.Name}\").Get{e.Name}(id);");
                    // A Dictionary throws on a null key, so the string form tests the id first and
                    // answers false. RequireTable still runs before that test, even for a null id.
                    if (e.KeyType == "string")
                        c.Line($"public static bool {e.Name}ContainsKey(string? id) => RequireTable({table}, \"{e.Name}\").m_items is var items && id != null && items.ContainsKey(id);");
                    else
                        c.Line($"public static bool {e.Name}ContainsKey({key} id) => RequireTable({table}, \"{e.Name}\").m_items.ContainsKey(id);");
                    break;
                }
                case EntryKind.Sheet:
                    c.Line($"private static global::Game.Config.{e.Name}? m_{e.Name};");
                    c.Line($"public static global::Game.Config.{e.Name}? Get{e.Name}() => LoadTable(ref m_{e.Name}, \"{e.Name}.txt\");");
                    break;
                // This getter's return type is not nullable, unlike the sheet's, whose callers
                // must expect null.
                case EntryKind.Class:
                    c.Line($"private static global::Game.Config.{e.Name}? m_{e.Name};");
                    c.Line($"public static global::Game.Config.{e.Name} Get{e.Name}() => LoadOwnShape(ref m_{e.Name}, \"{e.Name}.txt\");");
                    break;
            }
            c.Line();
        }
        c.Open("private static void ClearSlots()");
        foreach (var e in tables)
        {
            // The name must match the field declared in the loop above: only tables carry the
            // plural s.
            string slot = e.Kind == EntryKind.Table ? "m_" + e.Name + "s" : "m_" + e.Name;
            c.Line($"Volatile.Write(ref {slot}, null);");
        }
        c.Close();
        c.Close();
        return c.ToString();
    }
}
