/*
 * Turns a wish to ride, fly or get off into a server request and waits for the answer in the state
 * bits. EnterRiding and EnterFlying check mount, place and state conflicts, then send; a true
 * result means the request went out or the bit was already set. The Try routines wrap them and
 * poll the bits frame by frame, and TryToSetRidingState picks the routine that leads from the
 * current state to the wanted one. Area changes go through UpdateRideStateByArea, which uses the
 * same requests.
 */
using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// The player's requests to ride, fly and get off. The server decides: a request only goes out when the conditions
// hold, and the routines wait (one step per frame, at most the time-out) until the state bits follow.
public partial class ViewAvatar
{
    /// <summary>
    /// Bit positions for FullState.HasState, not masks.
    /// </summary>
    private const int IdleBit = 0, MovingBit = 1, RidingBit = 33, FlyingBit = 34, DropingBit = 35, SummonMountBit = 36;

    /// <summary>
    /// Seconds allowed for one request. Each step of a chain takes its own start time, so walking
    /// to flying can wait up to twice this long.
    /// </summary>
    public float m_tryToFlyOrRideTimeOut = 5;

    /// <summary>The mount model controller while mounted; none on foot.</summary>
    public RideModelController? m_rideModelController;
    public bool m_isSummonMountNeededInNavigation;

    /// <summary>The world area the player stands in; 0 while none is known.</summary>
    public uint m_curAreaId;

    /// <summary>
    /// 0 stands for no mount, and also for an appearance that is not loaded yet, so riding is
    /// refused until the look is there.
    /// </summary>
    internal int MountId => CurrentAppearance?.outfitData.mountId ?? 0;

    public bool HasMountEquiped() => MountId != 0;
    public bool IsMountOverdue() => MountId == 0;
    public bool IsCurMountCanFly() => MountId != 0 && IsMountFlyable;

    /// <summary>
    /// Null covers both a missing record and an unavailable table. The callers match on a record
    /// whose flag is 0, which null never satisfies, so both cases permit riding and flying.
    /// </summary>
    private gamePlay_gamePlay? CurrentGamePlay()
    {
        uint space = m_entity?.spaceNo ?? 0;
        try
        {
            var (r, found) = ConfigDataMP.GetgamePlay_gamePlay(MyUtils.GetMapId(space));
            return found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    // A space without a gameplay record forbids nothing.
    public bool IsMountRidingForbiddenInCurSpace() => CurrentGamePlay() is { m_ifRide: 0 };
    public bool IsMountFlyingForbiddenInCurSpace() => CurrentGamePlay() is { m_ifFly: 0 };

    // No area, or no area table, allows riding and flying.
    private static bool AreaAllows(uint areaId, Func<uint, bool> rule)
    {
        if (areaId == 0) return true;
        try
        {
            return rule(areaId);
        }
        catch (ConfigTableUnavailableException)
        {
            return true;
        }
    }

    private static void MountTip(string key)
    {
        uint id = ConfigDataMP.Getmounts_set()?.GetuintVal(key) ?? 0;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [id]);
    }

    /// <summary>
    /// The first failing check decides, and showTip changes only the message, never the result. A
    /// state conflict is refused here without a tip, even when showTip is true.
    /// </summary>
    public bool CheckRidingConditions(bool showTip)
    {
        if (!HasMountEquiped() || IsMountOverdue())
        {
            if (showTip) MountTip(mounts_set.uint_pressRideButtonNotEquipMount);
            return false;
        }
        if (IsMountRidingForbiddenInCurSpace() || !AreaAllows(m_curAreaId, MyUtils.IsRideAllowedInArea))
        {
            if (showTip) MountTip(mounts_set.uint_pressRideButtonCannotRide);
            return false;
        }
        if (ConflictTable.IsEventConflict(FullStateUseFullCheckConflict, GlobalConst.ClientTryRide, true)) return false;
        // Only the lowest bit of the guide state bans mounting: 3 refuses, 2 passes. With no
        // manager or player entity the value counts as 0 and passes.
        if (((ViewEntityManager.Instance?.PlayerEntity?.avatarGuideState ?? 0) & 1) != 0)
        {
            if (showTip)
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG,
                    [ConfigDataMP.GettourGuide_tourGuideConst()?.GetintVal(tourGuide_tourGuideConst.int_mountBannedMsg) ?? 0]);
            return false;
        }
        return true;
    }

