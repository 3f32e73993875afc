using System.Globalization;
using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's side of gathering in the open world: two gatherables stand a short walk from the start, the
/// eight-trigram lock (pick row <see cref="LockRow"/>, its unlock puzzle) to the east and the spirit gathering
/// (row <see cref="SpiritRow"/>, its spirit-gather puzzle) to the west, on the way from the lock to the lake. The
/// player's gather skill used on one (<c>useTargetSkill_CS</c> with the gatherable as target) starts the gathering
/// (<c>onApplyCollect</c> with the gatherable's time: 60 s for the lock, 20 s for the spirit gathering); the
/// puzzle's result comes back as <c>applyFinishGather</c> (a success: <c>onCollectSuccess</c>, and the gatherable
/// rests for <see cref="RestSeconds"/>) or <c>cancelGather</c> (the gathering ends); a gathering still running when
/// its time is up is cancelled by the server (<c>onCancelCollect</c>). Every step is logged.
/// </summary>
public sealed class GatherCast : IWorldCast
{
    public const byte CollectionType = (byte)Game.Entity.ClassType.Collection;
    public const long LockRow = 9101, SpiritRow = 9103;

    /// <summary>The gatherables: pick row, name, seconds a gathering may run, and place relative to the start (x, z).</summary>
    public static readonly (long row, string name, long seconds, float dx, float dz)[] Gatherables =
    [
        (LockRow, "八卦锁", 60, 14, -6),
        (SpiritRow, "灵聚", 20, -20, 0),
    ];

    public string Name => "gather";

    /// <summary>Seconds after the player is in before the gatherables enter; tests set 0.</summary>
    public double SpawnAfter { get; set; } = 2;

    /// <summary>Seconds a gathered object cannot be gathered again.</summary>
    public double RestSeconds { get; set; } = 30;

    /// <summary>The entity of each gatherable by its pick row, once it entered.</summary>
    public readonly Dictionary<long, int> Entities = new();

    /// <summary>The gatherings started, finished and cancelled, by entity id, in order.</summary>
    public readonly List<int> Started = new(), Finished = new(), Cancelled = new();

    private readonly Dictionary<int, long> m_rowOf = new();
    private int m_nextEid = 31_000, m_gathering, m_serial;
    private bool m_listening;

    public void Enter(WorldScript world)
    {
        m_gathering = 0;
        if (!m_listening)
        {
            m_listening = true;
            world.On("useTargetSkill_CS", c => Start(world, c));
            world.On("applyFinishGather", c => Finish(world, c));
            world.On("cancelGather", c => Cancel(world));
        }
        // Every entry (a login, a relogin, a return from another space) meets the gatherables anew.
        foreach (int eid in m_rowOf.Keys) world.Gatherables.Remove(eid);
        m_rowOf.Clear();
        Entities.Clear();
        world.After(SpawnAfter, () => Spawn(world));
    }

    /// <summary>Whether the entity is one of this cast's gatherables (the other casts leave their skill uses alone).</summary>
    public bool Owns(long eid) => m_rowOf.ContainsKey((int)eid);

    private void Spawn(WorldScript world)
    {
        if (Entities.Count > 0 || world.PlayerSpace != 1) return;
        foreach (var (row, name, _, dx, dz) in Gatherables)
        {
            int eid = m_nextEid++;
            float x = WorldScript.StartX + dx, z = WorldScript.StartZ + dz;
            var at = new Vector3(x, world.GroundAt(x, z), z);
            world.Traffic.Name(eid, CollectionType);
            world.Send(world.Traffic.Properties(eid, name, 1)
                .Concat(world.Traffic.Properties(eid, ("collectionId", row), ("canGather", 1L)))
                .Concat(world.Traffic.EnterWorld(eid, CollectionType))
                .Concat(world.Traffic.SetPosAndDir(eid, at, Vector3.Zero)).ToArray());
            Entities[row] = eid;
            m_rowOf[eid] = row;
            world.Gatherables.Add(eid);
            world.Log(string.Create(CultureInfo.InvariantCulture, $"gather: {name} (pick row {row}) enters as {eid} at ({x}, {z})"));
        }
    }

    private static long Seconds(long row) => Gatherables.First(g => g.row == row).seconds;

    private void Start(WorldScript world, RemoteCall c)
    {
        long target = c.Long(1);
        if (!m_rowOf.TryGetValue((int)target, out long row)) return;
        if (m_gathering != 0)
        {
            world.Log($"gather: refused, {m_gathering} is being gathered");
            return;
        }
        int eid = (int)target;
        m_gathering = eid;
        int serial = ++m_serial;
        Started.Add(eid);
        long seconds = Seconds(row);
        world.Call(world.PlayerId, "onApplyCollect", (long)eid, seconds);
        world.Log($"gather: the player gathers {eid} (pick row {row}) with skill {c.Long(0)} for at most {seconds} s");
        world.After(seconds, () =>
        {
            if (m_gathering != eid || m_serial != serial) return;
            m_gathering = 0;
            Cancelled.Add(eid);
            world.Call(world.PlayerId, "onCancelCollect");
            world.Log($"gather: the time for {eid} is up; the gathering is cancelled");
        });
    }

    private void Finish(WorldScript world, RemoteCall c)
    {
        int eid = (int)c.Long(0);
        if (!m_rowOf.TryGetValue(eid, out long row)) return;
        if (m_gathering != eid)
        {
            world.Log($"gather: applyFinishGather({eid}) refused: it is not being gathered");
            return;
        }
        m_gathering = 0;
        Finished.Add(eid);
        world.Call(world.PlayerId, "onCollectSuccess", (long)eid);
        world.SetProps(eid, ("canGather", 0L));
        world.Log($"gather: {(row == LockRow ? "the unlock puzzle" : "the spirit-gather puzzle")} of {eid} is solved; gathered");
        world.After(RestSeconds, () =>
        {
            world.SetProps(eid, ("canGather", 1L));
            world.Log($"gather: {eid} can be gathered again");
        });
    }

    private void Cancel(WorldScript world)
    {
        if (m_gathering == 0) return;
        Cancelled.Add(m_gathering);
        world.Log($"gather: the player gave up gathering {m_gathering}");
        m_gathering = 0;
    }
}
