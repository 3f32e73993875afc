namespace Game.Render;

// Stands in for one performance level: only the player's own limits so far.
public sealed class PerformanceLevelInfo
{
    public CustomPerformanceInfo Custom = new();
}