    public bool CheckFlyingConditions(bool showTip)
    {
        if (!HasMountEquiped() || IsMountOverdue())
        {
            if (showTip) MountTip(mounts_set.uint_pressRideButtonNotEquipMount);
            return false;
        }
        // A mount that cannot fly is refused without a tip, whatever showTip says.
        if (!IsMountFlyable) return false;
        if (IsMountFlyingForbiddenInCurSpace() || !AreaAllows(m_curAreaId, MyUtils.IsFlyAllowedInArea))
        {
            if (showTip) MountTip(mounts_set.uint_thisPlaceCannotFly);
            return false;
        }
        return !ConflictTable.IsEventConflict(FullStateUseFullCheckConflict, GlobalConst.ClientTryFly, true);
    }

    /// <summary>Asks to ride: mode 0 lands a flying avatar on its mount, 1 mounts a walking one. True when sent or already riding.</summary>
    public override bool EnterRiding(bool showTip)
    {
        if (HasState(RidingBit)) return true;
        if (!CheckRidingConditions(showTip)) return false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SKILL_HIDE, []);
        BreakFollowAndAutoCombat();
        // A flying avatar gets here only while its riding bit is clear, since the first line
        // returns early otherwise.
        byte mode = (byte)(IsFlying ? 0 : 1);
        RequestByScript(nameof(LuaAvatar.enterRiding), a => a.enterRiding(mode));
        return true;
    }

    public override bool EnterFlying(bool showTip, bool hasCharging)
    {
        if (HasState(FlyingBit)) return true;
        if (!CheckFlyingConditions(showTip)) return false;
        BreakFollowAndAutoCombat();
        RequestByScript(nameof(LuaAvatar.enterFlying), a => a.enterFlying((byte)(hasCharging ? 1 : 0)));
        return true;
    }

    public void SetCurMount(int id) => RequestByScript(nameof(LuaAvatar.setCurMount), a => a.setCurMount(id));

    /// <summary>Shows the mount being called: the cast state of the character.</summary>
    public void PrepareToEnterRiding()
    {
        var ai = m_characterAI;
        if (ai?.m_machine != null && ai.m_castState != null) ai.m_machine.ChangeState(ai.m_castState);
    }

    private bool HasState(int bit) => FullState.HasState(bit);

    private bool IsControlled => m_entity?.isControlled == true;

    /// <summary>
    /// True as soon as waiting makes no sense: the player is neither idle nor summoning, uses the
    /// joystick or is controlled. It is also true once the riding bit is set, so success has to be
    /// read from that bit.
    /// </summary>
    public bool IsAutoEnterRidingBroken() =>
        !((HasState(IdleBit) || HasState(SummonMountBit)) && !HasState(RidingBit) && !m_isJysticControl && !IsControlled);

    /// <summary>
    /// Flying starts from the mount, so losing the riding bit before the flying bit arrives ends
    /// the wait too.
    /// </summary>
    public bool IsAutoEnterFlyingBroken() =>
        !(HasState(RidingBit) && (HasState(IdleBit) || HasState(SummonMountBit)) && !HasState(FlyingBit) && !m_isJysticControl && !IsControlled);

    public bool IsInNavigationPrepareState() => (HasState(IdleBit) || HasState(MovingBit)) && !IsControlled;

    /// <summary>
    /// Strictly greater: with a start at 10 and a limit of 5, 15 still waits and 15.1 is timed out.
    /// </summary>
    private bool TimedOut(double t0) => GameTime.Elapsed - t0 > m_tryToFlyOrRideTimeOut;

    /// <summary>
    /// Ends the same way on success, interruption and time-out, so a caller must check the riding
    /// bit afterwards, as WalkToFlying does.
    /// </summary>
    public IEnumerator TryEnterRiding(double tryStartTime)
    {
        if (!EnterRiding(false)) yield break;
        m_isSummonMountNeededInNavigation = true;
        while (IsAlive(this) && !IsAutoEnterRidingBroken() && !TimedOut(tryStartTime) && !HasState(RidingBit)) yield return null;
    }

    public IEnumerator TryEnterFlying(double tryStartTime)
    {
        if (!EnterFlying(false, false)) yield break;
        while (IsAlive(this) && !IsAutoEnterFlyingBroken() && !TimedOut(tryStartTime) && !HasState(FlyingBit)) yield return null;
    }

    /// <summary>
    /// Watches the riding bit only; RoutineWaitToExitRiding also waits for the flying bit and the
    /// drop.
    /// </summary>
    public IEnumerator TryExitRiding(double tryStartTime)
    {
        ExitRiding();
        while (IsAlive(this) && HasState(RidingBit) && !TimedOut(tryStartTime)) yield return null;
    }

    private IEnumerator WalkToRiding() => TryEnterRiding(GameTime.Elapsed);

    private IEnumerator WalkToFlying()
    {
        yield return Run(WalkToRiding());
        if (HasState(RidingBit) && IsMountFlyable) yield return Run(TryEnterFlying(GameTime.Elapsed));
    }

    private IEnumerator RidingToFlying()
    {
        if (IsMountFlyable) yield return Run(TryEnterFlying(GameTime.Elapsed));
    }

    private IEnumerator RidingToWalk() => TryExitRiding(GameTime.Elapsed);
    private IEnumerator FlyingToRiding() => TryEnterRiding(GameTime.Elapsed);
    private IEnumerator FlyingToWalk() => TryExitRiding(GameTime.Elapsed);

    // Runs a routine inside the calling one, step by step, so the caller continues only after it ended.
    private static IEnumerator Run(IEnumerator inner)
    {
        while (inner.MoveNext()) yield return inner.Current;
    }

    /// <summary>
    /// Takes functions, not started routines, so that only the chosen one is created and its start
    /// time is taken at that moment. The state is read on the first step of the routine, not when
    /// it is made. A null entry means nothing needs doing from that state.
    /// </summary>
    private IEnumerator ProcessRidingState(Func<IEnumerator>? onFlying, Func<IEnumerator>? onRiding, Func<IEnumerator>? onWalk)
    {
        var pick = HasState(FlyingBit) ? onFlying : HasState(RidingBit) ? onRiding : onWalk;
        if (pick == null) yield break;
        yield return Run(pick());
    }

    /// <summary>Brings the player to flying, riding or walking, whichever is asked first, from whatever it is now.</summary>
    public IEnumerator TryToSetRidingState(bool isCanFly, bool isCanRide)
    {
        if (isCanFly) return ProcessRidingState(null, RidingToFlying, WalkToFlying);
        // For example, a flying player asked to ride runs FlyingToRiding, which sends mode 0; one
        // already riding gets null and the routine ends at once.
        if (isCanRide) return ProcessRidingState(FlyingToRiding, null, WalkToRiding);
        return ProcessRidingState(FlyingToWalk, RidingToWalk, null);
    }

    public IEnumerator RoutineWaitToExitRiding()
    {
        ExitRiding();
        float elapsed = 0;
        while (IsAlive(this) && (HasState(RidingBit) || HasState(FlyingBit)))
        {
            elapsed += GameTime.Delta;
            // Giving up here also skips the wait for the drop below, which has no time limit of
            // its own.
            if (elapsed > m_tryToFlyOrRideTimeOut) yield break;
            yield return null;
        }
        while (IsAlive(this) && (m_characterAI?.GetCurrentState() is DropState || HasState(DropingBit))) yield return null;
    }

    /// <summary>Follows a change of area: lands where flying is not allowed, gets off where riding is not.</summary>
    public void UpdateRideStateByArea(uint areaId)
    {
        // Riding is judged first because getting off also covers a flying player; the landing
        // branch matters only where riding is still allowed.
        if (AreaAllows(areaId, MyUtils.IsRideAllowedInArea))
        {
            if (!AreaAllows(areaId, MyUtils.IsFlyAllowedInArea) && IsFlying)
            {
                MountTip(mounts_set.uint_thisPlaceCannotFly);
                // Silent, as the tip was just shown. EnterRiding judges the place by m_curAreaId,
                // not by areaId, so that field should already hold the new area.
                EnterRiding(false);
            }
            return;
        }
        if (IsFlying || IsRiding)
        {
            MountTip(mounts_set.uint_pressRideButtonCannotRide);
            ExitRiding();
        }
    }

    public void OnMountCast(object[] args)
    {
        // A cast that conflicts with the player's present state is dropped before the state
        // machine is touched.
        if (ConflictTable.IsStatusConflict(FullStateUseFullCheckConflict, CharacterFullState.SummonMount, false, 0)) return;
        var ai = m_characterAI;
        if (ai?.m_machine != null && ai.m_summonMountState != null) ai.m_machine.ChangeState(ai.m_summonMountState);
    }
}
