/*
 * Converts one random-move record to and from MessagePack as a flat run of numbers. Deserialize
 * reads by index into locals and then builds the record, so its switch has to mirror the write
 * order in Serialize. Values are not checked here, and ClientNPCDataFile tests only the id order
 * of these records.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimplePatrolRandomMoveConfig" as an array of its 6 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimplePatrolRandomMoveConfigFormatter : IMessagePackFormatter<SimplePatrolRandomMoveConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimplePatrolRandomMoveConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        // Must match the six writes below; a larger number would make the reader take the start of
        // the next record as part of this one.
        writer.WriteArrayHeader(6);
        writer.Write(value.Id);
        writer.Write(value.MapEntityId);
        writer.Write(value.Range);
        writer.Write(value.Speed);
        writer.Write(value.IdleTime);
        writer.Write(value.DialogId);
    }

    public SimplePatrolRandomMoveConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        int v1 = default;
        float v2 = default;
        float v3 = default;
        float v4 = default;
        int v5 = default;
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadInt32(ref reader); break;
                // Range, Speed and IdleTime are three floats in a row, so only their positions
                // tell them apart.
                case 2: v2 = ConfigReader.ReadSingle(ref reader); break;
                case 3: v3 = ConfigReader.ReadSingle(ref reader); break;
                case 4: v4 = ConfigReader.ReadSingle(ref reader); break;
                case 5: v5 = ConfigReader.ReadInt32(ref reader); break;
                // With count = 8, elements 6 and 7 are passed over and the reader stands at the
                // next record.
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        return new SimplePatrolRandomMoveConfig
        {
            Id = v0,
            MapEntityId = v1,
            Range = v2,
            Speed = v3,
            IdleTime = v4,
            DialogId = v5,
        };
    }
}
