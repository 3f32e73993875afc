/*
 * Stores patrol records of one kind as a MessagePack array, asking the resolver once for the
 * record formatter and using it for every element. List order is kept both ways, which
 * ClientNPCDataFile relies on when it compares neighbouring ids.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>A list of patrol-NPC records: nil gives no list (the container then keeps an empty one), a nil record is dropped.</summary>
public sealed class PatrolRecordListFormatter<T> : IMessagePackFormatter<List<T>?> where T : BaseSimplePatrolConfig
{
    public void Serialize(ref MessagePackWriter writer, List<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        var formatter = options.Resolver.GetFormatterWithVerify<T?>();
        writer.WriteArrayHeader(value.Count);
        foreach (var record in value) formatter.Serialize(ref writer, record, options);
    }

    public List<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        int count = reader.ReadArrayHeader();
        var formatter = options.Resolver.GetFormatterWithVerify<T?>();
        var list = new List<T>(count);
        options.Security.DepthStep(ref reader);
        for (int i = 0; i < count; i++)
        {
            var record = formatter.Deserialize(ref reader, options);
            // The stored count is only the starting capacity: three elements with a nil in the
            // middle give a list of two, and the records after the gap move up.
            if (record != null) list.Add(record);
        }
        reader.Depth--;
        return list;
    }
}
