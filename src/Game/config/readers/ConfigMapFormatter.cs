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
        // Keys of dropped rows still count: a key seen twice fails the read whichever of its rows was nil.
        HashSet<TKey>? droppedKeys = null;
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
            if (map.ContainsKey(key) || droppedKeys?.Contains(key) == true)
                throw new MessagePackSerializationException($"map key {key} occurs twice");
            if (value is null && m_dropNilValues)
            {
                (droppedKeys ??= new()).Add(key);
                continue;
            }
            map.Add(key, value);
        }
        reader.Depth--;
        if (droppedKeys != null) Engine.Log.Warning($"config table holds {droppedKeys.Count} nil row(s) of {typeof(TValue).Name}; they are left out");
        return map;
    }
}
