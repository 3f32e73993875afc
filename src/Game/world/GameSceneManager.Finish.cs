using System.Collections;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Navigation;
using Game.Ui;
using Game.Util;
using Ravel;

namespace Game.World;

// The two steps every switch ends with: the views of the world and the player's placement, then the cameras,
// the scene's main panel, the bus events and the hidden loading panel.
public sealed partial class GameSceneManager
{
    public const string MainCityPanel = "UIMainCityPanel", LoadingPanelPrefix = "UILoadingPanel", WelcomeHomePanel = "UIWelToHomePanel";

    /// <summary>`CameraModeType.FreeMode`, the camera mode every switch ends in.</summary>
    public const int CameraFreeMode = 3;

    private IEnumerator OnSceneAndMapLoaded(DataLevelSendInfo request)
    {
        // Loot objects under the entity root go with the old space; the loot views are not here yet.
        ReadyForCreateViewEntity = true;
        Guarded("views of the world", () => CreateViewAvatar(request));
        if (PlayerView() is not { } view) yield break;
        Guarded("player placement", () =>
        {
            if (PlayerEntity() is not { } entity) return;
            var pos = entity.position;
            if (OfflineMapDataManager.Instance.IsWalkable(pos) && !view.IsFlying) view.OnPositionChanged(pos, true, 5000);
            else view.Transform.Position = pos;
        });
        // The environment's cross-fade takes its one frame.
        yield return null;
        Guarded("scene story", PlaySceneStory);
        while (m_isLoadingStory) yield return null;
    }

    private void CreateViewAvatar(DataLevelSendInfo request)
    {
        if (!request.NeedCreateViewAvatar || KBEngineApp.app is not { } app || ViewEntityManager.Instance is not { } views) return;
        var player = app.player();
        var limits = LimitLoadManager.Instance;
        foreach (var entity in app.entities.Values.ToArray())
        {
            if (ReferenceEquals(entity, player) || entity is not EntityCommon e) continue;
            if (limits != null)
            {
                if (limits.IsEntityLimited(e))
                {
                    limits.AddLimitedEntity(e);
                    continue;
                }
                limits.EntityOutSight(e.id);
                limits.EntityInSight(e);
            }
            if (views.GetViewEntityByID(e.id) == null) views.CreateViewEntity(request.SceneType, e)?.Transform.SetParent(m_entityTransRoot, true);
        }
    }

