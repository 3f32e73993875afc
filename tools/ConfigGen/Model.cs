/*
 * Works out from the schema which formatter classes to generate and which collection types they
 * need, and spells schema types as C# source. The Model constructor first turns entries into
 * formatter classes, then walks their members to gather list and map types, nested ones included,
 * separately for config and own classes. Cs is a set of stateless switches from a TypeRef to
 * source text, shared by the emitters so that their spellings match. Formatters and Resolvers take
 * their input from what Model gathers.
 */
namespace ConfigGen;

/// <summary>One class that gets a formatter: its members in file order.</summary>
public sealed record FormatterClass(string ClassName, bool Own, bool IsStruct, IReadOnlyList<SchemaMember> Members, EntryKind Kind);

/// <summary>The formatter classes and the collection types each registry serves.</summary>
public sealed class Model
{
    /// <summary>
    /// The row order is also the element order of a sheet's formatter, so inserting a row in the
    /// middle shifts every map after it in the data. Default is C# source text that is pasted into
    /// the getter.
    /// </summary>
    public static readonly (string Suffix, string Type, string Getter, string Default)[] SheetMaps =
    [
        ("_bools", "bool", "GetboolVal", "false"),
        ("_ints", "int", "GetintVal", "0"),
        ("_uints", "uint", "GetuintVal", "0"),
        ("_strings", "string", "GetstringVal", "null"),
        ("_floats", "float", "GetfloatVal", "0f"),
        ("_longs", "long", "GetlongVal", "0"),
        ("_intarrays", "int[]", "GetintarrayVal", "null"),
        ("_floatarrays", "float[]", "GetfloatarrayVal", "null"),
        ("_floatarraylists", "list<float[]>", "GetfloatarraylistVal", "null"),
        ("_uintarrays", "uint[]", "GetuintarrayVal", "null"),
    ];

    public List<FormatterClass> FormatterClasses { get; } = [];
    /// <summary>
    /// Holds each type once, in the order first met; Resolvers sorts its own copy.
    /// </summary>
    public List<TypeRef> ConfigCollections { get; } = [];
    public List<TypeRef> OwnCollections { get; } = [];
    /// <summary>
    /// Text forms of the maps from key to table row. Resolvers looks them up to decide which map
    /// formatters drop nil values.
    /// </summary>
    public HashSet<string> TableMapTypes { get; } = [];
    /// <summary>List types whose reader leaves out nil entries.</summary>
    public HashSet<string> DropNilLists { get; } = [];
    public Dictionary<string, FormatterClass> ByName { get; } = [];

    public Model(List<SchemaEntry> entries)
    {
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Table:
                    Add(new FormatterClass(e.Name, false, false, e.Members, EntryKind.Table));
                    var map = new TypeRef("map", new TypeRef(e.KeyType!), new TypeRef("class", Name: e.Name));
                    TableMapTypes.Add(map.ToString());
                    // A table yields two formatter classes: Item for the row, and Items with the
                    // single member m_items, a map from key to Item.
                    Add(new FormatterClass(e.Name + "s", false, false, [new SchemaMember("m_items", map, true)], EntryKind.Table));
                    break;
                case EntryKind.Sheet:
                    // A sheet has one map member per SheetMaps row, each marked empty, so a nil or
                    // missing map reads as an empty dictionary.
                    Add(new FormatterClass(e.Name, false, false,
                        SheetMaps.Select(m => new SchemaMember(e.Name + m.Suffix, TypeRef.Parse($"map<string,{m.Type}>"), true)).ToList(), EntryKind.Sheet));
                    break;
                case EntryKind.Class:
                    Add(new FormatterClass(e.Name, false, false, e.Members, EntryKind.Class));
                    break;
                case EntryKind.Own:
                    // Base members come first, so the array of a derived class begins with its
                    // base's elements. First throws when no entry carries the base's name.
                    var inherited = e.Base == null ? [] : entries.First(b => b.Name == e.Base).Members;
                    Add(new FormatterClass(e.Name, true, e.IsStruct, [.. inherited, .. e.Members], EntryKind.Own));
                    // The flag is kept by type, not by member: once one member drops nil entries,
                    // every list of the same spelling gets a dropping formatter.
                    foreach (var m in e.Members.Where(m => m.DropNil)) DropNilLists.Add(m.Type.ToString());
                    break;
            }
        }
        // Two separate sets let a type used on both sides be collected for each registry.
        var seenConfig = new HashSet<string>();
        var seenOwn = new HashSet<string>();
        foreach (var c in FormatterClasses)
            foreach (var m in c.Members)
                Collect(m.Type, c.Own ? OwnCollections : ConfigCollections, c.Own ? seenOwn : seenConfig);
    }

    private void Add(FormatterClass c)
    {
        FormatterClasses.Add(c);
        ByName[c.ClassName] = c;
    }

    /// <summary>
    /// Goes down through keys and values. For map&lt;string,list&lt;float[]&gt;&gt; it adds the map
    /// and then the list, but neither string nor float[], which are read without a registered
    /// formatter.
    /// </summary>
    private static void Collect(TypeRef t, List<TypeRef> into, HashSet<string> seen)
    {
        if (t.Kind is "list" or "map")
        {
            if (seen.Add(t.ToString())) into.Add(t);
            if (t.Key != null) Collect(t.Key, into, seen);
            Collect(t.Value!, into, seen);
        }
    }

    /// <summary>
    /// A class name without a formatter class counts as not a struct.
    /// </summary>
    public bool IsStruct(TypeRef t) => t.Kind == "class" && ByName.TryGetValue(t.Name!, out var c) && c.IsStruct;
}

