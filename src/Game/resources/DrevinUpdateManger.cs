/*
 * Runs the update step in front of the game: a start method builds a service run, OnUpdate drives
 * it every frame, and the service answers through the On... callbacks. Callbacks that end a run
 * set exitUpdate, and OnUpdate then tears the run down before raising hasFinishedUpdate. Network
 * prompts instead drop the run at once and later build a new one through Restart, so code after a
 * callback must expect mgr to be null. The kind of run and the network flags outlive ResetParam,
 * because Restart and the prompts depend on them.
 */
using System.Collections;
using System.Globalization;
using Brivo;
using Brivo.Drevin;
using Engine;
using Game.Config;
using Game.Core;
using Game.Ui;
using Game.Util;
using UlvexMobile;

namespace Game.Resources;

public enum EnumUpdatingType { None = 0, FirstExtract = 1, Program = 2, Source = 3, Fix = 4 }

/// <summary>
/// The game side of the publisher's update service: drives one service run at a time, shows its progress and
/// questions on the patch screen and reports the end of the update step through <see cref="hasFinishedUpdate"/>.
/// The desktop takes the packaged-copy branch on a new application version, then a program-update check.
/// </summary>
public sealed class DrevinUpdateManger : Behaviour, DrevinCallBackInterface
{
    /// <summary>
    /// Static, so other code can poll it without holding this component; StartDrevinUpdate lowers
    /// it before a copy and OnUpdate raises it when a run ends.
    /// </summary>
    public static bool hasFinishedUpdate;
    public static bool hasNewAvailableVersion;

    private DrevinFactory? factory;
    private DrevinMgrInterface? mgr;
    private bool isUpdating;
    /// <summary>
    /// Set by callbacks and acted on in OnUpdate; ResetParam clears it, so an end requested by one
    /// run cannot finish the next.
    /// </summary>
    private bool exitUpdate;
    private PatchUIManager? m_patchUIManager;
    private EnumUpdatingType currentUpdatingType;
    /// <summary>
    /// True while the lost-Wi-Fi prompt is open; clearing it also ends the NetworkTypeWatch loop.
    /// </summary>
    private bool isWarningNotWifiNetWork;
    /// <summary>
    /// Once the player agrees to carrier data, nothing here withdraws it, so later runs of this
    /// component do not ask again.
    /// </summary>
    private bool permitCarrierDataWorkDownloading;
    /// <summary>
    /// Gates CheckNetworkType: a network change matters only after a download has been allowed to
    /// begin.
    /// </summary>
    private bool isDownloadingNow;
    /// <summary>
    /// Tells PermitCarrierDataWork that the prompt came before the download rather than during it,
    /// and keeps CheckNetworkType from opening a second prompt.
    /// </summary>
    private bool isWarningNewVersion;
    private Routine? netWorkTypeCheckRoutine;
    private readonly WaitInstruction networkTypeCheckWait = Wait.Seconds(1);
    private const string _sizeStr = "{0}{1}";
    private const string _speedStr = "{0}{1}/s";
    private const string Counter = "（{0}/{1}）";

    // The run titles; the patch screen shows no title line, so they are empty.
    private readonly string drevinString_FirstExtract_tile = "";
    private readonly string drevinString_AppUpdate_title = "";
    private readonly string drevinString_Resource_title = "";
    private readonly string drevinString_FirstExtract_progress;
    private readonly string drevinString_AppUpdate_DownConfig;
    private readonly string drevinString_Resource_DownloadList;
    private readonly string drevinString_AppUpdate_DownFullApk;
    private readonly string drevinString_AppUpdate_CheckFull;
    private readonly string drevinString_AppUpdate_CheckDownConfig;
    private readonly string drevinString_Resource_PrepareUpdate;
    private readonly string drevinString_Resource_AnalyseDiff;
    private readonly string drevinString_Resource_extract;

