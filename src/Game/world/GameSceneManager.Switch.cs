using System.Collections;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Ui;
using Game.Util;

namespace Game.World;

// Starting a switch: the enter-scene event, the request checks, the loading row, the preparation and the checkpoint.
public sealed partial class GameSceneManager
{
    private const int LayerPlayer = 9, LayerNpcBlock = 15, LayerAirWall = 21, LayerDoor = 22;

    private void OnHandleOnEnterScene(object[] args)
    {
        if (!IsCurrent || args is not { Length: >= 2 }) return;
        if (SceneArgs.ToUInt32(args[0]) is not { } newSpace || SceneArgs.ToUInt32(args[1]) is not { } oldSpace || newSpace == oldSpace) return;
        if (DataUserInfoManager.Instance.luaDataUserInfoManager is { } lua)
        {
            Guarded("weather reset", () => { lua.m_curWeatherType = 0; lua.m_curWeatherLevel = 0; });
        }
        if ((MyUtils.SpaceInShenglongpan(newSpace) || MyUtils.SpaceInShenglongpan(oldSpace)) && PlayerView() is { } view)
            view.StopNaviAgentMove(true);
        uint mapId = MyUtils.GetMapId(newSpace);
        var request = new DataLevelSendInfo
        {
            ToMapID = mapId,
            SpaceNo = newSpace,
            LastSpaceNo = oldSpace,
            SceneType = SpaceTypeDetailOf(newSpace),
            SceneMapName = SwitchConfig.TryGetMap(mapId, out var row) ? row.SceneRes : null,
            NeedCreateViewAvatar = true,
        };
        if (!m_isLoadingScene)
        {
            StartSceneSwitch(request);
            return;
        }
        if (m_DisableReadyForCreateViewEntityOnEnterSpace) ReadyForCreateViewEntity = false;
        m_overrideDataLevelSendInfo = request;
    }

    public void StartSceneSwitch(DataLevelSendInfo request) => TryStartSceneSwitch(request);

    private bool m_spaceTypeUnreadableReported;

    // The space type comes from the map's gameplay row. Without a readable table the map counts as having no row,
    // so the switch still runs and the event goes on to its other listeners.
    private GameSceneType SpaceTypeDetailOf(uint space)
    {
        try
        {
            return MyUtils.GetSpaceTypeDetail(space);
        }
        catch (Game.Config.ConfigTableUnavailableException ex)
        {
            if (!m_spaceTypeUnreadableReported)
                Log.Error($"scene switch: the space type of space {space} cannot be read ({ex.Message}); a map without a gamePlay_gamePlay row is assumed");
            m_spaceTypeUnreadableReported = true;
            return GameSceneType.ST_Not_In_Scene;
        }
    }