/// <summary>C# spellings of schema types and the element reader and writer of each.</summary>
public static class Cs
{
    /// <summary>The type as a member or local: reference types nullable, value types plain.</summary>
    public static string Member(TypeRef t, Model model) => t.Kind switch
    {
        "string" or "int[]" or "uint[]" or "float[]" or "list" or "map" => Inner(t) + "?",
        "class" => model.IsStruct(t) ? Inner(t) : Inner(t) + "?",
        _ => Inner(t),
    };

    /// <summary>The type as a generic argument.</summary>
    public static string Inner(TypeRef t) => t.Kind switch
    {
        "int" or "uint" or "long" or "float" or "bool" or "byte" or "string" or "int[]" or "uint[]" or "float[]" => t.Kind,
        "Vector3" => "System.Numerics.Vector3",
        "Vector4" => "System.Numerics.Vector4",
        "list" => $"List<{Inner(t.Value!)}>",
        "map" => $"Dictionary<{Inner(t.Key!)}, {Inner(t.Value!)}>",
        _ => t.Name!,
    };

    /// <summary>
    /// Built-in kinds call a static reader directly. Lists, maps and classes ask the resolver,
    /// which throws for an unregistered type, so whatever reaches the last arm must be in a
    /// registry.
    /// </summary>
    public static string Read(TypeRef t) => t.Kind switch
    {
        "int" => "ConfigReader.ReadInt32(ref reader)",
        "uint" => "ConfigReader.ReadUInt32(ref reader)",
        "long" => "ConfigReader.ReadInt64(ref reader)",
        "float" => "ConfigReader.ReadSingle(ref reader)",
        "bool" => "ConfigReader.ReadBoolean(ref reader)",
        "byte" => "ConfigReader.ReadByte(ref reader)",
        "string" => "ConfigReader.ReadString(ref reader)",
        "int[]" => "ConfigReader.ReadInt32Array(ref reader)",
        "uint[]" => "ConfigReader.ReadUInt32Array(ref reader)",
        "float[]" => "ConfigReader.ReadSingleArray(ref reader)",
        "Vector3" => "Vector3Formatter.Read(ref reader)",
        "Vector4" => "Vector4Formatter.Read(ref reader)",
        _ => $"options.Resolver.GetFormatterWithVerify<{Inner(t)}>().Deserialize(ref reader, options)",
    };

    /// <summary>
    /// Must mirror Read kind by kind, or a value would be written in a form its reader does not
    /// expect.
    /// </summary>
    public static string Write(TypeRef t, string value) => t.Kind switch
    {
        "int" or "uint" or "long" or "float" or "bool" or "byte" or "string" => $"writer.Write({value});",
        "int[]" => $"ConfigWriter.WriteInt32Array(ref writer, {value});",
        "uint[]" => $"ConfigWriter.WriteUInt32Array(ref writer, {value});",
        "float[]" => $"ConfigWriter.WriteSingleArray(ref writer, {value});",
        "Vector3" => $"Vector3Formatter.Write(ref writer, {value});",
        "Vector4" => $"Vector4Formatter.Write(ref writer, {value});",
        _ => $"options.Resolver.GetFormatterWithVerify<{Inner(t)}>().Serialize(ref writer, {value}!, options);",
    };

    /// <summary>A C# identifier made from a type, for formatter cache names.</summary>
    public static string Ident(TypeRef t) => t.Kind switch
    {
        "list" => $"list_{Ident(t.Value!)}",
        "map" => $"map_{Ident(t.Key!)}_{Ident(t.Value!)}",
        "int[]" => "intarray",
        "uint[]" => "uintarray",
        "float[]" => "floatarray",
        "class" => t.Name!,
        _ => t.Kind,
    };
}
