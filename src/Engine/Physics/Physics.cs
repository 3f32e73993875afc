namespace Engine;

/// <summary>
/// Physics settings of the calling thread's context. Queries and bodies arrive with the physics module; the
/// settings the start-up sequence makes are kept here already.
/// </summary>
public static class Physics
{
    /// <summary>Whether moved transforms reach the physics world before each query and step.</summary>
    public static bool AutoSync
    {
        get => EngineContext.Current.PhysicsAutoSync;
        set => EngineContext.Current.PhysicsAutoSync = value;
    }

    /// <summary>Whether queries hit triggers when they do not say.</summary>
    public static bool QueriesSeeTriggers
    {
        get => EngineContext.Current.QueriesSeeTriggers;
        set => EngineContext.Current.QueriesSeeTriggers = value;
    }
}
