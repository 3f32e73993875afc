/*
 * Resolves named library functions to delegates held in a dictionary, and defines the delegate
 * type expected for each shape of call. A caller asks Entry for a name and a type and invokes the
 * result; whatever Module holds at that moment does the work. Callbacks travel the other way: a
 * table record bundles the callback delegates with a receiver handle from NewReceiver, a create
 * call turns the record into an integer handle, and the implementation hands the receiver back as
 * the first callback argument. Receiver maps that handle to its object, so FreeReceiver has to
 * come after the last callback.
 */
using System.Runtime.InteropServices;

namespace UlvexMobile;

/// <summary>The module name of the publisher's native library.</summary>
public static class UlvexPluginName
{
    public const string pluginName = "brivo";
}

/// <summary>The module name the Quillan plug-in is reached under: the same library.</summary>
public static class UlvexQuillanPluginName
{
    public const string pluginName = "brivo";
}

/// <summary>
/// The entry points of the publisher's native library "brivo", looked up by name on first use. The desktop has
/// no such library: <see cref="Module"/> is a managed module with the same entries (<see cref="DesktopBrivo"/>);
/// an entry the module lacks fails its call as not supported.
/// </summary>
public static class BrivoLibrary
{
    public const string pluginName = UlvexPluginName.pluginName;

    /// <summary>Entry name to implementation; replaced by tests with a scripted module.</summary>
    public static IReadOnlyDictionary<string, Delegate> Module { get; set; } = DesktopBrivo.Entries(new DesktopBrivo());

    /// <summary>
    /// Both the name and the exact delegate type must match, because delegates with equal
    /// signatures do not convert into each other. "GetDownloadSpeed" is registered as HandleUIntFn,
    /// so asking for it as Func&lt;nint, uint&gt; throws just as an unknown name does. Module is
    /// read on each call, so a replaced module takes effect for the next lookup but not for
    /// delegates a caller has kept.
    /// </summary>
    public static T Entry<T>(string name) where T : Delegate =>
        Module.TryGetValue(name, out var d) && d is T t
            ? t
            : throw new NotSupportedException($"the \"{pluginName}\" library has no entry \"{name}\" of that shape");

    // The callback entries the binding registers; each takes the receiver handle first.
    public delegate byte OnGetNewVersionInfoFn(nint receiver, VERSIONINFO info, string fileInfo);
    public delegate void OnProgressFn(nint receiver, VERSIONSTAGE stage, ulong totalSize, ulong nowSize);
    public delegate void OnProgressDetailFn(nint receiver, VERSIONSTAGE stage, int fileInfo, ulong totalSize, ulong nowSize);
    public delegate void OnErrorFn(nint receiver, VERSIONSTAGE stage, uint errorCode);
    public delegate void OnSuccessFn(nint receiver);
    public delegate void SaveConfigFn(nint receiver, uint bufferSize, nint configBuffer);
    public delegate byte OnTextFn(nint receiver, string text);
    public delegate void OnDoneFn(nint receiver);

    /// <summary>The nine version callbacks in their table order, and the receiver handle.</summary>
    public sealed record VersionCallbackTable(OnGetNewVersionInfoFn OnGetNewVersionInfo, OnProgressFn OnProgress,
        OnProgressDetailFn OnProgressDetail, OnErrorFn OnError, OnSuccessFn OnSuccess, SaveConfigFn SaveConfig,
        OnTextFn OnNoticeInstallApk, OnTextFn OnActionMsg, OnDoneFn OnDrevinIOSBGDownloadDone, nint Receiver);

