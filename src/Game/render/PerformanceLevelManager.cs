using Engine;
using Game.Config;
using Game.Core;
using Game.Util;
using Game.World;

namespace Game.Render;

/// <summary>
/// The device's performance level: the default level of the device (the white list, else the scripts' estimates),
/// the saved or custom level applied as scenes load, the login and new-player levels, the frame-rate watch that
/// offers a lower level, and the power-saving flag. The current level is one record the whole client reads.
/// </summary>
// The manager's state, its start-up, the device's default level and the performance types.
public sealed partial class PerformanceLevelManager : TSingleton<PerformanceLevelManager>
{
    public enum PerformanceType
    {
        Default = 0,
        Guide = 1,
        Login = 2,
    }

    public const string PerformanceLevelKey = "PerformanceLevelKey";
    public const string PerformanceCustomKey = "PerformanceCustomKey";
    public const string LuaGlobalName = "g_PerformanceManager";

    public int m_defaultLevel = 101;
    public int m_defaultLevelPC = 103;
    public int m_defaultLoginLevel = 150;
    public int m_minLevel = 100;
    public int m_minLoginLevel = 150;
    public float m_defaultScreenScale;
    public int m_defaultShadowQuality;
    public float m_defaultGuideScreenScale;
    public int m_defaultGuideShadowQuality;
    public float m_defaultLoginScreenScale;
    public int m_defaultLoginShadowQuality;
    public (int Width, int Height) originScreen;
    public int m_realMaxAvatarNum = 100;
    public bool ForceEnableHDR = true;
    public int m_guideVisiableId;
    private PerformanceLevelInfo m_currentLevelInfo = new();
    private LuaPerformanceManager? _luaPerformanceManager;
    public PerformanceType m_performanceType = PerformanceType.Default;
    public bool m_bIsSceneLoading;

    /// <summary>The power-saving mode: effects that ask for it stay hidden while it is on.</summary>
    public bool m_bSavePowerMode;

    public float m_fps = 30;
    public float m_elapse;
    public int m_frameCount;
    public int m_limitFps = 1;
    public int m_fpsCheckTime = 60;
    public bool m_stopFpsCheck;

    public bool IsInitialised { get; private set; }

    /// <summary>The current level, filled in place by every applied level (tests may hand in a fresh record).</summary>
    public PerformanceLevelInfo CurrentPerformanceLevelInfo
    {
        get => m_currentLevelInfo;
        set => m_currentLevelInfo = value ?? new PerformanceLevelInfo();
    }

    public PerformanceLevelInfo GetLodLevelInfo() => m_currentLevelInfo;

    public PerformanceType CurrentType => m_performanceType;
    public float FPS => m_fps;
    public (int Width, int Height) OriginScreen => originScreen;

    /// <summary>The smooth-loading distance factor of the current level.</summary>
    public float SmoothLoadSqrFactor
    {
        get => m_currentLevelInfo.SmoothLoadSqrFactor;
        set => m_currentLevelInfo.SmoothLoadSqrFactor = value;
    }

    /// <summary>The device's default level; the start-up runs first while it is not known.</summary>
    public int DefaultLevel
    {
        get
        {
            if (m_defaultLevel == 0) Init();
            return m_defaultLevel;
        }
    }

    /// <summary>Where the scripts' performance object comes from (the script global); tests hand in their own.</summary>
    public static Func<LuaPerformanceManager?> ScriptObjectSource { get; set; } = BindScriptGlobal;

    private static LuaPerformanceManager? BindScriptGlobal()
    {
        var table = RavelManager.Instance?.GetGlobalTableFromEnv(LuaGlobalName);
        return table == null ? null : new LuaPerformanceManagerBridge(table);
    }

    private LuaPerformanceManager? LuaPerformance => _luaPerformanceManager ??= ScriptObjectSource();

    private bool m_registered;

    public PerformanceLevelManager() => Register();

