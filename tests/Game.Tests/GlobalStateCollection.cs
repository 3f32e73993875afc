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

internal static class StaticsRecord
{
    // The reset puts statics back to what they held when it first ran: record them before any test changes them.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RecordBeforeAnyTest()
    {
        // The sessions' texts are the shipped first language's: the machine's locale must not choose another.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" }) Environment.SetEnvironmentVariable(name, null);
        Game.Core.GlobalState.ResetAll();
    }
}
