/*
 * Builds the C# text of the data classes, with one method for each shape: row, keyed table,
 * settings sheet, name constants and plain class or struct. Each method takes one schema entry and
 * returns a whole source text, gathered in a Code object whose Open and Close calls must pair up.
 * Type spellings come from Cs, which Formatters also uses, so the members and the values read into
 * them agree.
 */
namespace ConfigGen;

/// <summary>Emits the record, keyed-table, settings-sheet and plain data classes.</summary>
public static class Classes
{
    /// <summary>
    /// A model without entries knows no structs, so Cs.Member gives every class-typed member a
    /// question mark.
    /// </summary>
    private static readonly Model NoStructs = new([]);

    public static string Record(SchemaEntry e)
    {
        var c = new Code().Line().Line("namespace Game.Config;").Line();
        c.Line($"/// <summary>One row of \"{e.Name}.txt\"; read-only once its reader has built it.</summary>");
        c.Open($"public sealed partial class {e.Name}");
        foreach (var m in e.Members) c.Line($"public {Cs.Member(m.Type, NoStructs)} {m.Name} {{ get; init; }}");
        c.Close();
        return c.ToString();
    }

    public static string Table(SchemaEntry e)
    {
        // The key type serves directly as a TypeRef kind, so it must be a built-in word such as
        // int or string. Anything else would reach the last arm of Cs.Inner, which needs a Name
        // that is not given here.
        string key = Cs.Inner(new TypeRef(e.KeyType!));
        string rec = e.Name;
        var c = new Code().Line().Line("namespace Game.Config;").Line();
        c.Line($"/// <summary>The rows of \"{e.Name}.txt\" by key, in file order.</summary>");
        c.Open($"public sealed partial class {e.Name}s");
        c.Line("// Made once with the class and handed out by every miss; its members cannot be set after construction.");
        c.Line($"private static readonly {rec} m_empty = new();");
        c.Line();
        c.Line($"public Dictionary<{key}, {rec}> m_items {{ get; init; }} = new();");
        c.Line();
        c.Line($"public static {rec} Empty => m_empty;");
        c.Line();
        c.Line("/// <summary>The stored row and true, or the shared empty row and false.</summary>");
        // TryGetValue throws on a null key. With the guard in front, a null string key counts as a
        // miss and yields the shared empty row and false.
        string guard = e.KeyType == "string" ? "key != null && " : "";
        string param = e.KeyType == "string" ? "string? key" : $"{key} key";
        c.Line($"public ({rec} record, bool found) Get{rec}({param}) =>");
        c.Line($"    {guard}m_items.TryGetValue(key, out var record) ? (record, true) : (m_empty, false);");
        c.Close();
        return c.ToString();
    }

    public static string Sheet(SchemaEntry e)
    {
        var c = new Code().Line().Line("namespace Game.Config;").Line();
        c.Line($"/// <summary>The named values of \"{e.Name}.txt\", one map per value type, with the key names the client knows.</summary>");
        c.Open($"public sealed partial class {e.Name}");
        // The kind prefixes the constant's name, so one key can appear under two kinds: kind
        // "ints" and key "Speed" give ints_Speed.
        foreach (var k in e.Constants)
            c.Line($"public const string {k.Kind}_{k.Key} = \"{k.Value}\";");
        if (e.Constants.Count > 0) c.Line();
        // In a sheet named Settings, the "_ints" row becomes a Dictionary<string, int> called
        // Settings_ints. Model builds the formatter's member names the same way, and the two must
        // stay equal.
        foreach (var m in Model.SheetMaps)
            c.Line($"public Dictionary<string, {Cs.Inner(TypeRef.Parse(m.Type))}> {e.Name}{m.Suffix} {{ get; init; }} = new();");
        c.Line();
        foreach (var m in Model.SheetMaps)
        {
            var t = TypeRef.Parse(m.Type);
            string ret = Cs.Member(t, NoStructs);
            // A null or unknown id gives the default from SheetMaps, such as 0 for ints and null
            // for strings.
            c.Line($"public {ret} {m.Getter}(string? id) => id != null && {e.Name}{m.Suffix}.TryGetValue(id, out var value) ? value : {m.Default};");
        }
        c.Close();
        return c.ToString();
    }

    /// <summary>Named text constants: the source tables ("creep.base") and their columns, each under its own name.</summary>
    public static string Names(SchemaEntry e)
    {
        var c = new Code().Line().Line("namespace Game.Config;").Line();
        c.Line("/// <summary>The names of source tables and of their columns, as the table files' authors write them.</summary>");
        c.Open($"public static class {e.Name}");
        // Tables come first, then columns; a constant of any other kind is not emitted.
        foreach (var k in e.Constants.Where(k => k.Kind == "table"))
            c.Line($"public const string {k.Key} = \"{k.Value}\";");
        c.Line();
        foreach (var k in e.Constants.Where(k => k.Kind == "column"))
            c.Line($"public const string {k.Key} = \"{k.Value}\";");
        c.Close();
        return c.ToString();
    }

    /// <summary>A plain class (or struct) with one member per schema member; collections marked empty start empty.</summary>
    public static string Plain(SchemaEntry e, string ns, bool properties, bool isBase = false)
    {
        var structs = new Model([]);
        var c = new Code().Line().Line($"namespace {ns};").Line();
        c.Line(properties
            ? $"/// <summary>The content of \"{e.Name}.txt\"; read-only once its reader has built it.</summary>"
            : $"/// <summary>A record of the program's own data files, in file order of its members.</summary>");
        // A base class loses "sealed" so that others can derive from it. For a struct, both isBase
        // and Base are ignored.
        c.Open(e.IsStruct ? $"public partial struct {e.Name}"
            : $"public {(isBase ? "" : "sealed ")}partial class {e.Name}{(e.Base != null ? " : " + e.Base : "")}");
        foreach (var m in e.Members)
        {
            string type = Cs.Member(m.Type, structs);
            // A collection that starts as new() needs no null marker, so List<int>? becomes
            // List<int>.
            if (m.Empty) type = type.TrimEnd('?');
            // Serves the property form, which ends at its closing brace when there is no
            // initializer. The field form below spells its own ending, because a field always
            // needs the semicolon.
            string init = m.Empty ? " = new();" : (properties ? "" : ";");
            c.Line(properties
                ? $"public {type} {m.Name} {{ get; init; }}{init}"
                : $"public {type} {m.Name}{(m.Empty ? " = new();" : ";")}");
        }
        c.Close();
        return c.ToString();
    }
}
