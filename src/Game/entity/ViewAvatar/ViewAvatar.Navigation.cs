using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Entity;

// The player view as the path-find command sees it: route legs become move requests walked by the move
// action's leg walker; teleport hops go to the teleporter registry and continue on the server's teleport-done.
public partial class ViewAvatar : INavEntity
{
    /// <summary>While set (a new planning runs), the leg walker pauses.</summary>
    public bool WaitingForNav { get; set; }

    private bool m_teleportPending;

    /// <summary>The teleport-done listener of the last teleporter use.</summary>
    public EventDelegate? onTelePortDone;

    /// <summary>The pending land-then-teleport routine and the continue-after-teleport routine, both on the global host.</summary>
    public Routine? m_downToGroundRoutine, m_pathfindContinueRoutine;

    public bool IsUseNavAggressiveStrategy
    {
        get
        {
            uint space = m_entity?.spaceNo ?? 0;
            return MyUtils.GetSpaceTypeDetail(space) == GameSceneType.ST_In_MainCity || MyUtils.GetSpaceTypeGeneral(space) == GameSceneType.ST_In_Guild;
        }
    }

    Vector3 INavEntity.Position => Transform.Position;

    public bool IsNearThanOneStepSqr(float disSqr)
    {
        float step = m_speed * 0.033f;
        return disSqr <= step * step;
    }

    /// <summary>No scene load and no teleport waiting for the server.</summary>
    public bool IsTeleportingDone() => !m_teleportPending && !PathFindCommand.IsLoadingScene();

    public void OnNavigationStart()
    {
        WaitingForNav = true;
    }

    public void MoveToPointWithPathFinding(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final, bool needColliderCheck)
    {
        if (m_moveToPointRoutine != null) GlobalRoutineHost.StopRoutine(m_moveToPointRoutine);
        if (m_pathfindContinueRoutine != null) GlobalRoutineHost.StopRoutine(m_pathfindContinueRoutine);
        m_moveToPointRoutine = m_pathfindContinueRoutine = null;
        UnregisterTeleportDone();
        var routine = GlobalRoutineHost.StartRoutine(MoveToPointRoutine(target, wayPoints, distanceSpan, callback, final, needColliderCheck));
        // A routine that ended within its first step holds nothing.
        m_moveToPointRoutine = routine is { IsRunning: true } ? routine : null;
    }

    private Routine? m_moveToPointRoutine;

    /// <summary>How long the walk waits for the server to end the captain follow or the automatic combat.</summary>
    public const float WaitForServerFlagTimeOut = 5;

    private bool IsFalling => IsDroping;

