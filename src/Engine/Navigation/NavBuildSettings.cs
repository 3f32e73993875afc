namespace Engine;

/// <summary>The agent a build is for and the cell grid it uses.</summary>
public struct NavBuildSettings
{
    /// <summary>The settings the run-time builds start from.</summary>
    public static NavBuildSettings Default => new()
    {
        AgentRadius = 0.3f,
        AgentHeight = 2f,
        MaxSlope = 45f,
        MaxClimb = 0.4f,
        CellSize = 0.25f,
        CellHeight = 0.1f,
    };

    public float AgentRadius;
    public float AgentHeight;
    /// <summary>The steepest walkable surface, in degrees.</summary>
    public float MaxSlope;
    /// <summary>The highest step between neighbouring cells.</summary>
    public float MaxClimb;
    /// <summary>The width of a cell, 0.25 to 0.5.</summary>
    public float CellSize;
    /// <summary>The height step of span heights, 0.1.</summary>
    public float CellHeight;

    /// <summary>Whether the settings make a usable grid.</summary>
    public readonly bool IsValid =>
        float.IsFinite(CellSize) && CellSize >= 0.05f && float.IsFinite(CellHeight) && CellHeight >= 0.01f
        && float.IsFinite(AgentRadius) && AgentRadius >= 0 && float.IsFinite(AgentHeight) && AgentHeight > 0
        && float.IsFinite(MaxSlope) && MaxSlope is >= 0 and <= 90 && float.IsFinite(MaxClimb) && MaxClimb >= 0;
}
