namespace UlvexMobile;

/// <summary>The version manager of one service run, over the native library.</summary>
public interface UlvexMobileVersionMgrInterface
{
    bool MgrUnitVersionManager();
    bool MgrSetNextStage(bool goonWork);
    bool MgrCheckAppUpdate();
    void MgrCancelUpdate();
    short MgrGetCurDataVersion();
    uint MgrGetVersionMgrLastError();
    ulong MgrGetMemorySize();
    uint MgrGetActionDownloadSpeed();
    bool MgrPoll();
    void MgrSetIOSBGDownloadAttribute(bool enableCellularAccess, bool enableResumeData, uint nSessionTimeout, uint nRetry);
    bool MgrGetSubpatchNewVesion(uint subid, string version, ref ulong filesize);
    bool InstallApk(string path);
    void MgrDynamicAdjustDrevinSystemParameter(int key, uint bufferSize, byte[] configBuffer);
    bool MgrGetProgressDetail(ref uint curStage, ref uint file_info, ref ulong totalSize, ref ulong nowSize);
}

/// <summary>The receiver of a version manager's callbacks; they arrive only inside calls made to the manager.</summary>
public interface UlvexMobileVersionCallBackInterface
{
    byte OnGetNewVersionInfo(VERSIONINFO newVersionInfo, string fileInfo);
    void OnProgress(VERSIONSTAGE curVersionStage, ulong totalSize, ulong nowSize);
    void OnProgressDetail(VERSIONSTAGE curVersionStage, int file_info, ulong totalSize, ulong nowSize);
    void OnError(VERSIONSTAGE curVersionStage, uint errorCode);
    void OnSuccess();
    void SaveConfig(uint bufferSize, nint configBuffer);
    byte OnNoticeInstallApk(string path);
    byte OnActionMsg(string msg);
    void OnDrevinIOSBGDownloadDone();
}
