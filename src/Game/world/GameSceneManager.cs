using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.World;

/// <summary>
/// Moves the client between spaces behind the loading panel, and owns the roots, the client-added map objects
/// and the answers about the current space that the rest of the client asks. One lives on the framework object.
/// </summary>
public sealed partial class GameSceneManager : EventBehaviour
{
    public const string SceneName_BigWorld = "world8192";
    public const string SceneName_Login = "login";
    public const string SceneName_Main = "main";
    public const string SCeneName_Empty = "empty";
    public const string SceneName_Xinshouscene = "field_xinshouscene";
    public const int AIR_LAND_ENV_ID = 83000008;
    public const float AIR_LAND_ENV_HEIGHT = 390.7f;

    /// <summary>The open-world scene (also `SceneName_BigWorld`).</summary>
    public const string BigWorldSceneName = SceneName_BigWorld;

    /// <summary>The role scene until the newbie settings name another.</summary>
    public const string DefaultRoleScene = "field_playerroles";

    public const int DefaultLoadingId = 1000;

    public enum CrossServerTypeEnum { None = 0, CrossGo = 1, CrossBack = 2, CrossLogin = 3, CrossSelectCharacter = 4 }

    public delegate float LoadFinishedDelegate(float progress);

    private static GameSceneManager? m_instance;

    /// <summary>-1 undetermined, 1 on the air land, 0 elsewhere.</summary>
    public static int IsOnAirLand = -1;

    /// <summary>The config rows the manager reads; tests give their own.</summary>
    public static ISceneSwitchConfig SwitchConfig { get; set; } = new ConfigDataMPSceneSwitchConfig();

    private static string s_baishidao = "", s_banghui = "", s_buzhoushan = "", s_jianyu = "", s_shandong = "";

    public static string SceneName_Baishidao => Cached(ref s_baishidao, const_const.string_sceneName_field_baishidao);
    public static string SceneName_Banghui => Cached(ref s_banghui, const_const.string_sceneName_field_banghui);
    public static string SceneName_Buzhoushan => Cached(ref s_buzhoushan, const_const.string_sceneName_field_buzhoushan);
    public static string SceneName_Jianyu => Cached(ref s_jianyu, const_const.string_sceneName_field_jianyu);
    public static string SceneName_Shandong => Cached(ref s_shandong, const_const.string_sceneName_field_shandong);

    // An empty text is read again, so a setting that arrives later is still found.
    private static string Cached(ref string kept, string key)
    {
        if (string.IsNullOrEmpty(kept)) kept = SwitchConfig.ConstString(key) ?? "";
        return kept;
    }

    /// <summary>The scene that hosts the login, role-selection and role-creation screens.</summary>
    public string SceneName_PlayerRole = DefaultRoleScene;

    private bool m_SyncEnd;
    private readonly WaitInstruction m_waitForEndOfFrame = Wait.EndOfFrame;
    public DataLevelSendInfo? m_curDataLevelSendInfo;
    private DataLevelSendInfo? m_lastDataLevelSendInfo;
    private DataLevelSendInfo? m_overrideDataLevelSendInfo;
    private Game.Navigation.NavMeshBuilderController? m_navMeshBuilderController;
    private bool m_isLoadingScene;
    private bool m_DisableReadyForCreateViewEntityOnEnterSpace = true;
    private Transform? m_entityTransRoot, m_mapRoot, m_effectRoot;
    private Game.Navigation.LocalNavMeshBuilder? m_navBuilder;
    private ViewAvatar? m_mainPlayer;
    public bool m_isReLogin = true;
    public ulong m_homeGbid;
    private readonly List<SceneObject> m_loadedAddTemplates = new();
    private bool m_isShowLoadingPanel;
    public float m_distanceToShowLoadingFx;
    public LoadFinishedDelegate? OnLoadFinished;
    private uint m_firstFlyDungeonId, m_secondFlyDungeonId;
    private CrossServerTypeEnum m_crosssServerType;
    private Routine? m_waitForMapPreparedCr, m_showLoadingThenChangeSpaceCr, m_waitLoadSceneAsyncCr;
    private string? m_lastMapLoadingName;
    private Scene? m_emptyScene;
    private float m_minLoadingTime;
    private List<string>? m_visitHomeInfo;
    public string? VisitHomePlayerName;
    public bool m_isLoadingStory;
    public uint m_needPlayStoryId;

