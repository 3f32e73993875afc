using System.Text;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>The receiver of the Quillan plug-in's callbacks; they arrive only inside the plug-in's update call.</summary>
public interface UlvexMobileQuillanCallbackInterface
{
    void OnQuillanInitReturn(bool isSuccess, uint errorCode);
    void OnQuillanInitProgress(uint stage, ulong nowSize, ulong totalSize);
    void OnQuillanDownloadReturn(ulong taskId, ulong fileid, bool isSuccess, uint errorCode);
    void OnQuillanDownloadProgress(ulong taskId, ulong nowSize, ulong totalSize);
    void OnQuillanRestoreReturn(bool isSuccess, uint errorCode);
    void OnQuillanRestoreProgress(uint stage, ulong nowSize, ulong totalSize);
    void OnQuillanDownloadBatchReturn(ulong batchTaskId, ulong fileid, bool isSuccess, uint errorCode, uint batchType, string strRet);
    void OnQuillanDownloadBatchProgress(ulong batchTaskId, ulong nowSize, ulong totalSize);
    void OnQuillanDownloadIOSBackgroundDone();
    void OnQuillanFileListItem(string strFileName, uint fileStatus);
}

/// <summary>The Quillan download plug-in: on-demand files, folders and lists, task control and restore.</summary>
public interface UlvexMobileQuillanInterface
{
    bool QuillanPluginInit(UlvexMobileQuillanCallbackInterface cb, string config);
    void QuillanPluginUninit();
    void QuillanPluginUpdate();
    ulong QuillanPluginGetFileId(string filepath);
    bool QuillanPluginIsFileReady(ulong fileID);
    ulong QuillanPluginGetFileSizeCompressed(ulong fileId);
    ulong QuillanPluginDownloadFile(ulong fileID, bool forceSync, uint priority);
    ulong QuillanPluginStartRestoreFiles(uint priority);
    bool QuillanPluginRemoveTask(ulong taskID);
    bool QuillanPluginSetImmDLMaxSpeed(ulong maxSpeed);
    bool QuillanPluginSetImmDLMaxTask(uint maxTask);
    bool QuillanPluginSetImmDLMaxDownloadsPerTask(uint maxDownloadsPerTask);
    bool QuillanPluginSetImmDLGapSize(uint gapSize);
    bool QuillanPluginSetTaskPriority(ulong taskId, uint priority);
    double QuillanPluginGetCurrentSpeed();
    bool QuillanPluginGetBatchDirFileCount(string dir, bool blSubDir, ref uint nTotal);
    ulong QuillanPluginDownloadBatchDir(string dir, bool blSubDir, bool forceSync, uint priority);
    void QuillanPluginPrepare4DownloadBatchList();
    bool QuillanPluginAddBatchListItem(ulong fileID);
    ulong QuillanPluginDownloadBatchList(bool forceSync, uint priority);
    bool QuillanPluginPauseTask(ulong taskID);
    bool QuillanPluginResumeTask(ulong taskID);
    void QuillanPluginSetIOSBGDownloadQuillanSettings(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry, uint nMinFileSize, uint nMaxTasks);
    ulong QuillanPluginGetBatchDirSizeCompressed(string dir, bool blSubDir);
    bool QuillanPluginIsBatchDirReady(string dir, bool blSubDir, ref uint nTotal, ref uint nReady, ref uint nNotReady);
    string QuillanPluginGetFileMd5(ulong fileId);
    bool QuillanPluginRemoveFile(ulong fileID);
}

public static class UlvexMobileQuillan
{
    public static UlvexMobileQuillanPlugin CreateUlvexMobileQuillanMgr()
    {
        var plugin = new UlvexMobileQuillanPlugin();
        plugin.CreateCppQuillanMgr();
        return plugin;
    }

    /// <summary>Destroys the plug-in's native manager; anything but a plug-in of this binding fails with a cast error.</summary>
    public static void DestroyUlvexMobileQuillanMgr(object? mgr)
    {
        if (mgr == null) return;
        ((UlvexMobileQuillanPlugin)mgr).DestoryCppQuillanMgr();
    }
}

/// <summary>The callback table of one Quillan receiver, registered once.</summary>
public sealed class UlvexQuillanPluginCallBack
{
    public nint mCallBack;
    public nint pManagedObject;
    public static UlvexMobileQuillanCallbackInterface? mImpCB;

    private static UlvexMobileQuillanCallbackInterface R(nint h) => mImpCB = (UlvexMobileQuillanCallbackInterface)Receiver(h)!;

    public UlvexQuillanPluginCallBack(UlvexMobileQuillanCallbackInterface receiver)
    {
        pManagedObject = NewReceiver(receiver);
        mCallBack = CreateCppQuillanCallBack(pManagedObject);
    }

