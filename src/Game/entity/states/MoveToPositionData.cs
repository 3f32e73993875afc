using System.Numerics;

namespace Game.Entity;

/// <summary>
/// One route leg for the position action. A single instance serves the whole process: every request refills it,
/// and the route follower copies what it needs when the leg starts.
/// </summary>
public sealed class MoveToPositionData
{
    private static MoveToPositionData? s_shared;
    private static readonly List<Vector3> s_noPoints = new();

    public List<Vector3> wayPoints = s_noPoints;
    public Action<bool>? reachCallback;
    public bool final;
    public float distanceSpan;
    public bool needColliderCheck;
    public bool useDefaultDistanceCheck;
    public Vector3 target;

    public static MoveToPositionData Get(List<Vector3>? wayPoints, Action<bool>? callback, bool final, float distanceSpan,
        bool needColliderCheck, bool useDefaultDistanceCheck, Vector3 target)
    {
        var d = s_shared ??= new MoveToPositionData();
        d.wayPoints = wayPoints ?? s_noPoints;
        d.reachCallback = callback;
        d.final = final;
        d.distanceSpan = distanceSpan;
        d.needColliderCheck = needColliderCheck;
        d.useDefaultDistanceCheck = useDefaultDistanceCheck;
        d.target = target;
        return d;
    }
}
