namespace Engine;

public enum NavPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable cell nearest it.</summary>
    Partial,
    /// <summary>No path: the start is not on the nav data.</summary>
    Invalid,
}
