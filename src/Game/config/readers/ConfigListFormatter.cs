using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>
/// The list formatter of the config and data files: nil gives no list, else the elements in order. A list of
/// records whose consumers cannot hold an absent entry (the patrol-NPC lists) leaves nil entries out.
/// </summary>
public sealed class ConfigListFormatter<T> : IMessagePackFormatter<List<T>?>
{
    private readonly bool m_dropNil;

    public ConfigListFormatter(bool dropNil = false) => m_dropNil = dropNil;

    public void Serialize(ref MessagePackWriter writer, List<T>? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        var formatter = ConfigElement<T>.Formatter(options);
        writer.WriteArrayHeader(value.Count);
        foreach (var v in value) ConfigElement<T>.Write(ref writer, v, options, formatter);
    }

    public List<T>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        int count = reader.ReadArrayHeader();
        var formatter = ConfigElement<T>.Formatter(options);
        var list = new List<T>(count);
        options.Security.DepthStep(ref reader);
        for (int i = 0; i < count; i++)
        {
            var item = ConfigElement<T>.Read(ref reader, options, formatter);
            if (item is null && m_dropNil) continue;
            list.Add(item);
        }
        reader.Depth--;
        return list;
    }
}
