/*
 * Converts a Vector4 to and from a MessagePack array whose elements are known only by position.
 * The interface methods forward to the static Write and Read, which need neither an instance nor
 * options, so both routes share one layout. Read must assign the components in the order in which
 * Write emits them.
 */
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>[x, y, z, w] of floats: extra elements are skipped, missing ones stay 0, nil is an error.</summary>
public sealed class Vector4Formatter : IMessagePackFormatter<Vector4>
{
    public static readonly Vector4Formatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, Vector4 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Vector4 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Vector4 value)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
        writer.Write(value.W);
    }

    public static Vector4 Read(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) throw new InvalidOperationException("typecode is null, struct not supported");
        int n = reader.ReadArrayHeader();
        Vector4 v = default;
        // The loop runs to the stored count, not to four, so the reader ends just past the array:
        // with n = 6 elements 4 and 5 are skipped, with n = 2 Z and W stay 0.
        for (int i = 0; i < n; i++)
        {
            switch (i)
            {
                case 0: v.X = ConfigReader.ReadSingle(ref reader); break;
                case 1: v.Y = ConfigReader.ReadSingle(ref reader); break;
                case 2: v.Z = ConfigReader.ReadSingle(ref reader); break;
                case 3: v.W = ConfigReader.ReadSingle(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        return v;
    }
}
