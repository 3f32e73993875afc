using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's side of the open world's spirit-energy points and of the activity reminders: the player's space
/// number is the space it entered (space 1 of map 1, the open world, unless moved); a request for chunks is answered with each chunk's real points (the points listed in
/// <see cref="RealPoints"/> that lie in it, holding for <see cref="HoldSeconds"/>), and each real point enters
/// the world as its server entity when its chunk is first asked for; exploring a real point is confirmed at once;
/// the reminders the scripts show are logged. The newbie map is a space of its own: <see cref="EnterNewbie"/> puts the
/// player there, and the player's exploring its point (<c>newbieReikiExplored</c>) sets the player's script variable
/// <see cref="NewbieVariable"/> to 1.
/// </summary>
public sealed class ReikiCast : IWorldCast
{
    public const byte ReikiPointType = 18;
    public const long PointRow = 1;

    /// <summary>The real points: map-entity id, server index and place (on the ground there). The first stands a short
    /// walk from where the player enters the open world.</summary>
    public static readonly (int id, int index, float x, float z)[] RealPoints =
    [
        (9201, 4, 3790, 3830),
        (9203, 1, 3900, 3810),
        (9206, 2, 4000, 3805),
        (9208, 3, 4110, 3790),
    ];

    /// <summary>The newbie map's space (its map id, the sheet's "xsLingqiPoint_spaceNo"), its scene and where the player enters it.</summary>
    public const uint NewbieSpace = 4001;
    public const string NewbieMapping = "spaces/newbie_village01";
    public static readonly Vector3 NewbieStart = new(64, 0, 52);

    /// <summary>The script variable that marks the newbie point explored (the sheet's "xsLingqiPoint_value").</summary>
    public const long NewbieVariable = 50001;

    public string Name => "reiki";

    /// <summary>Seconds a real point holds, and an exploration too.</summary>
    public long HoldSeconds { get; set; } = 600;

    /// <summary>The server clock in seconds; a test may put its fake clock here.</summary>
    public Func<long> ServerNowS { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The chunk lists asked for, the explorations and the reminders, in order.</summary>
    public readonly List<RemoteCall> Requests = new(), Explores = new(), Pushes = new(), NewbieExplores = new();

    /// <summary>The server entity of each real point that entered the world, by map-entity id.</summary>
    public readonly Dictionary<int, int> Entities = new();

    private int m_nextEid = 30_000;
    private bool m_listening;

    public static (int x, int z) ChunkOf(float x, float z) => ((int)(x / 128), (int)(z / 128));

    public void Enter(WorldScript world)
    {
        Requests.Clear();
        Explores.Clear();
        Pushes.Clear();
        Entities.Clear();
        world.SetProps(world.PlayerId, ("spaceNo", (long)world.PlayerSpace));
        // The answers are set up once: the player enters again on every space move.
        if (m_listening) return;
        m_listening = true;
        world.On("getReikisPos", c => Answer(world, c));
        world.On("exploreReiki", c =>
        {
            Explores.Add(c);
            long until = ServerNowS() + HoldSeconds;
            world.Call(world.PlayerId, "onExploreReiki", c.Long(0), until);
            world.Log($"reiki: exploreReiki({c.Long(0)}) holds until {until}");
        });
        world.On("newbieReikiExplored", c =>
        {
            NewbieExplores.Add(c);
            world.Call(world.PlayerId, "onSetVarValue", NewbieVariable, 1L);
            world.Log($"reiki: newbieReikiExplored; the player's variable {NewbieVariable} is 1");
        });
        world.On("EventPush", c =>
        {
            Pushes.Add(c);
            world.Log($"reminder: EventPush({RemoteCall.Show(c.Arg(0))}, {RemoteCall.Show(c.Arg(1))}, {c.Long(2)})");
        });
    }

    /// <summary>The player enters the newbie map at its start, as the server puts a new player there.</summary>
    public static void EnterNewbie(WorldScript world) => world.EnterPlayer(NewbieStart, NewbieSpace, NewbieMapping);

    private void Answer(WorldScript world, RemoteCall c)
    {
        Requests.Add(c);
        var pairs = c.Arg(0) as object?[] ?? [];
        var regions = new List<object?>();
        long timeout = ServerNowS() + HoldSeconds;
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            int x = (int)Convert.ToInt64(pairs[i], System.Globalization.CultureInfo.InvariantCulture);
            int z = (int)Convert.ToInt64(pairs[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            var points = new List<object?>();
            foreach (var p in RealPoints)
            {
                if (ChunkOf(p.x, p.z) != (x, z)) continue;
                points.Add(new Dictionary<string, object?> { ["ID"] = (long)p.id, ["timeout"] = timeout, ["index"] = (long)p.index });
                if (!Entities.ContainsKey(p.id)) Entities[p.id] = SpawnPoint(world, p.index, p.x, p.z);
            }
            regions.Add(new Dictionary<string, object?> { ["x"] = (long)x, ["z"] = (long)z, ["posList"] = points.ToArray() });
        }
        world.Call(world.PlayerId, "onGetReikisPos", new object?[] { regions.ToArray() });
        world.Log($"reiki: getReikisPos of {pairs.Length / 2} chunks answered");
    }

    private int SpawnPoint(WorldScript world, int index, float x, float z)
    {
        int eid = m_nextEid++;
        var at = new Vector3(x, world.GroundAt(x, z), z);
        world.Traffic.Name(eid, ReikiPointType);
        world.Send(world.Traffic.Properties(eid, ("reikiID", PointRow), ("index", (long)index))
            .Concat(world.Traffic.EnterWorld(eid, ReikiPointType))
            .Concat(world.Traffic.SetPosAndDir(eid, at, Vector3.Zero)).ToArray());
        world.Log($"reiki: real point {index} enters as {eid} at ({x}, {z})");
        return eid;
    }
}
