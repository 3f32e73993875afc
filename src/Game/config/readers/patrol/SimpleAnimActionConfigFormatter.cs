/*
 * Converts one animation action to and from MessagePack, where members are identified by position
 * alone. Deserialize collects the elements in locals and builds the record at the end, so members
 * absent from a short array keep their defaults.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimpleAnimActionConfig" as an array of its 3 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimpleAnimActionConfigFormatter : IMessagePackFormatter<SimpleAnimActionConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimpleAnimActionConfig? value, MessagePackSerializerOptions options)
    {
        // A null record becomes a single nil in place of the array, which Deserialize turns back
        // into null and PatrolRecordListFormatter then leaves out of its list.
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(3);
        writer.Write(value.Id);
        writer.Write(value.AniName);
        writer.Write(value.Loop);
    }

    public SimpleAnimActionConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        string? v1 = default;
        int v2 = default;
        // An array holding only the id gives AniName null and Loop 0.
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadString(ref reader); break;
                case 2: v2 = ConfigReader.ReadInt32(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        return new SimpleAnimActionConfig
        {
            Id = v0,
            AniName = v1,
            Loop = v2,
        };
    }
}
