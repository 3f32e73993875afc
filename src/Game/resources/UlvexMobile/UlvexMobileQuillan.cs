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

public static class UlvexMobileQuillan
{
    public static UlvexMobileQuillanPlugin CreateUlvexMobileQuillanMgr() => new() { mCppQuillanMgr = Entry<CreateFn>("CreateQuillanManager")() };

    public static void DestroyUlvexMobileQuillanMgr(object? mgr)
    {
        if (mgr == null) return;
        var plugin = (UlvexMobileQuillanPlugin)mgr;
        Entry<HandleFn>("DestoryQuillanManager")(plugin.mCppQuillanMgr);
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
        mCallBack = Entry<CreateQuillanCallBackFn>("CreateQuillanCallBack")(new QuillanCallbackTable(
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
            pManagedObject));
    }

    public void Destroy()
    {
        if (mCallBack == 0) return;
        FreeReceiver(Entry<GetCallBackGCHandleFn>("GetQuillanCallBackGCHandle")(mCallBack));
        Entry<HandleFn>("DestroyQuillanCallBack")(mCallBack);
        mCallBack = 0;
    }
}

/// <summary>The Quillan download plug-in by handle; every operation on handle 0 returns its default.</summary>
public sealed class UlvexMobileQuillanPlugin
{
    public const ulong Invalid = ulong.MaxValue;
    public nint mCppQuillanMgr;
    public UlvexQuillanPluginCallBack? mCallback;
    public readonly byte[] mMd5Buf = new byte[256];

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
        mCallback?.Destroy();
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