    public EnumUpdatingType CurrentUpdatingType => currentUpdatingType;
    public bool IsUpdating => isUpdating;
    internal DrevinMgrInterface? ServiceRun => mgr;

    /// <summary>
    /// Texts are translated once, at construction, so a later language change does not reach them.
    /// Counter is appended after translation, which keeps the lookup key free of the placeholders
    /// that Format fills later.
    /// </summary>
    public DrevinUpdateManger()
    {
        var L = LanguageManager.Instance;
        drevinString_FirstExtract_progress = L.Translate("释放资源") + Counter;
        drevinString_AppUpdate_DownConfig = drevinString_Resource_DownloadList = L.Translate("下载配置文件");
        drevinString_AppUpdate_DownFullApk = L.Translate("下载文件") + Counter;
        drevinString_AppUpdate_CheckFull = L.Translate("校验文件") + Counter;
        drevinString_AppUpdate_CheckDownConfig = L.Translate("校验预下载文件") + Counter;
        drevinString_Resource_PrepareUpdate = L.Translate("准备更新") + Counter;
        drevinString_Resource_AnalyseDiff = L.Translate("分析差异") + Counter;
        drevinString_Resource_extract = L.Translate("解压资源") + Counter;
    }

    /// <summary>
    /// Reading gameid here is what first loads the settings file; without usable settings the SDK
    /// is initialised with 0 and "" and startup goes on.
    /// </summary>
    protected override void OnAwake()
    {
        IBrivo.Instance.Initialize(new InitializeInfo(DrevinGlobalDefine.gameid, DrevinGlobalDefine.gamekey));
        IBrivo.Instance.SetLogger(DrevinGlobalDefine.logLevel, null);
    }

    protected override void OnUpdate()
    {
        if (isUpdating && mgr != null) mgr.DriveUpdateService();
        // mgr is tested again because a callback may have run ResetParam since the line above.
        if (exitUpdate && isUpdating && mgr != null)
        {
            // Teardown comes first, so whoever sees hasFinishedUpdate raised finds no run still
            // active.
            ResetParam();
            hasFinishedUpdate = true;
        }
    }

    protected override void OnDestroyed() => ResetParam();

    /// <summary>
    /// Stops the service before uninitialising it, then forgets it. It is harmless without a run,
    /// so every start calls it first to keep at most one run alive. currentUpdatingType is left
    /// alone for Restart.
    /// </summary>
    private void ResetParam()
    {
        if (mgr != null)
        {
            mgr.StopUpdateService();
            mgr.UninitUpdateMgr();
        }
        isUpdating = exitUpdate = false;
        factory = null;
        mgr = null;
    }

    /// <summary>
    /// Without a patch screen it returns before touching any state. When the stored and running
    /// versions match, the step is finished at once with no service run; otherwise
    /// hasFinishedUpdate stays false while the routine copies the packaged files.
    /// </summary>
    public void StartDrevinUpdate(PatchUIManager? patchUIManager, AssetBundleInitializerForDrevin abif)
    {
        if (patchUIManager == null) return;
        ResetParam();
        m_patchUIManager = patchUIManager;
        hasFinishedUpdate = false;
        if (DrevinGlobalDefine.lastFirstExtraProgramVersion != DrevinGlobalDefine.currentProgramVersion)
        {
            // The list describes files patched for the previous application version, so it is
            // removed before the packaged files are copied.
            PatchDisk.Current.TryDelete(MainStart.LocalDataRootPath + MainStart.PatchedABListName);
            // The desktop copies its packaged files as the packaged-copy platforms do, then checks the program.
            StartRoutine(abif.GetBuildInLuaConfig(this));
            return;
        }
        hasFinishedUpdate = true;
    }

    /// <summary>The first extraction alone; the desktop has no packaged archive to extract, so it is done at once.</summary>
    public void StartFirstExtract(PatchUIManager? patchUIManager)
    {
        hasFinishedUpdate = true;
    }

