/*
 * Turns the whole patrol-NPC configuration into one MessagePack array and back, with each list at
 * a fixed position. Both directions pass every list to the formatter that the resolver gives for
 * its List type; PatrolResolver answers with PatrolRecordListFormatter, which in turn asks for the
 * record's own formatter. ClientNPCDataFile starts both directions and checks id order and
 * matching counts, which are not examined here.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>"clientnpcconfig.txt" as an array of its seven record lists; a missing or nil list reads as an empty one.</summary>
public sealed class ClientNPCDataFormatter : IMessagePackFormatter<ClientNPCData?>
{
    public void Serialize(ref MessagePackWriter writer, ClientNPCData? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        // The header must equal the number of elements written below, or a reader would take the
        // bytes that follow for something else. A null list still fills its slot, as nil, so later
        // lists keep their positions.
        writer.WriteArrayHeader(7);
        Write(ref writer, value.baselist, options);
        Write(ref writer, value.idleList, options);
        Write(ref writer, value.loopMoveList, options);
        Write(ref writer, value.randomMoveList, options);
        Write(ref writer, value.messageActionlist, options);
        Write(ref writer, value.animActionlist, options);
        Write(ref writer, value.distanceTriggerList, options);
    }

    public ClientNPCData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // ClientNPCDataFile.Read turns this null into an error saying that the file holds no
        // configuration.
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int count = reader.ReadArrayHeader();
        List<SimplePatrolNPCBaseConfig>? v0 = null;
        List<SimplePatrolIdleConfig>? v1 = null;
        List<SimplePatrolLoopMoveConfig>? v2 = null;
        List<SimplePatrolRandomMoveConfig>? v3 = null;
        List<SimpleMessageActionConfig>? v4 = null;
        List<SimpleAnimActionConfig>? v5 = null;
        List<SimpleDistanceTriggerConfig>? v6 = null;
        for (int i = 0; i < count; i++)
        {
            switch (i)
            {
                case 0: v0 = Read<SimplePatrolNPCBaseConfig>(ref reader, options); break;
                case 1: v1 = Read<SimplePatrolIdleConfig>(ref reader, options); break;
                case 2: v2 = Read<SimplePatrolLoopMoveConfig>(ref reader, options); break;
                case 3: v3 = Read<SimplePatrolRandomMoveConfig>(ref reader, options); break;
                case 4: v4 = Read<SimpleMessageActionConfig>(ref reader, options); break;
                case 5: v5 = Read<SimpleAnimActionConfig>(ref reader, options); break;
                case 6: v6 = Read<SimpleDistanceTriggerConfig>(ref reader, options); break;
                default: ConfigReader.Skip(ref reader); break;
            }
        }
        reader.Depth--;
        // ClientNPCDataFile.Check uses the lists without a null test, so none may stay null. An
        // array of three elements, for example, gives four empty lists.
        return new ClientNPCData
        {
            baselist = v0 ?? new(),
            idleList = v1 ?? new(),
            loopMoveList = v2 ?? new(),
            randomMoveList = v3 ?? new(),
            messageActionlist = v4 ?? new(),
            animActionlist = v5 ?? new(),
            distanceTriggerList = v6 ?? new(),
        };
    }

    /// <summary>
    /// GetFormatterWithVerify throws when no resolver serves the list type, so a missing
    /// registration shows up here rather than as a null formatter.
    /// </summary>
    private static List<T>? Read<T>(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        options.Resolver.GetFormatterWithVerify<List<T>?>().Deserialize(ref reader, options);

    private static void Write<T>(ref MessagePackWriter writer, List<T>? list, MessagePackSerializerOptions options) =>
        options.Resolver.GetFormatterWithVerify<List<T>?>().Serialize(ref writer, list, options);
}
