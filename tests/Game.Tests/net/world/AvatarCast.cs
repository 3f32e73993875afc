using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The player on the server's side: riding and flying requests answered with the state words, riding (33)
/// without flying, flying (34) without riding, both cleared on getting off (idle (0) stays set); the look's
/// outfit (wing, mount, rod) once the player is in; each hit of the player's target skills reported to the struck
/// entity with its damage and an added state, and the target's reward dropped after the set number of hits; a
/// fish point in answer to a fishing request; and, when asked for, a gatherable gathered and a shape-shift.
/// </summary>
public sealed class AvatarCast : IWorldCast
{
    public const int RidingBit = 33, FlyingBit = 34;
    public const long SkillSource = 1, CommonDamage = 1, HitState = 11, StunWord = 8;
    public const string DamageText = "-15";
    public const long RewardId = 1, Coin = 1, Gear = 20001, CoinAmount = 100;
    public const long FishTime = 8;

    public string Name => "avatar";

    public long State { get; private set; } = 1;

    /// <summary>The outfit sent once the player is in: a wing, a mount and a fishing rod by their row ids.</summary>
    public long WingId { get; set; } = 1;
    public long MountId { get; set; } = 1;
    public long RodId { get; set; } = 1;

    /// <summary>Seconds after the player is in before the outfit is sent (the player's view must exist).</summary>
    public double OutfitAfter { get; set; } = 1;

    /// <summary>Hits on one target before its reward drops (once per target); 0: never.</summary>
    public int DropAfterHits { get; set; } = 1;

    /// <summary>Seconds after the player is in before a gatherable beside it is gathered; below 0 (the default) never.</summary>
    public double GatherAfter { get; set; } = -1;

    /// <summary>Seconds after the player is in before it is shifted into <see cref="TransformId"/>; below 0 (the default) never.</summary>
    public double TransformAfter { get; set; } = -1;

    public long TransformId { get; set; } = 1;

    /// <summary>Seconds after the first reward dropped before the server dresses the player again and mounts it; below 0 (the default) never.</summary>
    public double RideAfterDrop { get; set; } = -1;

    /// <summary>
    /// Seconds after the player is in before the server dresses it again and puts it on its mount (riding, 33);
    /// below 0 (the default) never. A windowed client makes its view only once its scene has loaded, later than
    /// the first outfit may come.
    /// </summary>
    public double RideAfter { get; set; } = -1;

    /// <summary>
    /// Seconds after the player is in before the server puts it at <see cref="JumpTo"/> (x and z; on the ground
    /// there), in a block of the open world the client has not streamed in; below 0 (the default) never.
    /// </summary>
    public double JumpAfter { get; set; } = -1;

    public System.Numerics.Vector2 JumpTo { get; set; } = new(4600, 3800);

    /// <summary>Whether the server refuses the pick-ups of dropped items (it takes them by default).</summary>
    public bool RefusePickUps { get; set; }

    /// <summary>
    /// Seconds after the player is in before a rune group (<see cref="RuneGroup"/>: <see cref="RuneIds"/>) drops
    /// <see cref="RuneAhead"/> units ahead of it (+z); below 0 (the default) never.
    /// </summary>
    public double RuneAfter { get; set; } = -1;

    public float RuneAhead { get; set; } = 4;
    public const int RuneGroup = 7;
    public static readonly long[] RuneIds = [501, 502, 503];

    /// <summary>The pick-ups and rune takes the server was asked for, in order.</summary>
    public readonly List<RemoteCall> PickUps = new(), RuneTakes = new();

    /// <summary>Hits counted per struck entity.</summary>
    public readonly Dictionary<long, int> Hits = new();

    public int GatherableId { get; private set; }

    private long m_lastSkill;
    private bool m_rode;

    public void Enter(WorldScript world)
    {
        Hits.Clear();
        m_rode = false;
        world.On("enterRiding", c => Set(world, c.EntityId, riding: true, flying: false));
        world.On("enterFlying", c => Set(world, c.EntityId, riding: false, flying: true));
        world.On("exitRiding", c => Set(world, c.EntityId, riding: false, flying: false));
        world.On("useTargetSkill_CS", c => Hit(world, c));
        world.On("reqFishing", c => Fish(world, c));
        world.On("cancelGather", c => world.Log($"avatar: {c}"));
        // A solved gathering puzzle: the server takes the finish and ends the gathering as a success.
        world.On("applyFinishGather", c =>
        {
            // The gathering cast answers for its own gatherables.
            if (world.Gatherables.Contains((int)c.Long(0))) return;
            world.Log($"avatar: applyFinishGather({c.Long(0)})");
            world.Call(world.PlayerId, "onCollectSuccess", c.Long(0));
        });
        PickUps.Clear();
        RuneTakes.Clear();
        world.On("pickUpItems", c => PickUp(world, c));
        world.On("GetRune", c =>
        {
            RuneTakes.Add(c);
            world.Log($"avatar: GetRune({c.Long(0)}, {c.Long(1)})");
        });
        if (RuneAfter >= 0) world.After(RuneAfter, () => DropRunes(world));
        world.After(OutfitAfter, () => Dress(world));
        if (RideAfter >= 0) world.After(RideAfter, () => Ride(world));
        if (GatherAfter >= 0) world.After(GatherAfter, () => Gather(world));
        if (JumpAfter >= 0) world.After(JumpAfter, () => Jump(world, JumpTo));
        if (TransformAfter >= 0) world.After(TransformAfter, () =>
        {
            world.Call(world.PlayerId, "onSetTransformId", TransformId);
            world.Log($"avatar: transformed into {TransformId}");
        });
    }

