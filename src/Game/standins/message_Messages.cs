/*
 * Builds message records keyed by id from a decoded array and looks them up, answering an unknown
 * id with a blank record and false.
 */
namespace Game.Config;

// Stands in for the config helper's keyed table of messages.
public sealed class message_Messages
{
    /// <summary>
    /// Every failed lookup returns this same instance, so a write to its fields would show in later
    /// misses.
    /// </summary>
    public static readonly message_Message s_empty = new();

    public Dictionary<uint, message_Message> m_items = new();

    public (message_Message record, bool found) Getmessage_Message(uint id) =>
        m_items.TryGetValue(id, out var r) ? (r, true) : (s_empty, false);

    internal static message_Messages From(object?[] a)
    {
        var table = new message_Messages();
        // Without a map in the first element the table stays empty.
        if (a.Length == 0 || a[0] is not IDictionary<object, object?> map) return table;
        foreach (var (k, v) in map)
            if (v is object?[] fields) table.m_items[StandInTableReader.ToUInt(k)] = message_Message.From(fields);
        return table;
    }
}
