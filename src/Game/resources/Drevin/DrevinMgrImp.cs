using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using UlvexMobile;

namespace Brivo.Drevin;

/// <summary>
/// One service run of the publisher's update service: turns the flow's settings into the run's configuration
/// document, creates and starts the native version manager with it, keeps its callbacks as flags and hands them
/// to the flow, once a frame, in a fixed order: version notice, source version and success (or the chained
/// resource run), install notice, error prompt. Progress goes up at once.
/// </summary>
public class DrevinMgrImp : DrevinMgrInterface, UlvexMobileVersionCallBackInterface
{
    private DrevinCallBackInterface? mCallBack;
    private DrevinDateInterface? mDateMgr;
    private UpdateInitInfo mUpdateInitInfo = new();
    private bool mNeedFirstExtract;
    private UpdateType mCurrentUpdateType = UpdateType.UpdateType_Program;
    private UlvexMobileVersion? mVersionFactroy;
    private UlvexMobileVersionMgrInterface? mVersionMgr;
    private bool mWaitMessageBox;
    private bool mWaitNewVersion;
    private bool mShouldStop;
    private string? mNewVersionStr;
    private UpdateVariables? updateVariables;
    private IDrevinInfoStringInterface mUpdateInfoString = new DrevinInfoString();
    private IDrevinErrorStringInterface mUpdateErrorString = new DrevinErrorString();
    private readonly UlvexMobileErrorCodeCheck mErrorCheck = new();
    private readonly DrevinSpeedCounter speedCounter = new();
    private VERSIONSTAGE mCurVersionStage;
    private string funcInfoJson = "{}";
    private string jsoncontent = "";
    private bool mReleaseAfterDrive;

    public DrevinSpeedCounter SpeedCounterForTests => speedCounter;

    public void SetCallBack(DrevinCallBackInterface callBack) => mCallBack = callBack;
    public void SetDateMgr(DrevinDateInterface dateMgr) => mDateMgr = dateMgr;
    public UpdateType GetCurrentUpdteType() => mCurrentUpdateType;

    public bool InitUpdateMgr(UpdateInitInfo updateInfo, bool needFirstExtract, StringInitType strType)
    {
        if (strType == StringInitType.Chinese)
        {
            mUpdateInfoString = new DrevinInfoString();
            mUpdateErrorString = new DrevinErrorString();
        }
        else
        {
            mUpdateInfoString = new DrevinInfoStringEnglish();
            mUpdateErrorString = new DrevinErrorStringEnglish();
        }
        var own = new UpdateInitInfo
        {
            updateInitType = updateInfo.updateInitType, gameUpdateUrl = updateInfo.gameUpdateUrl, versionUrl = updateInfo.versionUrl,
            updateChannelId = updateInfo.updateChannelId, userId = updateInfo.userId, worldId = updateInfo.worldId,
            grayUpdate = updateInfo.grayUpdate, getChannelConfig = updateInfo.getChannelConfig, getRegionid = updateInfo.getRegionid,
            bFirst_source_in_apk = updateInfo.bFirst_source_in_apk, bObb_type = updateInfo.bObb_type,
            mNeedExtractList = updateInfo.mNeedExtractList, mCreateDiffFilelist = updateInfo.mCreateDiffFilelist,
            mEnableIOSBgDownload = updateInfo.mEnableIOSBgDownload, mEnableApkDiffUpdate = updateInfo.mEnableApkDiffUpdate,
            sdCardPath = updateInfo.sdCardPath, enableCDNGetVersion = updateInfo.enableCDNGetVersion, cdnVersionUrl = updateInfo.cdnVersionUrl,
            versionGetMode = updateInfo.versionGetMode, mergeFilelistType = updateInfo.mergeFilelistType, enableSNI = updateInfo.enableSNI,
            funDic = updateInfo.funDic, drevinType = updateInfo.drevinType, maxDLTask = updateInfo.maxDLTask,
            maxDLPerTask = updateInfo.maxDLPerTask, minDLGapSize = updateInfo.minDLGapSize,
            jibUpdateInfo = new JibUpdateInfo
            {
                useDrevinJib = updateInfo.jibUpdateInfo.useDrevinJib,
                jibUpdateMode = updateInfo.jibUpdateInfo.jibUpdateMode,
                subpatchInfo = updateInfo.jibUpdateInfo.subpatchInfo,
            },
        };
        mUpdateInitInfo = own;
        mNeedFirstExtract = needFirstExtract;
        if (own.funDic.Count > 0 && own.drevinType == DrevinImpType.CustomizeDrevin_KEMVFS)
        {
            // Made afresh on every initialisation, so a manager initialised twice never doubles its entries.
            var json = FuncDicJson(own.funDic);
            jsoncontent = json[1..^1];
            funcInfoJson = "{" + jsoncontent + "}";
        }
        else
        {
            // Native addresses of an earlier initialisation are not handed to a build that does not take them.
            jsoncontent = "";
            funcInfoJson = "{}";
        }
        return true;
    }

