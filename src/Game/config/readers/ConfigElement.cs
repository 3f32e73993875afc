/*
 * Carries single elements between MessagePack data and the generic list and map formatters. Those
 * call Formatter once before their loop and pass the result to Read or Write for each element, so
 * the resolver is not asked again per entry. A null formatter means that T is one of the types
 * handled here. Read, Write and Formatter each spell out that set of types, so a type added to one
 * belongs in all three.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>
/// Reads and writes one element of type T for the generic map and list formatters: the scalar and array
/// types with the config element readers (the library's own would reject the exporter's numbers), every
/// other type with the formatter the options' resolver gives. The type tests fold away per instantiation.
/// </summary>
internal static class ConfigElement<T>
{
    /// <summary>
    /// Consumes one whole element and leaves the reader at the next. Failures leave here unwrapped;
    /// the map formatter adds the row key to those of its values.
    /// </summary>
    public static T Read(ref MessagePackReader reader, MessagePackSerializerOptions options, IMessagePackFormatter<T>? formatter)
    {
        // The typeof test proves that T is int, so Unsafe.As only relabels the local and avoids
        // boxing it. A branch whose test and type arguments disagreed would reinterpret the bytes
        // without an error.
        if (typeof(T) == typeof(int)) { int v = ConfigReader.ReadInt32(ref reader); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = ConfigReader.ReadUInt32(ref reader); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = ConfigReader.ReadInt64(ref reader); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = ConfigReader.ReadSingle(ref reader); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = ConfigReader.ReadBoolean(ref reader); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = ConfigReader.ReadByte(ref reader); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = Vector3Formatter.Read(ref reader); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Vector4)) { var v = Vector4Formatter.Read(ref reader); return Unsafe.As<Vector4, T>(ref v); }
        // A cast through object boxes nothing for a reference type. Nil comes back as null, which
        // the list and map formatters test for.
        if (typeof(T) == typeof(string)) return (T)(object)ConfigReader.ReadString(ref reader)!;
        if (typeof(T) == typeof(int[])) return (T)(object)ConfigReader.ReadInt32Array(ref reader)!;
        if (typeof(T) == typeof(uint[])) return (T)(object)ConfigReader.ReadUInt32Array(ref reader)!;
        if (typeof(T) == typeof(float[])) return (T)(object)ConfigReader.ReadSingleArray(ref reader)!;
        return (formatter ?? options.Resolver.GetFormatterWithVerify<T>()).Deserialize(ref reader, options);
    }

    public static void Write(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options, IMessagePackFormatter<T>? formatter)
    {
        // Matches on the runtime value, so null fits no case and drops to the test below.
        switch (value)
        {
            case int v: writer.Write(v); return;
            case uint v: writer.Write(v); return;
            case long v: writer.Write(v); return;
            case float v: writer.Write(v); return;
            case bool v: writer.Write(v); return;
            case byte v: writer.Write(v); return;
            case string v: writer.Write(v); return;
            case Vector3 v: Vector3Formatter.Write(ref writer, v); return;
            case Vector4 v: Vector4Formatter.Write(ref writer, v); return;
            case int[] v: ConfigWriter.WriteInt32Array(ref writer, v); return;
            case uint[] v: ConfigWriter.WriteUInt32Array(ref writer, v); return;
            case float[] v: ConfigWriter.WriteSingleArray(ref writer, v); return;
        }
        // Formatter gives null for these types, so without this test a null string or array would
        // go to the resolver's formatter.
        if (value is null && (typeof(T) == typeof(string) || typeof(T) == typeof(int[]) || typeof(T) == typeof(uint[]) || typeof(T) == typeof(float[])))
        {
            writer.WriteNil();
            return;
        }
        (formatter ?? options.Resolver.GetFormatterWithVerify<T>()).Serialize(ref writer, value, options);
    }

    /// <summary>The resolver's formatter for T, or null for the types this class reads itself.</summary>
    public static IMessagePackFormatter<T>? Formatter(MessagePackSerializerOptions options) =>
        typeof(T) == typeof(int) || typeof(T) == typeof(uint) || typeof(T) == typeof(long) || typeof(T) == typeof(float)
        || typeof(T) == typeof(bool) || typeof(T) == typeof(byte) || typeof(T) == typeof(string) || typeof(T) == typeof(Vector3)
        || typeof(T) == typeof(Vector4) || typeof(T) == typeof(int[]) || typeof(T) == typeof(uint[]) || typeof(T) == typeof(float[])
            ? null
            : options.Resolver.GetFormatterWithVerify<T>();
}