    /// <summary>
    /// Replaces any current run with a new one. InitUpdateMgr must precede StartUpdateService, and
    /// isUpdating is set last so that OnUpdate drives only an initialised manager. If the factory
    /// yields none, it returns false with isUpdating still false.
    /// </summary>
    private bool StartRun(UpdateInitInfo info, bool firstExtract, EnumUpdatingType kind)
    {
        ResetParam();
        factory = new DrevinFactory();
        mgr = factory.CreateDrevinMgr(this, new DrevinUpdateInfoCell());
        if (mgr == null) return false;
        mgr.InitUpdateMgr(info, firstExtract, StringInitType.Chinese);
        var started = mgr.StartUpdateService();
        if (!started) Log.Error($"update service: the {kind} run could not be started");
        isUpdating = true;
        currentUpdatingType = kind;
        return started;
    }

    /// <summary>
    /// Builds settings from the boot configuration, each value with a fallback for when that is
    /// missing: an empty address, channel 0 and resources inside the package. A channel of -1 also
    /// becomes 0, since the cast to uint would otherwise wrap to a huge number.
    /// </summary>
    private static UpdateInitInfo NewInfo(UpdateInitType type, bool gray, bool diffList)
    {
        var boot = LoadingConfigManager.Instance;
        var info = new UpdateInitInfo
        {
            updateInitType = type,
            gameUpdateUrl = boot.Config?.DrevinUpdateUrl ?? "",
            updateChannelId = (uint)Math.Max(0, boot.Config?.DrevinChannel ?? 0),
            grayUpdate = gray,
            bFirst_source_in_apk = !(boot.Config?.GoogleAAB ?? false),
            mCreateDiffFilelist = diffList,
        };
        if (gray)
        {
            info.userId = "0";
            info.worldId = "0";
        }
        return info;
    }

    public void AppUpdate(bool bFirstExtract, bool bGray)
    {
        StepTitle(drevinString_AppUpdate_title);
        StartRun(NewInfo(UpdateInitType.UpdateInitType_OnlyProgram, bGray, false), bFirstExtract, EnumUpdatingType.Program);
    }

    /// <summary>
    /// Differs from AppUpdate in asking for a diff file list and in showing a checking text until
    /// the first progress report replaces it.
    /// </summary>
    public void SourceUpdate(bool bFirstExtract, bool bGray)
    {
        StepTitle(drevinString_Resource_title);
        SetProcessDetail(LanguageManager.Instance.Translate(Sheet()?.GetstringVal(login_set.string_drevin_checkPatchText) ?? ""));
        StartRun(NewInfo(UpdateInitType.UpdateInitType_OnlySource, bGray, true), bFirstExtract, EnumUpdatingType.Source);
    }

    public void FirstExtractByDrevin(UpdateInitType extractType)
    {
        StepTitle(drevinString_FirstExtract_tile);
        var info = NewInfo(extractType, false, true);
        StartRun(info, true, EnumUpdatingType.FirstExtract);
    }

    /// <summary>
    /// Turns unavailable configuration into null, so callers fall back to message id 0 or a default
    /// text instead of failing inside a service callback.
    /// </summary>
    private static login_set? Sheet()
    {
        try { return ConfigDataMP.Getlogin_set(); }
        catch (Exception ex) when (ex is InvalidOperationException or IOException) { return null; }
    }

    // ---- the service's notices ----

