/*
 * Converts one idle-patrol record to and from MessagePack, using scalars and strings only, so the
 * resolver is not needed. Serialize fixes the position of each member, and Deserialize gathers the
 * elements by index before it builds the record. The two must be changed together.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimplePatrolIdleConfig" as an array of its 7 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimplePatrolIdleConfigFormatter : IMessagePackFormatter<SimplePatrolIdleConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimplePatrolIdleConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(7);
        writer.Write(value.Id);
        writer.Write(value.MapEntityId);
        writer.Write(value.LeisureCD);
        writer.Write(value.LeisureCDShake);
        // Either animation name may be null; it is then written as nil and still takes up its
        // slot, so DialogId stays at position 5.
        writer.Write(value.LeisureAnim);
        writer.Write(value.DialogId);
        writer.Write(value.InitAnim);
    }

    public SimplePatrolIdleConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        int v1 = default;
        float v2 = default;
        float v3 = default;
        string? v4 = default;
        int v5 = default;
        string? v6 = default;
        // The count comes from the data: an array of four elements fills the members up to
        // LeisureCDShake and leaves both animation names null and DialogId 0.
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                // Several neighbours share a type, such as the floats at 2 and 3, so a wrong index
                // here could load without an error and put values in the wrong members.
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadInt32(ref reader); break;
                case 2: v2 = ConfigReader.ReadSingle(ref reader); break;
                case 3: v3 = ConfigReader.ReadSingle(ref reader); break;
                case 4: v4 = ConfigReader.ReadString(ref reader); break;
                case 5: v5 = ConfigReader.ReadInt32(ref reader); break;
                case 6: v6 = ConfigReader.ReadString(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        return new SimplePatrolIdleConfig
        {
            Id = v0,
            MapEntityId = v1,
            LeisureCD = v2,
            LeisureCDShake = v3,
            LeisureAnim = v4,
            DialogId = v5,
            InitAnim = v6,
        };
    }
}