    private void Register()
    {
        if (m_registered) return;
        m_registered = true;
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_SAVE_POWER_MODE_CHANGE, OnSavePowerModeChange);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, OnFightInitScene);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnFightInitSceneFinish);
        bus.RegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, OnEnterScenePlayer);
    }

    private bool m_sceneHooked;
    private Action? m_update;

    private void HookSceneLoads()
    {
        if (m_sceneHooked) return;
        SceneSystem.SceneLoaded += OnEngineSceneLoaded;
        m_sceneHooked = true;
    }

    /// <summary>Removes the manager's registrations (the end of the process, or a test's manager).</summary>
    public void Release()
    {
        if (m_registered)
        {
            var bus = EventMgr.Instance;
            bus.UnRegistListener(EventDef.EVENT_SAVE_POWER_MODE_CHANGE, OnSavePowerModeChange);
            bus.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, OnFightInitScene);
            bus.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnFightInitSceneFinish);
            bus.UnRegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, OnEnterScenePlayer);
            m_registered = false;
        }
        if (m_update != null)
        {
            UpdateManager.UnregisterUpdate(m_update);
            m_update = null;
        }
        if (m_sceneHooked)
        {
            SceneSystem.SceneLoaded -= OnEngineSceneLoaded;
            m_sceneHooked = false;
        }
    }

    /// <summary>The start-up: the screen size, the device's default level, the saved level applied, the frame-rate watch's sheet values.</summary>
    public void Init()
    {
        IsInitialised = true;
        ConnectStreaming();
        HookSceneLoads();
        // The frame-rate watch runs every frame from here on.
        if (m_update == null) UpdateManager.RegisterUpdate(m_update = Update);
        originScreen = (Screen.Width, Screen.Height);
        UpdateQualitySettings.ForceEnableHDR = () => ForceEnableHDR;
        GetDefaultValues();
        SetPerformanceLevel(SavedLevel());
        var set = Sheet();
        m_fpsCheckTime = set?.GetintVal(performanceLevel_set.int_fpsCheckTime) ?? 0;
        m_limitFps = set?.GetintVal(performanceLevel_set.int_fpsLimitReduceLevel) ?? 0;
        int capRow = (set?.GetintVal(performanceLevel_set.int_adjustLevelLimit) ?? 0) + m_defaultLevel;
        var cap = Row(capRow) ?? Row(m_defaultLevel);
        if (cap != null) m_realMaxAvatarNum = cap.m_tongping;
        m_guideVisiableId = set?.GetintVal(performanceLevel_set.int_NewBeeLevel) ?? 0;
        Log.Info($"render: performance level {m_currentLevelInfo.Level} applied (row {m_currentLevelInfo.RealLevel}, default {m_defaultLevel}, device \"{DeviceProfile.Model}\"{(DeviceProfile.IsDesktop ? ", desktop" : "")})");
    }

    /// <summary>Points scene streaming at the level applied here: model LODs, smooth-load distances, instancing bands.</summary>
    public void ConnectStreaming()
    {
        CommonSmoothLoadManager.GetSceneModelLod = () => CurrentPerformanceLevelInfo.SceneModelLod;
        CommonSmoothLoadManager.GetSmoothLoadSqrFactor = () => CurrentPerformanceLevelInfo.SmoothLoadSqrFactor;
        GPUInstancingLevels.Current = () => CurrentPerformanceLevelInfo.Gpu;
    }

    /// <summary>A level the command line forces in place of the saved or default one; it is never saved.</summary>
    public static int? ForcedLevel { get; set; }

    private int SavedLevel() =>
        ForcedLevel ?? (SettingsStore.Contains(PerformanceLevelKey) ? SettingsStore.GetInt(PerformanceLevelKey, m_defaultLevel) : m_defaultLevel);

    private static performanceLevel_set? Sheet()
    {
        try { return ConfigDataMP.GetperformanceLevel_set(); }
        catch (ConfigTableUnavailableException) { return null; }
    }

    private static performanceLevel_performanceLevels? Rows()
    {
        try { return ConfigDataMP.performanceLevel_performanceLevels; }
        catch (ConfigTableUnavailableException) { return null; }
    }

    /// <summary>The level row of an id; null when the table or the row is missing.</summary>
    public static performanceLevel_performanceLevel? Row(int id) =>
        id >= 0 && Rows() is { } t && t.m_items.TryGetValue((uint)id, out var r) ? r : null;

    private void GetDefaultValues()
    {
        var lua = LuaPerformance;
        if (lua != null)
        {
            ForceEnableHDR = Ask(() => lua.IsEnableHDR(), ForceEnableHDR);
            m_minLevel = Ask(() => lua.GetMinLevel(), m_minLevel);
            m_minLoginLevel = Ask(() => lua.GetMinLoginLevel(), m_minLoginLevel);
        }
        var set = Sheet();
        if (set != null)
        {
            m_defaultLevel = (int)set.GetuintVal(performanceLevel_set.uint_defaultLevel);
            m_defaultLevelPC = (int)set.GetuintVal(performanceLevel_set.uint_defaultLevel_PC);
        }
        if (DeviceProfile.IsDesktop) m_defaultLevel = m_defaultLevelPC;

        performanceLevel_whiteList? match = null;
        string model = DeviceProfile.Model ?? "";
        try
        {
            if (ConfigDataMP.performanceLevel_whiteLists is { } list)
                foreach (var row in list.m_items.Values)
                    if (row.m_Id != 0 && !string.IsNullOrEmpty(row.m_deviceID) && model.Contains(row.m_deviceID, StringComparison.Ordinal)) match = row;
        }
        catch (ConfigTableUnavailableException) { }
        if (match != null)
        {
            m_defaultLevel = match.m_defaultlevel;
            (m_defaultScreenScale, m_defaultShadowQuality) = (match.m_screenScale, match.m_shadowQuality);
            (m_defaultGuideScreenScale, m_defaultGuideShadowQuality) = (match.m_newBeeScreenScale, match.m_newBeeShadowQuality);
            (m_defaultLoginScreenScale, m_defaultLoginShadowQuality) = (match.m_loginScreenScale, match.m_loginShadowQuality);
            if (lua != null) m_defaultLoginLevel = Ask(() => lua.GetLoginLevel(m_defaultLevel), m_defaultLoginLevel);
            Log.Info($"render: device \"{model}\" is on the white list (row {match.m_Id}): default level {m_defaultLevel}");
            return;
        }
        if (lua == null) return;
        int level = Ask(() => lua.GetLevelByGpu(), 0);
        if (level < 1) level = Ask(() => lua.GetLevelByMemory(), 0);
        if (level < 1) return;
        m_defaultLevel = level;
        m_defaultLoginLevel = Ask(() => lua.GetLoginLevel(level), m_defaultLoginLevel);
    }

    // A script call that fails keeps what the manager had.
    private static T Ask<T>(Func<T> call, T fallback)
    {
        try { return call(); }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"render: the scripts' performance object failed ({ex.Message}); the manager keeps {fallback}");
            return fallback;
        }
    }

    private void OnSavePowerModeChange(object[]? args)
    {
        if (args is not { Length: > 0 }) return;
        try { m_bSavePowerMode = Convert.ToBoolean(args[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException) { Log.Error($"render: power-saving flag \"{args[0]}\" is not a switch"); }
    }

    private void OnFightInitScene(object[]? args) => m_bIsSceneLoading = true;

    private void OnFightInitSceneFinish(object[]? args) => m_bIsSceneLoading = false;

    private void OnEnterScenePlayer(object[]? args)
    {
        bool guideDone = MyUtils.UiVisibleRule((uint)Math.Max(0, m_guideVisiableId));
        m_performanceType = guideDone ? PerformanceType.Default : PerformanceType.Guide;
        SetPerformanceLevel(SavedLevel());
    }

    private void OnEngineSceneLoaded(Scene scene, LoadMode mode)
    {
        if (GameSceneManager.Instance is not { } scenes) return;
        var name = scene.Name;
        if (name == "login" || name == "main" || name == scenes.SceneName_PlayerRole) m_performanceType = PerformanceType.Login;
        SetPerformanceLevel(SavedLevel());
    }

    /// <summary>Shows an effect object when it is wanted and the power-saving mode is off, hides it otherwise.</summary>
    public void ActiveEffectByPowerMode(SceneObject? obj, bool active)
    {
        if (obj == null || !EngineObject.IsAlive(obj)) return;
        bool want = active && !m_bSavePowerMode;
        if (obj.SelfActive != want) obj.Activate(want);
    }

    /// <summary>The on-screen avatar maximum: the player's own limit under the device's cap.</summary>
    public int GetScreenAvatarMaxNum() => Math.Min(m_currentLevelInfo.Custom.ScreenAvatarMaxNum, m_realMaxAvatarNum);
}
