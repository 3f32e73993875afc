using Engine;
using Game.Config;

namespace Game.Navigation;

/// <summary>The data the cross-map legs read beyond the space types: entry points of maps and the refusal messages.</summary>
public interface INavSpaceConfig
{
    /// <summary>`m_teleportNPC` of the map's `gamePlay_gamePlay` row; 0 without a row.</summary>
    int GetTeleportNpc(uint mapId);

    /// <summary>The map's entities of a category in index order (empty when none).</summary>
    IReadOnlyList<MapEntity> GetMapEntitiesByCategory(uint mapId, string category);

    MapEntity? GetMapEntity(uint mapId, int entityId);

    /// <summary>An int value of the `teamMatch_matchConfig` settings sheet (a message id); 0 when absent.</summary>
    int GetMatchConfigInt(string key);
}

/// <summary>The packaged tables and map files.</summary>
public sealed class ConfigDataMPNavSpaceConfig : INavSpaceConfig
{
    public int GetTeleportNpc(uint mapId) => Guard(() =>
    {
        var (row, found) = ConfigDataMP.GetgamePlay_gamePlay(mapId);
        return found ? row.m_teleportNPC : 0;
    }, 0, $"the entry point of map {mapId}");

    public IReadOnlyList<MapEntity> GetMapEntitiesByCategory(uint mapId, string category) =>
        Guard<IReadOnlyList<MapEntity>>(() => ConfigDataMPMap.Instance.GetMapEntitiesByCategory(mapId, category).ToList(), Array.Empty<MapEntity>(),
            $"the \"{category}\" entities of map {mapId}");

    public MapEntity? GetMapEntity(uint mapId, int entityId) =>
        Guard(() => ConfigDataMPMap.Instance.GetMapEntity(mapId, entityId), null, $"entity {entityId} of map {mapId}");

    public int GetMatchConfigInt(string key) => Guard(() => ConfigDataMP.GetteamMatch_matchConfig()?.GetintVal(key) ?? 0, 0, $"the setting \"{key}\"");

    // A missing table or map file ends the leg with a logged error instead of an exception in a bus dispatch.
    private static T Guard<T>(Func<T> read, T fallback, string what)
    {
        try
        {
            return read();
        }
        catch (Exception ex)
        {
            Log.Error($"cross-map navigation: {what} could not be read: {ex.Message}");
            return fallback;
        }
    }
}
