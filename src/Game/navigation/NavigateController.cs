using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Navigation;

/// <summary>
/// Runs the player's route legs: one walker reused for every leg; at a leg's end the player goes idle and the
/// leg's callback lets the path-find command go on. A leg that stops gaining ground ends the trip.
/// </summary>
public sealed class NavigateController
{
    /// <summary>A leg that gains less than this (units) over <see cref="StuckSeconds"/> of walking counts as stuck.</summary>
    public static float StuckDistance = 0.5f;

    public static float StuckSeconds = 5f;

    public ViewAvatar? m_owner;
    public Action<bool>? m_reachCallback;
    public readonly MixedNavBehaviour m_mixedNavBehaviour;
    public BaseNavBehaviour? m_navBehaviour;
    public event Action<bool>? m_onSwitchTrigger;
    public bool m_finalInNav;

    private Vector3 m_progressFrom;
    private float m_progressTime;

    public NavigateController() => m_mixedNavBehaviour = new MixedNavBehaviour(OnCompleteCallback, OnSwitchTrigger);

    public void SetOwner(ViewAvatar? owner)
    {
        m_owner = owner;
        m_mixedNavBehaviour.SetOwner(owner);
    }

    public void RegisterSwitchTrigger(Action<bool> callback) => m_onSwitchTrigger += callback;

    public void OnSwitchTrigger(bool linked) => m_onSwitchTrigger?.Invoke(linked);

    public void Start(MoveToPositionData? data)
    {
        if (data == null) return;
        m_finalInNav = data.final;
        if (m_owner != null) m_owner.WaitingForNav = false;
        m_navBehaviour = null;
        m_reachCallback = data.reachCallback;
        m_mixedNavBehaviour.Init(data.wayPoints, data.distanceSpan * data.distanceSpan, data.target, data.final);
        m_navBehaviour = m_mixedNavBehaviour;
        m_mixedNavBehaviour.Start(data.needColliderCheck, data.useDefaultDistanceCheck);
        m_progressFrom = m_owner?.Transform.Position ?? Vector3.Zero;
        m_progressTime = 0;
    }

    public void Update()
    {
        var walker = m_navBehaviour;
        if (walker == null) return;
        walker.Update();
        if (walker.m_running) WatchProgress(walker);
    }

    public void Stop() => m_navBehaviour?.Stop();

    /// <summary>
    /// True while a finished leg puts the player into idle: the move state that ends then is not broken off by the
    /// player, so the automatic trip must not be interrupted by its exit.
    /// </summary>
    public bool IsEndingLeg { get; private set; }

    public void OnCompleteCallback(bool reached)
    {
        IsEndingLeg = true;
        try
        {
            m_owner?.ChangeToIdleState(ForcePlayType.none);
        }
        finally
        {
            IsEndingLeg = false;
        }
        m_reachCallback?.Invoke(reached);
    }

    // A walk against an obstacle the route did not know of would otherwise go on until the player takes over.
    private void WatchProgress(BaseNavBehaviour walker)
    {
        var owner = m_owner;
        if (owner == null || owner.WaitingForNav || !owner.IsTeleportingDone()) return;
        m_progressTime += GameTime.FixedDelta;
        if (m_progressTime < StuckSeconds) return;
        var position = owner.Transform.Position;
        bool stuck = NavUtility.GetDistanceSqrXZ(position, m_progressFrom) < StuckDistance * StuckDistance;
        m_progressFrom = position;
        m_progressTime = 0;
        if (!stuck) return;
        Log.Warning($"path finding: the player gained under {StuckDistance} units in {StuckSeconds} s at {position}; the trip ends");
        walker.Stop();
        m_navBehaviour = null;
        owner.StopNaviAgentMove(true);
        NavigationManager.ShowUnreachableTip();
    }
}