    /// <summary>
    /// Prepares an automatic walk and hands it to the move state: the captain follow and the automatic combat end
    /// first, a flying player lands, a long walk mounts when riding in navigation is on, a fall is waited out.
    /// </summary>
    public IEnumerator MoveToPointRoutine(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final, bool needColliderCheck)
    {
        if (!isPlayer) yield break;
        var user = DataUserInfoManager.Instance;
        if (NavCrossSceneManager.Instance is { m_needMove: false })
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_NAV_POINT_LIST, NavPointArgs(user));
            yield break;
        }
        // The server clears these flags; one that never does would leave the walk waiting for good.
        var avatar = ViewEntityManager.Instance?.PlayerEntity ?? m_avatar;
        if (avatar is { followCaptain: not 0 })
        {
            RequestByScript(nameof(LuaAvatar.cancelFollowTeamCaptain), a => a.cancelFollowTeamCaptain());
            float waited = 0;
            while (IsAlive(this) && avatar.followCaptain != 0)
            {
                if ((waited += GameTime.Delta) > WaitForServerFlagTimeOut) { GiveUpWalk("the captain follow"); yield break; }
                yield return null;
            }
        }
        if (avatar is { autoCombat: not 0 })
        {
            RequestByScript(nameof(LuaAvatar.stopAutoCombat), a => a.stopAutoCombat());
            float waited = 0;
            while (IsAlive(this) && avatar.autoCombat != 0)
            {
                if ((waited += GameTime.Delta) > WaitForServerFlagTimeOut) { GiveUpWalk("the automatic combat"); yield break; }
                yield return null;
            }
        }
        if (!IsAlive(this)) yield break;
        var ai = m_characterAI;
        if (ai == null || ConflictTable.IsStatusConflict(ConflictCheckState, CHARACTER_STATE.CS_IDLE, true, 0))
        {
            StopNaviAgentMove(false);
            yield break;
        }
        // A new leg means the last teleport is behind the player, whether or not the server confirmed it.
        m_teleportPending = false;
        user.IsAutoPathfinding = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_PATHFIND_STARTPATHFIND, EventMgr.EmptyArgs);
        EventMgr.Instance.SendEvent(EventDef.EVENT_SHOW_MAP_POINT, NavPointArgs(user));
        if (NeedCloseMenuPanelBeginNavigation()) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_MAIN_MENU, [0]);

        if (HasMountEquiped())
        {
            var first = wayPoints.Count > 0 ? wayPoints[0] : Transform.Position;
            var last = wayPoints.Count > 0 ? wayPoints[^1] : target;
            float distance = new Vector2(first.X - last.X, first.Z - last.Z).Length();
            bool canRide = (avatar?.transformId ?? 0) <= 0 && CheckRidingConditions(false);
            if (IsFlying && !NavUtility.IsInUnwalkableWaterArea(Transform.Position))
            {
                var landing = RoutineDownToGroundByAutoNavigation();
                while (IsAlive(this) && landing.MoveNext()) yield return landing.Current;
            }
            if (!IsRiding && user.IsRidingInNavigation && distance > MinDistanceOnMount())
            {
                m_isSummonMountNeededInNavigation = false;
                var mount = TryToSetRidingState(false, canRide);
                while (IsAlive(this) && mount.MoveNext()) yield return mount.Current;
                if (!IsAlive(this)) yield break;
                if ((m_isSummonMountNeededInNavigation && canRide && !IsRiding) || !IsInNavigationPrepareState())
                {
                    StopNaviAgentMove(true);
                    yield break;
                }
            }
            if (IsFlying || IsRiding)
            {
                var settle = TryToSetRidingState(false, canRide);
                while (IsAlive(this) && settle.MoveNext()) yield return settle.Current;
            }
        }
        // A player still falling (just put into the world, or off a ledge) would refuse the move: the leg waits
        // for the landing instead of failing.
        while (IsAlive(this) && IsFalling) yield return null;
        m_moveToPointRoutine = null;
        // The player may have taken over or the trip been stopped meanwhile.
        if (!IsAlive(this) || !user.IsAutoPathfinding) yield break;
        var data = new MoveToPositionData
        {
            // The route's last leg ends the automatic walk before the route reports.
            wayPoints = wayPoints, reachCallback = final ? ok => { DataUserInfoManager.Instance.IsAutoPathfinding = false; callback(ok); } : callback, final = final, distanceSpan = distanceSpan,
            needColliderCheck = needColliderCheck, useDefaultDistanceCheck = PathFindCommand.UseDefaultDistanceCheck, target = target,
        };
        SendMoveLeg(data);
    }

    private static object[] NavPointArgs(DataUserInfoManager user)
    {
        var nav = user.CurMainMapNavData;
        return [nav.m_navAllWayPath, nav.m_navTelShowWayPathStartIndex, nav.m_navTelShowWayPathEndIndex];
    }

    private static float MinDistanceOnMount()
    {
        try { return ConfigDataMP.Getmounts_set()?.GetfloatVal(mounts_set.float_minDistanceOnMount) ?? 0; }
        catch (ConfigTableUnavailableException) { return 0; }
    }

    private void GiveUpWalk(string what)
    {
        m_moveToPointRoutine = null;
        Log.Warning($"player view: {what} did not end within {WaitForServerFlagTimeOut} s; the automatic walk stops");
        StopNaviAgentMove(true);
    }

    // A refused leg interrupts the trip, so the route reports false instead of waiting for an arrival that never comes.
    private void SendMoveLeg(MoveToPositionData data)
    {
        var ai = m_characterAI;
        m_param.Clear();
        m_param.Add(MoveType.MT_MoveToPos);
        m_param.Add(data);
        if (ai == null || !ai.SendStateMessage(CHARACTER_STATE.CS_MOVE, m_param, 0))
        {
            Log.Info("path finding: the player's state refused the move; the automatic walk stops");
            StopNaviAgentMove(true);
        }
    }

    public void ForceTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd) => Teleporting(telId, isAutoNavigation, onTeleportEnd, true);

    public void StartTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd) => Teleporting(telId, isAutoNavigation, onTeleportEnd, false);

    private void Teleporting(int telId, bool isAutoNavigation, Action onTeleportEnd, bool isForce)
    {
        EventDelegate? listener = null;
        listener = _ =>
        {
            m_teleportPending = false;
            // Only an automatic walk goes on after the hop; a hop the player asked for leaves the listener for the next use.
            if (!DataUserInfoManager.Instance.TeleportByAutoNavigation) return;
            m_pathfindContinueRoutine = GlobalRoutineHost.StartRoutine(WaitToContinuePathFinding(telId, onTeleportEnd));
            UnregisterTeleportDone();
        };
        if (m_pathfindContinueRoutine != null)
        {
            GlobalRoutineHost.StopRoutine(m_pathfindContinueRoutine);
            m_pathfindContinueRoutine = null;
        }
        UnregisterTeleportDone();
        onTelePortDone = listener;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_TELEPORT_DONE, listener);
        m_teleportPending = true;
        bool land = IsFlying && (!isForce || !NavUtility.IsInUnwalkableWaterArea(Transform.Position));
        if (land)
        {
            StopTeleporting();
            m_downToGroundRoutine = GlobalRoutineHost.StartRoutine(RoutineDownToGroundAndThenTeleport(telId, isAutoNavigation, isForce));
            return;
        }
        TeleporterManager.Instance.DoTeleport(telId, isAutoNavigation, -1, isForce);
    }

    /// <summary>
    /// Lands, then uses the teleporter. A forced use stays forced after landing: the route's teleport point is where
    /// the player came down, with no teleporter near, so a plain request would be dropped and the walk stall.
    /// </summary>
    public IEnumerator RoutineDownToGroundAndThenTeleport(int telId, bool isAutoNavigation, bool isForce = false)
    {
        var landing = RoutineDownToGroundByAutoNavigation();
        while (IsAlive(this) && landing.MoveNext()) yield return landing.Current;
        m_downToGroundRoutine = null;
        if (!IsAlive(this)) yield break;
        TeleporterManager.Instance.DoTeleport(telId, isAutoNavigation, -1, isForce);
    }

    /// <summary>After the hop: waits for the teleport, the world and any scene load, then lets the walk go on.</summary>
    public IEnumerator WaitToContinuePathFinding(int telID, Action? onTeleportEnd)
    {
        while (IsAlive(this) && m_waitForTeleportDone) yield return null;
        while (IsAlive(this) && !BigMapLoader.Instance.IsBigMapLoadFinish) yield return null;
        while (IsAlive(this) && GameSceneManager.Instance?.IsLoadingScene() == true) yield return null;
        yield return null;
        m_pathfindContinueRoutine = null;
        if (!IsAlive(this)) yield break;
        onTeleportEnd?.Invoke();
    }

    /// <summary>Stops the pending land-then-teleport routine.</summary>
    public void StopTeleporting()
    {
        if (m_downToGroundRoutine == null) return;
        GlobalRoutineHost.StopRoutine(m_downToGroundRoutine);
        m_downToGroundRoutine = null;
    }

    // The routines on the global host outlive the view: its destroy hook ends the ones it holds.
    private void StopPlayerRoutines()
    {
        StopTeleporting();
        if (m_pathfindContinueRoutine != null) GlobalRoutineHost.StopRoutine(m_pathfindContinueRoutine);
        if (m_moveToPointRoutine != null) GlobalRoutineHost.StopRoutine(m_moveToPointRoutine);
        m_pathfindContinueRoutine = m_moveToPointRoutine = null;
    }

    /// <summary>Lands a flying player after an automatic walk; ends when the player is down.</summary>
    public IEnumerator RoutineDownToGroundByAutoNavigation()
    {
        while (IsFlying)
        {
            var p = Transform.Position;
            if (!NavUtility.GetTopestGroundPos(p, out var ground, 5000) || p.Y - ground.Y <= m_dropSpeed * GameTime.FixedDelta)
            {
                if (NavUtility.GetTopestGroundPos(p, out ground, 5000)) Transform.Position = ground;
                IsFlying = false;
                yield break;
            }
            Transform.Position = p with { Y = p.Y - m_dropSpeed * GameTime.FixedDelta };
            yield return null;
        }
    }

    /// <summary>Walks to another view on the current map by the move state's target action.</summary>
    public void MoveToTarget(ViewEntity target, float distanceSpan, Action<bool, object?>? callback, object? param)
    {
        if (m_characterAI == null) return;
        m_param.Clear();
        m_param.Add(MoveType.MT_MoveToTarget);
        m_param.Add(target);
        m_param.Add(distanceSpan);
        m_param.Add(callback == null ? null : new Action<bool>(ok => callback(ok, param)));
        m_characterAI.SendStateMessage(CHARACTER_STATE.CS_MOVE, m_param, 0);
    }

    /// <summary>
    /// Ends the automatic walk. With <paramref name="interrupt"/> a moving player goes idle, space-change waits are
    /// dropped and the path-find command reports false.
    /// </summary>
    public virtual void StopNaviAgentMove(bool interrupt)
    {
        if (!isPlayer) return;
        var user = DataUserInfoManager.Instance;
        if (user.IsAutoPathfinding)
        {
            user.IsAutoPathfinding = false;
            StopTeleporting();
            if (!interrupt) return;
            WaitingForNav = false;
            m_teleportPending = false;
            if (m_currentState == CHARACTER_STATE.CS_MOVE || m_characterAI?.m_curState == CHARACTER_STATE.CS_MOVE) ChangeToIdleState(ForcePlayType.none);
            NavCrossSceneManager.Instance?.CancelPendingReplan();
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, EventMgr.EmptyArgs);
            EventMgr.Instance.SendEvent(EventDef.EVENT_PATHFIND_INTERRUPT, EventMgr.EmptyArgs);
            PathFindCommand.Inturrupt();
            return;
        }
        // A move state not yet entered is one the machine is changing to (this stop came from the old state's
        // exit): changing state from inside that change would leave the machine in two states at once.
        if (interrupt && !IsFlying && !m_isJysticControl && m_characterAI?.GetCurrentState() is PlayerMoveState { isActive: true } move
            && move.m_moveActionContorller.GetMoveAction() is MoveToPositionAction)
            ChangeToIdleState(ForcePlayType.none);
    }

    private void UnregisterTeleportDone()
    {
        if (onTelePortDone != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_TELEPORT_DONE, onTelePortDone);
        onTelePortDone = null;
    }
}
