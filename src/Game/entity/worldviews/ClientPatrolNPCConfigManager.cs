using Engine;
using Game.Config.Readers.Own;
using Game.Entity;

namespace Game.Config;

/// <summary>
/// Reads "clientnpcconfig.txt" once, on a thread-pool worker, into patrol placements per map. Whatever happens
/// on the worker, it ends by publishing a configuration (empty when the file could not be used), so the
/// open-world scene that waits for it always goes on.
/// </summary>
public sealed class ClientPatrolNPCConfigManager : ConfigDataMPBase<ClientPatrolNPCConfigManager>
{
    public const string ActNpcCustomId = "actNpc";
    private const uint OpenWorldDungeon = 1;

    // Read and written with full barriers: the worker fills the map before it sets the flag, the main thread
    // reads the map only after it has seen the flag set.
    private int m_inited;
    private int m_loading;
    private Dictionary<uint, List<ClientPatrolNPCInfo>> m_allClientNPCs = new();

    public bool Inited => Interlocked.CompareExchange(ref m_inited, 0, 0) != 0;

    /// <summary>Whether a load has been queued this run (it is loaded once; later scenes reuse it).</summary>
    public bool Loading => Interlocked.CompareExchange(ref m_loading, 0, 0) != 0;

    public Dictionary<uint, List<ClientPatrolNPCInfo>> ClientNPCs => m_allClientNPCs;

    public void Clear() => m_allClientNPCs.Clear();

    /// <summary>Forgets the configuration, so the next scene reads the file again (a patch put a new one in place).</summary>
    public void Unload()
    {
        Interlocked.Exchange(ref m_inited, 0);
        Interlocked.Exchange(ref m_loading, 0);
        m_allClientNPCs = new Dictionary<uint, List<ClientPatrolNPCInfo>>();
    }

    public void LoadConfigs()
    {
        Interlocked.Exchange(ref m_inited, 0);
        Interlocked.Exchange(ref m_loading, 1);
        // The open world's map entities are read here, on the main thread, so that the worker only reads the cache.
        try
        {
            ConfigDataMPMap.Instance.GetMapEntitieCollection(OpenWorldDungeon);
        }
        catch (Exception)
        {
            // Logged by the reader with the file's name; the placements that need a map entity are then left out.
        }
        Worker.Run(LoadOnWorker);
    }

    private void LoadOnWorker()
    {
        try
        {
            var data = ClientNPCDataFile.TryRead(GetBytes(ClientNPCDataFile.FileName));
            if (data == null) Log.Error($"\"{ClientNPCDataFile.FileName}\": the open world has no patrol NPCs this run");
            ParseConfig(data ?? new ClientNPCData());
        }
        catch (Exception ex)
        {
            Log.Error($"\"{ClientNPCDataFile.FileName}\" cannot be used ({ex.GetType().Name}: {ex.Message}); the open world has no patrol NPCs this run");
            m_allClientNPCs = new Dictionary<uint, List<ClientPatrolNPCInfo>>();
        }
        finally
        {
            Interlocked.Exchange(ref m_inited, 1);
        }
    }

    public static bool IsActNpc(MapEntity? mapEntity) => mapEntity != null && mapEntity.CustomID == ActNpcCustomId;

    /// <summary>Turns the records into placements: idle, then loop, then random walkers, for each map of the base record.</summary>
    public void ParseConfig(ClientNPCData data)
    {
        var all = new Dictionary<uint, List<ClientPatrolNPCInfo>>();
        var placed = new HashSet<(uint map, int id)>();
        var spots = OpenWorldSpots();
        MapEntity? Spot(int id) => spots != null && spots.TryGetValue(id, out var e) ? e : null;
        foreach (var idle in data.idleList)
        {
            var b = ClientNPCData.FindItem(data.baselist, idle.Id);
            if (b == null || (idle.MapEntityId == 0 && b.NPCId == 0)) continue;
            var entity = Spot(idle.MapEntityId);
            if (!IsActNpc(entity)) continue;
            Place(all, placed, data, b, entity!.Position, entity.Dir, info => info.m_idleConfig = idle);
        }
        foreach (var loop in data.loopMoveList)
        {
            var b = ClientNPCData.FindItem(data.baselist, loop.Id);
            if (b == null || b.NPCId == 0 || loop.Points is not { Count: > 0 } points) continue;
            Place(all, placed, data, b, points[0], 0, info => info.m_loopMoveConfig = loop);
        }
        foreach (var random in data.randomMoveList)
        {
            var b = ClientNPCData.FindItem(data.baselist, random.Id);
            if (b == null || (random.MapEntityId == 0 && b.NPCId == 0)) continue;
            var entity = Spot(random.MapEntityId);
            if (!IsActNpc(entity)) continue;
            Place(all, placed, data, b, entity!.Position, entity.Dir, info => info.m_randomMoveConfig = random);
        }
        m_allClientNPCs = all;
    }

    // The open world's map entities, or none when their file cannot be read (the reader has logged why).
    private static Dictionary<int, MapEntity>? OpenWorldSpots()
    {
        try
        {
            return ConfigDataMPMap.Instance.GetMapEntitieCollection(OpenWorldDungeon)?.m_mapEntities;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void Place(Dictionary<uint, List<ClientPatrolNPCInfo>> all, HashSet<(uint, int)> placed, ClientNPCData data,
        SimplePatrolNPCBaseConfig b, System.Numerics.Vector3 position, float dir, Action<ClientPatrolNPCInfo> movement)
    {
        foreach (uint mapId in b.MapId)
        {
            // The view slot and the model request are keyed by the id: a second placement would take the first one's.
            if (!placed.Add((mapId, b.Id)))
            {
                Log.Error($"\"{ClientNPCDataFile.FileName}\": patrol NPC {b.Id} is placed twice on map {mapId}; the first placement is kept");
                continue;
            }
            var info = new ClientPatrolNPCInfo(b, position, dir)
            {
                m_animActionConfig = ClientNPCData.FindItem(data.animActionlist, b.Id),
                m_distanceTriggerConfig = ClientNPCData.FindItem(data.distanceTriggerList, b.Id),
                m_messageActionConfig = ClientNPCData.FindItem(data.messageActionlist, b.Id),
            };
            movement(info);
            if (!all.TryGetValue(mapId, out var list)) all[mapId] = list = new List<ClientPatrolNPCInfo>();
            list.Add(info);
        }
    }
}
