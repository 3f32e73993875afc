/*
 * Carries a trip to another map or line in two stages: an entry request, then a walk to the target
 * once the new scene is ready. The request's success callback stores and runs the start callback,
 * then registers a one-shot listener whose action starts the walk or hands the trip to another
 * action. That listener sits in one field per instance, so a newer wait replaces an older one. If
 * success is not reported, no new wait is registered. Derived classes supply the big-world,
 * dungeon and guild-battle legs from the same helpers.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Navigation;

/// <summary>
/// What every space action shares: the stored start callback, the one pending wait for a space or scene change,
/// the walk on the current map and the base forms of the jail, guild and home legs.
/// </summary>
public abstract class BaseSpaceAction : ISpaceAction
{
    /// <summary>
    /// Stays set after use: each walk started through this instance invokes it, so a callback
    /// stored before a scene change runs again when the walk begins.
    /// </summary>
    public Action? m_onNavigateStart;
    /// <summary>
    /// Doesn't record which of the two events the listener is on, so removal has to try both.
    /// </summary>
    public EventDelegate? m_onSpaceChangeFinished;
    private readonly EventDelegate m_clear;

    protected BaseSpaceAction()
    {
        m_clear = _ => ClearSpaceChangeListeners();
        EventMgr.Instance.RegistListener(EventDef.EVENT_CLEAR_SPACECHANGE_LISTENER, m_clear);
    }

    protected static INavSpaceRequests Requests => NavCrossSceneManager.Requests;

    // From a dungeon or a small world, a big-world dungeon is reached through the open world: enter its line first,
    // then the open world's own action takes the trip from there.
    protected void BigWorldDungeonThroughTheWorld(ISpaceAction bigWorld, uint mapId, Vector3 pos, float checkDistance, uint? taskId,
        Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterWorldLine(0, () =>
        {
            Set(onstart);
            Call(onstart);
            // Passes null as the start callback because it has already run here; the second leg
            // would otherwise announce the same trip again.
            RunAfterSceneChange(() => bigWorld.ToBigWorldDungeon(mapId, pos, checkDistance, taskId, null, onfinish, skipQuery, mapChanged));
        }, skipQuery, true, 0);

    public static int CurrentLineNo => MyUtils.GetMyLineNo();

    /// <summary>
    /// With no player or entity, space number 0 is looked up instead of failing.
    /// </summary>
    public static uint CurrentMapId => MyUtils.GetMapId(ViewEntityManager.Instance?.Player?.m_entity?.spaceNo ?? 0);

    protected static bool SkipOrExit(bool skipQuery) => skipQuery || DataUserInfoManager.Instance.m_isWaitingForExitDungeonAfterCompleted;

    protected void Set(Action? onstart) => m_onNavigateStart = onstart;

    protected static void Call(Action? onstart) => onstart?.Invoke();

    private void RemovePending()
    {
        if (m_onSpaceChangeFinished == null) return;
        // Each removal mirrors the way its listener was added: the space-entry event uses the
        // Delay pair, the scene-finish event the plain one.
        EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, m_onSpaceChangeFinished);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_onSpaceChangeFinished);
    }

    /// <summary>Runs <paramref name="action"/> once the next scene is loaded and initialised.</summary>
    public void RunAfterSceneChange(Action action)
    {
        RemovePending();
        // Declared before it is assigned so that the lambda can capture the variable and
        // unregister itself.
        EventDelegate? listener = null;
        listener = _ =>
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, listener!);
            // Cleared before the action runs, because the action may register a new wait; clearing
            // afterwards would lose track of that one.
            m_onSpaceChangeFinished = null;
            action();
        };
        m_onSpaceChangeFinished = listener;
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, listener);
    }

    /// <summary>Runs <paramref name="action"/> at the next space entry when <paramref name="needRestart"/> says so then.</summary>
    public void RunAfterSpaceChange(Action action, Func<bool> needRestart)
    {
        // The condition is evaluated when the event arrives, and the listener is used up whatever
        // the answer. On false the action is dropped and the navigator's current map id goes back
        // to 0.
        RemovePending();
        EventDelegate? listener = null;
        listener = _ =>
        {
            EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, listener!);
            m_onSpaceChangeFinished = null;
            if (needRestart()) action();
            else if (NavCrossSceneManager.Instance is { } navigator) navigator.m_currentNavMapId = 0;
        };
        m_onSpaceChangeFinished = listener;
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, listener);
    }

    /// <summary>
    /// Here the answer is fixed at registration, unlike the map id form, which compares on arrival:
    /// waiting for map 12 and entering 15 ends the wait without running the action.
    /// </summary>
    public void RunAfterSpaceChange(Action action, bool needRestart) => RunAfterSpaceChange(action, () => needRestart);

    /// <summary>Goes on only when the entry lands on <paramref name="mapId"/>.</summary>
    public void RunAfterSpaceChange(Action action, uint mapId) => RunAfterSpaceChange(action, () => CurrentMapId == mapId);

    public void ClearSpaceChangeListeners() => RemovePending();

    public bool NavigateToTargetPointWithoutSceneLoading(Vector3 targetPoint, float checkDistance, Action<bool>? onfinish)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) return false;
        // Runs before the path command is created, so the start callback fires even when no
        // command results and the method returns false.
        m_onNavigateStart?.Invoke();
        var command = CommandFactory.Instance.CreatePathFindCommand(player.Position, targetPoint, checkDistance, onfinish);
        if (command == null) return false;
        command.Run();
        return true;
    }

    protected void Walk(Vector3 pos, float checkDistance, Action<bool>? onfinish) => NavigateToTargetPointWithoutSceneLoading(pos, checkDistance, onfinish);

    /// <summary>A task's target dungeon, else the scripts' entry callback as it stands now, else nothing.</summary>
    protected static void DungeonEntry(uint mapId, uint? taskId, bool skipQuery, Action onSuccess)
    {
        // Only null means no task; a task id of 0 still takes this branch.
        if (taskId is { } task)
        {
            Requests.ReqEnterTaskTargetDungeon(mapId, task, onSuccess, skipQuery);
            return;
        }
        if (NavCrossSceneManager.Instance?.m_enterDungeonCallback is { } enter)
        {
            enter(mapId, onSuccess, skipQuery, true);
            return;
        }
        Log.Info($"cross-map navigation: no task and no entry callback for dungeon {mapId}; the trip ends");
    }

    public void ToJail(int lineNo, uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged)
    {
        if (mapChanged) return;
        if (lineNo == -1 || lineNo == CurrentLineNo)
        {
            Set(onstart);
            Call(onstart);
            Walk(pos, checkDistance, onfinish);
            return;
        }
        Requests.ApplySwitchLine(lineNo, () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, true, false);
    }

    public virtual void ToGuild(uint mapId, Vector3 pos, ulong uuid, string? taskName, string? guildName, float checkDistance, Action? onstart,
        Action<bool>? onfinish, bool skipQuery, bool mapChanged) =>
        Requests.ApplyEnterGuild(uuid, () =>
        {
            Call(onstart);
            Set(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        }, skipQuery, guildName, taskName, true);

    public virtual void ToSmallWorld(uint mapId, ulong gbid, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged)
    {
        Action onSuccess = () =>
        {
            Set(onstart);
            Call(onstart);
            RunAfterSceneChange(() => Walk(pos, checkDistance, onfinish));
        };
        // The player's own id selects the home request, any other id a visit. Without a player the
        // own id counts as 0.
        if (gbid == (ViewEntityManager.Instance?.Player?.m_entity?.gbId ?? 0)) Requests.ApplyEnterMyHome(onSuccess, skipQuery, true);
        else Requests.ApplyVisitHome(gbid, onSuccess, skipQuery, true);
    }

    public abstract void ToBigWorldDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged);

    public abstract void ToBigWorld(int lineNo, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);

    public abstract void ToDungeon(uint mapId, Vector3 pos, float checkDistance, uint? taskId, Action? onstart, Action<bool>? onfinish, bool skipQuery,
        bool mapChanged);

    public abstract void ToGuildBattle(uint mapId, Vector3 pos, float checkDistance, Action? onstart, Action<bool>? onfinish, bool skipQuery, bool mapChanged);
}
