/*
 * Reads an indented schema text into a list of entries with their members or constants.
 * SchemaParser.Parse walks the lines: an unindented line starts an entry, and the indented lines
 * below it fill that entry. Member types go through TypeRef.Parse, a recursive reader that takes
 * an unfamiliar word as a class name. Validate runs after the last line, so a type or a base may
 * be declared below its first use. The parser reports bad input as a FormatException that names
 * the schema line.
 */
namespace ConfigGen;

public enum EntryKind { Table, Sheet, Class, Own, Names }

/// <summary>
/// A member in file order. <paramref name="Empty"/>: the constructor makes the collection and a missing or nil
/// element keeps it empty; <paramref name="ReadEmpty"/>: the constructor leaves it absent but the reader turns a
/// missing or nil element into an empty one; <paramref name="DropNil"/>: the reader of this list type leaves
/// out nil entries.
/// </summary>
public sealed record SchemaMember(string Name, TypeRef Type, bool Empty, bool ReadEmpty = false, bool DropNil = false);

/// <summary>
/// In a names entry, Key is the identifier made from the source name and Value the source name
/// itself. In a sheet entry, Key is the sheet's key and Value the third word of the line, or the
/// key again when there is none.
/// </summary>
public sealed record SheetConstant(string Kind, string Key, string Value);

public sealed class SchemaEntry
{
    public required EntryKind Kind { get; init; }
    public required string Name { get; init; }
    /// <summary>
    /// Set for tables only; the parser accepts int, uint or string.
    /// </summary>
    public string? KeyType { get; init; }
    public bool IsStruct { get; init; }
    /// <summary>The own entry this one derives from; its members come first in the file.</summary>
    public string? Base { get; init; }
    /// <summary>
    /// Filled for tables, classes and own entries; sheets and names entries fill Constants instead.
    /// </summary>
    public List<SchemaMember> Members { get; } = [];
    public List<SheetConstant> Constants { get; } = [];
    /// <summary>
    /// One-based, kept so that Validate can still name the place once the text has been read.
    /// </summary>
    public int Line { get; init; }
}

/// <summary>A member type: a scalar, an array of a scalar, a list, a map, a vector or a named class.</summary>
public sealed record TypeRef(string Kind, TypeRef? Key = null, TypeRef? Value = null, string? Name = null)
{
    public static readonly string[] Scalars = ["int", "uint", "long", "float", "bool", "byte", "string"];
    public static readonly string[] Arrays = ["int[]", "uint[]", "float[]"];

    public bool IsScalar => Scalars.Contains(Kind);
    public bool IsArray => Arrays.Contains(Kind);
    public bool IsVector => Kind is "Vector3" or "Vector4";

    /// <summary>
    /// Gives back the notation that Parse reads, without blanks, such as
    /// map&lt;int,list&lt;string&gt;&gt;.
    /// </summary>
    public override string ToString() => Kind switch
    {
        "list" => $"list<{Value}>",
        "map" => $"map<{Key},{Value}>",
        "class" => Name!,
        _ => Kind,
    };

    /// <summary>
    /// The whole text must be one type: "list&lt;int&gt;&gt;" parses as a list and is then rejected
    /// for the "&gt;" left over.
    /// </summary>
    public static TypeRef Parse(string text)
    {
        int pos = 0;
        var t = ParseAt(text, ref pos);
        if (pos != text.Length) throw new FormatException($"unexpected '{text[pos..]}' in type '{text}'");
        return t;
    }

