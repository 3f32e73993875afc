namespace Fuzz.Tests.Targets;

public static class Shared
{
    /// <summary>
    /// Held by every target that drives process-wide state (the connection singleton, the event bus, the Lua
    /// manager, the asset roots), so that targets running in parallel do not see each other's state.
    /// </summary>
    public static readonly object Lock = new();
}
