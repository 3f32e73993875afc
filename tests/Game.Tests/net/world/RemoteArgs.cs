/*
 * Turns a method name and its arguments into one byte array and back, so that both directions keep
 * the same layout. Write appends to a growing list, while Read walks the body with a single
 * position passed by ref, which each helper moves past what it consumed. The two Value overloads
 * recurse for arrays and must agree on tags and depth. Show is separate and only renders values as
 * text.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Game.Tests.Net.World;

/// <summary>
/// The sample deployment's remote-call body, as the scripts' KBEngine/Remote module writes and reads it: the
/// method's name, a count byte, then per argument a tag and its value (0 nil, 1 false, 2 true, 3 int64, 4 double,
/// 5 string, 6 array with a uint16 count); names and strings are UTF-8 after a uint32 length.
/// </summary>
public static class RemoteArgs
{
    public const ushort MethodId = 1;
    private const int MaxDepth = 8;

    public static byte[] Write(string method, IReadOnlyList<object?> args)
    {
        var b = new List<byte>();
        Str(b, method);
        // The count is one byte, so a 256th argument throws OverflowException here instead of
        // wrapping to 0.
        b.Add(checked((byte)args.Count));
        foreach (var a in args) Value(b, a, 0);
        return b.ToArray();
    }

    public static (string method, object?[] args) Read(ReadOnlySpan<byte> body)
    {
        int p = 0;
        var method = Str(body, ref p);
        int n = body[p++];
        var args = new object?[n];
        for (int i = 0; i < n; i++) args[i] = Value(body, ref p, 0);
        return (method, args);
    }

    /// <summary>
    /// A whole double prints like an integer: 5L and 5.0 both give 5. Strings are quoted but not
    /// escaped.
    /// </summary>
    public static string Show(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        object?[] a => "[" + string.Join(", ", a.Select(Show)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private static void Value(List<byte> b, object? v, int depth)
    {
        // Case order matters: bool, string and the floating types also implement IConvertible, and
        // string is enumerable too, so each must match before the general cases below.
        switch (v)
        {
            case null: b.Add(0); break;
            case bool x: b.Add(x ? (byte)2 : (byte)1); break;
            case float or double or decimal:
            {
                b.Add(4);
                var s = new byte[8];
                BinaryPrimitives.WriteDoubleLittleEndian(s, Convert.ToDouble(v, CultureInfo.InvariantCulture));
                b.AddRange(s);
                break;
            }
            case string x: b.Add(5); Str(b, x); break;
            case System.Collections.IEnumerable list when depth < MaxDepth:
            {
                // Copied to an array first because the count precedes the items; it goes low byte
                // first, so 300 items give 44, 1.
                var items = list.Cast<object?>().ToArray();
                b.Add(6);
                b.Add((byte)items.Length);
                b.Add((byte)(items.Length >> 8));
                foreach (var i in items) Value(b, i, depth + 1);
                break;
            }
            // Takes the remaining integer types and enums, which Read hands back as long; a ulong
            // above long.MaxValue throws OverflowException.
            case IConvertible c:
            {
                b.Add(3);
                var s = new byte[8];
                BinaryPrimitives.WriteInt64LittleEndian(s, c.ToInt64(CultureInfo.InvariantCulture));
                b.AddRange(s);
                break;
            }
            default: throw new ArgumentException($"a remote call cannot carry a {v.GetType().Name}");
        }
    }

    private static object? Value(ReadOnlySpan<byte> body, ref int p, int depth)
    {
        byte tag = body[p++];
        switch (tag)
        {
            case 0: return null;
            case 1: return false;
            case 2: return true;
            case 3: { var v = BinaryPrimitives.ReadInt64LittleEndian(body[p..]); p += 8; return v; }
            case 4: { var v = BinaryPrimitives.ReadDoubleLittleEndian(body[p..]); p += 8; return v; }
            case 5: return Str(body, ref p);
            // Arguments start at depth 0, so eight nested arrays are read; a ninth falls to the
            // default case and throws, which bounds the recursion.
            case 6 when depth < MaxDepth:
            {
                int n = BinaryPrimitives.ReadUInt16LittleEndian(body[p..]);
                p += 2;
                var a = new object?[n];
                for (int i = 0; i < n; i++) a[i] = Value(body, ref p, depth + 1);
                return a;
            }
            default: throw new InvalidDataException($"unknown argument tag {tag}");
        }
    }

    private static void Str(List<byte> b, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var n = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, bytes.Length);
        b.AddRange(n);
        b.AddRange(bytes);
    }

    private static string Str(ReadOnlySpan<byte> body, ref int p)
    {
        int n = BinaryPrimitives.ReadInt32LittleEndian(body[p..]);
        // Here p is still at the length prefix. Subtracting keeps a huge n from overflowing: with
        // 10 bytes and p at 2, n may be at most 4.
        if (n < 0 || n > body.Length - p - 4) throw new InvalidDataException($"a string of {n} bytes past the body's end");
        var s = Encoding.UTF8.GetString(body.Slice(p + 4, n));
        p += 4 + n;
        return s;
    }
}
