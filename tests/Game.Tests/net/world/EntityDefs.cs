/*
 * Turns the client's Lua definition tables into lookup tables and uses them to encode and decode
 * entity message bodies. Load finds or builds the cached instance for a folder; it calls Parse,
 * which runs a small Lua lister and rebuilds classes, aliases, lists and records from its text.
 * PropertyUpdate, Call and ServerCall write a short header and then pass each value to the
 * recursive Write, while ReadServerCall does the reverse through Read. Both resolve type names
 * through the same tables, so a change to one encoding has to be made on both sides.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Ravel;

namespace Game.Tests.Net.World;

/// <summary>
/// The entity definitions the client ships (content/Lua/KBEngine/generated/EntityDef.lua), read by running that
/// very file, so that the loopback peers write and read the entity messages by the client's own numbers: property
/// updates and calls to the client by the class's aliases (or 16-bit ids), calls to the server by the method's
/// 16-bit id, all values by their definition types in the server engine's encodings.
/// </summary>
public sealed class EntityDefs
{
    /// <summary>
    /// Bounds the recursion of Write and Read through aliases, lists and records. The outermost
    /// value has depth 0, so depth 16 still passes and 17 throws; an alias that led back to itself
    /// would otherwise recurse until the stack ran out.
    /// </summary>
    private const int MaxDepth = 16;
    /// <summary>
    /// Read checks a list's count against this before it allocates the array for the elements.
    /// </summary>
    private const int MaxCount = 65536;

    /// <summary>
    /// Type is a name from the definitions and is resolved only when a value is written, so an
    /// unknown type shows up at that point and not while parsing.
    /// </summary>
    public sealed record Property(string Name, string Type, int Alias, ushort Id);

    public sealed record Method(string Name, string[] Types, int Alias, ushort Id);

    public sealed record ServerMethod(string Name, ushort Id, bool Cell, (string type, string name)[] Args);

    public sealed class Class(string name, bool usePropertyAlias, bool useMethodAlias)
    {
        public string Name { get; } = name;
        public bool UsePropertyAlias { get; } = usePropertyAlias;
        public bool UseMethodAlias { get; } = useMethodAlias;
        public List<Property> Properties { get; } = new();
        public List<Method> Methods { get; } = new();
        /// <summary>
        /// Server methods are keyed by name within their part, so the same name may stand in both
        /// base and cell. A second entry of one name in the same part replaces the first.
        /// </summary>
        public Dictionary<string, ServerMethod> Base { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, ServerMethod> Cell { get; } = new(StringComparer.Ordinal);

        public Property PropertyNamed(string name) =>
            Properties.Find(p => p.Name == name) ?? throw new ArgumentException($"{Name} has no property {name} in the entity definitions");

        public Method MethodNamed(string name) =>
            Methods.Find(m => m.Name == name) ?? throw new ArgumentException($"{Name} has no client method {name} in the entity definitions");

        /// <summary>The server method the client names by 16-bit id, in the base or the cell part.</summary>
        public ServerMethod? ServerMethodOf(bool cell, ushort id) => (cell ? Cell : Base).Values.FirstOrDefault(m => m.Id == id);
    }

    /// <summary>
    /// These tables hold the type names that are not built in. Write and Read try the built-in
    /// names first, so an entry here with a built-in name would not be reached by them.
    /// </summary>
    public Dictionary<string, Class> Classes { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Aliases { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, (string field, string type)[]> Records { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Lists { get; } = new(StringComparer.Ordinal);

    /// <summary>The MD5 of the definitions file, as the client's entity-definition digest.</summary>
    public string Digest { get; private set; } = "";

    /// <summary>The class names by entity-type id, from the class table beside the definitions (empty without one).</summary>
    public IReadOnlyDictionary<int, string> ClassNames { get; private set; } = new Dictionary<int, string>();

    private static readonly Lock s_lock = new();
    /// <summary>
    /// Cached instances are shared by all callers of Load, and their tables are mutable, so a
    /// change made by one test would be seen by the next.
    /// </summary>
    private static readonly Dictionary<string, EntityDefs> s_loaded = new(StringComparer.Ordinal);

    /// <summary>The definitions in the content folder found up from the program (the repository's content).</summary>
    public static EntityDefs Shipped => Load(FindContent());

    /// <summary>The definitions of the given content folder, read once.</summary>
    public static EntityDefs Load(string contentDir)
    {
        // The full path is the cache key, so relative and absolute spellings of one folder lead to
        // the same instance.
        var path = Path.GetFullPath(Path.Combine(contentDir, "Lua", "KBEngine", "generated", "EntityDef.lua"));
        // The lock is held through reading and parsing, so two threads cannot build the same
        // definitions twice. The instance is stored only when it is complete; a load that throws
        // leaves nothing behind, and the next call tries again.
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(path, out var known)) return known;
            var bytes = File.ReadAllBytes(path);
            var defs = Parse(Encoding.UTF8.GetString(bytes));
            // The hash covers the raw bytes and not the decoded text, so a byte order mark or a
            // changed line ending alters the digest.
            defs.Digest = Convert.ToHexStringLower(MD5.HashData(bytes));
            if (File.Exists(Path.Combine(Path.GetDirectoryName(path)!, "EntityClass.lua"))) defs.ClassNames = ClassTable(contentDir);
            s_loaded[path] = defs;
            return defs;
        }
    }

    public static string FindContent()
    {
        // The search climbs from the program's folder to the root first, then does the same from
        // the working directory. The nearest match wins: from /repo/tests/bin it tries that
        // folder, then /repo/tests, then /repo, and returns /repo/content if the file is there.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "Lua", "KBEngine", "generated", "EntityDef.lua")))
                    return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/Lua/KBEngine/generated/EntityDef.lua not found above " + AppContext.BaseDirectory);
    }

    // Runs the file in an empty environment (it is a table and nothing else) and lists it one member a line.
    private const string Lister = """
        local D = assert(load(DEFS_TEXT, "EntityDef", "t", {}))()
        local out = {}
        local function add(...) out[#out + 1] = table.concat({ ... }, "\t") end
        local function joined(list, f)
            local parts = {}
            for i = 1, #list do parts[i] = f(list[i]) end
            return table.concat(parts, "\30")
        end
        local names = {}
        for name in pairs(D.classes) do names[#names + 1] = name end
        table.sort(names)
        for _, name in ipairs(names) do
            local c = D.classes[name]
            add("C", name, c.usePropertyDescrAlias and "1" or "0", c.useMethodDescrAlias and "1" or "0")
            for _, p in ipairs(c.properties) do add("P", p[1], p[2], tostring(p[3]), tostring(p[4])) end
            for _, m in ipairs(c.methods) do add("M", m[1], tostring(m[3]), tostring(m[4]), joined(m[2], tostring)) end
            for _, part in ipairs({ "base", "cell" }) do
                for _, m in ipairs(c[part]) do
                    add("S", part, m[1], tostring(m[2]), joined(m[3], function(a) return a[1] .. "\31" .. a[2] end))
                end
            end
        end
        for k, v in pairs(D.aliases) do add("A", k, v) end
        for k, v in pairs(D.lists) do add("L", k, v) end
        for k, fields in pairs(D.records) do add("R", k, joined(fields, function(f) return f[1] .. "\31" .. f[2] end)) end
        return table.concat(out, "\n")
        """;

    /// <summary>Definitions from the text of a definitions file.</summary>
    public static EntityDefs Parse(string text)
    {
        string listing;
        // The whole result crosses over as one string, so the Lua state can be disposed before the
        // text is taken apart and no Lua object outlives it.
        using (var env = new LuaEnv())
        {
            env.Global.Set("DEFS_TEXT", text);
            listing = (string)env.DoString(Lister, "EntityDefs")![0]!;
        }
        var defs = new EntityDefs();
        // Property, method and server-method lines do not name their class; they belong to the
        // last C line. This relies on the lister writing each class line ahead of its members.
        Class? current = null;
        // The separators match the lister's decimal escapes: \30 is 0x1e between list items and
        // \31 is 0x1f inside a pair. The empty case needs its own branch because splitting an
        // empty string gives one empty part, which would make a method without arguments appear to
        // take one.
        static string[] Parts(string s) => s.Length == 0 ? [] : s.Split('\x1e');
        static (string, string) Pair(string s) { var i = s.IndexOf('\x1f'); return (s[..i], s[(i + 1)..]); }
        static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Empty fields are kept here, unlike the empty lines above: a method without arguments
            // ends in a tab, and its last field must still exist to be read.
            var f = line.Split('\t');
            switch (f[0])
            {
                case "C": defs.Classes[f[1]] = current = new Class(f[1], f[2] == "1", f[3] == "1"); break;
                // Ids travel as 16 bits, so one above 65535 throws while parsing and is not cut
                // down to some other member's id.
                case "P": current!.Properties.Add(new Property(f[1], f[2], Int(f[3]), checked((ushort)Int(f[4])))); break;
                // The field order is the lister's, with the types moved to the end: name, alias,
                // id, types.
                case "M": current!.Methods.Add(new Method(f[1], Parts(f[4]), Int(f[2]), checked((ushort)Int(f[3])))); break;
                case "S":
                {
                    var cell = f[1] == "cell";
                    // For example, the fields S, cell, jump, 12 and "int32", 0x1f, "height" give
                    // the cell method jump with id 12 and one argument of type int32 named height.
                    var m = new ServerMethod(f[2], checked((ushort)Int(f[3])), cell, [.. Parts(f[4]).Select(Pair)]);
                    (cell ? current!.Cell : current!.Base)[m.Name] = m;
                    break;
                }
                case "A": defs.Aliases[f[1]] = f[2]; break;
                case "L": defs.Lists[f[1]] = f[2]; break;
                case "R": defs.Records[f[1]] = [.. Parts(f[2]).Select(Pair)]; break;
            }
        }
        // Digest and ClassNames keep their initial values here; Load fills them in, so definitions
        // parsed straight from text have neither.
        return defs;
    }

    public Class ClassNamed(string name) =>
        Classes.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no class {name} in the entity definitions");

    /// <summary>
    /// The body of a property update after the entity id: per property the component alias (0, the entity itself)
    /// and the property's alias, a byte each (two bytes each and the 16-bit id where the class uses no aliases),
    /// then the value by the property's type.
    /// </summary>
    public byte[] PropertyUpdate(string className, IEnumerable<(string name, object? value)> props)
    {
        var c = ClassNamed(className);
        var b = new WireBody();
        foreach (var (name, value) in props)
        {
            var p = c.PropertyNamed(name);
            // With aliases, a property of alias 5 starts with the bytes 0 and 5. An alias above
            // 255 throws, since a cut-down byte would name a different property.
            if (c.UsePropertyAlias) b.U8(0).U8(checked((byte)p.Alias));
            else b.U16(0).U16(p.Id);
            // Values follow one another without a count or length around them, so a wrong type in
            // one property would shift the reading of those after it.
            Write(b, p.Type, value, 0);
        }
        return b.ToArray();
    }

    /// <summary>The body of a call to an entity after its id: component and method aliases (or ids), then the arguments.</summary>
    public byte[] Call(string className, string method, IReadOnlyList<object?> args)
    {
        var c = ClassNamed(className);
        var m = c.MethodNamed(method);
        // The body carries no argument count, so a mismatch has to be caught here; the reader
        // could only notice it as misread bytes.
        if (args.Count != m.Types.Length) throw new ArgumentException($"{method} takes {m.Types.Length} arguments, not {args.Count}");
        var b = new WireBody();
        if (c.UseMethodAlias) b.U8(0).U8(checked((byte)m.Alias));
        else b.U16(0).U16(m.Id);
        for (int i = 0; i < args.Count; i++) Write(b, m.Types[i], args[i], 0);
        return b.ToArray();
    }

    /// <summary>A call to the server as the client writes it after the entity id: component id, method id, arguments.</summary>
    public byte[] ServerCall(string className, bool cell, string method, IReadOnlyList<object?> args)
    {
        var c = ClassNamed(className);
        var m = (cell ? c.Cell : c.Base).GetValueOrDefault(method) ?? throw new ArgumentException($"{className} has no {(cell ? "cell" : "base")} method {method}");
        if (args.Count != m.Args.Length) throw new ArgumentException($"{method} takes {m.Args.Length} arguments, not {args.Count}");
        // The method id is written in 16 bits whether or not the class uses aliases, which is the
        // four-byte header that ReadServerCall expects.
        var b = new WireBody().U16(0).U16(m.Id);
        for (int i = 0; i < args.Count; i++) Write(b, m.Args[i].type, args[i], 0);
        return b.ToArray();
    }

    /// <summary>
    /// Reads a call of the client to the server from the body after the entity id: the component id, the method's
    /// 16-bit id and the arguments by its types (integers as long, floats as double, lists as object?[], records
    /// as maps by field name). Throws <see cref="InvalidDataException"/> on a body that does not decode.
    /// </summary>
    public (ServerMethod method, object?[] args) ReadServerCall(string className, bool cell, ReadOnlySpan<byte> body)
    {
        var c = ClassNamed(className);
        int p = 0;
        Need(body, p, 4);
        var component = BinaryPrimitives.ReadUInt16LittleEndian(body);
        var id = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        p = 4;
        if (component != 0) throw new InvalidDataException($"a call to component {component}, which {className} does not have");
        var m = c.ServerMethodOf(cell, id) ?? throw new InvalidDataException($"{className} has no {(cell ? "cell" : "base")} method of id {id}");
        var args = new object?[m.Args.Length];
        for (int i = 0; i < args.Length; i++) args[i] = Read(body, ref p, m.Args[i].type, 0);
        // Leftover bytes mean that the arguments sent and the definition's types disagree, even if
        // each value decoded without an error.
        if (p != body.Length) throw new InvalidDataException($"{m.Name}: {body.Length - p} bytes after the last argument");
        return (m, args);
    }

    /// <summary>
    /// Appends one value by its type name: built-in types directly, the others by recursion through
    /// the list, alias and record tables. Integers are range-checked, so 300 as uint8 throws an
    /// OverflowException and is not written as 44.
    /// </summary>
    public void Write(WireBody b, string type, object? v, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException("types nest too deep at " + type);
        switch (type)
        {
            case "int8": b.I8(checked((sbyte)Long(v))); return;
            case "uint8": b.U8(checked((byte)Long(v))); return;
            // The range is checked as a signed value first, then the bits are kept: -2 becomes
            // 65534, which the reader turns back into -2.
            case "int16": { var s = checked((short)Long(v)); b.U16(unchecked((ushort)s)); return; }
            case "uint16": b.U16(checked((ushort)Long(v))); return;
            case "int32": b.I32(checked((int)Long(v))); return;
            case "uint32": b.U32(checked((uint)Long(v))); return;
            case "int64": b.I64(Long(v)); return;
            // Read returns uint64 as a long, so a negative long is taken here as the same 64 bits:
            // -1 is written as the largest uint64.
            case "uint64": b.U64(v is ulong u ? u : unchecked((ulong)Long(v))); return;
            case "float" or "float32": b.F32((float)Double(v)); return;
            case "double" or "float64": { var s = new byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(s, Double(v)); b.Bytes(s); return; }
            case "string": b.Str((string?)v ?? ""); return;
            case "unicode": b.Blob(Encoding.UTF8.GetBytes((string?)v ?? "")); return;
            case "bytes" or "blob" or "python": b.Blob((byte[]?)v ?? []); return;
            case "bool" or "BOOL": b.U8(v is true ? (byte)1 : (byte)0); return;
            case "vector3":
            {
                var p = v is Vector3 vec ? vec : default;
                b.F32(p.X).F32(p.Y).F32(p.Z);
                return;
            }
        }
        // The depth is passed on unchanged because WriteList adds the one level for its elements.
        if (type.StartsWith("list of ", StringComparison.Ordinal)) { WriteList(b, type["list of ".Length..], v, depth); return; }
        if (Aliases.TryGetValue(type, out var under)) { Write(b, under, v, depth + 1); return; }
        if (Lists.TryGetValue(type, out var elem)) { WriteList(b, elem, v, depth); return; }
        if (Records.TryGetValue(type, out var fields))
        {
            // A record as its fields in order: from a map by field name, or a list in field order; missing ones zero.
            var map = v as IReadOnlyDictionary<string, object?>;
            var list = v as object?[];
            for (int i = 0; i < fields.Length; i++)
            {
                // An array of two values for a record of three fields leaves the third null, as
                // does a name absent from the map. Every field must still be written, because the
                // wire holds neither field names nor a count.
                object? fv = map != null ? map.GetValueOrDefault(fields[i].field) : list != null && i < list.Length ? list[i] : null;
                Write(b, fields[i].type, fv ?? Zero(fields[i].type), depth + 1);
            }
            return;
        }
        throw new ArgumentException("unknown definition type " + type);
    }

    private void WriteList(WireBody b, string elem, object? v, int depth)
    {
        // A string is enumerable too, but it is refused so that it does not turn into a list of
        // its characters. Null counts as an empty list.
        var items = v switch
        {
            null => [],
            object?[] a => a,
            System.Collections.IEnumerable e and not string => e.Cast<object?>().ToArray(),
            _ => throw new ArgumentException("a list value must be an array"),
        };
        b.U32((uint)items.Length);
        foreach (var item in items) Write(b, elem, item, depth + 1);
    }

    private static void Need(ReadOnlySpan<byte> body, int p, int n)
    {
        // The remaining length is compared by subtraction because p + n could overflow for a huge
        // n. The test for a negative n catches lengths that were read as signed integers.
        if (n < 0 || body.Length - p < n) throw new InvalidDataException($"{n} bytes wanted at {p} of a {body.Length}-byte body");
    }

    /// <summary>
    /// Decodes one value at p and moves p past it, so consecutive calls walk through the body. Bad
    /// input throws InvalidDataException where Write throws ArgumentException.
    /// </summary>
    private object? Read(ReadOnlySpan<byte> body, ref int p, string type, int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("types nest too deep at " + type);
        // Size 0 marks the types without a fixed width, which are handled further down.
        int size = type switch
        {
            "int8" or "uint8" or "bool" or "BOOL" => 1,
            "int16" or "uint16" => 2,
            "int32" or "uint32" or "float" or "float32" => 4,
            "int64" or "uint64" or "double" or "float64" => 8,
            "vector3" => 12,
            _ => 0,
        };
        if (size > 0)
        {
            Need(body, p, size);
            var s = body.Slice(p, size);
            p += size;
            // The casts to long matter because the result is boxed: a caller unboxing a long would
            // fail on a boxed short. The byte 0xFE as int8 comes back as -2, and a uint64 above
            // the long range comes back negative.
            return type switch
            {
                "int8" => (long)(sbyte)s[0],
                "uint8" => (long)s[0],
                "bool" or "BOOL" => s[0] != 0,
                "int16" => (long)BinaryPrimitives.ReadInt16LittleEndian(s),
                "uint16" => (long)BinaryPrimitives.ReadUInt16LittleEndian(s),
                "int32" => (long)BinaryPrimitives.ReadInt32LittleEndian(s),
                "uint32" => (long)BinaryPrimitives.ReadUInt32LittleEndian(s),
                "int64" => BinaryPrimitives.ReadInt64LittleEndian(s),
                "uint64" => unchecked((long)BinaryPrimitives.ReadUInt64LittleEndian(s)),
                "float" or "float32" => (double)BinaryPrimitives.ReadSingleLittleEndian(s),
                "double" or "float64" => BinaryPrimitives.ReadDoubleLittleEndian(s),
                _ => new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..])),
            };
        }
        switch (type)
        {
            case "string":
            {
                // The index is relative to p, so for "ab" and its zero byte end is 2 and p moves
                // on by 3.
                var end = body[p..].IndexOf((byte)0);
                if (end < 0) throw new InvalidDataException("a string without its end at " + p);
                var text = Encoding.UTF8.GetString(body.Slice(p, end));
                p += end + 1;
                return text;
            }
            case "unicode" or "bytes" or "blob" or "python":
            {
                Need(body, p, 4);
                var n = BinaryPrimitives.ReadInt32LittleEndian(body[p..]);
                Need(body, p + 4, n);
                var bytes = body.Slice(p + 4, n).ToArray();
                p += 4 + n;
                return type == "unicode" ? Encoding.UTF8.GetString(bytes) : bytes;
            }
        }
        // A list type is either spelled out in place, as in "list of int32", or named in Lists;
        // both give the element type, and null means the type is no list.
        string? elem = type.StartsWith("list of ", StringComparison.Ordinal) ? type["list of ".Length..] : Lists.GetValueOrDefault(type);
        if (elem != null)
        {
            Need(body, p, 4);
            var n = BinaryPrimitives.ReadUInt32LittleEndian(body[p..]);
            p += 4;
            // An element is taken to need at least one byte, so a count of 50 with 10 bytes left
            // is refused before any array is allocated.
            if (n > MaxCount || n > body.Length - p) throw new InvalidDataException($"a list of {n} elements with {body.Length - p} bytes left");
            var items = new object?[n];
            for (int i = 0; i < items.Length; i++) items[i] = Read(body, ref p, elem, depth + 1);
            return items;
        }
        if (Aliases.TryGetValue(type, out var under)) return Read(body, ref p, under, depth + 1);
        if (Records.TryGetValue(type, out var fields))
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            // Fields are read in definition order, as the bytes hold no names. Write accepts the
            // resulting map again.
            foreach (var (field, ftype) in fields) map[field] = Read(body, ref p, ftype, depth + 1);
            return map;
        }
        throw new InvalidDataException("unknown definition type " + type);
    }

    /// <summary>
    /// Gives the value Write uses for a missing record field. A nested record yields an empty
    /// array, which Write treats as a record with no fields given, so each inner field gets its own
    /// zero in turn. An unknown type name ends up as 0 here and is then rejected by Write.
    /// </summary>
    private object? Zero(string type) => type switch
    {
        "string" or "unicode" => "",
        _ when type.StartsWith("list of ", StringComparison.Ordinal) || Lists.ContainsKey(type) => Array.Empty<object?>(),
        _ when Records.ContainsKey(type) => Array.Empty<object?>(),
        _ when Aliases.TryGetValue(type, out var u) => Zero(u),
        "vector3" => Vector3.Zero,
        "bytes" or "blob" or "python" => Array.Empty<byte>(),
        "bool" or "BOOL" => false,
        "float" or "float32" or "double" or "float64" => 0.0,
        _ => 0L,
    };

    /// <summary>
    /// Floating-point values have their own cases because they are cut toward zero: 2.9 gives 2 and
    /// -2.9 gives -2, while IConvertible would round. A ulong keeps its bits and may turn negative;
    /// numeric strings are parsed by the invariant culture.
    /// </summary>
    private static long Long(object? v) => v switch
    {
        null => 0,
        bool t => t ? 1 : 0,
        double d => checked((long)d),
        float f => checked((long)f),
        ulong u => unchecked((long)u),
        IConvertible c => c.ToInt64(CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("not a number: " + v),
    };

    private static double Double(object? v) => v switch
    {
        null => 0,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("not a number: " + v),
    };

    /// <summary>The class names by entity-type id, from the shipped class table beside the definitions.</summary>
    public static IReadOnlyDictionary<int, string> ClassTable(string contentDir)
    {
        // A missing file throws here; Load avoids that by checking for the file first.
        var text = File.ReadAllText(Path.Combine(contentDir, "Lua", "KBEngine", "generated", "EntityClass.lua"));
        var table = new Dictionary<int, string>();
        using var env = new LuaEnv();
        env.Global.Set("CLASS_TEXT", text);
        var listing = (string)env.DoString("""
            local out = {}
            for id, name in pairs(assert(load(CLASS_TEXT, "EntityClass", "t", {}))()) do out[#out + 1] = id .. "\t" .. name end
            return table.concat(out, "\n")
            """, "EntityClass")![0]!;
        // Lua's pairs has no fixed order, which does no harm because the entries are keyed by id.
        // Each id must print as a whole number, or int.Parse throws.
        foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            table[int.Parse(f[0], CultureInfo.InvariantCulture)] = f[1];
        }
        return table;
    }
}