    public void OnNoticeNewVersionInfo(NewVersionInfo info)
    {
        // Recorded ahead of the early returns, so even an up-to-date program answer refreshes the
        // audit flag.
        if (info.updateType == UpdateType.UpdateType_Program) DrevinGlobalDefine.isAuditProgramVersion = info.isAuditVersion;
        if (info.isCurrentNewest)
        {
            hasNewAvailableVersion = false;
            exitUpdate = true;
            return;
        }
        hasNewAvailableVersion = true;
        if (!info.isForce)
        {
            // An optional program version is not offered: the run ends, and hasNewAvailableVersion
            // stays true for other code to see.
            if (info.updateType == UpdateType.UpdateType_Program) exitUpdate = true;
            else if (info.updateType == UpdateType.UpdateType_Source) ResourceUpdateAllowed(info);
            return;
        }
        // Here the run neither continues nor exits. Confirming opens the store and leaves the
        // prompt's run waiting, so a forced program version keeps the update step unfinished.
        if (info.updateType == UpdateType.UpdateType_Program)
            ShowTips(Sheet()?.GetuintVal(login_set.uint_drevin_downloadIpa_msgID) ?? 0, 20005, [info.versionStr ?? ""]);
        else if (info.updateType == UpdateType.UpdateType_Source) ResourceUpdateAllowed(info);
        else mgr?.Continue();
    }

    /// <summary>
    /// Lets a resource download start at once unless the device is on carrier data without
    /// permission. In that case the size is shown, for example 1536 bytes as "1.5KB", and the run
    /// is dropped; confirming leads through PermitCarrierDataWork to a fresh run that passes this
    /// check.
    /// </summary>
    private void ResourceUpdateAllowed(NewVersionInfo info)
    {
        if (Reachability.Current != NetworkReach.ViaCarrier || permitCarrierDataWorkDownloading)
        {
            mgr?.Continue();
            isDownloadingNow = true;
            return;
        }
        isWarningNewVersion = true;
        ShowTips(Sheet()?.GetuintVal(login_set.uint_drevin_downloadPatch_msgID) ?? 0, 20000, [GetDataSize(info.needDownloadSize, false)]);
        ResetParam();
    }

