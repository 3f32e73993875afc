using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's side of the open world's spirit-energy points and of the activity reminders: the player stands in
/// space 1 of map 1; a request for chunks is answered with each chunk's real points (the points listed in
/// <see cref="RealPoints"/> that lie in it, holding for <see cref="HoldSeconds"/>), and each real point enters
/// the world as its server entity when its chunk is first asked for; exploring a real point is confirmed at once;
/// the reminders the scripts show are logged.
/// </summary>
public sealed class ReikiCast : IWorldCast
{
    public const byte ReikiPointType = 18;
    public const long PointRow = 1;

    /// <summary>The real points: map-entity id, server index and place (on the ground there).</summary>
    public static readonly (int id, int index, float x, float z)[] RealPoints =
    [
        (9203, 1, 3900, 3810),
        (9206, 2, 4000, 3805),
        (9208, 3, 4110, 3790),
    ];

    public string Name => "reiki";

    /// <summary>Seconds a real point holds, and an exploration too.</summary>
    public long HoldSeconds { get; set; } = 600;

    /// <summary>The server clock in seconds; a test may put its fake clock here.</summary>
    public Func<long> ServerNowS { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The chunk lists asked for, the explorations and the reminders, in order.</summary>
    public readonly List<RemoteCall> Requests = new(), Explores = new(), Pushes = new();

    /// <summary>The server entity of each real point that entered the world, by map-entity id.</summary>
    public readonly Dictionary<int, int> Entities = new();

    private int m_nextEid = 30_000;

    public static (int x, int z) ChunkOf(float x, float z) => ((int)(x / 128), (int)(z / 128));

    public void Enter(WorldScript world)
    {
        Requests.Clear();
        Explores.Clear();
        Pushes.Clear();
        Entities.Clear();
        world.SetProps(world.PlayerId, ("spaceNo", 1L));
        world.On("getReikisPos", c => Answer(world, c));
        world.On("exploreReiki", c =>
        {
            Explores.Add(c);
            long until = ServerNowS() + HoldSeconds;
            world.Call(world.PlayerId, "onExploreReiki", c.Long(0), until);
            world.Log($"reiki: exploreReiki({c.Long(0)}) holds until {until}");
        });
        world.On("newbieReikiExplored", c => world.Log("reiki: newbieReikiExplored"));
        world.On("EventPush", c =>
        {
            Pushes.Add(c);
            world.Log($"reminder: EventPush({RemoteArgs.Show(c.Arg(0))}, {RemoteArgs.Show(c.Arg(1))}, {c.Long(2)})");
        });
    }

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
        world.Send(world.Traffic.Properties(eid, ("reikiID", PointRow), ("index", (long)index))
            .Concat(world.Traffic.EnterWorld(eid, ReikiPointType))
            .Concat(world.Traffic.SetPosAndDir(eid, at, Vector3.Zero)).ToArray());
        world.Log($"reiki: real point {index} enters as {eid} at ({x}, {z})");
        return eid;
    }
}
