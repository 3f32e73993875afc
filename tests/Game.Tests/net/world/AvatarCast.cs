namespace Game.Tests.Net.World;

/// <summary>
/// The player's mount on the server's side: riding and flying requests answered with the state words, riding (33)
/// without flying, flying (34) without riding, both cleared on getting off; idle (0) stays set.
/// </summary>
public sealed class AvatarCast : IWorldCast
{
    public const int RidingBit = 33, FlyingBit = 34;

    public string Name => "avatar";

    public long State { get; private set; } = 1;

    public void Enter(WorldScript world)
    {
        world.On("enterRiding", c => Set(world, c.EntityId, riding: true, flying: false));
        world.On("enterFlying", c => Set(world, c.EntityId, riding: false, flying: true));
        world.On("exitRiding", c => Set(world, c.EntityId, riding: false, flying: false));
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
}