    public static nint CreateCppQuillanCallBack(nint receiver) => Entry<CreateQuillanCallBackFn>("CreateQuillanCallBack")(new QuillanCallbackTable(
            (h, ok, code) => R(h).OnQuillanInitReturn(ok, code),
            (h, stage, now, total) => R(h).OnQuillanInitProgress(stage, now, total),
            (h, task, file, ok, code) => R(h).OnQuillanDownloadReturn(task, file, ok, code),
            (h, task, now, total) => R(h).OnQuillanDownloadProgress(task, now, total),
            (h, ok, code) => R(h).OnQuillanRestoreReturn(ok, code),
            (h, stage, now, total) => R(h).OnQuillanRestoreProgress(stage, now, total),
            (h, task, file, ok, code, type, ret) => R(h).OnQuillanDownloadBatchReturn(task, file, ok, code, type, ret),
            (h, task, now, total) => R(h).OnQuillanDownloadBatchProgress(task, now, total),
            h => R(h).OnQuillanDownloadIOSBackgroundDone(),
            (h, name, status) => R(h).OnQuillanFileListItem(name, status),
            receiver));

    /// <summary>Frees the receiver handle the native side hands back and destroys the table.</summary>
    public void DeleteCppVersionCallBack()
    {
        if (mCallBack == 0) return;
        FreeReceiver(Entry<GetCallBackGCHandleFn>("GetQuillanCallBackGCHandle")(mCallBack));
        Entry<HandleFn>("DestroyQuillanCallBack")(mCallBack);
        mCallBack = 0;
        pManagedObject = 0;
    }
}

/// <summary>The Quillan download plug-in by handle; every operation on handle 0 returns its default.</summary>
public sealed class UlvexMobileQuillanPlugin : UlvexMobileQuillanInterface
{
    public const ulong Invalid = ulong.MaxValue;
    public nint mCppQuillanMgr;
    public UlvexQuillanPluginCallBack? mCallback;
    public readonly byte[] mMd5Buf = new byte[256];

    public void CreateCppQuillanMgr() => mCppQuillanMgr = Entry<CreateFn>("CreateQuillanManager")();

    /// <summary>Destroys the native manager; the handle field keeps its value, as the library's own binding does.</summary>
    public void DestoryCppQuillanMgr() => Entry<HandleFn>("DestoryQuillanManager")(mCppQuillanMgr);

    public bool QuillanPluginInit(UlvexMobileQuillanCallbackInterface cb, string config)
    {
        mCallback = new UlvexQuillanPluginCallBack(cb);
        if (mCppQuillanMgr == 0) return false;
        return Entry<InitQuillanFn>("InitQuillanManager")(mCppQuillanMgr, mCallback.mCallBack, (uint)config.Length, UlvexMobileVersion.Ascii(config));
    }

    public void QuillanPluginUninit()
    {
        if (mCppQuillanMgr == 0) return;
        Entry<HandleFn>("UninitQuillanManager")(mCppQuillanMgr);
        mCallback?.DeleteCppVersionCallBack();
        mCallback = null;
    }

    public void QuillanPluginUpdate()
    {
        if (mCppQuillanMgr != 0) Entry<HandleFn>("QuillanManagerUpdate")(mCppQuillanMgr);
    }

