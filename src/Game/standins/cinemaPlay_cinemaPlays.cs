/*
 * Builds a lookup of cut-scene records by id from a decoded array whose element 0 maps ids to
 * field arrays; other shapes there leave the table empty.
 */
namespace Game.Config;

// Stands in for the config helper's keyed table of cut-scenes.
public sealed class cinemaPlay_cinemaPlays
{
    public static readonly cinemaPlay_cinemaPlay s_empty = new();

    public Dictionary<uint, cinemaPlay_cinemaPlay> m_items = new();

    /// <summary>
    /// A miss hands out the one shared s_empty, so check found and do not write to that record.
    /// </summary>
    public (cinemaPlay_cinemaPlay record, bool found) GetcinemaPlay_cinemaPlay(uint id) =>
        m_items.TryGetValue(id, out var r) ? (r, true) : (s_empty, false);

    internal static cinemaPlay_cinemaPlays From(object?[] a)
    {
        var table = new cinemaPlay_cinemaPlays();
        if (a.Length == 0 || a[0] is not IDictionary<object, object?> map) return table;
        foreach (var (k, v) in map)
            if (v is object?[] fields) table.m_items[StandInTableReader.ToUInt(k)] = cinemaPlay_cinemaPlay.From(fields);
        return table;
    }
}
