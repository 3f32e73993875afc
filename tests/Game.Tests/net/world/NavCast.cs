using System.Numerics;
using Game.Config;

namespace Game.Tests.Net.World;

/// <summary>
/// The open world's teleporters: their entities stand where the map entity file puts them, and the server side of a
/// teleport: the player's <c>telToTeleporter(id, line)</c> (from anywhere) and a teleporter entity's
/// <c>DoTeleport(id, line)</c> (the player standing at it) place the player at teleporter <c>id</c> and tell its
/// script <c>onTeleportDone</c>. A teleporter the file does not hold is refused, logged, and left unanswered.
/// </summary>
public sealed class NavCast : IWorldCast
{
    public const byte TeleporterType = 22;
    public const string MapEntityFile = "configs/mp/chs/dun_bigWorld.txt";
    public const string Category = "Teleporter";

    public string Name => "nav";

    /// <summary>The teleporters by id, as the map entity file gives them.</summary>
    public IReadOnlyDictionary<int, Vector3> Teleporters => m_teleporters;

    /// <summary>The entity ids of the teleporters spawned, by teleporter id.</summary>
    public IReadOnlyDictionary<int, int> Entities => m_entities;

    /// <summary>How many teleports were answered.</summary>
    public int Teleports { get; private set; }

    private readonly Dictionary<int, Vector3> m_teleporters = new();
    private readonly Dictionary<int, int> m_entities = new();

    public void Enter(WorldScript world)
    {
        Load(world);
        foreach (var (id, pos) in m_teleporters.OrderBy(t => t.Key))
        {
            int eid = world.Spawn(TeleporterType, pos, 0, $"teleporter {id}", 1);
            // The spawn's position goes out before the entity exists on the client; once it has entered, it is placed.
            world.Send(world.Traffic.SetPosAndDir(eid, pos, Vector3.Zero));
            m_entities[id] = eid;
        }
        world.On("telToTeleporter", c => Teleport(world, c));
        world.On("DoTeleport", c => Teleport(world, c));
    }

    private void Load(WorldScript world)
    {
        m_teleporters.Clear();
        var path = Path.Combine(world.ContentDir, MapEntityFile);
        try
        {
            var entities = ConfigSerializer.Deserialize<MapEntityCollection>(File.ReadAllBytes(path));
            foreach (var e in entities.m_mapEntities?.Values ?? Enumerable.Empty<MapEntity>())
                if (e.ClassName == Category) m_teleporters[e.EntityID] = e.Position;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or MessagePack.MessagePackSerializationException)
        {
            world.Log($"nav: no teleporters: {path} does not read ({ex.Message})");
        }
    }

    private void Teleport(WorldScript world, RemoteCall c)
    {
        int id = (int)c.Long(0);
        if (!m_teleporters.TryGetValue(id, out var pos))
        {
            world.Log($"nav: {c} names no teleporter; not answered");
            return;
        }
        world.Send(world.Traffic.SetPosAndDir(world.PlayerId, pos, Vector3.Zero));
        world.Call(world.PlayerId, "onTeleportDone");
        Teleports++;
        world.Log($"nav: the player is at teleporter {id} ({pos.X:0.#}, {pos.Z:0.#}), line {c.Long(1)}");
    }
}