    public ulong QuillanPluginGetFileId(string filepath) => mCppQuillanMgr == 0 ? Invalid : Entry<QuillanFileIdFn>("QuillanManagerGetFileId")(mCppQuillanMgr, filepath);
    public bool QuillanPluginIsFileReady(ulong fileID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerIsFileReady")(mCppQuillanMgr, fileID);
    public ulong QuillanPluginGetFileSizeCompressed(ulong fileId) => mCppQuillanMgr == 0 ? 0 : Entry<QuillanIdULongFn>("QuillanManagerGetFileSizeCompressed")(mCppQuillanMgr, fileId);
    public ulong QuillanPluginDownloadFile(ulong fileID, bool forceSync, uint priority) => mCppQuillanMgr == 0 ? Invalid : Entry<QuillanDownloadFn>("QuillanManagerDownloadFile")(mCppQuillanMgr, fileID, forceSync, priority);
    public bool QuillanPluginRemoveTask(ulong taskID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerRemoveTask")(mCppQuillanMgr, taskID);
    public double QuillanPluginGetCurrentSpeed() => mCppQuillanMgr == 0 ? 0 : Entry<QuillanSpeedFn>("QuillanManagerGetCurrentSpeed")(mCppQuillanMgr);
    public void QuillanPluginPrepare4DownloadBatchList()
    {
        if (mCppQuillanMgr != 0) Entry<HandleFn>("QuillanManagerPrepare4DownloadBatchList")(mCppQuillanMgr);
    }
    public bool QuillanPluginAddBatchListItem(ulong fileID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerAddBatchListItem")(mCppQuillanMgr, fileID);
    public ulong QuillanPluginDownloadBatchList(bool forceSync, uint priority) => mCppQuillanMgr == 0 ? Invalid : Entry<QuillanBatchFn>("QuillanManagerDownloadBatchList")(mCppQuillanMgr, forceSync, priority);
    public ulong QuillanPluginStartRestoreFiles(uint priority) => mCppQuillanMgr == 0 ? Invalid : Entry<QuillanPriorityFn>("QuillanManagerStartRestoreFiles")(mCppQuillanMgr, priority);
    public bool QuillanPluginSetImmDLMaxSpeed(ulong maxSpeed) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerSetImmDLMaxSpeed")(mCppQuillanMgr, maxSpeed);
    public bool QuillanPluginSetImmDLMaxTask(uint maxTask) => mCppQuillanMgr != 0 && Entry<QuillanUIntBoolFn>("QuillanManagerSetImmDLMaxTask")(mCppQuillanMgr, maxTask);
    public bool QuillanPluginSetImmDLMaxDownloadsPerTask(uint maxDownloadsPerTask) => mCppQuillanMgr != 0 && Entry<QuillanUIntBoolFn>("QuillanManagerSetImmDLMaxDownloadsPerTask")(mCppQuillanMgr, maxDownloadsPerTask);
    public bool QuillanPluginSetImmDLGapSize(uint gapSize) => mCppQuillanMgr != 0 && Entry<QuillanUIntBoolFn>("QuillanManagerSetImmDLGapSize")(mCppQuillanMgr, gapSize);
    public bool QuillanPluginSetTaskPriority(ulong taskId, uint priority) => mCppQuillanMgr != 0 && Entry<QuillanTaskUIntBoolFn>("QuillanManagerSetTaskPriority")(mCppQuillanMgr, taskId, priority);
    public bool QuillanPluginGetBatchDirFileCount(string dir, bool blSubDir, ref uint nTotal) => mCppQuillanMgr != 0 && Entry<QuillanDirCountFn>("QuillanManagerGetBatchDirFileCount")(mCppQuillanMgr, dir, blSubDir, ref nTotal);
    public ulong QuillanPluginDownloadBatchDir(string dir, bool blSubDir, bool forceSync, uint priority) => mCppQuillanMgr == 0 ? Invalid : Entry<QuillanDirDownloadFn>("QuillanManagerDownloadBatchDir")(mCppQuillanMgr, dir, blSubDir, forceSync, priority);
    public bool QuillanPluginPauseTask(ulong taskID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerPauseTask")(mCppQuillanMgr, taskID);
    public bool QuillanPluginResumeTask(ulong taskID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerResumeTask")(mCppQuillanMgr, taskID);

    public void QuillanPluginSetIOSBGDownloadQuillanSettings(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry, uint nMinFileSize, uint nMaxTasks)
    {
        if (mCppQuillanMgr != 0)
            Entry<QuillanIOSSettingsFn>("QuillanManagerSetIOSBGDownloadQuillanSettings")(mCppQuillanMgr, bEnableCellularAccess, bEnableResumeData, nSessionTimeout, nRetry, nMinFileSize, nMaxTasks);
    }

    public ulong QuillanPluginGetBatchDirSizeCompressed(string dir, bool blSubDir) => mCppQuillanMgr == 0 ? 0 : Entry<QuillanDirSizeFn>("QuillanManagerGetBatchDirSizeCompressed")(mCppQuillanMgr, dir, blSubDir);

    public bool QuillanPluginIsBatchDirReady(string dir, bool blSubDir, ref uint nTotal, ref uint nReady, ref uint nNotReady) =>
        mCppQuillanMgr != 0 && Entry<QuillanDirReadyFn>("QuillanManagerIsBatchDirReady")(mCppQuillanMgr, dir, blSubDir, ref nTotal, ref nReady, ref nNotReady);

    public bool QuillanPluginRemoveFile(ulong fileID) => mCppQuillanMgr != 0 && Entry<QuillanIdBoolFn>("QuillanManagerRemoveFile")(mCppQuillanMgr, fileID);

    /// <summary>The file's MD5 text without its trailing zero bytes; the empty text on failure.</summary>
    public string QuillanPluginGetFileMd5(ulong fileId)
    {
        if (mCppQuillanMgr == 0) return "";
        Array.Clear(mMd5Buf);
        if (!Entry<QuillanMd5Fn>("QuillanManagerGetFileMd5")(mCppQuillanMgr, fileId, (uint)mMd5Buf.Length, mMd5Buf)) return "";
        return Encoding.UTF8.GetString(mMd5Buf).TrimEnd('\0');
    }
}
