/*
 * Converts one loop-move record to and from MessagePack, with its path held in three parallel
 * lists: points, idle times and speeds. The resolver supplies the list formatters, and the Vector3
 * one has to come from there too. ClientNPCDataFile later requires at least one point and equal
 * lengths for the three lists; this code reads and writes them as they are.
 */
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimplePatrolLoopMoveConfig" as an array of its 5 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimplePatrolLoopMoveConfigFormatter : IMessagePackFormatter<SimplePatrolLoopMoveConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimplePatrolLoopMoveConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(5);
        writer.Write(value.Id);
        writer.Write(value.DialogId);
        // The order Points, IdleTimes, Speeds is part of the format. The last two are both float
        // lists, so exchanging them on one side would go unnoticed by the length check.
        options.Resolver.GetFormatterWithVerify<List<Vector3>?>().Serialize(ref writer, value.Points, options);
        options.Resolver.GetFormatterWithVerify<List<float>?>().Serialize(ref writer, value.IdleTimes, options);
        options.Resolver.GetFormatterWithVerify<List<float>?>().Serialize(ref writer, value.Speeds, options);
    }

    public SimplePatrolLoopMoveConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        int v1 = default;
        List<Vector3>? v2 = default;
        List<float>? v3 = default;
        List<float>? v4 = default;
        // With count = 3 the record gets its points but empty idle times and speeds;
        // ClientNPCDataFile.Check then reports the mismatch if there is any point.
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadInt32(ref reader); break;
                case 2: v2 = options.Resolver.GetFormatterWithVerify<List<Vector3>?>().Deserialize(ref reader, options); break;
                case 3: v3 = options.Resolver.GetFormatterWithVerify<List<float>?>().Deserialize(ref reader, options); break;
                case 4: v4 = options.Resolver.GetFormatterWithVerify<List<float>?>().Deserialize(ref reader, options); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        // The lists have been read one level below this record; stepping back lets the next record
        // start from the depth at which this one began.
        reader.Depth--;
        return new SimplePatrolLoopMoveConfig
        {
            Id = v0,
            DialogId = v1,
            Points = v2 ?? new(),
            IdleTimes = v3 ?? new(),
            Speeds = v4 ?? new(),
        };
    }
}
