using System.Numerics;
using Game.Config;

namespace Game.Tests.Net.World;

/// <summary>
/// The open world's teleporters: their entities stand where the map entity file puts them, and the server side of a
/// teleport: the player's <c>telToTeleporter(id, line)</c> (from anywhere) and a teleporter entity's
/// <c>DoTeleport(id, line)</c> (the player standing at it) place the player at teleporter <c>id</c> and tell its
/// script <c>onTeleportDone</c>. A teleporter the file does not hold is refused, logged, and left unanswered. Of the
/// space requests, entering the world line and a task's dungeon move the player into that space (a change of space
/// when the player stands in another one); switching the line, home and guild requests are left unanswered (the
/// home's requests are the home cast's when it plays beside this one).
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

    /// <summary>The space the player was last put into by this cast's answers (1 until one moves it).</summary>
    public uint Space { get; private set; } = OpenWorldSpace;

    public const uint OpenWorldSpace = 1, DungeonSpace = 2;
    public const string OpenWorldMapping = "spaces/world8192", DungeonMapping = "spaces/dungeon_cave01";

    private bool m_listening;

    public void Enter(WorldScript world)
    {
        foreach (var eid in m_entities.Values) world.Leave(eid);
        m_entities.Clear();
        if (!m_listening)
        {
            m_listening = true;
            world.On("telToTeleporter", c => Teleport(world, c));
            world.On("DoTeleport", c => Teleport(world, c));
            world.On("enterWorldLine", c => EnterWorldLine(world, c));
            world.On("reqEnterTaskTargetDungeon", c => EnterDungeon(world, c));
            bool homes = world.Casts.OfType<HomeCast>().Any();
            foreach (var refused in new[] { "applySwitchLine", "applyEnterMyHome", "applyVisitHome", "enterGuildSpaceToCell" })
            {
                if (homes && refused is "applyEnterMyHome" or "applyVisitHome") continue;
                world.On(refused, c => world.Log($"nav: {c} is left unanswered; this world has no other line, home or guild space"));
            }
        }
        Load(world);
        if (Space != OpenWorldSpace) return;
        foreach (var (id, pos) in m_teleporters.OrderBy(t => t.Key))
        {
            int eid = world.Spawn(TeleporterType, pos, 0, $"teleporter {id}", 1);
            // The spawn's position goes out before the entity exists on the client; once it has entered, it is placed.
            world.Send(world.Traffic.SetPosAndDir(eid, pos, Vector3.Zero));
            // The teleporter's view knows which teleporter it is by this property, as the server's entity carries it.
            world.SetProps(eid, ("teleporterId", (long)id));
            m_entities[id] = eid;
        }
    }

    // Back into the open world, at the teleporter named (the start of the walk when none is). From another space the
    // player changes space, staying in the world, as the server moves a player that is in: the client switches its
    // scene on the change.
    private void EnterWorldLine(WorldScript world, RemoteCall c)
    {
        int tel = (int)c.Long(1);
        Vector3? at = m_teleporters.TryGetValue(tel, out var pos) ? pos : null;
        bool elsewhere = Space != OpenWorldSpace;
        Space = OpenWorldSpace;
        if (!elsewhere)
        {
            world.EnterPlayer(at, OpenWorldSpace, OpenWorldMapping);
            return;
        }
        var start = at ?? new Vector3(WorldScript.StartX, world.GroundAt(WorldScript.StartX, WorldScript.StartZ), WorldScript.StartZ);
        world.MovePlayer(OpenWorldSpace, OpenWorldMapping, start, enterCasts: true);
    }

    // Into the cave, at its middle: a change of space for a player in the open world, whose teleporters stay there.
    private void EnterDungeon(WorldScript world, RemoteCall c)
    {
        bool elsewhere = Space != DungeonSpace;
        Space = DungeonSpace;
        if (!elsewhere)
        {
            world.EnterPlayer(DungeonStart, DungeonSpace, DungeonMapping);
            return;
        }
        foreach (var eid in m_entities.Values) world.Leave(eid);
        m_entities.Clear();
        world.MovePlayer(DungeonSpace, DungeonMapping, DungeonStart, enterCasts: true);
    }

    /// <summary>Where the player stands in the cave.</summary>
    public static readonly Vector3 DungeonStart = new(0, 0, -12);

    /// <summary>Teleporters to use instead of the map entity file's (a test's own ground).</summary>
    public IReadOnlyDictionary<int, Vector3>? Given { get; set; }

    private void Load(WorldScript world)
    {
        m_teleporters.Clear();
        if (Given != null)
        {
            foreach (var (id, pos) in Given) m_teleporters[id] = pos;
            return;
        }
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