    private IEnumerator OnInitSceneFinish(DataLevelSendInfo request)
    {
        // The open world's patrol NPCs are set up before the scene counts as initialised.
        if (IsInBigWorld())
        {
            yield return Guarded("patrol NPCs", ClientPatrolNPCManager.Ensure().Init(request.ToMapID));
            // The patrol NPCs spawn as the player walks; the scripts' table of their view is made here, behind the
            // loading panel, not in the walk's first frames.
            RavelManager.Instance?.PrepareScriptType(typeof(ClientPatrolNPC));
            yield return null;
        }
        SetLoadingProgress(0.92f);
        // The fog controller comes with its subsystem.
        Guarded("camera boxes", () => Game.Cameras.CameraBoxManager.Instance.Init(request.ToMapID));
        Guarded("camera mode", () =>
        {
            if (PlayerView() is { } view) SendEvent(EventDef.EVENT_SET_CAMERA_MODE, [CameraFreeMode, view.Transform]);
        });
        // The main panel is built ahead of its showing and prepared over the frames after its build, so the
        // showing only wakes it; the showing and the listeners of the switch's end each take a frame of their own
        // behind the loading panel.
        if (GetShowUIName(request) is { Length: > 0 } name && UIManager.Singleton() is { } ui
            && !(ui.GetAllUIBase() is { } open && open.Exists(p => IsSelfOrChildUI(name, p))))
            yield return Guarded("scene UI build", ui.PrepareUIInFrames(name));
        yield return null;
        Guarded("scene UI", () =>
        {
            ShowSceneUI(request);
            SendEvent(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, EventMgr.EmptyArgs);
            SendEvent(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, EventMgr.EmptyArgs);
            if (m_visitHomeInfo != null && PlayerEntity() is EntityCommon e && MyUtils.SpaceInHome(e.spaceNo))
            {
                var info = m_visitHomeInfo;
                m_visitHomeInfo = null;
                SendEvent(EventDef.EVENT_UI_SHOW_UI, [WelcomeHomePanel, info]);
            }
            ProcessGameLogicAfterLoading(request);
        });
        yield return null;
        Log.Info($"scene switch: EVENT_FIGHT_INIT_SCENE_FINISH for space {request.SpaceNo} in \"{SceneSystem.Active.Name}\"");
        Guarded("EVENT_FIGHT_INIT_SCENE_FINISH", () => SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, [request]));
        if (OnLoadFinished is { } onLoaded)
        {
            float wait = 0;
            Guarded("load-finished callback", () => wait = onLoaded(1.0f));
            if (wait > 0) yield return Wait.Seconds(wait);
        }
        SetLoadingProgress(0.95f);
        var loader = BigMapLoader.Instance;
        while (!loader.IsBigMapLoadFinish)
        {
            CreepLoadingProgress(0.99f);
            yield return null;
        }
        while (!NearbyDetailLoaded())
        {
            CreepLoadingProgress(0.99f);
            yield return null;
        }
        SetLoadingProgress(1f);
        // The listeners of the switch's end, the scene-load tools, the collection and the panel's hiding each take a
        // frame of their own, so that none of those frames holds two of them.
        yield return null;
        // The tools switch the post-processing on, and the stack's first frame draws each of its passes for the first
        // time: they run after this frame's drawing, so that the stack's setting-up and its first draw take a frame
        // each.
        yield return m_waitForEndOfFrame;
        Guarded("scene-load tools", () => Game.Tools.SceneLoadTools.AfterSceneLoad(PlayerView()));
        // The stack's first draw has its frame to itself.
        yield return null;
        yield return null;
        // The switch made and dropped much; a collection started here, behind the panel, spares the first frames of
        // play a long pause of the collector. It runs in the background, so this frame does not wait for it.
        if (m_lastMapLoadingName != null)
        {
            Guarded("reclaim behind the panel", ReclaimBehindPanel);
            yield return null;
        }
        if (m_lastMapLoadingName != null && !PlayerWaitsForTeleport())
        {
            var shown = m_lastMapLoadingName;
            Guarded("loading panel hide", () => SendEvent(EventDef.EVENT_UI_HIDE_UI, [shown]));
            m_lastMapLoadingName = null;
        }
        m_isLoadingScene = false;
        m_lastDataLevelSendInfo = m_curDataLevelSendInfo;
        if (PlayerView() is { } v)
        {
            // The view keeps no space id of its own yet, and the water test comes with the navigation's water areas.
            if (!loader.IsChunkRealLoaded(v.Transform.Position))
                SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(VoidDelegate)BreakAwayStuck, null!, SwitchConfig.ConstInt(Game.Config.const_const.int_dropToWaterTips)]);
        }
        if (CrossServerType != 0) CrossServerType = 0;
    }

    private static void ReclaimBehindPanel()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    // The player's Lua avatar frees itself from where it is stuck.
    private static void BreakAwayStuck()
    {
        if (PlayerEntity() is not Avatar { luaAvatar: { } lua }) return;
        try
        {
            lua.breakAwayStuck();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene switch: the player's breakAwayStuck threw");
        }
    }

    /// <summary>Shows the request's main panel, or refreshes it and hides the panels above it; returns its name.</summary>
    public string? ShowSceneUI(DataLevelSendInfo request)
    {
        var name = GetShowUIName(request);
        var open = UIManager.Singleton()?.GetAllUIBase();
        if (open != null)
        {
            for (int i = open.Count - 1; i >= 0; i--)
            {
                if (!IsSelfOrChildUI(name, open[i])) continue;
                if (name == MainCityPanel) SendEvent(EventDef.EVENT_UI_REFRESH_MAINCITY, EventMgr.EmptyArgs);
                var above = open.Skip(i + 1).Where(EngineObject.IsAlive).Select(p => p.Object.Name).ToArray();
                for (int j = above.Length - 1; j >= 0; j--)
                    if (!above[j].StartsWith(LoadingPanelPrefix, StringComparison.Ordinal)) SendEvent(EventDef.EVENT_UI_HIDE_UI, [above[j]]);
                return name;
            }
        }
        if (!string.IsNullOrEmpty(name)) SendEvent(EventDef.EVENT_UI_SHOW_UI, [name, request.UIArg!]);
        return name;
    }

    private void ProcessGameLogicAfterLoading(DataLevelSendInfo request)
    {
        TimeStampAnimation.m_getTimeMs ??= KBEngineTime.GetServerRealTimeMS;
        if (request.SceneType is GameSceneType.ST_Not_In_Scene or GameSceneType.ST_In_Login or GameSceneType.ST_In_CreateRole) return;
        if (IsFlyTutorDungeon(request.ToMapID)) SendEvent(EventDef.EVNET_ENTER_FIRST_FLY_DUNGEON, [true]);
        else if (m_lastDataLevelSendInfo is { } last && IsFlyTutorDungeon(last.ToMapID)) SendEvent(EventDef.EVNET_ENTER_FIRST_FLY_DUNGEON, [false]);
    }

    private void OnHandleOnGetHomeVisitInfo(object[] args)
    {
        if (!IsCurrent || args is not { Length: > 0 }) return;
        var list = args[0] switch
        {
            LuaTable t => t.Cast<List<string>>(),
            IEnumerable<string> e => e.ToList(),
            _ => null,
        };
        if (list == null) return;
        m_visitHomeInfo = list;
        VisitHomePlayerName = list.Count > 1 ? list[1] : null;
        if (m_isLoadingScene) return;
        m_visitHomeInfo = null;
        SendEvent(EventDef.EVENT_UI_SHOW_UI, [WelcomeHomePanel, list]);
    }

    /// <summary>Hides the player's weapon in the first-weapon map and shows it elsewhere.</summary>
    public void CheckPlayerWeaponState()
    {
        // The view carries no weapon until the appearance work lands, so there is nothing to show or hide yet.
    }

    public void RefreshFlyInfos(DataLevelSendInfo request)
    {
        var data = DataUserInfoManager.Instance;
        if (request.SceneType is GameSceneType.ST_Not_In_Scene or GameSceneType.ST_In_Login or GameSceneType.ST_In_CreateRole)
        {
            data.IsInFlyableArea = false;
            return;
        }
        if (IsFlyTutorDungeon(request.ToMapID)) data.IsInFlyTutorialDungeon = true;
        if (SwitchConfig.TryGetMap(request.ToMapID, out var row)) data.IsInFlyableArea = row.IfFly > 0;
    }
}