    /// <summary>
    /// The shapes from here to HandleULongFn are shared by many entries; only the dictionary name
    /// tells those entries apart. A byte result or flag stands for a boolean: the desktop entries
    /// return 1 or 0 and test a flag with != 0.
    /// </summary>
    public delegate nint CreateFn();
    public delegate void HandleFn(nint handle);
    public delegate byte HandleByteFn(nint handle);
    public delegate byte HandleFlagFn(nint handle, byte flag);
    public delegate short HandleShortFn(nint handle);
    public delegate uint HandleUIntFn(nint handle);
    public delegate ulong HandleULongFn(nint handle);
    public delegate byte InitVersionMgrFn(nint handle, nint callbackTable, uint bufferSize, byte[] configBuffer);
    public delegate nint CreateVersionInfoCallBackFn(VersionCallbackTable table);
    public delegate nint GetCallBackGCHandleFn(nint callbackTable);
    public delegate void SetIOSBGDownloadAttributeFn(nint handle, byte enableCellularAccess, byte enableResumeData, uint nSessionTimeout, uint nRetry);
    public delegate byte GetSubpatchNewVesionFn(nint handle, uint subid, string version, ref ulong filesize);
    public delegate void DynamicAdjustFn(nint handle, int key, uint bufferSize, byte[] configBuffer);
    public delegate byte GetProgressDetailFn(nint handle, ref uint curStage, ref uint fileInfo, ref ulong totalSize, ref ulong nowSize);

    /// <summary>
    /// Makes one handle from another: the desktop module uses it to derive a reader or query handle
    /// from a data manager handle, and returns 0 when it cannot.
    /// </summary>
    public delegate nint CreateFromFn(nint handle);
    public delegate byte InitDataManagerFn(nint handle, uint bufferSize, byte[] configBuffer);
    /// <summary>
    /// On entry readlength is the number of bytes wanted, on return the number placed in buffer. A
    /// return of 1 with a smaller readlength means the entry ended first.
    /// </summary>
    public delegate byte ReadFn(nint handle, uint fileId, ulong offset, byte[] buffer, ref uint readlength);
    public delegate string? FileNameFn(nint handle, uint fileId);
    /// <summary>
    /// File ids count from 1 in the desktop module, which leaves 0 free to mean that the name was
    /// not found.
    /// </summary>
    public delegate uint FileIdFn(nint handle, string fileName);
    public delegate uint FileUIntFn(nint handle, uint fileId);
    public delegate byte FileByteFn(nint handle, uint fileId);

    public delegate nint HandleFlagToHandleFn(nint handle, byte flag);
    /// <summary>
    /// The result is a search handle to pass to FindNextFn, and info already holds the first match.
    /// With 0 there is no match, info is untouched and there is nothing to close.
    /// </summary>
    public delegate uint FindFirstFn(nint handle, uint fileId, ref Ulvex_FIND_FILE_INFO info);
    public delegate byte FindNextFn(nint handle, uint findHandle, ref Ulvex_FIND_FILE_INFO info);
    /// <summary>
    /// A null infos asks only for the number of packages, so a caller can size its array before a
    /// second call.
    /// </summary>
    public delegate uint PackagesInfoFn(nint handle, Ulvex_PACKAGE_INFO[]? infos, uint count);
    public delegate byte InitDataDownloaderFn(nint handle, nint callbackTable);
    /// <summary>
    /// The desktop module assigns taskId only when it returns 1; after a 0 the caller's variable
    /// keeps its old value.
    /// </summary>
    public delegate byte DownloadIfsDataFn(nint handle, uint fileId, byte priority, ref uint taskId);
    public delegate byte DownloadLocalDataFn(nint handle, string downloadUrl, string filePath, byte priority, ref uint taskId, byte bDoBrokenResume);
    public delegate byte TaskInfoFn(nint handle, uint taskId, ref DownloadInfo info);
    public delegate void DownloadErrorFn(nint receiver, uint taskId, uint errorCode);
    public delegate void DownloadSuccessFn(nint receiver, uint taskId);
    public delegate void DownloadProgressFn(nint receiver, uint taskId, DownloadInfo info);

    /// <summary>The three download callbacks in their table order, and the receiver handle.</summary>
    public sealed record DownloadCallbackTable(DownloadErrorFn OnDownloadError, DownloadSuccessFn OnDownloadSuccess,
        DownloadProgressFn OnDownloadProgress, nint Receiver);

    public delegate nint CreateDownloadCallBackFn(DownloadCallbackTable table);