    /// <summary>Starts the switch; false, logged, when the request is refused and everything stays as it was.</summary>
    private bool TryStartSceneSwitch(DataLevelSendInfo? request)
    {
        if (request == null) return false;
        bool sameScene = IsSameScene(request);
        // A request that names no scene, or one the engine cannot load, is refused while everything is still in place.
        if (!sameScene && RefusalOf(request) is { } why)
        {
            Log.Error($"scene switch to map {request.ToMapID} (space {request.SpaceNo}) refused: {why}; the current scene stays");
            return false;
        }
        StopSwitchRoutines();
        m_isLoadingScene = true;
        m_overrideDataLevelSendInfo = null;
        ReadyForCreateViewEntity = false;
        CollisionMatrix.Ignore(LayerPlayer, LayerDoor, false);
        CollisionMatrix.Ignore(LayerPlayer, LayerAirWall, false);
        var previous = m_curDataLevelSendInfo;
        m_curDataLevelSendInfo = request;
        (m_switchSpaceNo, m_switchLastSpaceNo) = (request.SpaceNo, request.LastSpaceNo);
        EnsureWorldServices(request);
        bool panelInSameScene = RefreshLoadingInfo(request);
        Log.Info($"scene switch to space {request.SpaceNo} (map {request.ToMapID}, scene \"{request.SceneMapName}\", {request.SceneType}): "
            + (!sameScene ? "full switch" : panelInSameScene ? "same scene behind the loading panel" : "same scene"));
        // The environment cross-fade belongs to the environment manager, which is not here yet.
        Guarded("EVENT_FIGHT_INIT_SCENE", () => SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [request]));
        if (sameScene && panelInSameScene)
            m_showLoadingThenChangeSpaceCr = StartRoutine(ShowLoadingThenChangeSpace(m_minLoadingTime, request, WorldDungeonEvents));
        else if (sameScene)
            m_waitForMapPreparedCr = StartRoutine(WaitForMapPrepared(request, WorldDungeonEvents));
        else
        {
            ViewEntityManager.Instance?.RemoveAllViewEntities(false);
            m_waitLoadSceneAsyncCr = StartRoutine(WaitLoadSceneAsync(request, previous));
        }
        // A manager whose object is inactive runs no routine; the switch must not stay open for ever.
        if (m_isLoadingScene && m_waitLoadSceneAsyncCr == null && m_waitForMapPreparedCr == null && m_showLoadingThenChangeSpaceCr == null
            && !Object.ActiveInTree)
            m_isLoadingScene = false;
        return true;
    }

    private bool IsSameScene(DataLevelSendInfo request) =>
        !string.Equals(request.SceneMapName, SceneName_PlayerRole, StringComparison.Ordinal)
        && string.Equals(request.SceneMapName, SceneSystem.Active.Name, StringComparison.Ordinal);

    private static string? RefusalOf(DataLevelSendInfo request)
    {
        var name = request.SceneMapName;
        if (string.IsNullOrEmpty(name)) return $"map {request.ToMapID} has no gamePlay_gamePlay row naming its scene";
        if (SceneSystem.IsRegistered(name) || SceneFilePath(name) != null) return null;
        return $"no scene named \"{name}\" exists";
    }

    /// <summary>The project path of the scene file the engine would load for <paramref name="name"/>, or null.</summary>
    private static string? SceneFilePath(string name)
    {
        var fileName = name + SceneFile.Extension;
        if (!AssetPath.IsValid(fileName)) return null;
        var found = EngineContext.Current.Content.FindByFileName(fileName);
        return found.Count > 0 ? found[0] : null;
    }

    // The views and the combat dispatcher of a scene that shows the world; their own managers do not make them yet.
    internal static void EnsureWorldServices(DataLevelSendInfo request)
    {
        if (request.SceneType is GameSceneType.ST_Not_In_Scene or >= GameSceneType.ST_In_Login and <= GameSceneType.ST_In_CreateRole) return;
        ViewEntityManager.Instance ??= new ViewEntityManager();
        Game.Combat.BattleManager.Instance ??= new Game.Combat.BattleManager();
        if (UIHudManager.Instance == null && m_instance is { } manager && EngineObject.IsAlive(manager)) manager.Object.Add<UIHudManager>();
    }

    private void StopSwitchRoutines()
    {
        foreach (var r in new[] { m_waitForMapPreparedCr, m_showLoadingThenChangeSpaceCr, m_waitLoadSceneAsyncCr })
            if (r != null) StopRoutine(r);
        m_waitForMapPreparedCr = m_showLoadingThenChangeSpaceCr = m_waitLoadSceneAsyncCr = null;
    }

    /// <summary>Chooses the loading row; true when its panel shows also inside one scene.</summary>
    private bool RefreshLoadingInfo(DataLevelSendInfo request)
    {
        bool panelInSameScene = false;
        m_minLoadingTime = 0;
        request.LoadingId = DefaultLoadingId;
        Guarded("loading row", () =>
        {
            if (SwitchConfig.TryGetMap(request.ToMapID, out var map))
            {
                uint l = map.Loading;
                int fake = SwitchConfig.TryGetLoading(l, out var lr) ? lr.IfFakeLoading : 0;
                if (fake <= 0) request.LoadingId = l;
                else
                {
                    var last = m_lastDataLevelSendInfo;
                    if (last != null && last.ToMapID != 0 && SwitchConfig.TryGetMap(last.ToMapID, out var lastMap)
                        && map.FxLoading >= 1 && lastMap.FxLoading >= 1)
                        request.LoadingId = l;
                }
            }
            if (SwitchConfig.TryGetLoading(request.LoadingId, out var row))
            {
                panelInSameScene = row.ActiveInSameScene > 0;
                m_minLoadingTime = row.Time;
            }
        });
        return panelInSameScene;
    }

    private void PreWorkBeforeEnter(DataLevelSendInfo request, bool showLoading)
    {
        RefreshFlyInfos(request);
        Guarded("UI clean-up", () =>
        {
            SendEvent(EventDef.EVENT_UI_MSG_CLEAN, [true]);
            SendEvent(EventDef.EVENT_UI_HIDEOPTION, EventMgr.EmptyArgs);
        });
        var name = GetShowUIName(request);
        bool keep = UIManager.Singleton()?.GetAllUIBase() is { } open && open.Exists(p => IsSelfOrChildUI(name, p));
        if (CrossServerType == 0)
        {
            Guarded("UI reset", () =>
            {
                if (m_lastMapLoadingName != null && !PlayerWaitsForTeleport())
                {
                    SendEvent(EventDef.EVENT_UI_HIDE_UI, [m_lastMapLoadingName]);
                    m_lastMapLoadingName = null;
                }
                SendEvent(keep ? EventDef.EVENT_UI_CHECK_ALL_UI : EventDef.EVENT_UI_DESTROY_ALL_UI, EventMgr.EmptyArgs);
                SendEvent(EventDef.EVENT_UI_DESTROY_ALL_HUD, null!);
            });
            if (showLoading)
            {
                if (m_lastMapLoadingName != null)
                {
                    SendEvent(EventDef.EVENT_UI_HIDE_UI, [m_lastMapLoadingName]);
                    m_lastMapLoadingName = null;
                }
                uint id = request.LoadingId;
                if (!SwitchConfig.TryGetLoading(id, out var row))
                {
                    id = DefaultLoadingId;
                    SwitchConfig.TryGetLoading(id, out row);
                }
                m_lastMapLoadingName = row.UiName;
                ResetLoadingProgress();
                Guarded("loading panel", () => SendEvent(EventDef.EVENT_UI_SHOW_UI, [row.UiName!, id]));
            }
        }
        // Forgetting the teleporter the player stands in waits for the teleporter manager's own state.
        foreach (var obj in m_loadedAddTemplates)
            if (EngineObject.IsAlive(obj)) EngineObject.Destroy(obj);
        m_loadedAddTemplates.Clear();
    }

    // The player's own teleport keeps its loading panel until it has finished; the view has no such wait yet.
    private static bool PlayerWaitsForTeleport() => false;

    /// <summary>The main panel of the request's space; null for the avatar-less first gameplay.</summary>
    public string? GetShowUIName(DataLevelSendInfo request)
    {
        int noneAvatar = SwitchConfig.GuideInt(Game.Config.tutorConst_guideConfig.int_firstGameplay_noneAvatar);
        if (noneAvatar != 0 && request.ToMapID == (uint)noneAvatar) return null;
        return request.SceneType switch
        {
            GameSceneType.ST_Not_In_Scene => "",
            GameSceneType.ST_In_Login or GameSceneType.ST_In_CreateRole => "UILoginPanel",
            GameSceneType.ST_In_SelectRole => "UIRoleConfirmPanel",
            _ => "UIMainCityPanel",
        };
    }

    /// <summary>The panel's property object, or an object above it with a property, is named <paramref name="name"/>.</summary>
    public static bool IsSelfOrChildUI(string? name, UIBase? panel)
    {
        if (name == null || !EngineObject.IsAlive(panel) || !EngineObject.IsAlive(panel.m_Property)) return false;
        for (var t = panel.m_Property.Object.Transform; t != null; t = t.Parent)
        {
            if (t == panel.m_Property.Object.Transform || t.Object.Get<UIProperty>() != null)
                if (t.Object.Name == name) return true;
        }
        return false;
    }

    /// <summary>Switches to a request that arrived during the switch; true when the calling routine must end.</summary>
    private bool CheckIncommingLoadingInfo()
    {
        if (m_overrideDataLevelSendInfo is not { } pending) return false;
        m_overrideDataLevelSendInfo = null;
        // A refused request leaves the running switch to finish.
        return TryStartSceneSwitch(pending);
    }

    /// <summary>Runs a step whose failure must not stop the switch; its exception is logged with the step's name.</summary>
    private float m_loadingProgress;
    private UIBase? m_progressPanel;
    private Action<Ravel.LuaTable, float>? m_progressFn;
    private bool m_progressFailed;

    /// <summary>Our own: the share of the running switch done, as the loading panel's bar shows it.</summary>
    public float LoadingProgress => m_loadingProgress;

    /// <summary>
    /// Our own: moves the loading panel's bar (the panel script's <c>SetProgress</c>) to the share of the switch done.
    /// The bar never goes back within one switch; a panel without the function is left alone.
    /// </summary>
    public void SetLoadingProgress(float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, 0, 1);
        if (value <= m_loadingProgress) return;
        m_loadingProgress = value;
        PushLoadingProgress();
    }

    // A wait moves the bar a little of the way toward the step's end each frame, so the panel shows it is alive.
    private void CreepLoadingProgress(float toward)
    {
        if (toward > m_loadingProgress) SetLoadingProgress(m_loadingProgress + (toward - m_loadingProgress) * 0.04f);
    }

    private void ResetLoadingProgress()
    {
        m_loadingProgress = 0;
        m_progressPanel = null;
        m_progressFn = null;
        m_progressFailed = false;
    }

    private void PushLoadingProgress()
    {
        if (m_progressFailed || m_lastMapLoadingName is not { } name) return;
        var panel = UIManager.Singleton()?.GetUIBase(name);
        if (panel == null || !EngineObject.IsAlive(panel)) return;
        if (!ReferenceEquals(panel, m_progressPanel))
        {
            m_progressPanel = panel;
            m_progressFn = null;
            try
            {
                m_progressFn = panel.GetLuaTable()?.Get<Action<Ravel.LuaTable, float>>("SetProgress");
            }
            catch (Exception ex)
            {
                Log.Warning($"scene switch: the loading panel {name} has no usable SetProgress ({ex.Message}); its bar stays");
            }
        }
        if (m_progressFn == null || panel.GetLuaTable() is not { } table) return;
        try
        {
            m_progressFn(table, m_loadingProgress);
        }
        catch (Exception ex)
        {
            // A failing panel script would fail the same way every frame of the switch: one line, then no more calls.
            m_progressFailed = true;
            Log.Exception(ex, $"scene switch: the loading panel {name}'s SetProgress threw; its bar stays for this switch");
        }
    }

    // Each guarded step counts as a step of the frame's times under its own name, so a long frame of the switch
    // names the work it held.
    private void Guarded(string step, Action body)
    {
        using var timed = FrameTimes.Measure(step);
        try
        {
            body();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"scene switch: the step \"{step}\" threw; the switch goes on");
        }
    }

    /// <summary>A nested step guarded as a whole, frame by frame.</summary>
    private IEnumerator Guarded(string step, IEnumerator body)
    {
        while (true)
        {
            object? current;
            try
            {
                using var timed = FrameTimes.Measure(step);
                if (!body.MoveNext()) yield break;
                current = body.Current;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"scene switch: the step \"{step}\" threw; the switch goes on");
                yield break;
            }
            yield return current;
        }
    }
}
