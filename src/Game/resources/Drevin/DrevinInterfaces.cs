using UlvexMobile;

namespace Brivo.Drevin;

/// <summary>One service run, driven once a frame by the update flow.</summary>
public interface DrevinMgrInterface
{
    bool InitUpdateMgr(UpdateInitInfo updateInfo, bool needFirstExtract, StringInitType strType);
    bool UninitUpdateMgr();
    bool StartUpdateService();
    bool Continue();
    bool StopUpdateService();
    void DriveUpdateService();
    uint GetCurrentDownSpeed();
    void SetNeedFirstExtract(bool needFirstExtract);
    void SetIOSBGDownloadAttribute(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry);
    void DynamicAdjustDrevinSystemParameter(SystemParameterKey key, string value);
    bool GetSubpatchNewVersion(uint subid, string version, ref ulong filesize);
    bool GetProgressDetail(ref uint curStage, ref uint file_info, ref ulong totalSize, ref ulong nowSize);
}

/// <summary>The update flow's side of a service run.</summary>
public interface DrevinCallBackInterface
{
    void OnNoticeNewVersionInfo(NewVersionInfo newVersionInfo);
    void OnUpdateProgressInfo(VERSIONSTAGE curVersionStage, string msg, ulong nowSize, ulong totalSize, bool isDownloading);
    void OnUpdateMessageBoxInfo(string msg, MessageBoxType msgBoxType, bool isError, uint errorCode);
    void OnNoticeInstallApk(string apkPath);
    void OnNoticeUpdateSuccess();
    void OnNoticeChangeSourceVersion(string newVersionStr);
    void OnNoticeFirstExtractSuccess();
    void OnNoticeServerCfgInfo(string config);
    void OnActionMsgArrive(string msg);
}

/// <summary>Paths and versions the service asks for.</summary>
public interface DrevinDateInterface
{
    string GetUpdateTempPath();
    string GetUpdateSourceSavePath();
    string GetUserDateString();
    string GetCurrentSourceVersion();
    string GetCurrentProgramVersion();
    string GetUpdateCastrelPath();
}

/// <summary>The extra paths of the Jib resource run and of the sub-patch query.</summary>
public interface JibDrevinDateInterface
{
    string GetJibUpdateSourcePatchExtractPath();
    string GetJibUpdateSourceDiffExtractPath();
    string GetJibFixSourceFileJsonPath();
}
