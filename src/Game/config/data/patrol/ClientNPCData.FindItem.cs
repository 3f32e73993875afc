namespace Game.Config;

/// <summary>
/// The whole patrol-NPC configuration of "clientnpcconfig.txt": seven lists, each sorted by ascending entry id,
/// so that one NPC's records are found in every list by halving it.
/// </summary>
public sealed partial class ClientNPCData
{
    /// <summary>The record with the id, or none; the list's stored order is trusted (the file was checked on load).</summary>
    public static T? FindItem<T>(List<T>? configs, int id) where T : BaseSimplePatrolConfig
    {
        if (configs == null || configs.Count == 0) return null;
        int lo = 0, hi = configs.Count - 1;
        while (hi >= lo)
        {
            int mid = lo + (hi - lo) / 2;
            int at = configs[mid].Id;
            if (at == id) return configs[mid];
            if (id < at) hi = mid - 1;
            else lo = mid + 1;
        }
        return null;
    }
}
