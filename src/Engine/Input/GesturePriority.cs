namespace Engine;

/// <summary>Which of two gestures one touch could make is reported: the slide first, or the two-finger gesture first.</summary>
public enum GesturePriority
{
    SwipeFirst = 0,
    PinchFirst = 1,
}
