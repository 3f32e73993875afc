using System.Collections;
using Engine;
using Game.Config;
using Game.Net;
using Game.Render;
using Game.Services;
using Game.Ui;
using Game.Util;
using MessagePack;
using MessagePack.Resolvers;

namespace Game.Core;

// The first frame: boot configuration, paths, cipher settings, the table readers and the first update step.
public sealed partial class MainStart
{
    protected override void OnAwake()
    {
        if (m_loadingConfig != null)
        {
            try
            {
                LoadingConfigManager.Instance.Init(m_loadingConfig);
            }
            catch (Exception)
            {
                // GameStart meets the same text again and reports it there.
            }
            if (LoadingConfigManager.Instance.HasLaunchAnimation())
            {
                try { StartRoutine(PlayGameLaunchAnimation()); }
                catch (Exception ex) { Log.Warning($"start-up: the launch video could not start ({ex.Message})"); }
            }
        }
        // Before anything asks whether the client runs on a PC through the Android-on-PC layer.
        AndroidSupportPcInputProcessor.CreateProcessorObj();
        AllSDKManager.Instance.GameStart();
        // The boot configuration names the languages: the patch screen and its consent panel show in the run's one.
        m_patchUIManager?.TranslateLabels();
        // Straight on without a consent panel on the patch screen; with one, once the player has agreed.
        StartRoutine(CheckUserPrivacyWatchState());
    }

    private void GameStart()
    {
        Log.Info("start-up: game start");
        try
        {
            AllSDKManager.Instance.Init();
            AllSDKManager.Instance.TrackingEventGameStart();
            UpdateQualitySettings.SetupRenderConfigForProject();
            InitPaths();
            Object.KeepAcrossLoads();
            ReadBootConfiguration();
            if (m_patchUIManager == null)
            {
                Log.Error("start-up: no patch screen in the first scene; the start stops here");
                return;
            }
            m_patchUIManager.Init();
            if (m_loadingConfig == null)
            {
                Log.Error("start-up: no boot configuration in the first scene; the start stops here");
                return;
            }
            if (LoadingConfigManager.Instance.Config!.IsClearPrefs)
            {
                Log.Info("start-up: the boot configuration clears the local settings");
                SettingsStore.Clear();
            }
            m_channelName = LoadingConfigManager.Instance.Channel();
            GameTime.TargetFrameRate = 30;
            Physics.AutoSync = false;
            GameTime.Scale = 1;
            EngineRandom.Seed(unchecked((int)DateTime.Now.Ticks));
            Screen.SleepTimeout = Screen.NeverSleep;
            App.RunInBackground = true;
            Log.Info($"start-up: boot configuration read, channel {m_channelName}");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "start-up: the start sequence could not be completed; continuing with the boot defaults");
        }

        LoadCipherSettings();
        Game.Login.LoginSettings.LoadSettings(AppPaths.Resolve(AppPaths.StreamingAssetsPath, Game.Login.LoginSettings.SettingsFile));
        InitMessagePack();
        _ = IPAddressManager.Instance.GetSourceIp();
        m_getHeadCodeAndVersionOver = false;
        m_eventMgr.RegistListener(EventDef.EVENT_NET_ON_PEXA_GET_IMAGE, OnPEXAGetNoticeImage);
        AllSDKManager.Instance.TrackGameVersionCheck(0);
        StartRoutine(UpdateStep());
    }

    private void ReadBootConfiguration()
    {
        if (m_loadingConfig == null) return;
        try
        {
            LoadingConfigManager.Instance.Init(m_loadingConfig);
        }
        catch (Exception ex)
        {
            Log.Error($"start-up: the boot configuration \"{LoadingConfigManager.g_loadingCfgPath}\" is not a valid JSON object ({ex.Message}); every boot setting takes its default");
            throw;
        }
    }

    // The pass phrases live in a packaged settings file, not in the code; they matter only for enciphered builds.
    private static void LoadCipherSettings()
    {
        if (!LoadingConfigManager.Instance.IsUseEncryptLuaConfig()) return;
        Encrypt.LoadSettings(AppPaths.Resolve(AppPaths.StreamingAssetsPath, Encrypt.SettingsFile));
    }

    private readonly EventMgr m_eventMgr = EventMgr.Instance;

    /// <summary>Fills the path fields once.</summary>
    public static void InitPaths()
    {
        if (!string.IsNullOrEmpty(LocalDataRootPath)) return;
        LocalDataRootPath = AppPaths.PersistentDataPath + "/Android/";
        ApplicationDataPath = AppPaths.DataPath;
        ApplicationStreamingAssetsPath = AppPaths.StreamingAssetsPath;
        ApplicationPersistanceDataPath = AppPaths.PersistentDataPath;
        WinDevPktStreamingAssetsPath = AppPaths.DataPath + "/../../qmv_win64_dev/qmv_Data/StreamingAssets/";
    }

    /// <summary>Registers the resolver chain of every table and data-file read and hands the loaders their load information.</summary>
    public static void InitMessagePack()
    {
        // The own types first, then the config tables, then the standard set, LZ4 block arrays by default,
        // with the config reader's size and depth bounds.
        ConfigSerializer.RegisterMessagePack();

        var loadPath = ConfigData.GetLoadPath(true);
        Func<byte[], byte[]> decrypt = ConfigData.DecryptData;
        var channel = LoadingConfigManager.Instance.PublishChannel();
        var language = LanguageManager.Instance.CurLanguage;
        ConfigDataMPMap.Instance.SetLoadInfo(loadPath, decrypt, channel, language);
        ConfigDataMP.SetLoadInfo(loadPath, decrypt, channel, language);
        ConfigDataMPTask.Instance.SetLoadInfo(loadPath, decrypt, channel, language);
        ClientPatrolNPCConfigManager.Instance.SetLoadInfo(loadPath, decrypt, channel, language);
    }

    private IEnumerator UpdateStep()
    {
        if (m_channelName == CommonEnum.ChannelName.Varnel)
        {
            m_centerServerList = LoadingConfigManager.Instance.CenterServers();
            Log.Info("start-up: update through the publisher's update service");
            StartRoutine(DoDrevinUpdate());
            yield break;
        }
        m_centerServerList = AllSDKManager.Instance.GetCenterServerList();
        GetHeadCode(null);
        while (!m_getHeadCodeAndVersionOver) yield return null;
        StartRoutine(GetBuildinAssetsCR());
    }
}