    public void OnUpdateProgressInfo(VERSIONSTAGE stage, string msg, ulong nowSize, ulong totalSize, bool isDownloading)
    {
        try
        {
            // The cast to double avoids integer division: 50 of 200 gives 0.25 rather than 0. A
            // total of 0 shows a full bar instead of dividing by zero.
            SetSliderValue(totalSize == 0 ? 1 : (float)((double)nowSize / totalSize));
            if (isDownloading)
            {
                // May drop the run, after which mgr is null; the speed lookup further down then
                // reads 0.
                CheckNetworkType();
                switch (stage)
                {
                    case VERSIONSTAGE.VS_SourceUpdateDownloadList:
                        SetProcessDetail(drevinString_Resource_DownloadList);
                        // Overrides the ratio set above, since this stage shows a text without
                        // counters.
                        SetSliderValue(1);
                        break;
                    case VERSIONSTAGE.VS_ApkUpdateDownFullApk:
                        SetProcessDetail(Format(drevinString_AppUpdate_DownFullApk, nowSize, totalSize));
                        break;
                    case VERSIONSTAGE.VS_ApkUpdateDownConfig:
                        SetProcessDetail(drevinString_AppUpdate_DownConfig);
                        SetSliderValue(1);
                        break;
                    default:
                        var speed = mgr?.GetCurrentDownSpeed() ?? 0;
                        // "abc [1/2]" has its bracket at 4, so "abc" is translated and "[1/2]" is
                        // appended unchanged. Text with no bracket, or one at position 0, is left
                        // whole; the latter would otherwise give a negative range end.
                        var bracket = msg.IndexOf('[', StringComparison.Ordinal);
                        // The character just before the bracket (the space) is dropped.
                        if (bracket > 0) msg = LanguageManager.Instance.Translate(msg[..(bracket - 1)]) + msg[bracket..];
                        var key = currentUpdatingType switch
                        {
                            EnumUpdatingType.Program => login_set.string_drevin_downloadPackText,
                            EnumUpdatingType.Source => login_set.string_drevin_downloadPatchText,
                            _ => null,
                        };
                        // A first extraction has no download text of its own, so the detail line
                        // keeps what it showed.
                        if (key == null) break;
                        var format = LanguageManager.Instance.Translate(Sheet()?.GetstringVal(key) ?? "{0} {1}");
                        SetProcessDetail(TextFormat.Safe(format, msg, GetDataSize(speed, true)));
                        break;
                }
                return;
            }
            switch (stage)
            {
                case VERSIONSTAGE.VS_FirstExtract: SetProcessDetail(Format(drevinString_FirstExtract_progress, nowSize, totalSize)); break;
                // The same stage as in the download switch, but outside a download it means
                // checking, so it gets the checking text with its counters.
                case VERSIONSTAGE.VS_ApkUpdateDownConfig: SetProcessDetail(Format(drevinString_AppUpdate_CheckDownConfig, nowSize, totalSize)); break;
                case VERSIONSTAGE.VS_ApkUpdateCheckFull: SetProcessDetail(Format(drevinString_AppUpdate_CheckFull, nowSize, totalSize)); break;
                case VERSIONSTAGE.VS_SourcePrepareUpdate: SetProcessDetail(Format(drevinString_Resource_PrepareUpdate, nowSize, totalSize)); break;
                case VERSIONSTAGE.VS_SourceAnalyseDiff: SetProcessDetail(Format(drevinString_Resource_AnalyseDiff, nowSize, totalSize)); break;
                case VERSIONSTAGE.VS_SourceExtract: SetProcessDetail(Format(drevinString_Resource_extract, nowSize, totalSize)); break;
                // Keeps the bar at the computed ratio and the text unchanged, whereas unlisted
                // stages fill the bar.
                case VERSIONSTAGE.VS_Drevin_Version: break;
                default: SetSliderValue(1); break;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or IOException)
        {
            Log.Warning($"update service: a progress report could not be shown ({ex.Message})");
        }
    }

    private static string Format(string format, ulong now, ulong total) => TextFormat.Safe(format, now, total);

    /// <summary>
    /// Reacts when a permitted download finds itself on carrier data: it drops the run, asks the
    /// player and starts watching for Wi-Fi. Either the player's consent or the return of Wi-Fi
    /// then calls Restart. Repeated progress reports do not stack prompts, because the run that
    /// sends them is gone.
    /// </summary>
    private void CheckNetworkType()
    {
        if (isWarningNewVersion || Reachability.Current != NetworkReach.ViaCarrier || !isDownloadingNow || permitCarrierDataWorkDownloading) return;
        if (currentUpdatingType is not (EnumUpdatingType.Program or EnumUpdatingType.Source)) return;
        isWarningNotWifiNetWork = true;
        var kind = currentUpdatingType;
        ResetParam();
        currentUpdatingType = kind;
        ShowTips(Sheet()?.GetuintVal(login_set.uint_drevin_downloadNetChange_msgID) ?? 0, 20004, null);
        netWorkTypeCheckRoutine = StartRoutine(NetworkTypeWatch());
    }

    /// <summary>
    /// Looks once a second for a local network. When one appears it closes the prompt and restarts
    /// the run without granting carrier permission, so another loss of Wi-Fi asks again.
    /// </summary>
    private IEnumerator NetworkTypeWatch()
    {
        while (isWarningNotWifiNetWork)
        {
            yield return networkTypeCheckWait;
            if (Reachability.Current != NetworkReach.ViaLocalArea) continue;
            m_patchUIManager?.HideTips();
            isWarningNotWifiNetWork = false;
            // Cleared before Restart because this routine is about to end by itself and must not
            // be stopped later.
            netWorkTypeCheckRoutine = null;
            Restart();
            yield break;
        }
    }

    /// <summary>
    /// Starts the same kind of run from the beginning with first extraction and gray update off;
    /// other kinds are not restarted.
    /// </summary>
    private void Restart()
    {
        if (currentUpdatingType == EnumUpdatingType.Source) SourceUpdate(false, false);
        else if (currentUpdatingType == EnumUpdatingType.Program) AppUpdate(false, false);
    }

    /// <summary>
    /// Plain notices are confirmed automatically. An error code is looked up to find its deal type,
    /// which picks the message and the confirm action; a code without a match gets the message of
    /// deal type 0 and shows the raw code. If the tables cannot be read, the service continues
    /// instead of waiting on a prompt.
    /// </summary>
    public void OnUpdateMessageBoxInfo(string msg, MessageBoxType msgBoxType, bool isError, uint errorCode)
    {
        if (!isError)
        {
            mgr?.Continue();
            return;
        }
        try
        {
            login_drevinErrorCode? match = null;
            var codes = ConfigDataMP.login_drevinErrorCodes;
            // The rows are searched by value since the error code is a column, not the dictionary
            // key; the first match wins.
            if (codes != null)
                foreach (var r in codes.m_items.Values)
                    if (r.m_drevinErrorCode == errorCode)
                    {
                        match = r;
                        break;
                    }
            var deals = ConfigDataMP.login_dealTypes;
            if (match != null && deals != null && deals.m_items.TryGetValue(match.m_dealType, out var deal))
            {
                ShowTips(deal.m_messageID, match.m_dealType, [match.m_Id]);
                return;
            }
            var fallback = deals != null && deals.m_items.TryGetValue(0, out var d0) ? d0.m_messageID : 0;
            ShowTips(fallback, 0, [errorCode]);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning($"update service: error {errorCode} could not be looked up ({ex.Message}); the service goes on");
            mgr?.Continue();
        }
    }

    public void OnNoticeInstallApk(string apkPath)
    {
        // Set before the attempt, so the run ends even when no installer takes the package.
        exitUpdate = true;
        if (!new VersionMgr().InstallApk(apkPath))
            Log.Error($"update service: the installation package \"{apkPath}\" could not be handed to an installer on this platform");
    }

    public void OnNoticeUpdateSuccess() => exitUpdate = true;

    /// <summary>
    /// Persisted at once, so the next run reports this version through DrevinUpdateInfoCell.
    /// </summary>
    public void OnNoticeChangeSourceVersion(string newVersionStr) => DrevinGlobalDefine.currentResourceVersion = newVersionStr;

    /// <summary>
    /// Makes the two versions equal, which is what lets the next StartDrevinUpdate skip the copy.
    /// </summary>
    public void OnNoticeFirstExtractSuccess() => DrevinGlobalDefine.lastFirstExtraProgramVersion = DrevinGlobalDefine.currentProgramVersion;

    public void OnNoticeServerCfgInfo(string config) { }

    public void OnActionMsgArrive(string msg) { }

    // ---- prompts ----

    /// <summary>A prompt whose confirm button follows the deal type; cancel quits. An unknown deal type gets a plain retry/quit box.</summary>
    public void ShowTips(uint messageId, uint dealType, object[]? pSender)
    {
        if (m_patchUIManager == null) return;
        // Small ids come from the deal table, so one it lacks becomes 0 and gets the retry action.
        // An id such as 7 that the table does hold passes through, finds no action below and gets
        // the built-in box.
        if (dealType < 20000 && !IsDealType(dealType)) dealType = 0;
        Action<object?>? confirm = dealType switch
        {
            <= 5 => RetryCurrentUpdate,
            20000 or 20002 or 20004 => PermitCarrierDataWork,
            20001 => JumpToAppStore,
            20003 => RetryCurrentUpdateForAndroidWifi,
            20005 => JumpToGoogleStore,
            20006 => JumpToOfficeWebsite,
            _ => null,
        };
        if (confirm == null)
        {
            // A deal type without an action would leave the service waiting for ever.
            Log.Warning($"update service: deal type {dealType} has no action; asking to retry or quit");
            m_patchUIManager.ShowTipsOrBuiltIn(0, RetryCurrentUpdate, QuitApplication, pSender);
            return;
        }
        m_patchUIManager.ShowTipsOrBuiltIn(messageId, confirm, QuitApplication, pSender);
    }

    private static bool IsDealType(uint id)
    {
        try { return ConfigDataMP.login_dealTypes?.m_items.ContainsKey(id) ?? false; }
        catch (Exception ex) when (ex is InvalidOperationException or IOException) { return false; }
    }

    private static void QuitApplication(object? go) => App.Quit();

    private void RetryCurrentUpdate(object? go) => mgr?.Continue();

    private void RetryCurrentUpdateForAndroidWifi(object? go)
    {
        isDownloadingNow = true;
        isWarningNewVersion = false;
        mgr?.Continue();
    }

    /// <summary>
    /// Serves both carrier prompts. The run was dropped when the prompt opened, so there is nothing
    /// to continue: the watch is stopped, permission recorded and a new run started. Permission
    /// must be set before Restart, or the new run would ask again.
    /// </summary>
    private void PermitCarrierDataWork(object? go)
    {
        if (isWarningNewVersion)
        {
            if (currentUpdatingType is EnumUpdatingType.Program or EnumUpdatingType.Source) isDownloadingNow = true;
            isWarningNewVersion = false;
        }
        m_patchUIManager?.HideTips();
        isWarningNotWifiNetWork = false;
        // Stopping the watch prevents it from restarting the run a second time when Wi-Fi returns.
        if (netWorkTypeCheckRoutine != null) StopRoutine(netWorkTypeCheckRoutine);
        netWorkTypeCheckRoutine = null;
        permitCarrierDataWorkDownloading = true;
        Restart();
    }

    private static void OpenConfigured(string? url, string what)
    {
        if (string.IsNullOrEmpty(url)) Log.Warning($"update service: no {what} address configured");
        else App.OpenUrl(url);
    }

    private static void JumpToAppStore(object? go) => OpenConfigured(Sheet()?.GetstringVal("iosAppStoreUrl"), "store");

    private static void JumpToGoogleStore(object? go) =>
        OpenConfigured(ConfigDataMP.GetoverSeaConst_config()?.GetstringVal(overSeaConst_config.string_dravonGoogleStoreUrl), "store");

    private static void JumpToOfficeWebsite(object? go)
    {
        OpenConfigured(ConfigDataMP.GetoverSeaConst_config()?.GetstringVal(overSeaConst_config.string_dravonPCUpdateUrl), "download page");
        App.Quit();
    }

    // ---- the patch screen ----

    public void SetSliderValue(float value)
    {
        // Caps the bar at full when the reported size exceeds the total.
        if (m_patchUIManager != null) m_patchUIManager.Progress = Math.Min(1, value);
    }

    public void SetProcessTitle(string title)
    {
        if (m_patchUIManager != null) m_patchUIManager.StepTitle = title;
    }

    private void StepTitle(string title) => SetProcessTitle(title);

    public void SetProcessDetail(string detail)
    {
        if (m_patchUIManager != null) m_patchUIManager.StepDetail = detail;
    }

    public void PrintProcessLog(string msg) { }

    /// <summary>A byte count with at most one decimal in B, KB, MB or GB: 1536 gives "1.5KB", as a speed "1.5KB/s".</summary>
    public static string GetDataSize(ulong number, bool isSpeed)
    {
        double value = number;
        var unit = "B";
        // The unit is chosen before rounding, so 1048575 is still in KB and prints as "1024KB",
        // while 1048576 prints as "1MB".
        if (number >= 1073741824) { value = number / 1073741824.0; unit = "GB"; }
        else if (number >= 1048576) { value = number / 1048576.0; unit = "MB"; }
        else if (number >= 1024) { value = number / 1024.0; unit = "KB"; }
        return string.Format(CultureInfo.InvariantCulture, isSpeed ? _speedStr : _sizeStr, value.ToString("0.#", CultureInfo.InvariantCulture), unit);
    }

    internal static void ResetForTests()
    {
        hasFinishedUpdate = false;
        hasNewAvailableVersion = false;
    }
}