    /// <summary>
    /// The ten Quillan callbacks and the receiver handle. The nint that leads each Action is that
    /// receiver. These callbacks and the Quillan entries below use bool where the version and data
    /// entries use byte, and the types must stay that way on both sides or Entry rejects the
    /// lookup.
    /// </summary>
    public sealed record QuillanCallbackTable(
        Action<nint, bool, uint> OnInitReturn, Action<nint, uint, ulong, ulong> OnInitProgress,
        Action<nint, ulong, ulong, bool, uint> OnDownloadReturn, Action<nint, ulong, ulong, ulong> OnDownloadProgress,
        Action<nint, bool, uint> OnRestoreReturn, Action<nint, uint, ulong, ulong> OnRestoreProgress,
        Action<nint, ulong, ulong, bool, uint, uint, string> OnDownloadBatchReturn, Action<nint, ulong, ulong, ulong> OnDownloadBatchProgress,
        Action<nint> OnDownloadIOSBackgroundDone, Action<nint, string, uint> OnQuillanFileListItem, nint Receiver);

    public delegate nint CreateQuillanCallBackFn(QuillanCallbackTable table);
    public delegate bool InitQuillanFn(nint handle, nint callbackTable, uint bufferSize, byte[] configBuffer);
    /// <summary>
    /// An id of ulong.MaxValue means not found in the desktop module, and the delegates below that
    /// start a download use the same value for no task.
    /// </summary>
    public delegate ulong QuillanFileIdFn(nint handle, string path);
    public delegate bool QuillanIdBoolFn(nint handle, ulong id);
    public delegate ulong QuillanIdULongFn(nint handle, ulong id);
    public delegate ulong QuillanDownloadFn(nint handle, ulong fileId, bool forceSync, uint priority);
    public delegate ulong QuillanBatchFn(nint handle, bool forceSync, uint priority);
    public delegate double QuillanSpeedFn(nint handle);
    public delegate ulong QuillanPriorityFn(nint handle, uint priority);
    public delegate bool QuillanUIntBoolFn(nint handle, uint value);
    public delegate bool QuillanTaskUIntBoolFn(nint handle, ulong taskId, uint value);
    public delegate bool QuillanDirCountFn(nint handle, string dir, bool blSubDir, ref uint nTotal);
    public delegate ulong QuillanDirDownloadFn(nint handle, string dir, bool blSubDir, bool forceSync, uint priority);
    public delegate ulong QuillanDirSizeFn(nint handle, string dir, bool blSubDir);
    public delegate bool QuillanDirReadyFn(nint handle, string dir, bool blSubDir, ref uint nTotal, ref uint nReady, ref uint nNotReady);
    public delegate void QuillanIOSSettingsFn(nint handle, bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry, uint nMinFileSize, uint nMaxTasks);
    /// <summary>
    /// Writes the digest as ASCII hex text into the caller's buffer and returns false when it does
    /// not fit.
    /// </summary>
    public delegate bool QuillanMd5Fn(nint handle, ulong fileId, uint bufferSize, byte[] buffer);

    /// <summary>A handle that keeps <paramref name="receiver"/> alive until <see cref="FreeReceiver"/>.</summary>
    public static nint NewReceiver(object receiver) => GCHandle.ToIntPtr(GCHandle.Alloc(receiver));

    /// <summary>
    /// Gives null for a zero handle. Any other value must come from NewReceiver and not have been
    /// freed yet, since the runtime may reuse a freed slot for another object.
    /// </summary>
    public static object? Receiver(nint handle) => handle == 0 ? null : GCHandle.FromIntPtr(handle).Target;

    /// <summary>
    /// Ends the strong reference taken by NewReceiver; without this call the receiver is never
    /// collected. Call it once for each handle. Zero is ignored, so a receiver that was never
    /// created needs no check by the caller.
    /// </summary>
    public static void FreeReceiver(nint handle)
    {
        if (handle != 0) GCHandle.FromIntPtr(handle).Free();
    }
}
