using System.Numerics;

namespace Game.Navigation;

/// <summary>One leg handed to the player's move action.</summary>
public sealed class MoveToPositionData
{
    public List<Vector3> wayPoints = new();
    public Action<bool>? reachCallback;
    public bool final;
    public float distanceSpan;
    public bool needColliderCheck;
    public bool useDefaultDistanceCheck;
    public Vector3 target;
}
