using MessagePack;

namespace Game.Config.Readers;

/// <summary>
/// The element readers of the config files. They are more lenient than the library's own where the
/// table exporter relies on it (a negative number in an unsigned column, a 64-bit value in a signed one)
/// and stricter where a silent guess would hide bad data (a float in an integer column, a bin string).
/// </summary>
public static class ConfigReader
{
    private static readonly int[] s_emptyInts = [];
    private static readonly uint[] s_emptyUInts = [];
    private static readonly float[] s_emptyFloats = [];

    public static int ReadInt32(ref MessagePackReader reader)
    {
        RequireInteger(ref reader, "int32");
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            ulong u = reader.ReadUInt64();
            if (u > int.MaxValue) throw new MessagePackSerializationException($"{u} does not fit an int32 member");
            return (int)u;
        }
        long v = reader.ReadInt64();
        if (v > int.MaxValue) throw new MessagePackSerializationException($"{v} does not fit an int32 member");
        // Below int.MinValue only the int64 form can reach here; the exporter's files keep its low 32 bits.
        return unchecked((int)v);
    }

    public static uint ReadUInt32(ref MessagePackReader reader)
    {
        RequireInteger(ref reader, "uint32");
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            ulong u = reader.ReadUInt64();
            if (u > uint.MaxValue) throw new MessagePackSerializationException($"{u} does not fit a uint32 member");
            return (uint)u;
        }
        long v = reader.ReadInt64();
        if (v > uint.MaxValue) throw new MessagePackSerializationException($"{v} does not fit a uint32 member");
        // The exporter writes unsigned columns holding -1 as a signed number: it stands for 4294967295.
        return unchecked((uint)v);
    }

    public static long ReadInt64(ref MessagePackReader reader)
    {
        RequireInteger(ref reader, "int64");
        if (reader.NextCode == MessagePackCode.UInt64)
        {
            ulong u = reader.ReadUInt64();
            if (u > long.MaxValue) throw new MessagePackSerializationException($"{u} does not fit an int64 member");
            return (long)u;
        }
        return reader.ReadInt64();
    }

    public static float ReadSingle(ref MessagePackReader reader)
    {
        var type = reader.NextMessagePackType;
        if (type != MessagePackType.Float && type != MessagePackType.Integer) throw Unexpected(ref reader, "float");
        return reader.ReadSingle();
    }

    public static bool ReadBoolean(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Boolean) throw Unexpected(ref reader, "bool");
        return reader.ReadBoolean();
    }

    public static byte ReadByte(ref MessagePackReader reader)
    {
        RequireInteger(ref reader, "byte");
        long v = reader.NextCode == MessagePackCode.UInt64 ? (long)Math.Min(reader.ReadUInt64(), long.MaxValue) : reader.ReadInt64();
        if (v is < 0 or > byte.MaxValue) throw new MessagePackSerializationException($"{v} does not fit a byte member");
        return (byte)v;
    }

    public static string? ReadString(ref MessagePackReader reader)
    {
        var type = reader.NextMessagePackType;
        if (type != MessagePackType.Nil && type != MessagePackType.String) throw Unexpected(ref reader, "string");
        return reader.ReadString();
    }

    public static int[]? ReadInt32Array(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int n = reader.ReadArrayHeader();
        if (n == 0) return s_emptyInts;
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = ReadInt32(ref reader);
        return a;
    }

    public static uint[]? ReadUInt32Array(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int n = reader.ReadArrayHeader();
        if (n == 0) return s_emptyUInts;
        var a = new uint[n];
        for (int i = 0; i < n; i++) a[i] = ReadUInt32(ref reader);
        return a;
    }

    public static float[]? ReadSingleArray(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int n = reader.ReadArrayHeader();
        if (n == 0) return s_emptyFloats;
        var a = new float[n];
        for (int i = 0; i < n; i++) a[i] = ReadSingle(ref reader);
        return a;
    }

    /// <summary>
    /// Skips one whole element without recursion, so that a file of deeply nested arrays in a column the
    /// client does not know cannot exhaust the stack; the headers' own guards bound the counts.
    /// </summary>
    public static void Skip(ref MessagePackReader reader)
    {
        long pending = 1;
        while (pending > 0)
        {
            pending--;
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Array:
                    pending += reader.ReadArrayHeader();
                    break;
                case MessagePackType.Map:
                    pending += 2L * reader.ReadMapHeader();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
    }

    /// <summary>
    /// Wraps a failure with where it happened, so that the one log line of a failed table names the member,
    /// the element and (through the map) the row key; the cause stays the inner exception.
    /// </summary>
    public static ConfigReadException ElementError(string type, int element, string? member, Exception cause) =>
        new(member != null ? $"{type}.{member} (element {element})" : $"{type} element {element}", cause);

    internal static Exception Innermost(Exception ex)
    {
        while (ex.InnerException != null) ex = ex.InnerException;
        return ex;
    }

    private static void RequireInteger(ref MessagePackReader reader, string what)
    {
        if (reader.NextMessagePackType != MessagePackType.Integer) throw Unexpected(ref reader, what);
    }

    private static MessagePackSerializationException Unexpected(ref MessagePackReader reader, string what) =>
        new($"unexpected {reader.NextMessagePackType} (code 0x{reader.NextCode:x2}) where a {what} member stands");
}
