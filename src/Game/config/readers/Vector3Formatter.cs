/*
 * Converts a Vector3 to and from an array of numbers. The work sits in the static Read and Write,
 * which ConfigElement calls directly; the interface methods forward to them, so both routes share
 * one format.
 */
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>[x, y, z] of floats: extra elements are skipped, missing ones stay 0, nil is an error.</summary>
public sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public static readonly Vector3Formatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Vector3 value)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public static Vector3 Read(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) throw new InvalidOperationException("typecode is null, struct not supported");
        int n = reader.ReadArrayHeader();
        Vector3 v = default;
        // Runs to the header's count, not a fixed 3, so that the reader ends past the whole array:
        // [1, 2] gives (1, 2, 0), and of [1, 2, 3, 4] the 4 is skipped. Otherwise the next read
        // would start inside this array.
        for (int i = 0; i < n; i++)
        {
            switch (i)
            {
                case 0: v.X = ConfigReader.ReadSingle(ref reader); break;
                case 1: v.Y = ConfigReader.ReadSingle(ref reader); break;
                case 2: v.Z = ConfigReader.ReadSingle(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        return v;
    }
}
