using Game.Config;

namespace Game.Entity;

// Stands in for the registry's name-colour lookup: the configured colour text of a name type.
public sealed partial class ViewEntityManager
{
    /// <summary>The colour text of the "worldConfig_nameColor" record named after the name type; null when there is none.</summary>
    public static string? GetNameColor(NameType type)
    {
        var table = ConfigDataMP.worldConfig_nameColors;
        if (table == null) return null;
        var (record, found) = table.GetworldConfig_nameColor(type.ToString());
        return found ? record.m_value : null;
    }
}
