using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen as the gesture input tracks it.</summary>
public sealed class Finger
{
    public Finger(int index, Vector2 position, double startTime, bool isOverUi)
    {
        Index = index;
        Position = position;
        StartTime = startTime;
        IsOverUi = isOverUi;
        SwipeFrom = position;
    }

    /// <summary>Where the finger was at its last swipe report.</summary>
    internal Vector2 SwipeFrom { get; set; }

    public int Index { get; }
    public Vector2 Position { get; internal set; }

    /// <summary>The move since the finger's previous position.</summary>
    public Vector2 Delta { get; internal set; }

    public double StartTime { get; }

    /// <summary>Whether the finger went down over a UI element; a handler may clear it.</summary>
    public bool IsOverUi { get; set; }

    /// <summary>The UI object under the finger when it went down, if the driver knows it.</summary>
    public SceneObject? PickedUiObject { get; internal set; }
}