    public void Step(WorldScript world) { }

    // The server dresses the player again and puts it on its mount; half a second later a late blow of its last
    // skill lands on what it struck before, so the hit shows beside the rider.
    private void Ride(WorldScript world)
    {
        Dress(world);
        Set(world, world.PlayerId, riding: true, flying: false);
        world.After(0.5, () =>
        {
            foreach (var target in Hits.Keys)
                world.Call((int)target, "onSkillDamage", (long)world.PlayerId, SkillSource, m_lastSkill, CommonDamage, DamageText);
        });
    }

    /// <summary>The server sets the player down at (x, z) on the ground there, as a teleport inside the space does.</summary>
    public static Vector3 Jump(WorldScript world, System.Numerics.Vector2 to)
    {
        var at = new Vector3(to.X, world.GroundAt(to.X, to.Y, world.PlayerPosition.Y), to.Y);
        world.Send(world.Traffic.SetPosAndDir(world.PlayerId, at, Vector3.Zero));
        world.Log($"avatar: the player is put at ({at.X}, {at.Y:0.##}, {at.Z})");
        return at;
    }

    private void Dress(WorldScript world)
    {
        world.Call(world.PlayerId, "onSetOutfit", WingId, MountId, RodId);
        world.Log($"avatar: outfit wing {WingId}, mount {MountId}, rod {RodId}");
    }

    private void Set(WorldScript world, int eid, bool riding, bool flying)
    {
        long s = State & ~((1L << RidingBit) | (1L << FlyingBit));
        if (riding) s |= 1L << RidingBit;
        if (flying) s |= 1L << FlyingBit;
        State = s | 1;
        world.Log($"avatar: {eid} riding={riding} flying={flying}");
        world.Call(eid, "onSetState", State, 0L);
    }

    // The struck entity learns of the damage and of the stun word the hit adds; its reward drops after the set hits.
    private void Hit(WorldScript world, RemoteCall c)
    {
        long skill = c.Long(0), target = c.Long(1);
        if (target == 0 || target == world.PlayerId || world.Gatherables.Contains((int)target)) return;
        m_lastSkill = skill;
        int eid = (int)target;
        world.Call(eid, "onSkillDamage", (long)world.PlayerId, SkillSource, skill, CommonDamage, DamageText);
        world.Call(eid, "onSkillAddState", (long)world.PlayerId, StunWord, HitState);
        int hits = Hits[target] = Hits.GetValueOrDefault(target) + 1;
        world.Log($"avatar: skill {skill} struck {target} for {DamageText} (hit {hits})");
        if (DropAfterHits <= 0 || hits != DropAfterHits) return;
        world.Call(world.PlayerId, "onDropItems", RewardId, target, new object?[]
        {
            new object?[] { Coin, CoinAmount, 0L },
            new object?[] { Gear, 1L, 0L },
        });
        world.Log($"avatar: reward {RewardId} of {target} dropped");
        if (RideAfterDrop >= 0 && !m_rode)
        {
            m_rode = true;
            world.After(RideAfterDrop, () => Ride(world));
        }
    }

    // The server hands over the item (or refuses it) at once.
    private void PickUp(WorldScript world, RemoteCall c)
    {
        PickUps.Add(c);
        world.Call(world.PlayerId, "onPickUpItems", c.Long(0), c.Long(1), RefusePickUps ? 0L : 1L);
        world.Log($"avatar: pickUpItems({c.Long(0)}, {c.Long(1)}, {c.Long(2)}) {(RefusePickUps ? "refused" : "taken")}");
    }

    private void DropRunes(WorldScript world)
    {
        var p = world.PlayerPosition;
        float x = p.X, z = p.Z + RuneAhead;
        var at = new object?[] { (double)x, (double)world.GroundAt(x, z, p.Y), (double)z };
        world.Call(world.PlayerId, "onDropRunes", at, (long)RuneGroup, RuneIds.Select(i => (object?)i).ToArray());
        world.Log($"avatar: rune group {RuneGroup} dropped at ({x}, {z})");
    }

    // The fish point lies four units ahead of the player, on the ground there; a world with the lake's fishing
    // sessions answers there instead.
    private static void Fish(WorldScript world, RemoteCall c)
    {
        if (world.Casts.Any(k => k is FishingCast)) return;
        var p = world.PlayerPosition;
        var at = new Vector3(p.X, world.GroundAt(p.X, p.Z + 4, p.Y), p.Z + 4);
        world.Call(world.PlayerId, "onApplyFishing", FishTime, (double)at.X, (double)at.Y, (double)at.Z);
        world.Log($"avatar: fishing with rod {c.Long(0)} at ({at.X}, {at.Y:0.##}, {at.Z})");
    }

    // A gatherable two units to the player's side, gathered at once and done after its life.
    private void Gather(WorldScript world)
    {
        var p = world.PlayerPosition;
        float x = p.X + 2, z = p.Z;
        GatherableId = world.Spawn((byte)Game.Entity.ClassType.Collection, new Vector3(x, world.GroundAt(x, z, p.Y), z), 0, "herb", 1);
        world.SetProps(GatherableId, ("canGather", 1L));
        world.Call(world.PlayerId, "onApplyCollect", (long)GatherableId, 2L);
        world.After(2, () => world.Call(world.PlayerId, "onCollectSuccess", (long)GatherableId));
        world.Log($"avatar: gathering {GatherableId}");
    }
}