    /// <summary>
    /// Reads one type starting at pos and leaves pos just behind it, so that the caller can go on
    /// with "," or "&gt;". For "map&lt;int,list&lt;Foo&gt;&gt;" it calls itself for "int", then for
    /// "list&lt;Foo&gt;", which calls it again for "Foo". Blanks are not skipped.
    /// </summary>
    private static TypeRef ParseAt(string s, ref int pos)
    {
        int start = pos;
        while (pos < s.Length && (char.IsLetterOrDigit(s[pos]) || s[pos] == '_' || s[pos] == '[' || s[pos] == ']')) pos++;
        string word = s[start..pos];
        if (word is "list" or "map")
        {
            Expect(s, ref pos, '<');
            TypeRef? key = null;
            if (word == "map")
            {
                key = ParseAt(s, ref pos);
                Expect(s, ref pos, ',');
            }
            var value = ParseAt(s, ref pos);
            Expect(s, ref pos, '>');
            return new TypeRef(word, key, value);
        }
        if (Scalars.Contains(word) || Arrays.Contains(word) || word is "Vector3" or "Vector4") return new TypeRef(word);
        if (word.Length == 0) throw new FormatException($"missing type in '{s}'");
        // Not checked here, as the entries are not known yet. Even "string[]", which is not among
        // Arrays, becomes a class of that name and fails later in CheckKnown unless such an entry
        // exists.
        return new TypeRef("class", Name: word);
    }

    private static void Expect(string s, ref int pos, char c)
    {
        if (pos >= s.Length || s[pos] != c) throw new FormatException($"expected '{c}' in type '{s}'");
        pos++;
    }
}

public static class SchemaParser
{
    private static readonly string[] SheetKinds = ["int", "uint", "float", "string", "intarray", "floatarray", "python", "crontab"];

