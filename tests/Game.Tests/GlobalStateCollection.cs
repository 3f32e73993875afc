namespace Game.Tests;

/// <summary>
/// Tests that touch process-wide state (EventMgr.Instance, the config access point, singletons, the settings
/// store) join this collection, which runs alone so that they cannot see each other's listeners or tables.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
