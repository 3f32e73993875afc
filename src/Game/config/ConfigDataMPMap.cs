namespace Game.Config;

/// <summary>The map entities of each dungeon and their index by class name, read on first use and kept.</summary>
public sealed class ConfigDataMPMap : ConfigDataMPBase<ConfigDataMPMap>
{
    // One lock over both caches: the patrol NPCs' thread-pool work item looks up open-world entities too.
    private readonly object m_lock = new();
    private readonly Dictionary<uint, MapEntityCollection?> m_mapConfigs = new();
    private readonly Dictionary<uint, MapEntityCategoryCollection?> m_mapEntityIDs = new();
    private readonly List<MapEntity> mapEntities = new();
    private readonly List<int> empty = new();

    public MapEntityCollection? GetMapEntitieCollection(uint dunId)
    {
        lock (m_lock)
        {
            if (m_mapConfigs.TryGetValue(dunId, out var collection)) return collection;
            collection = Read<MapEntityCollection>(dunId == 1 ? "dun_bigWorld.txt" : $"dun_{dunId}.txt");
            m_mapConfigs[dunId] = collection;
            return collection;
        }
    }

    /// <summary>The ids of the class in the dungeon in file order: the cached list itself, or the shared empty list.</summary>
    public List<int> GetMapEntityIDsByCategory(uint dunId, string? className)
    {
        MapEntityCategoryCollection? collection;
        lock (m_lock)
        {
            if (!m_mapEntityIDs.TryGetValue(dunId, out collection))
            {
                collection = Read<MapEntityCategoryCollection>(dunId == 1 ? "dun_category_bigWorld.txt" : $"dun_category_{dunId}.txt");
                m_mapEntityIDs[dunId] = collection;
            }
        }
        return className != null && collection?.m_mapEntities != null && collection.m_mapEntities.TryGetValue(className, out var ids) && ids != null
            ? ids
            : empty;
    }

    /// <summary>Forgets the files read, so the next lookup reads them again (new data in place).</summary>
    public void ClearCache()
    {
        lock (m_lock)
        {
            m_mapConfigs.Clear();
            m_mapEntityIDs.Clear();
        }
    }

    public MapEntity? GetMapEntity(uint dunId, int mapEntityId)
    {
        var collection = GetMapEntitieCollection(dunId);
        return collection?.m_mapEntities != null && collection.m_mapEntities.TryGetValue(mapEntityId, out var entity) ? entity : null;
    }

    /// <summary>The entities of the class in index order, in one list shared by every call (main thread only).</summary>
    public List<MapEntity> GetMapEntitiesByCategory(uint dunId, string? className)
    {
        mapEntities.Clear();
        foreach (int id in GetMapEntityIDsByCategory(dunId, className))
        {
            var entity = GetMapEntity(dunId, id);
            if (entity != null) mapEntities.Add(entity);
        }
        return mapEntities;
    }
}
