using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers;

/// <summary>
/// The map formatter of the config and data files: nil gives no map; the entries are added in file order
/// (lookups that take the first match rely on it); a repeated or nil key fails the whole read. A table's
/// map drops a nil row (and says so) so that a lookup can never hand out an absent record.
/// </summary>
public sealed class ConfigMapFormatter<TKey, TValue> : IMessagePackFormatter<Dictionary<TKey, TValue>?> where TKey : notnull
{
    private readonly bool m_dropNilValues;

    public ConfigMapFormatter(bool dropNilValues) => m_dropNilValues = dropNilValues;

    public void Serialize(ref MessagePackWriter writer, Dictionary<TKey, TValue>? value, MessagePackSerializerOptions options)
    {
        if (value is null) { writer.WriteNil(); return; }
        var keyFormatter = ConfigElement<TKey>.Formatter(options);
        var valueFormatter = ConfigElement<TValue>.Formatter(options);
        writer.WriteMapHeader(value.Count);
        foreach (var (k, v) in value)
        {
            ConfigElement<TKey>.Write(ref writer, k, options, keyFormatter);
            ConfigElement<TValue>.Write(ref writer, v, options, valueFormatter);
        }
    }

    public Dictionary<TKey, TValue>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        int count = reader.ReadMapHeader();
        var keyFormatter = ConfigElement<TKey>.Formatter(options);
        var valueFormatter = ConfigElement<TValue>.Formatter(options);
        var map = new Dictionary<TKey, TValue>(count);
        options.Security.DepthStep(ref reader);
        int dropped = 0;
        for (int i = 0; i < count; i++)
        {
            var key = ConfigElement<TKey>.Read(ref reader, options, keyFormatter);
            if (key is null) throw new MessagePackSerializationException("a map key is nil");
            TValue value;
            try
            {
                value = ConfigElement<TValue>.Read(ref reader, options, valueFormatter);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                throw new ConfigReadException($"key {key}", ex);
            }
            if (value is null && m_dropNilValues)
            {
                if (map.ContainsKey(key)) throw new MessagePackSerializationException($"map key {key} occurs twice");
                dropped++;
                continue;
            }
            if (!map.TryAdd(key, value)) throw new MessagePackSerializationException($"map key {key} occurs twice");
        }
        reader.Depth--;
        if (dropped > 0) Engine.Log.Warning($"config table holds {dropped} nil row(s) of {typeof(TValue).Name}; they are left out");
        return map;
    }
}
