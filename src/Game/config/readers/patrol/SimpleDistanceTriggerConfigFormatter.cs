/*
 * Converts one distance trigger, an id with a float range, to and from MessagePack. Serialize and
 * the switch in Deserialize must agree on the positions, because no member names are stored.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimpleDistanceTriggerConfig" as an array of its 2 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimpleDistanceTriggerConfigFormatter : IMessagePackFormatter<SimpleDistanceTriggerConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimpleDistanceTriggerConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(2);
        writer.Write(value.Id);
        writer.Write(value.Range);
    }

    public SimpleDistanceTriggerConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        // Raises the reader's nesting depth and throws once the limit in options.Security is
        // passed; the decrement after the loop is its counterpart.
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        float v1 = default;
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadSingle(ref reader); break;
                // Elements from position 2 on must still be consumed, or the next record would
                // start reading in the middle of this one.
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        return new SimpleDistanceTriggerConfig
        {
            Id = v0,
            Range = v1,
        };
    }
}
