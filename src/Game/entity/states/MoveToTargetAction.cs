/*
 * Walks an avatar to a moving target by asking the nav agent for a step towards the target's
 * present position on each Update. SetParams unpacks the request and, when no path is found,
 * starts building a local navigation mesh; Update waits while a build runs. The walk ends in one
 * of three ways: the target is gone, it is within the distance, or the agent cannot move. The
 * callback with a parameter hears of each, with true only for an arrival.
 */
using System.Numerics;
using Engine;
using Game.Navigation;

namespace Game.Entity;

/// <summary>The walk to another view: by the nav agent towards where the target stands now, until within the arrival distance.</summary>
public sealed class MoveToTargetAction : BaseMoveAction
{
    private const float LocalMeshOffset = 5;

    /// <summary>
    /// Handed back unchanged as the second argument of m_reachCallbackWithParam.
    /// </summary>
    public object? m_param;
    public Action<bool, object?>? m_reachCallbackWithParam;
    public ViewEntity? Target;

    public MoveToTargetAction(MoveActionSharedData data) : base(data) { }

    public float GetDistanceSpan() => m_distanceSpan;

    /// <summary>Whether a target request names a living view and a distance; the controller drops it otherwise.</summary>
    public static bool IsValidRequest(List<object?> param, out string why)
    {
        // An empty reason means valid. The checks run in order, so the entries are only read once
        // the count is known to be at least 3.
        why = "";
        if (param.Count < 3) why = $"{param.Count} entries, not a target and a distance";
        else if (param[1] is not ViewEntity target || !EngineObject.IsAlive(target)) why = $"the target is {param[1]?.GetType().Name ?? "none"}";
        else if (float.IsNaN(Span(param[2]))) why = $"the distance is {param[2]?.GetType().Name ?? "none"}";
        return why.Length == 0;
    }

    /// <summary>
    /// A boxed number matches only its exact type, so each numeric type needs its own case. NaN
    /// marks anything else, which also refuses a request whose distance is itself NaN.
    /// </summary>
    private static float Span(object? v) => v switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        _ => float.NaN,
    };

    public override void SetParams(List<object?> param)
    {
        // Cleared before the check, so a refused request cannot leave the previous target or
        // callbacks in force.
        m_param = null;
        m_reachCallback = null;
        m_reachCallbackWithParam = null;
        Target = null;
        if (!IsValidRequest(param, out _)) return;
        Target = (ViewEntity)param[1]!;
        m_distanceSpan = Span(param[2]);
        if (param.Count > 3)
        {
            switch (param[3])
            {
                case Action<bool> cb: m_reachCallback = cb; break;
                case Action<bool, object?> cb: m_reachCallbackWithParam = cb; break;
                case null: break;
                default: Log.Warning($"move actions: a target request's callback is a {param[3]!.GetType().Name}; ignored"); break;
            }
        }
        if (param.Count > 4) m_param = param[4];
        var owner = Owner;
        if (owner == null) return;
        var from = owner.Transform.Position;
        var to = Target.Transform.Position;
        // Only a failed path query triggers a build, since an existing mesh that joins both points
        // is enough.
        if (!NavUtility.TryNavByNavMesh(from, to, out _, true)) UpdateNavMesh(from, to);
    }

    // A local navigation mesh over both points, built on the global host; one build at a time.
    private static void UpdateNavMesh(Vector3 from, Vector3 to)
    {
        var builder = NavMeshBuilderController.Instance;
        if (!EngineObject.IsAlive(builder) || builder.IsRunning) return;
        Game.Core.GlobalRoutineHost.StartRoutine(builder.UpdateNavMeshAsync(from, to, null, LocalMeshOffset, 0));
    }

    public override void Update()
    {
        var owner = Owner;
        if (!m_running || owner == null) return;
        if (NavMeshBuilderController.Instance is { IsRunning: true } b && EngineObject.IsAlive(b)) return;
        if (!EngineObject.IsAlive(Target))
        {
            // The target left the world while it was walked to: the same end as a target that cannot be reached.
            Log.Info("move actions: the walk's target is gone; the walk ends as unreachable");
            // Target is dropped before the callback runs, so a callback that looks at this action
            // no longer finds the dead view.
            Target = null;
            OnNavigateStop();
            m_reachCallbackWithParam?.Invoke(false, m_param);
            owner.ChangeToIdleState(ForcePlayType.none);
            return;
        }
        var from = owner.Transform.Position;
        var to = Target.Transform.Position;
        bool reached;
        // Height is ignored and the comparison is strict: with a span of 2, offsets of 1.2 in x
        // and 1.6 in z give exactly 2, and the walk goes on.
        if (new Vector2(to.X - from.X, to.Z - from.Z).Length() < m_distanceSpan)
        {
            // Idle comes before the callback, so a new move started by the callback is not
            // cancelled by this switch.
            owner.ChangeToIdleState(ForcePlayType.none);
            m_reachCallback?.Invoke(true);
            reached = true;
        }
        else if (owner.MoveByNaviAgent(from, to, false, null, true))
        {
            UpdateAnim();
            return;
        }
        else
        {
            OnNavigateStop();
            reached = false;
        }
        m_reachCallbackWithParam?.Invoke(reached, m_param);
        UpdateAnim();
    }
}
