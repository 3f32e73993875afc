namespace Game.Entity;

/// <summary>Whether the position action stands in idle between two legs of a route.</summary>
public enum IdlePausState
{
    None = 0,
    Begin = 1,
    Running = 2,
}