    /// <summary>The native functions as a JSON object; it is written as a string member, escaped by the writer.</summary>
    private static string FuncDicJson(Dictionary<string, long> funDic)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (k, v) in funDic) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The <c>funDic</c> entries as they stand inside the "func_dic" object.</summary>
    public string FuncInfoContent => jsoncontent;

    public bool UninitUpdateMgr() => true;

    public void SetNeedFirstExtract(bool needFirstExtract) => mNeedFirstExtract = needFirstExtract;

    public uint GetCurrentDownSpeed() => speedCounter.GetSpeed();

    private enum Run { Program, Resource, Jib, CheckAndSync, PartCheck, FullCheck, FirstExtractAll, FirstExtractPart, FirstExtractFix, SubpatchQuery }

    public bool StartUpdateService()
    {
        mShouldStop = false;
        if (mCallBack == null || mDateMgr == null) return false;
        Run run;
        switch (mUpdateInitInfo.updateInitType)
        {
            case UpdateInitType.UpdateInitType_OnlyProgram or UpdateInitType.UpdateInitType_Normal: run = Run.Program; break;
            case UpdateInitType.UpdateInitType_OnlySource when mUpdateInitInfo.jibUpdateInfo.useDrevinJib:
                // Checked before anything is released, so an earlier native manager stays.
                if (mDateMgr is not JibDrevinDateInterface)
                {
                    Log.Warning("update service: the Jib resource run needs a date provider with the Jib paths");
                    return false;
                }
                run = Run.Jib;
                break;
            case UpdateInitType.UpdateInitType_OnlySource: run = Run.Resource; break;
            case UpdateInitType.UpdateInitType_SourceCheckAndSync: run = Run.CheckAndSync; break;
            case UpdateInitType.UpdateInitType_SourceCheckAndSync_Optimize_Full or UpdateInitType.UpdateInitType_SourceCheckAndSync_Optimize_Full_Scatter: run = Run.FullCheck; break;
            case UpdateInitType.UpdateInitType_SourceCheckAndSync_Optimize_Part: run = Run.PartCheck; break;
            case UpdateInitType.UpdateInitType_Only_FirstExtract_All: run = Run.FirstExtractAll; break;
            case UpdateInitType.UpdateInitType_Only_FirstExtract_Part: run = Run.FirstExtractPart; break;
            case UpdateInitType.UpdateInitType_Only_FirstExtract_Fix: run = Run.FirstExtractFix; break;
            default: return false;
        }
        return StartRun(run);
    }

    private void InitUpdateParam()
    {
        mVersionMgr = null;
        if (mVersionFactroy != null)
        {
            mVersionFactroy.DeleteVersionMgr();
            mVersionFactroy = null;
        }
        updateVariables = new UpdateVariables();
    }

    private bool StartRun(Run run)
    {
        InitUpdateParam();
        var firstExtract = run is Run.FirstExtractAll or Run.FirstExtractPart or Run.FirstExtractFix;
        if (firstExtract && !mNeedFirstExtract) return false;
        mVersionFactroy = new UlvexMobileVersion();
        string[]? list = null;
        if (run is Run.Program or Run.Resource)
        {
            if (mUpdateInitInfo.cdnVersionUrl == null) return false;
            list = SplitList(mUpdateInitInfo.cdnVersionUrl);
        }
        else if (run is Run.PartCheck or Run.FirstExtractPart)
        {
            if (mUpdateInitInfo.mNeedExtractList == null) return false;
            list = SplitList(mUpdateInitInfo.mNeedExtractList);
        }
        var document = BuildDocument(run, list);
        mVersionMgr = mVersionFactroy.CreateVersionMgr(this, document);
        if (mVersionMgr == null)
        {
            Log.Error($"update service: the version manager refused its configuration (error {mVersionFactroy.GetLastErr()})");
            return false;
        }
        if (!mVersionMgr.MgrCheckAppUpdate()) return false;
        mCurrentUpdateType = run switch
        {
            Run.Program => UpdateType.UpdateType_Program,
            Run.Resource or Run.Jib => UpdateType.UpdateType_Source,
            Run.CheckAndSync => UpdateType.UpdateType_SourceCheckAndSync,
            Run.PartCheck => UpdateType.UpdateType_SourceCheckAndSync_Optimize_Part,
            Run.FullCheck => UpdateType.UpdateType_SourceCheckAndSync_Optimize_Full,
            Run.FirstExtractAll => UpdateType.UpdateType_Only_FirstExtract_All,
            Run.FirstExtractPart => UpdateType.UpdateType_Only_FirstExtract_Part,
            _ => UpdateType.UpdateType_Only_FirstExtract_Fix,
        };
        return true;
    }

    /// <summary>A list text split at every "|", ",", ";" and "#"; empty pieces stay.</summary>
    public static string[] SplitList(string text) => text.Split(['|', ',', ';', '#']);

    private string BuildDocument(Run run, string[]? list)
    {
        var info = mUpdateInitInfo;
        var save = mDateMgr!.GetUpdateSourceSavePath();
        var temp = mDateMgr.GetUpdateTempPath();
        var app = mDateMgr.GetCurrentProgramVersion();
        var src = mDateMgr.GetCurrentSourceVersion();
        var firstExtract = run is Run.FirstExtractAll or Run.FirstExtractPart or Run.FirstExtractFix;
        var jib = run is Run.Jib or Run.SubpatchQuery;
        var jibPaths = mDateMgr as JibDrevinDateInterface;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            var type = run switch
            {
                Run.Program => info.grayUpdate ? 22 : 20,
                Run.Resource => info.grayUpdate ? 23 : 21,
                Run.Jib => info.jibUpdateInfo.jibUpdateMode switch { 1 => info.grayUpdate ? 23 : 21, 2 => 24, 3 => 25, _ => 21 },
                Run.CheckAndSync or Run.PartCheck or Run.FullCheck => 19,
                _ => 21,
            };
            w.WriteNumber("m_update_type", type);
            w.WriteBoolean("log_debug", ADebug.Level == ADebug.LogPriority.Info);
            w.WriteBoolean("log_error", ADebug.Level is ADebug.LogPriority.Info or ADebug.LogPriority.Error);
            w.WriteString("log_save_path", temp);
            w.WriteBoolean("need_down_size", true);
            w.WriteString("castrel_path", mDateMgr.GetUpdateCastrelPath());
            w.WriteBoolean("enable_sni", info.enableSNI);

            w.WriteStartObject("basic_version");
            w.WriteStartArray("m_server_url_list");
            w.WriteStringValue(info.gameUpdateUrl);
            w.WriteEndArray();
            w.WriteNumber("brivo_service_id", info.updateChannelId);
            w.WriteString("m_cur_app_version_str", app);
            if (run != Run.Program) w.WriteString("m_cur_src_version_str", src);
            w.WriteString("brivo_user_id", info.userId);
            w.WriteString("brivo_world_id", info.worldId);
            if (run is Run.CheckAndSync)
            {
                w.WriteNumber("m_u32GetChannelConfig", info.getChannelConfig ? 1 : 0);
                w.WriteNumber("m_u32GetRegionid", info.getRegionid ? 1 : 0);
            }
            else if (firstExtract)
            {
                VersionUrl(w, info);
            }
            else if (jib)
            {
                VersionUrl(w, info);
                w.WriteNumber("m_u32GetChannelConfig", info.getChannelConfig ? 1 : 0);
                w.WriteNumber("m_u32GetRegionid", info.getRegionid ? 1 : 0);
                w.WriteBoolean("use_jib_drevin", true);
                if (run == Run.Jib) w.WriteString("fix_file_info_list_path", jibPaths!.GetJibFixSourceFileJsonPath());
            }
            else if (run is Run.Program or Run.Resource)
            {
                VersionUrl(w, info);
                w.WriteNumber("m_u32GetChannelConfig", info.getChannelConfig ? 1 : 0);
                w.WriteNumber("m_u32GetRegionid", info.getRegionid ? 1 : 0);
                w.WriteStartArray("cdn_version_url");
                foreach (var s in list!) w.WriteStringValue(s);
                w.WriteEndArray();
                w.WriteString("m_version_json_save_path", save);
                w.WriteNumber("mVersionGetMode", (int)info.versionGetMode);
                w.WriteBoolean("m_enable_cdn_getversion", info.enableCDNGetVersion);
                if (run == Run.Program) w.WriteBoolean("use_jib_drevin", info.jibUpdateInfo.useDrevinJib);
            }
            w.WriteEndObject();

            if (!jib)
            {
                w.WriteStartObject("predownload_config");
                w.WriteString("m_cur_sdcard_path", info.sdCardPath);
                w.WriteString("m_cur_app_version_str", app);
                w.WriteString("m_cur_src_version_str", src);
                w.WriteEndObject();
            }

            if (firstExtract || (mNeedFirstExtract && run is Run.Program or Run.Resource or Run.CheckAndSync))
            {
                w.WriteStartObject("first_extract");
                w.WriteString("m_ifs_extract_path", save);
                w.WriteString("m_ifs_res_save_path", save);
                if (firstExtract)
                {
                    w.WriteBoolean("m_append_source_action", false);
                    w.WriteNumber("m_extract_type", run == Run.FirstExtractAll ? 1 : run == Run.FirstExtractPart ? 2 : 3);
                    if (run == Run.FirstExtractPart)
                    {
                        w.WriteStartArray("m_need_extract_dir_list");
                        foreach (var s in list!) w.WriteStringValue(s);
                        w.WriteEndArray();
                    }
                }
                w.WriteStartArray("filelist");
                w.WriteStartObject();
                w.WriteString("filepath", DrevinFunction.GetFirstExtractIfsPath(info.bFirst_source_in_apk, false) ?? "");
                w.WriteString("filename", "first_source.ifs");
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }

            switch (run)
            {
                case Run.Resource:
                    w.WriteStartObject("full_diff");
                    w.WriteString("m_ifs_save_path", save);
                    w.WriteString("m_file_extract_path", save);
                    w.WriteBoolean("UseDiffFlist", info.mCreateDiffFilelist);
                    w.WriteBoolean("enable_ios_bgdownload", info.mEnableIOSBgDownload);
                    w.WriteString("filelist_info_json_file_path", save + "/user_filelist.json");
                    w.WriteNumber("merge_filelist_type", (int)info.mergeFilelistType);
                    w.WriteNumber("drevin_imp_type", (int)info.drevinType);
                    w.WriteString("func_dic", funcInfoJson);
                    DownloadLimits(w, info);
                    w.WriteEndObject();
                    break;
                case Run.Jib or Run.SubpatchQuery:
                    var mode = run == Run.Jib ? info.jibUpdateInfo.jibUpdateMode : 2;
                    w.WriteStartObject("full_diff");
                    w.WriteString("m_ifs_save_path", save);
                    w.WriteString("m_file_extract_path", jibPaths!.GetJibUpdateSourcePatchExtractPath());
                    w.WriteString("m_ifs_diff_extract_path", jibPaths.GetJibUpdateSourceDiffExtractPath());
                    w.WriteBoolean("UseDiffFlist", info.mCreateDiffFilelist);
                    if (run == Run.Jib) w.WriteString("m_cur_src_version_str", src);
                    w.WriteNumber("update_mode", mode);
                    w.WriteBoolean("use_patch_diff", mode != 3);
                    if (run == Run.Jib) w.WriteString("fix_file_info_list_path", jibPaths.GetJibFixSourceFileJsonPath());
                    else w.WriteString("m_cur_src_version_str", src);
                    w.WriteEndObject();
                    SubpatchList(w, info.jibUpdateInfo.subpatchInfo);
                    break;
                case Run.FirstExtractAll or Run.FirstExtractPart or Run.FirstExtractFix:
                    w.WriteStartObject("full_diff");
                    w.WriteString("m_ifs_save_path", save);
                    w.WriteString("m_file_extract_path", save);
                    w.WriteEndObject();
                    break;
                case Run.Program:
                    w.WriteStartObject("basic_diffupdata");
                    w.WriteString("m_diff_config_save_path", temp);
                    w.WriteString("m_diff_temp_path", temp);
                    w.WriteNumber("m_nMaxDownloadSpeed", 102400000);
                    w.WriteString("m_apk_abspath", DrevinFunction.GetCurrentVersionApkPath() ?? "");
                    DownloadLimits(w, info);
                    w.WriteBoolean("m_enable_apk_diff", info.mEnableApkDiffUpdate);
                    w.WriteEndObject();
                    break;
                default:
                    w.WriteStartObject("filelist_check");
                    w.WriteString("m_ifs_save_path", save);
                    w.WriteString("m_file_extract_path", save);
                    if (run == Run.CheckAndSync)
                    {
                        w.WriteNumber("m_filelist_check_type", 1);
                        w.WriteBoolean("enable_ios_bgdownload", info.mEnableIOSBgDownload);
                        w.WriteNumber("drevin_imp_type", (int)info.drevinType);
                        w.WriteString("func_dic", funcInfoJson);
                        DownloadLimits(w, info);
                    }
                    else
                    {
                        w.WriteString("m_app_ifs_path", DrevinFunction.GetFirstExtractIfsPath(info.bFirst_source_in_apk, false) ?? "");
                        if (run == Run.PartCheck)
                        {
                            w.WriteNumber("m_filelist_check_type", 2);
                            w.WriteStartArray("m_need_extract_dir_list");
                            foreach (var s in list!) w.WriteStringValue(s);
                            w.WriteEndArray();
                        }
                        else
                        {
                            w.WriteNumber("m_filelist_check_type", info.updateInitType == UpdateInitType.UpdateInitType_SourceCheckAndSync_Optimize_Full_Scatter ? 4 : 3);
                        }
                        w.WriteBoolean("enable_ios_bgdownload", info.mEnableIOSBgDownload);
                    }
                    w.WriteEndObject();
                    break;
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void SubpatchList(Utf8JsonWriter w, Dictionary<int, string>? subpatchInfo)
    {
        if (subpatchInfo == null || subpatchInfo.Count == 0)
        {
            w.WriteNull("subpatch_info_list");
            return;
        }
        w.WriteStartArray("subpatch_info_list");
        foreach (var (id, version) in subpatchInfo)
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteString("version", version);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void VersionUrl(Utf8JsonWriter w, UpdateInitInfo info)
    {
        w.WriteStartArray("m_version_url_list");
        w.WriteStringValue(info.versionUrl);
        w.WriteEndArray();
    }

    private static void DownloadLimits(Utf8JsonWriter w, UpdateInitInfo info)
    {
        w.WriteNumber("m_max_dl_task", info.maxDLTask);
        w.WriteNumber("m_max_dl_per_task", info.maxDLPerTask);
        w.WriteNumber("m_min_dl_gap_size", info.minDLGapSize);
    }

    public void SetIOSBGDownloadAttribute(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry) =>
        mVersionMgr?.MgrSetIOSBGDownloadAttribute(bEnableCellularAccess, bEnableResumeData, nSessionTimeout, nRetry);

    public void DynamicAdjustDrevinSystemParameter(SystemParameterKey key, string value)
    {
        if (mVersionMgr == null) return;
        value ??= "";
        mVersionMgr.MgrDynamicAdjustDrevinSystemParameter((int)key, (uint)value.Length, UlvexMobileVersion.Ascii(value));
    }

    public bool GetProgressDetail(ref uint curStage, ref uint file_info, ref ulong totalSize, ref ulong nowSize) =>
        mVersionMgr != null && mVersionMgr.MgrGetProgressDetail(ref curStage, ref file_info, ref totalSize, ref nowSize);

    /// <summary>
    /// Asks the service for the newest version of one sub-patch and its download size. The manager made for the
    /// question is not started; it stays until the next start or stop.
    /// </summary>
    public bool GetSubpatchNewVersion(uint subid, string version, ref ulong filesize)
    {
        InitUpdateParam();
        mVersionFactroy = new UlvexMobileVersion();
        if (mDateMgr is not JibDrevinDateInterface) return false;
        mVersionMgr = mVersionFactroy.CreateVersionMgr(this, BuildDocument(Run.SubpatchQuery, null));
        if (mVersionMgr == null)
        {
            Log.Error($"update service: the sub-patch query was refused (error {mVersionFactroy.GetLastErr()})");
            return false;
        }
        return mVersionMgr.MgrGetSubpatchNewVesion(subid, version, ref filesize);
    }

    public void DriveUpdateService()
    {
        speedCounter.SpeedCounter();
        var v = updateVariables;
        if (v == null || mWaitNewVersion || mWaitMessageBox) return;
        if (mVersionMgr != null && v.uErr == 0)
        {
            mVersionMgr.MgrPoll();
            if (v.bGetVersion)
            {
                v.bGetVersion = false;
                mWaitNewVersion = true;
                mCallBack?.OnNoticeNewVersionInfo(v.newVerInfo);
            }
            if (v.bSuccess)
            {
                v.bSuccess = false;
                if (mCurrentUpdateType == UpdateType.UpdateType_Program && mUpdateInitInfo.updateInitType == UpdateInitType.UpdateInitType_Normal)
                {
                    StartRun(Run.Resource);
                    return;
                }
                if (mCurrentUpdateType == UpdateType.UpdateType_Source) mCallBack?.OnNoticeChangeSourceVersion(mNewVersionStr ?? "");
                mCallBack?.OnNoticeUpdateSuccess();
                mReleaseAfterDrive = true;
            }
            if (v.bNoticeInstall)
            {
                v.bNoticeInstall = false;
                mCallBack?.OnNoticeInstallApk(v.ApkPath);
            }
        }
        if (v.uErr != 0)
        {
            var code = v.uErr;
            ReleaseNative();
            mWaitMessageBox = true;
            var check = mErrorCheck.CheckUlvexErrorCode(unchecked((int)code));
            var text = mUpdateErrorString.GetUpdateErrorString((error_type)check.m_nErrorType);
            mCallBack?.OnUpdateMessageBoxInfo(text, MessageBoxType.MessageBoxType_Retry, true, code);
            v.uErr = 0;
        }
        if (mReleaseAfterDrive)
        {
            mReleaseAfterDrive = false;
            ReleaseNative();
        }
    }

    private void ReleaseNative()
    {
        mVersionMgr = null;
        mVersionFactroy?.DeleteVersionMgr();
        mVersionFactroy = null;
    }

    public bool Continue()
    {
        if (mVersionMgr != null && mWaitNewVersion)
        {
            mWaitNewVersion = false;
            mVersionMgr.MgrSetNextStage(true);
        }
        if (mWaitMessageBox)
        {
            mWaitMessageBox = false;
            if (mCurrentUpdateType == UpdateType.UpdateType_Source) StartRun(Run.Resource);
            else if (mCurrentUpdateType == UpdateType.UpdateType_Program) StartRun(Run.Program);
        }
        return true;
    }

    public bool StopUpdateService()
    {
        if (mVersionMgr != null)
        {
            mShouldStop = true;
            mVersionMgr.MgrCancelUpdate();
            if (mWaitNewVersion)
            {
                mWaitNewVersion = false;
                mVersionMgr.MgrSetNextStage(false);
            }
            mWaitMessageBox = false;
            mVersionMgr.MgrPoll();
            ReleaseNative();
        }
        speedCounter.StopSpeedCounter();
        return true;
    }

    // ---- native callbacks ----

    public byte OnGetNewVersionInfo(VERSIONINFO newVersionInfo, string fileInfo)
    {
        if (mShouldStop || updateVariables == null) return 1;
        var v = updateVariables;
        v.bGetVersion = true;
        var a = newVersionInfo.newAppVersion;
        var versionStr = string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", a.programmeVersion.MajorVersion_Number,
            a.programmeVersion.MinorVersion_Number, a.programmeVersion.Revision_Number, a.dataVersion.DataVersion);
        v.newVerInfo.isForce = newVersionInfo.isForcedUpdating != 0;
        v.newVerInfo.needDownloadSize = newVersionInfo.needDownloadSize;
        v.newVerInfo.updateType = mCurrentUpdateType;
        v.newVerInfo.versionStr = versionStr;
        if (newVersionInfo.isNeedUpdating != 0)
        {
            v.newVerInfo.isCurrentNewest = false;
            mNewVersionStr = versionStr;
        }
        else
        {
            v.newVerInfo.isCurrentNewest = true;
        }
        v.newVerInfo.isNormalVersion = newVersionInfo.isNormalVersion != 0;
        v.newVerInfo.isAuditVersion = newVersionInfo.isAuditVersion != 0;
        v.newVerInfo.isGrayVersion = newVersionInfo.isGrayVersion != 0;
        v.newVerInfo.canGrayUpdate = newVersionInfo.canGrayUpdate != 0;
        v.newVerInfo.fileInfoStr = fileInfo;
        return 1;
    }

    public void OnProgress(VERSIONSTAGE curVersionStage, ulong totalSize, ulong nowSize) =>
        Progress(curVersionStage, totalSize, nowSize, null);

    public void OnProgressDetail(VERSIONSTAGE curVersionStage, int file_info, ulong totalSize, ulong nowSize) =>
        Progress(curVersionStage, totalSize, nowSize, file_info.ToString(CultureInfo.InvariantCulture));

    private void Progress(VERSIONSTAGE stage, ulong totalSize, ulong nowSize, string? detail)
    {
        if (mShouldStop) return;
        if (stage != mCurVersionStage) speedCounter.StopSpeedCounter();
        var text = mUpdateInfoString.GetUpdateInfoString(stage, mCurrentUpdateType, out var downloading);
        if (totalSize > 0 && nowSize <= totalSize)
        {
            if (downloading)
            {
                text += " " + GetDownSizeShowString(totalSize, nowSize);
                if (stage != mCurVersionStage)
                {
                    mCurVersionStage = stage;
                    speedCounter.StartSpeedCounter();
                }
                speedCounter.SetSize(unchecked((uint)nowSize));
            }
            else
            {
                mCurVersionStage = stage;
            }
        }
        mCallBack?.OnUpdateProgressInfo(stage, detail ?? text, nowSize, totalSize, downloading);
    }

    /// <summary>The size pair of a download text; the unit follows the total alone.</summary>
    public static string GetDownSizeShowString(ulong totalSize, ulong nowSize)
    {
        if (totalSize == 0) return "[-/-]";
        if (totalSize >= 1048576)
            return string.Format(CultureInfo.InvariantCulture, "[{0:F2}MB/{1:F2}MB]", nowSize * (1f / 1048576), totalSize * (1f / 1048576));
        return string.Format(CultureInfo.InvariantCulture, "[{0:F2}KB/{1:F2}KB]", nowSize * (1f / 1024), totalSize * (1f / 1024));
    }

    public void OnError(VERSIONSTAGE curVersionStage, uint errorCode)
    {
        if (mShouldStop || updateVariables == null) return;
        updateVariables.uErr = errorCode;
    }

    public void OnSuccess()
    {
        if (mShouldStop || updateVariables == null) return;
        updateVariables.bSuccess = true;
    }

    public void SaveConfig(uint bufferSize, nint configBuffer) { }

    public byte OnNoticeInstallApk(string path)
    {
        if (mShouldStop || updateVariables == null) return 1;
        updateVariables.bNoticeInstall = true;
        updateVariables.ApkPath = path;
        return 1;
    }

    public byte OnActionMsg(string msg)
    {
        if (mShouldStop) return 1;
        if (msg == "{\"first_extract\":\"success\"}")
        {
            mNeedFirstExtract = false;
            mCallBack?.OnNoticeFirstExtractSuccess();
        }
        else if (msg.Contains("predownload", StringComparison.Ordinal)) mCallBack?.OnActionMsgArrive(msg);
        else if (msg.Contains("on_get_new_version", StringComparison.Ordinal))
        {
            if (updateVariables != null) updateVariables.newVerInfo.userDefineStr = msg;
        }
        else mCallBack?.OnNoticeServerCfgInfo(msg);
        return 1;
    }

    public void OnDrevinIOSBGDownloadDone() { }
}
