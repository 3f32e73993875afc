namespace Engine;

/// <summary>A build on a worker; done once its data is in place (or the build failed).</summary>
public sealed class NavBuildOp : AsyncOp
{
    /// <summary>The data built; null when the build failed.</summary>
    public NavMeshData? Data { get; private set; }

    /// <summary>The set the data went into.</summary>
    public NavMeshHandle Handle { get; private set; }

    public bool Succeeded => Data is not null;

    internal void Finish(NavMeshData? data, NavMeshHandle handle)
    {
        Data = data;
        Handle = handle;
        Complete();
    }
}