    // The space numbers of the running switch, for the world-dungeon events at its end.
    private uint m_switchSpaceNo, m_switchLastSpaceNo;

    private (EventDef id, EventDelegate handler, bool delayed)[]? m_listeners;
    private bool m_listening;

    public static GameSceneManager? Singleton() => m_instance;

    /// <summary>The manager registered when its component woke.</summary>
    public static GameSceneManager? Instance => m_instance;

    public bool SyncEnd => m_SyncEnd;

    /// <summary>Views may be made for entities that enter the world.</summary>
    public bool ReadyForCreateViewEntity { get; set; }

    public bool DisableReadyForCreateViewEntityOnEnterSpace
    {
        get => m_DisableReadyForCreateViewEntityOnEnterSpace;
        set => m_DisableReadyForCreateViewEntityOnEnterSpace = value;
    }

    /// <summary>A transfer in progress; setting a transfer clears the sync, so the next switch waits for the new server's.</summary>
    public int CrossServerType
    {
        get => (int)m_crosssServerType;
        set
        {
            m_crosssServerType = (CrossServerTypeEnum)value;
            if (m_crosssServerType is CrossServerTypeEnum.CrossGo or CrossServerTypeEnum.CrossBack) m_SyncEnd = false;
        }
    }

    /// <summary>The loading panel now shown, by this manager or by the player's teleport; null when none is up.</summary>
    public string? LastMapLoadingName { get => m_lastMapLoadingName; set => m_lastMapLoadingName = value; }

    /// <summary>The request of the running or the last switch.</summary>
    public DataLevelSendInfo? CurrentRequest => m_curDataLevelSendInfo;

    protected override void OnAwake()
    {
        m_instance = this;
        WarmEnterSceneCode();
        ReadEnterSceneTables();
        // Subscribed once for the manager's life, however often it is enabled again.
        SceneSystem.SceneLoaded += OnEngineSceneLoaded;
        var roleScene = SwitchConfig.NewbieCreateString(tutorConst_newbieCreate.string_newbieCreateScene);
        if (!string.IsNullOrEmpty(roleScene)) SceneName_PlayerRole = roleScene;
        m_distanceToShowLoadingFx = SwitchConfig.ConstInt(const_const.int_teleportLodingDistance);
        m_firstFlyDungeonId = (uint)Math.Max(0, SwitchConfig.GuideInt(tutorConst_guideConfig.int_firstFlyGuideDun));
        m_secondFlyDungeonId = (uint)Math.Max(0, SwitchConfig.GuideInt(tutorConst_guideConfig.int_secondFlyGuideDun));
        PrepareLoadingPanelAhead();
    }

    protected override void OnEnabled()
    {
        if (m_listening) return;
        m_listeners ??=
        [
            (EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, OnHandleOnEnterScene, false),
            (EventDef.EVENT_NET_ON_DATA_SYNC_FINISHED, _ => { if (IsCurrent) m_SyncEnd = true; }, false),
            (EventDef.EVENT_NET_CONNECTION, _ => { if (IsCurrent) m_isReLogin = true; }, false),
            (EventDef.EVENT_ENTER_HOME, OnHandleEnterHome, false),
            (EventDef.EVENT_NET_ON_GET_HOME_VISIT_INFO, OnHandleOnGetHomeVisitInfo, false),
            (EventDef.EVENT_CHANGEHAWKEYESTATE, OnHandleHawkEyeSwitchChanged, false),
            (EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, OnEnvironmentChanged, false),
            (EventDef.EVENT_FIGHT_RESET_DATA, OnResetData, false),
            (EventDef.EVENT_NET_ON_DROP_RUNE_IDS, OnHandleDropRuneIDs, false),
            (EventDef.EVENT_NET_ON_UPDATE_RUNE_IDS, OnHandleUpdateRuneIDs, true),
        ];
        foreach (var (id, handler, delayed) in m_listeners)
        {
            if (delayed) RegistListenerDelay(id, handler);
            else RegistListener(id, handler);
        }
        m_listening = true;
    }

