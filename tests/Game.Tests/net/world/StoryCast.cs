using System.Numerics;
using Game.Entity;

namespace Game.Tests.Net.World;

/// <summary>
/// The cave mouth of the open world: the guide of the cave's story stands beside it, a short walk west of the start,
/// off the road. The player's scripts ask for the cave when the player reaches the mouth; the cave's intro camera is
/// the story. Only the open world has the guide.
/// </summary>
public sealed class StoryCast : IWorldCast
{
    /// <summary>The cave mouth on the ground plane (x, z), where the shipped scripts ask for the cave.</summary>
    public static readonly Vector2 Mouth = new(3740, 3830);

    /// <summary>The guide stands a few steps beyond the mouth, seen from the start.</summary>
    public static readonly Vector2 GuideAt = Mouth + new Vector2(-4, 1);

    public const long GuideNpcId = 20001;

    public string Name => "story";

    /// <summary>The guide's entity id while the player is in the open world, else 0.</summary>
    public int Guide { get; private set; }

    public void Enter(WorldScript world)
    {
        if (Guide != 0) world.Leave(Guide);
        Guide = 0;
        if (world.PlayerSpace != NavCast.OpenWorldSpace) return;
        var at = new Vector3(GuideAt.X, world.GroundAt(GuideAt.X, GuideAt.Y), GuideAt.Y);
        Guide = world.Spawn((byte)ClassType.Npc, at, 90, "引路人", 10);
        world.SetProps(Guide, ("npcId", GuideNpcId));
        world.Log(FormattableString.Invariant($"story: the guide stands at the cave mouth ({Mouth.X}, {Mouth.Y})"));
    }
}
