/*
 * Sends the player towards a position by picking the action of the space they stand in and calling
 * its method for the type of the target space. Most entry points end in NavigateToPosition, which
 * consumes one-shot Nav properties, so these must be set before the call. It also records the
 * starting map and, for homes and guilds, the owner; the event handlers at the end compare later
 * scene, home and guild changes with those records and stop the walk on a mismatch. A trip out of
 * an auto dungeon can instead be parked until the next scene event.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Navigation;

// Trips to a position, a linked position or a target, and the re-plans and stops that map changes bring.
public sealed partial class NavCrossSceneManager
{
    private const uint OpenWorldMapId = 1;

    /// <summary>
    /// Without a player or entity the space number is taken as 0, so callers that need a real map
    /// check HasPlayer first.
    /// </summary>
    private static uint CurrentMap => MyUtils.GetMapId(ViewEntityManager.Instance?.Player?.m_entity?.spaceNo ?? 0);

    /// <summary>
    /// The out value may be used only when this returns true; the null-forgiving mark hides a
    /// possible null otherwise.
    /// </summary>
    private static bool HasPlayer(out ViewAvatar player)
    {
        player = ViewEntityManager.Instance?.Player!;
        return EngineObject.IsAlive(player) && player.m_entity != null;
    }

    /// <summary>Starts a trip to <paramref name="pos"/> on map <paramref name="targetMapId"/>.</summary>
    public void NavigateToPosition(uint targetMapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool, object?>? onfinish, bool skipQuery,
        object? param, bool changeSceneByServer, bool forceTeleport, bool dontMove)
    {
        if (m_inert) return;
        // Only the main-city and jail cases below set a line, so the line of an earlier trip must
        // not survive into this one.
        m_pathFindingLineNo = -1;
        // A trip refused here or for lack of a player drops m_enterDungeonCallback, so a later
        // trip cannot pick it up, and calls neither onstart nor onfinish.
        if (IsNpcInInteraction())
        {
            m_enterDungeonCallback = null;
            return;
        }
        m_needMove = !dontMove;
        if (!HasPlayer(out var player))
        {
            m_enterDungeonCallback = null;
            return;
        }
        Action<bool> wrapper = FinishWrapper(onfinish, param);
        uint cur = CurrentMap;
        // The server is about to move the player, so planning from this map would be useless. The
        // same request runs again after the scene event: if the player is then on targetMapId,
        // this test fails and the trip starts normally. The Nav properties are not consumed yet
        // and stay for that second run.
        if (MyUtils.IsAutoDungeon(cur) && changeSceneByServer && cur != targetMapId)
        {
            ArmReplan(targetMapId, pos, checkDistance, onstart, onfinish, skipQuery, param, changeSceneByServer, dontMove);
            return;
        }
        // A new trip makes a re-plan armed by an older one stale.
        CancelPendingReplan();
        var action = GetCurrentSapceAction(cur);
        var type = NavUtility.GetSpaceType(targetMapId);
        // A main-city or guild-battle target is decided by position, not by the id passed in. If
        // the position lies in battle map 7 while a battle runs, the target becomes map 7 and
        // ToGuildBattle is used; in any other case the trip counts as main city. This must come
        // before mapChanged, which compares the final id.
        if (type is GameSceneType.ST_In_MainCity or GameSceneType.ST_In_GuildBattle)
        {
            uint battleMap = GetGuildBattleMapId(pos);
            if (battleMap > 0 && IsInGuildBattleState())
            {
                targetMapId = battleMap;
                type = GameSceneType.ST_In_GuildBattle;
            }
            else type = GameSceneType.ST_In_MainCity;
        }
        // This is the map the trip leaves from, not its target; IsStopNavNeededByMapChange
        // measures later scenes against it.
        m_currentNavMapId = cur;
        player.StopNaviAgentMove(true);
        bool mapChanged = cur != targetMapId;
        switch (type)
        {
            case GameSceneType.ST_In_BigWorldDungeon:
                action.ToBigWorldDungeon(targetMapId, pos, checkDistance, NavTaskId, onstart, wrapper, skipQuery, mapChanged);
                break;
            case GameSceneType.ST_In_Dungeon:
                action.ToDungeon(targetMapId, pos, checkDistance, NavTaskId, onstart, wrapper, skipQuery, mapChanged);
                break;
            case GameSceneType.ST_In_SmallWorld:
            {
                // Without a requested owner the trip goes to the player's own home. NavGbId is
                // cleared on reading so that it cannot steer the next trip, and the chosen owner
                // is kept for OnHomeChanged and OnHandleOnEnterScene to check.
                ulong gbid = NavGbId ?? player.m_entity!.gbId;
                NavGbId = null;
                m_currentNavExtraId = gbid;
                action.ToSmallWorld(targetMapId, gbid, pos, checkDistance, onstart, wrapper, skipQuery, mapChanged);
                break;
            }
            case GameSceneType.ST_In_Guild:
            {
                ulong uuid = 0;
                string? taskName = null, guildName = null;
                // The guild id, task name and guild name count only as a full set. If one is
                // missing, the action receives 0 and nulls, and the player's own guild becomes the
                // one the handlers expect.
                if (NavGuildUUID is { } g && !string.IsNullOrEmpty(NavTaskName) && !string.IsNullOrEmpty(NavGuildName))
                {
                    (uuid, taskName, guildName) = (g, NavTaskName, NavGuildName);
                    NavGuildUUID = null;
                    NavTaskName = NavGuildName = null;
                    m_currentNavExtraId = uuid;
                }
                else m_currentNavExtraId = player.m_entity!.guildUUID;
                action.ToGuild(targetMapId, pos, uuid, taskName, guildName, checkDistance, onstart, wrapper, skipQuery, mapChanged);
                break;
            }
            case GameSceneType.ST_In_MainCity:
            case GameSceneType.ST_In_Jail:
            {
                // A line of -1 means that no line was asked for; as with the home owner, the
                // request lasts for one trip.
                int lineNo = NavLineNo ?? -1;
                NavLineNo = null;
                m_pathFindingLineNo = lineNo;
                if (type == GameSceneType.ST_In_MainCity) action.ToBigWorld(lineNo, pos, checkDistance, onstart, wrapper, skipQuery, mapChanged);
                else action.ToJail(lineNo, targetMapId, pos, checkDistance, onstart, wrapper, skipQuery, mapChanged);
                break;
            }
            case GameSceneType.ST_In_GuildBattle:
                action.ToGuildBattle(targetMapId, pos, checkDistance, onstart, wrapper, skipQuery, mapChanged);
                break;
            default:
                // Types without a case of their own can only be walked to within the current map.
                if (cur == targetMapId) ProcessCommonNavigationInSameMap(action, pos, checkDistance, wrapper);
                else Log.Info($"cross-map navigation: map {targetMapId} (type {(int)type}) has no way in from here; nothing is done");
                if (cur == targetMapId) return;
                break;
        }
        m_enterDungeonCallback = null;
        NavTaskId = null;
    }

    private ISpaceAction GetCurrentSapceAction(uint mapId)
    {
        var key = NavUtility.GetSpaceType(mapId);
        var player = ViewEntityManager.Instance?.Player;
        // During a guild battle the player's position overrides the map's type, so someone
        // standing in the battle area leaves through the guild-battle action.
        if (IsInGuildBattleState() && EngineObject.IsAlive(player) && GetGuildBattleMapId(player.Transform.Position) >= 1) key = GameSceneType.ST_In_GuildBattle;
        // Types with no registered action use the dungeon one, which InitSpaceActions always
        // registers.
        return m_spaceActions.TryGetValue(key, out var action) ? action : m_spaceActions[GameSceneType.ST_In_Dungeon];
    }

    private static void ProcessCommonNavigationInSameMap(ISpaceAction action, Vector3 targetPoint, float checkDistance, Action<bool> onfinish) =>
        action.NavigateToTargetPointWithoutSceneLoading(targetPoint, checkDistance, onfinish);

    // A flying player that arrives is landed before the trip reports.
    private Action<bool> FinishWrapper(Action<bool, object?>? onfinish, object? param) => reached =>
    {
        // The player is looked up when the trip ends, not when the wrapper is made, because the
        // view may have been replaced on the way.
        var player = ViewEntityManager.Instance?.Player;
        if (reached && EngineObject.IsAlive(player) && player.IsFlying)
        {
            // Only one landing may run: stopping the earlier one also drops its report, so the
            // newest trip is the one that answers.
            if (m_prepareToFinishRoutine is { IsRunning: true }) StopRoutine(m_prepareToFinishRoutine);
            m_prepareToFinishRoutine = StartRoutine(RoutinePrepareToFinish(player, () => onfinish?.Invoke(reached, param)));
            return;
        }
        onfinish?.Invoke(reached, param);
    };

    private static IEnumerator RoutinePrepareToFinish(ViewAvatar player, Action onFinish)
    {
        yield return player.RoutineDownToGroundByAutoNavigation();
        onFinish();
    }

    private void ArmReplan(uint targetMapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool, object?>? onfinish, bool skipQuery,
        object? param, bool changeSceneByServer, bool dontMove)
    {
        // At most one re-plan is armed, since m_navigateToPosition can hold only one listener to
        // cancel.
        CancelPendingReplan();
        // Declared before it is assigned because the lambda has to name itself in order to
        // unregister.
        EventDelegate? listener = null;
        listener = _ =>
        {
            // One listener waits on two events and whichever comes first removes both, so the trip
            // restarts once. The field is cleared before NavigateToPosition because that call may
            // arm a new re-plan, and clearing it afterwards would lose the new listener.
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, listener!);
            EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, listener!);
            m_navigateToPosition = null;
            NavigateToPosition(targetMapId, pos, checkDistance, onstart, onfinish, skipQuery, param, changeSceneByServer, false, dontMove);
        };
        m_navigateToPosition = listener;
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, listener);
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, listener);
    }

    /// <summary>Drops the re-plan waiting for a server-driven scene change, so it cannot fire after a newer trip or a stop.</summary>
    public void CancelPendingReplan()
    {
        // Nothing is armed, so repeated calls do no harm.
        if (m_navigateToPosition == null) return;
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_navigateToPosition);
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, m_navigateToPosition);
        m_navigateToPosition = null;
    }

    public void NavigateToPositionDelay(uint targetMapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool, object?>? onfinish, bool skipQuery,
        object? param, bool changeSceneByServer, bool forceTeleport, bool dontMove)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) return;
        void Go() => NavigateToPosition(targetMapId, pos, checkDistance, onstart, onfinish, skipQuery, param, changeSceneByServer, false, dontMove);
        // An idle player starts at once. Otherwise the request is stored in a single slot, where a
        // newer one replaces it; the current map and the Nav properties are read when it runs, not
        // now.
        if (player.m_currentState == CHARACTER_STATE.CS_IDLE) Go();
        else m_navigateToPositionDelay = Go;
    }

    private static void ShowMatchMessage(string key) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [SpaceConfig.GetMatchConfigInt(key)]);

    public void NavigateToLinkedPosition(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool, object?>? onfinish, bool skipQuery,
        object? param, bool changeSceneByServer)
    {
        // Handles the cross-map cases first: each target type either starts a trip or shows a
        // message saying why it cannot.
        uint cur = CurrentMap;
        var target = NavUtility.GetSpaceType(mapId);
        var here = NavUtility.GetSpaceType(cur);
        void Go(uint map) => NavigateToPosition(map, pos, checkDistance, onstart, onfinish, skipQuery, param, changeSceneByServer, false, false);
        if (mapId != cur)
        {
            switch (target)
            {
                case GameSceneType.ST_In_BigWorldDungeon:
                    // A big-world dungeon on another map is approached through the open world at
                    // the same position. NavLineNo carries the player's present line so that the
                    // main-city case keeps them on it.
                    int line = MyUtils.GetMyLineNo();
                    NavLineNo = (sbyte)line;
                    Go(OpenWorldMapId);
                    break;
                case GameSceneType.ST_In_SmallWorld or GameSceneType.ST_In_Guild or GameSceneType.ST_In_MainCity or GameSceneType.ST_In_GuildBattle:
                    // From jail these targets are refused with a message, and no trip starts.
                    if (here == GameSceneType.ST_In_Jail) ShowMatchMessage(teamMatch_matchConfig.int_clientNavigationPrisonOut);
                    else Go(mapId);
                    break;
                case GameSceneType.ST_In_Jail:
                    ShowMatchMessage(teamMatch_matchConfig.int_clientNavigationPrisonIn);
                    break;
                default:
                    ShowMatchMessage(teamMatch_matchConfig.int_clientNavigationIllegalGeneral);
                    break;
            }
            return;
        }
        // Inside the same guild map the walk starts directly, so the Nav properties are not
        // consumed. FinishWrapper is still applied, so a flying player lands before onfinish runs.
        if (here == GameSceneType.ST_In_Guild)
        {
            if (!HasPlayer(out _)) return;
            m_spaceActions[GameSceneType.ST_In_Guild].NavigateToTargetPointWithoutSceneLoading(pos, checkDistance, FinishWrapper(onfinish, param));
            return;
        }
        Go(mapId);
    }

    public void NavigateToMapPosition(bool checkOfflineMap, uint targetMapId, Vector3 pos, float checkDistance, Action? onstart,
        Action<bool, object?>? onfinish, bool skipQuery, object? param, bool changeSceneByServer)
    {
        var type = NavUtility.GetSpaceType(targetMapId);
        // For homes and guilds only the type of targetMapId matters: the position is taken as
        // lying in the space the player is in now, and no space is left or entered.
        if (type is GameSceneType.ST_In_SmallWorld or GameSceneType.ST_In_Guild)
        {
            GetCurrentSapceAction(CurrentMap).NavigateToTargetPointWithoutSceneLoading(pos, checkDistance, ok => onfinish?.Invoke(ok, param));
            return;
        }
        // The offline map is consulted only for main-city targets, and only on request; an
        // unwalkable point shows the tip instead of starting a trip.
        if (type == GameSceneType.ST_In_MainCity && checkOfflineMap && !OfflineMapDataManager.Instance.IsWalkable(pos))
        {
            NavigationManager.ShowUnreachableTip();
            return;
        }
        NavigateToPosition(targetMapId, pos, checkDistance, onstart, onfinish, skipQuery, param, changeSceneByServer, false, false);
    }

    public void NavigateToTarget(ViewEntity? target, float checkDistance, Action<bool, object?>? callback, object? param)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player) || !EngineObject.IsAlive(target)) return;
        player.MoveToTarget(target, checkDistance, callback, param);
    }

    /// <summary>
    /// The handlers below act only while auto-pathfinding is on, so a player who moves by hand is
    /// not stopped by a map change.
    /// </summary>
    private static bool WatchActive(out ViewAvatar player)
    {
        player = ViewEntityManager.Instance?.Player!;
        return DataUserInfoManager.Instance.IsAutoPathfinding && EngineObject.IsAlive(player);
    }

    private void OnHandleOnEnterScene(object[] args)
    {
        if (m_inert || args is not { Length: >= 2 } || !WatchActive(out var player)) return;
        uint spaceNo;
        try
        {
            // Convert accepts any boxed number, where a cast would demand an exact uint: a boxed
            // int 5 gives 5, while -1 overflows and the event is ignored.
            spaceNo = Convert.ToUInt32(args[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning($"cross-map navigation: an enter-scene event whose space is {args[0]?.GetType().Name ?? "null"}; ignored");
            return;
        }
        if (IsStopNavNeededByMapChange(spaceNo))
        {
            player.StopNaviAgentMove(true);
            return;
        }
        var entity = player.m_entity;
        var general = MyUtils.GetSpaceTypeGeneral(spaceNo);
        // The map alone cannot tell two homes or two guilds apart, so the owner is compared as
        // well. A missing entity gives null, which differs from any id and therefore stops the
        // walk.
        if (general == GameSceneType.ST_In_SmallWorld && entity?.homeSpaceOwnerGbId != m_currentNavExtraId) player.StopNaviAgentMove(true);
        else if (general == GameSceneType.ST_In_Guild && entity?.curEnterGuildUUID != m_currentNavExtraId) player.StopNaviAgentMove(true);
    }

    public bool IsStopNavNeededByMapChange(uint spaceNo)
    {
        if (MyUtils.GetMapId(spaceNo) == m_currentNavMapId) return false;
        static bool Line(GameSceneType t) => t is GameSceneType.ST_In_MainCity or GameSceneType.ST_In_GuildBattle;
        // Main city and guild battle count as one area: passing from one to the other keeps the
        // walk, while going from the main city to a dungeon map stops it.
        return !(Line(MyUtils.GetSpaceTypeDetail(m_currentNavMapId)) && Line(MyUtils.GetSpaceTypeDetail(spaceNo)));
    }

    private void OnHomeChanged(object[] args)
    {
        if (m_inert || !WatchActive(out var player)) return;
        // The owner can change without an enter-scene event, so the check is repeated here; a null
        // entity again counts as a mismatch.
        if (player.m_entity?.homeSpaceOwnerGbId != m_currentNavExtraId) player.StopNaviAgentMove(true);
    }

    private void OnGuildChanged(object[] args)
    {
        if (m_inert || !WatchActive(out var player)) return;
        // The guild id is checked in the same way, against the value that the guild case of
        // NavigateToPosition stored.
        if (player.m_entity?.curEnterGuildUUID != m_currentNavExtraId) player.StopNaviAgentMove(true);
    }
}
