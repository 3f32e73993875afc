namespace Game.Cameras;

/// <summary>What the touch on the screen does to the orbit camera.</summary>
public enum TouchState
{
    none = 0,
    start = 1,
    swipe = 2,
    pinch = 3,
}
