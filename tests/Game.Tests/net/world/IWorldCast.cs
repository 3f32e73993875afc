namespace Game.Tests.Net.World;

/// <summary>
/// One part of the loopback world: the entities and answers a feature needs. Casts are found by type (a public
/// sealed class with a parameterless constructor) and picked by <see cref="Name"/>.
/// </summary>
public interface IWorldCast
{
    string Name { get; }

    /// <summary>Runs once the player is in the world: spawn entities, register call handlers.</summary>
    void Enter(WorldScript world);

    /// <summary>Runs at every step of the world's clock, after <see cref="WorldScript.Now"/> moved.</summary>
    void Step(WorldScript world) { }
}
