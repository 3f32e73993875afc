namespace Game.Cameras;

/// <summary>Which automatic framing the orbit camera runs.</summary>
public enum SmartState
{
    none = 0,
    fight = 1,
    path = 2,
    fightPath = 3,
    lookAtPos = 4,
}