    public static List<SchemaEntry> Parse(string text)
    {
        var entries = new List<SchemaEntry>();
        SchemaEntry? current = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = SplitWords(line);
            try
            {
                // Indentation alone tells a member from a heading, so this looks at the raw line;
                // the trimmed one has lost it. raw[0] exists because blank lines were skipped
                // above.
                if (!char.IsWhiteSpace(raw[0]))
                {
                    // Missing words make the parts indexer throw ArgumentOutOfRangeException,
                    // which the catch below turns into an error with the line number. The third
                    // word of an own entry is either "struct" or ":", so a struct cannot have a
                    // base.
                    current = parts[0] switch
                    {
                        "table" => new SchemaEntry { Kind = EntryKind.Table, Name = parts[1], KeyType = parts[2], Line = i + 1 },
                        "sheet" => new SchemaEntry { Kind = EntryKind.Sheet, Name = parts[1], Line = i + 1 },
                        "class" => new SchemaEntry { Kind = EntryKind.Class, Name = parts[1], Line = i + 1 },
                        "names" => new SchemaEntry { Kind = EntryKind.Names, Name = parts[1], Line = i + 1 },
                        "own" => new SchemaEntry
                        {
                            Kind = EntryKind.Own, Name = parts[1], IsStruct = parts.Count > 2 && parts[2] == "struct", Line = i + 1,
                            Base = parts.Count > 3 && parts[2] == ":" ? parts[3] : null,
                        },
                        _ => throw new FormatException($"unknown entry '{parts[0]}'"),
                    };
                    if (current.KeyType is not null and not ("int" or "uint" or "string"))
                        throw new FormatException($"key type '{current.KeyType}' is not int, uint or string");
                    entries.Add(current);
                    continue;
                }
                if (current == null) throw new FormatException("member outside an entry");
                if (current.Kind == EntryKind.Names)
                {
                    if (parts[0] is not ("table" or "column") || parts.Count != 2) throw new FormatException($"expected 'table <name>' or 'column <name>', not '{line}'");
                    // "table creep.base" gives the key creep_base with the value "creep.base".
                    current.Constants.Add(new SheetConstant(parts[0], NameConstant(parts[1]), parts[1]));
                }
                else if (current.Kind == EntryKind.Sheet)
                {
                    if (!SheetKinds.Contains(parts[0])) throw new FormatException($"unknown sheet kind '{parts[0]}'");
                    // The line "int hp" uses hp for both key and value; a third word replaces the
                    // value only.
                    string value = parts.Count > 2 ? parts[2] : parts[1];
                    current.Constants.Add(new SheetConstant(parts[0], parts[1], value));
                }
                else
                {
                    // Flags may follow the type in any order. The type has to be a single word:
                    // "map<int, string>" is split at the blank and fails as a missing type.
                    var flags = parts.Skip(2).ToList();
                    foreach (var flag in flags)
                        if (flag is not ("empty" or "readempty" or "dropnil")) throw new FormatException($"unknown member flag '{flag}'");
                    current.Members.Add(new SchemaMember(parts[0], TypeRef.Parse(parts[1]), flags.Contains("empty"), flags.Contains("readempty"), flags.Contains("dropnil")));
                }
            }
            catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException)
            {
                throw new FormatException($"schema line {i + 1}: {ex.Message}", ex);
            }
        }
        // Outside the try, because Validate puts the line number into its messages itself.
        Validate(entries);
        return entries;
    }

    /// <summary>The constant of a source table or column name: "creep.base" gives creep_base.</summary>
    private static string NameConstant(string text)
    {
        // Different names can meet in one identifier: "creep.base" and "creep_base" in the same
        // entry are rejected by Validate as a repeated key.
        var id = text.Replace('.', '_');
        if (id.Length == 0 || char.IsDigit(id[0]) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new FormatException($"'{text}' does not make a constant name");
        return id;
    }

    /// <summary>Words separated by blanks; a double-quoted word keeps its blanks (a key with a leading blank).</summary>
    private static List<string> SplitWords(string line)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            // A quote counts only at the start of a word, and the quoted word may be empty. There
            // is no escape for a quote inside it.
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("unterminated quote");
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    /// <summary>
    /// Checks what needs whole entries: unique names, the tables' key member, bases and the types
    /// referred to. It stops at the first violation.
    /// </summary>
    private static void Validate(List<SchemaEntry> entries)
    {
        var names = new HashSet<string>();
        foreach (var e in entries)
        {
            if (!names.Add(e.Name)) throw new FormatException($"schema line {e.Line}: '{e.Name}' declared twice");
            if (e.Kind == EntryKind.Table && (e.Members.Count == 0 || e.Members[0].Name != "m_Id" || e.Members[0].Type.Kind != e.KeyType))
                throw new FormatException($"schema line {e.Line}: the first member of '{e.Name}' must be m_Id of the key type");
            // Shared by members and constants, but starts anew for each entry, so different
            // entries may use the same names.
            var seen = new HashSet<string>();
            foreach (var m in e.Members)
                if (!seen.Add(m.Name)) throw new FormatException($"schema line {e.Line}: member '{m.Name}' twice in '{e.Name}'");
            foreach (var c in e.Constants)
                if (!seen.Add(c.Key)) throw new FormatException($"schema line {e.Line}: key '{c.Key}' twice in '{e.Name}'");
        }
        var known = new HashSet<string>(entries.Select(e => e.Name));
        // Inheritance is one level deep. An entry naming itself as base fails too, since it then
        // has a base of its own.
        foreach (var e in entries.Where(e => e.Base != null))
            if (!entries.Any(b => b.Name == e.Base && b.Kind == EntryKind.Own && !b.IsStruct && b.Base == null))
                throw new FormatException($"schema line {e.Line}: the base '{e.Base}' of '{e.Name}' is not an own class without a base of its own");
        foreach (var e in entries)
            foreach (var m in e.Members)
                CheckKnown(e, m.Type, known);
    }

    /// <summary>
    /// Goes down through keys and values, so the Foo in map&lt;int,list&lt;Foo&gt;&gt; is checked
    /// as well; scalars, arrays and vectors pass.
    /// </summary>
    private static void CheckKnown(SchemaEntry e, TypeRef t, HashSet<string> known)
    {
        if (t.Kind == "class" && !known.Contains(t.Name!)) throw new FormatException($"schema line {e.Line}: unknown type '{t.Name}'");
        if (t.Key != null) CheckKnown(e, t.Key, known);
        if (t.Value != null) CheckKnown(e, t.Value, known);
    }
}
