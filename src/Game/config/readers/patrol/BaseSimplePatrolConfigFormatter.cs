/*
 * Converts a plain BaseSimplePatrolConfig to and from MessagePack, touching nothing but Id. A
 * derived record passed to Serialize would lose its other members, which is why PatrolResolver
 * registers separate formatters for the derived kinds.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"BaseSimplePatrolConfig" as an array of its 1 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class BaseSimplePatrolConfigFormatter : IMessagePackFormatter<BaseSimplePatrolConfig?>
{
    public void Serialize(ref MessagePackWriter writer, BaseSimplePatrolConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(1);
        writer.Write(value.Id);
    }

    public BaseSimplePatrolConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        // Undoes the DepthStep above; without it, records read one after another would add up as
        // if nested and run into the depth limit.
        reader.Depth--;
        return new BaseSimplePatrolConfig
        {
            Id = v0,
        };
    }
}
