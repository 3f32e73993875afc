/*
 * Converts one base record of a patrol NPC to and from MessagePack. Scalars and strings are
 * handled directly, while MapId, a list despite its singular name, goes through the formatter that
 * the resolver gives for List<uint>. Elements are matched to members by position, so a new member
 * belongs at the end, with the header count raised and a new case added.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"SimplePatrolNPCBaseConfig" as an array of its 7 members, entry id first; a missing or nil list reads as an empty one.</summary>
public sealed class SimplePatrolNPCBaseConfigFormatter : IMessagePackFormatter<SimplePatrolNPCBaseConfig?>
{
    public void Serialize(ref MessagePackWriter writer, SimplePatrolNPCBaseConfig? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteArrayHeader(7);
        writer.Write(value.Id);
        writer.Write(value.NPCId);
        writer.Write(value.NPCName);
        writer.Write(value.NPCTitle);
        // The whole list is one element of the seven, so IsShowName stays at position 5 whatever
        // the number of map ids.
        options.Resolver.GetFormatterWithVerify<List<uint>?>().Serialize(ref writer, value.MapId, options);
        writer.Write(value.IsShowName);
        writer.Write(value.DialogId);
    }

    public SimplePatrolNPCBaseConfig? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Nil stands for an absent record and is consumed here, before DepthStep, so this early
        // return leaves the depth untouched.
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        int v0 = default;
        int v1 = default;
        string? v2 = default;
        string? v3 = default;
        List<uint>? v4 = default;
        bool v5 = default;
        int v6 = default;
        // An array of five elements ends with MapId, which leaves IsShowName false and DialogId 0;
        // a short record is therefore accepted without an error.
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = ConfigReader.ReadInt32(ref reader); break;
                case 1: v1 = ConfigReader.ReadInt32(ref reader); break;
                case 2: v2 = ConfigReader.ReadString(ref reader); break;
                case 3: v3 = ConfigReader.ReadString(ref reader); break;
                case 4: v4 = options.Resolver.GetFormatterWithVerify<List<uint>?>().Deserialize(ref reader, options); break;
                case 5: v5 = ConfigReader.ReadBoolean(ref reader); break;
                case 6: v6 = ConfigReader.ReadInt32(ref reader); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        return new SimplePatrolNPCBaseConfig
        {
            Id = v0,
            NPCId = v1,
            NPCName = v2,
            NPCTitle = v3,
            MapId = v4 ?? new(),
            IsShowName = v5,
            DialogId = v6,
        };
    }
}
