using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>
/// The callback table of one receiver: a handle keeps the receiver alive, the native side hands it back first in
/// every callback, and the entries below resolve it and call the receiver's operation of the same name.
/// </summary>
public sealed class UlvexMobileVersionCallBack
{
    public nint mCallBack;
    public nint pManagedObject;
    public static UlvexMobileVersionCallBackInterface? mImpCB;

    public UlvexMobileVersionCallBack(UlvexMobileVersionCallBackInterface receiver)
    {
        pManagedObject = NewReceiver(receiver);
        mCallBack = CreateCppVersionInfoCallBack(pManagedObject);
    }

    private static UlvexMobileVersionCallBackInterface Resolve(nint receiver) =>
        mImpCB = (UlvexMobileVersionCallBackInterface)Receiver(receiver)!;

    public static nint CreateCppVersionInfoCallBack(nint receiver) => Entry<CreateVersionInfoCallBackFn>("CreateVersionInfoCallBack")(new VersionCallbackTable(
        (r, info, fileInfo) => Resolve(r).OnGetNewVersionInfo(info, fileInfo),
        (r, stage, total, now) => Resolve(r).OnProgress(stage, total, now),
        (r, stage, fileInfo, total, now) => Resolve(r).OnProgressDetail(stage, fileInfo, total, now),
        (r, stage, code) => Resolve(r).OnError(stage, code),
        r => Resolve(r).OnSuccess(),
        (r, size, buffer) => Resolve(r).SaveConfig(size, buffer),
        (r, path) => Resolve(r).OnNoticeInstallApk(path),
        (r, msg) => Resolve(r).OnActionMsg(msg),
        r => Resolve(r).OnDrevinIOSBGDownloadDone(),
        receiver));

    public void DeleteCppVersionCallBack()
    {
        if (mCallBack == 0) return;
        FreeReceiver(Entry<GetCallBackGCHandleFn>("GetCallBackGCHandle")(mCallBack));
        Entry<HandleFn>("DestroyVersionInfoCallBack")(mCallBack);
        mCallBack = 0;
        pManagedObject = 0;
    }
}
