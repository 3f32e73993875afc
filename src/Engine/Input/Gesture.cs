using System.Numerics;

namespace Engine;

/// <summary>What a gesture handler receives: the fingers involved and, for a pinch, how far they moved apart.</summary>
public sealed class Gesture
{
    internal Gesture(IReadOnlyList<Finger> fingers, float deltaPinch, double actionTime)
    {
        Fingers = fingers;
        DeltaPinch = deltaPinch;
        ActionTime = actionTime;
    }

    public IReadOnlyList<Finger> Fingers { get; }

    public int TouchCount => Fingers.Count;

    /// <summary>The centre of the fingers.</summary>
    public Vector2 Position
    {
        get
        {
            if (Fingers.Count == 0) return Vector2.Zero;
            var sum = Vector2.Zero;
            foreach (var f in Fingers) sum += f.Position;
            return sum / Fingers.Count;
        }
    }

    /// <summary>Change of the distance between the two fingers: positive apart, negative together.</summary>
    public float DeltaPinch { get; }

    /// <summary>Seconds since the first of the fingers went down.</summary>
    public double ActionTime { get; }

    public bool IsOverUi => Fingers.Any(f => f.IsOverUi);
}