    protected override void OnDisabled()
    {
        if (!m_listening || m_listeners == null) return;
        foreach (var (id, handler, delayed) in m_listeners)
        {
            if (delayed) UnRegistListenerDelay(id, handler);
            else UnRegistListener(id, handler);
        }
        m_listening = false;
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        SceneSystem.SceneLoaded -= OnEngineSceneLoaded;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    // A manager left behind by an older run (its host gone, its listeners not) must not switch as well.
    private bool IsCurrent => ReferenceEquals(m_instance, this) && EngineObject.IsAlive(this);

    public void OnEngineSceneLoaded(Scene scene, LoadMode mode)
    {
        if (!IsCurrent) return;
        if (scene.Name == SceneName_Login || scene.Name == SceneName_Main || scene.Name == SceneName_PlayerRole) m_SyncEnd = false;
        SendEvent(EventDef.EVENT_ENGINE_LOADSCENEFINISHED, [scene]);
        if (scene.Name == SceneName_Login) PrepareLoadingPanelAhead();
    }

    private void OnHandleEnterHome(object[] args)
    {
        if (!IsCurrent || args is not { Length: > 1 }) return;
        if (SceneArgs.ToUInt64(args[1]) is { } gbid) m_homeGbid = gbid;
    }

    public void OnHandleHawkEyeSwitchChanged(object[] args)
    {
        if (!IsCurrent || LimitLoadManager.Instance is not { } limits) return;
        foreach (var obj in m_loadedAddTemplates)
            if (EngineObject.IsAlive(obj)) limits.CheckSceneObjLimitLoadFilters(obj.Transform);
    }

    public void OnResetData(object[] args) => IsOnAirLand = -1;

    public bool IsLoadingScene() => m_isLoadingScene;

    public GameSceneType GetCurSceneType() => m_curDataLevelSendInfo?.SceneType ?? GameSceneType.ST_Not_In_Scene;

    public void SetCurSceneType(GameSceneType type)
    {
        m_curDataLevelSendInfo ??= new DataLevelSendInfo();
        m_curDataLevelSendInfo.SceneType = type;
    }

    public uint GetCurSceneSpaceNo() => m_curDataLevelSendInfo?.SpaceNo ?? 0;

    public GameSceneType GetLastSceneType() =>
        m_lastDataLevelSendInfo == null ? GameSceneType.ST_Not_In_Scene : SpaceTypeDetailOf(m_lastDataLevelSendInfo.SpaceNo);

    /// <summary>The current request is for the open world.</summary>
    public bool IsInBigWorld() => string.Equals(m_curDataLevelSendInfo?.SceneMapName, SceneName_BigWorld, StringComparison.Ordinal);

    public bool IsFromBigWorld() => string.Equals(m_lastDataLevelSendInfo?.SceneMapName, SceneName_BigWorld, StringComparison.Ordinal);

    public bool IsInHome(ulong gbid) => gbid == m_homeGbid;

    // No home entered yet (id 0) is nobody's home, though a player without a role id reads 0 too.
    public bool IsInMyHome() => m_homeGbid != 0 && PlayerEntity() is EntityCommon e && e.gbId == m_homeGbid;

    public ulong GetHomeGbid() => m_homeGbid;

    public bool IsFlyTutorDungeon(uint mapId) => mapId != 0 && (mapId == m_firstFlyDungeonId || mapId == m_secondFlyDungeonId);

    public Transform? GetEntityTransformRoot() => m_entityTransRoot;

    public Transform? GetEffectTransformRoot() => m_effectRoot;

    public bool IsShowLoadingPanel() => m_isShowLoadingPanel;

    public void ShowLoadingPanel() => m_isShowLoadingPanel = true;

    public void HideLoadingPanel() => m_isShowLoadingPanel = false;

    private static Game.Net.Entity? PlayerEntity() => KBEngineApp.app?.player();

    private static ViewAvatar? PlayerView() => ViewEntityManager.Instance?.Player is { } v && EngineObject.IsAlive(v) ? v : null;
}
