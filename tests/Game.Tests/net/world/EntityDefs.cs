using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.Tests.Net.World;

// Writing property updates and calls to the client's entities in the server engine's form, by the ids and types
// of the entity definitions the client ships.
public static partial class EntityDefs
{
    private const int MaxDepth = 16;

    /// <summary>
    /// The body of a property update after the entity id: per property its component (0) and property ids, one byte
    /// each, then the value by the property's type.
    /// </summary>
    public static byte[] PropertyUpdate(IEnumerable<(string name, object? value)> props)
    {
        var b = new WireBody();
        foreach (var (name, value) in props)
        {
            if (!Properties.TryGetValue(name, out var def)) throw new ArgumentException($"no property {name} in the entity definitions");
            b.U8(0).U8(def.id);
            Write(b, def.type, value, 0);
        }
        return b.ToArray();
    }

    /// <summary>The body of a call to an entity after its id: component (0) and method ids, then the arguments by the method's types.</summary>
    public static byte[] Call(string method, IReadOnlyList<object?> args)
    {
        if (!Methods.TryGetValue(method, out var def)) throw new ArgumentException($"no method {method} in the entity definitions");
        if (args.Count != def.args.Length) throw new ArgumentException($"{method} takes {def.args.Length} arguments, not {args.Count}");
        var b = new WireBody().U8(0).U8(def.id);
        for (int i = 0; i < args.Count; i++) Write(b, def.args[i], args[i], 0);
        return b.ToArray();
    }

    public static void Write(WireBody b, string type, object? v, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException("types nest too deep at " + type);
        switch (type)
        {
            case "int8": b.I8(checked((sbyte)Long(v))); return;
            case "uint8": b.U8(checked((byte)Long(v))); return;
            case "int16": { var s = checked((short)Long(v)); b.U16(unchecked((ushort)s)); return; }
            case "uint16": b.U16(checked((ushort)Long(v))); return;
            case "int32": b.I32(checked((int)Long(v))); return;
            case "uint32": b.U32(checked((uint)Long(v))); return;
            case "int64": b.I64(Long(v)); return;
            case "uint64": b.U64(v is ulong u ? u : checked((ulong)Long(v))); return;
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
                object? fv = map != null ? map.GetValueOrDefault(fields[i].field) : list != null && i < list.Length ? list[i] : null;
                Write(b, fields[i].type, fv ?? Zero(fields[i].type), depth + 1);
            }
            return;
        }
        throw new ArgumentException("unknown definition type " + type);
    }

    private static void WriteList(WireBody b, string elem, object? v, int depth)
    {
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

    private static object? Zero(string type) => type switch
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

    private static long Long(object? v) => v switch
    {
        null => 0,
        bool t => t ? 1 : 0,
        double d => checked((long)d),
        float f => checked((long)f),
        IConvertible c => c.ToInt64(CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("not a number: " + v),
    };

    private static double Double(object? v) => v switch
    {
        null => 0,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("not a number: " + v),
    };
}
