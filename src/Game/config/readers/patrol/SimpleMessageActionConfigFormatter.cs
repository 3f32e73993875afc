/*
 * Converts one message action to and from MessagePack, reading and writing numbers directly and
 * handing the three lists to the formatters that the resolver supplies. The lists run in parallel:
 * ClientNPCDataFile requires as many entities and durations as messages. That rule is checked
 * after loading and before writing, not here, so a record with unequal lists passes through this
 * code unchanged.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimpleMessageActionConfig" as an array of its 6 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimpleMessageActionConfigFormatter : IMessagePackFormatter<SimpleMessageActionConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimpleMessageActionConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        // Each list counts as one element of this header however many items it holds, so three
        // scalars and three lists make 6.
        writer.WriteArrayHeader(6);
        writer.Write(value.Id);
        options.Resolver.GetFormatterWithVerify<List<string>?>().Serialize(ref writer, value.LinkedMessages, options);
        options.Resolver.GetFormatterWithVerify<List<string>?>().Serialize(ref writer, value.LinkedEntities, options);
        options.Resolver.GetFormatterWithVerify<List<uint>?>().Serialize(ref writer, value.LinkedDurations, options);
        writer.Write(value.MinInterval);
        writer.Write(value.Chance);
    }

    public SimpleMessageActionConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        List<string>? v1 = default;
        List<string>? v2 = default;
        List<uint>? v3 = default;
        float v4 = default;
        float v5 = default;
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                // Positions 1 and 2 have the same type, so swapping them on one side only would
                // raise no error and would exchange messages with speakers.
                case 1: v1 = options.Resolver.GetFormatterWithVerify<List<string>?>().Deserialize(ref reader, options); break;
                case 2: v2 = options.Resolver.GetFormatterWithVerify<List<string>?>().Deserialize(ref reader, options); break;
                case 3: v3 = options.Resolver.GetFormatterWithVerify<List<uint>?>().Deserialize(ref reader, options); break;
                case 4: v4 = ConfigReader.ReadSingle(ref reader); break;
                case 5: v5 = ConfigReader.ReadSingle(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        // The check in ClientNPCDataFile reads LinkedDurations.Count without a null test, so a nil
        // or absent list has to become an empty one before the record leaves here.
        return new SimpleMessageActionConfig
        {
            Id = v0,
            LinkedMessages = v1 ?? new(),
            LinkedEntities = v2 ?? new(),
            LinkedDurations = v3 ?? new(),
            MinInterval = v4,
            Chance = v5,
        };
    }
}
