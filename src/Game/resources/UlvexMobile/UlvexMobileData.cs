using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>Sizes of one download task, as the native side reports them.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DownloadInfo
{
    public ulong needDownloadSize;
    public ulong downloadSize;
    public ulong fileSize;
}

/// <summary>One entry of a folder listing inside the packaged archive.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Ulvex_FIND_FILE_INFO
{
    public uint fileId;
    public uint fileSize;
    public byte isDirectory;
}

/// <summary>A zero-terminated 8-bit text of 260 bytes inside a native record.</summary>
[InlineArray(260)]
public struct UlvexPathText
{
    private byte m_first;

    public override readonly string ToString()
    {
        ReadOnlySpan<byte> bytes = this;
        var end = bytes.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? bytes : bytes[..end]);
    }

    /// <summary>The text cut to 259 bytes so its terminating zero always fits.</summary>
    public static UlvexPathText From(string? text)
    {
        var t = new UlvexPathText();
        Span<byte> span = t;
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        bytes.AsSpan(0, Math.Min(bytes.Length, span.Length - 1)).CopyTo(span);
        return t;
    }
}

/// <summary>One package of the packaged archive.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Ulvex_PACKAGE_INFO
{
    public UlvexPathText szPackageName;
    public UlvexPathText szPackageFilePath;
    public ulong currentSize;
    public ulong totalSize;
}

public interface UlvexMobileDataMgrInterface
{
    bool Init(uint bufferSize, byte[] configBuffer);
    bool Uninit();
    UlvexMobileDataReaderInterface? GetDataReader();
    UlvexMobileDownloaderInterface? GetDataDownloader(bool openProgressCallBack);
    UlvexMobileDataQueryInterface? GetDataQuery();
    uint MgrGetDataMgrLastError();
    ulong MgrGetMemorySize();
    bool PollCallBack();
}

public interface UlvexMobileDataReaderInterface
{
    bool Read(uint fileId, ulong offset, byte[] buff, ref uint readlength);
    uint GetLastReaderError();
}

public interface UlvexMobileDataQueryInterface
{
    string? GetFileName(uint fileId);
    uint GetFileId(string szFileName);
    uint GetFileSize(uint fileId);
    bool IsFileReady(uint fileId);
    bool IsDirectory(uint fileId);
    uint UlvexFindFirstFile(uint fileId, ref Ulvex_FIND_FILE_INFO info);
    bool UlvexFindNextFile(uint findHandle, ref Ulvex_FIND_FILE_INFO info);
    bool UlvexFindClose(uint findHandle);
    uint GetIfsPackagesInfo(Ulvex_PACKAGE_INFO[]? infos, uint count);
    uint GetLastDataQueryError();
}

/// <summary>A download task list of the data manager; its callbacks arrive inside the manager's poll.</summary>
public interface UlvexMobileDownloaderInterface
{
    bool Init(UlvexMobileDownloadCallbackInterface callback);
    bool StartDownload();
    bool PauseDownload();
    bool ResumeDownload();
    bool CancelDownload(uint taskId);
    uint GetDownloadSpeed();
    bool SetDownloadSpeed(uint downloadSpeed);
    bool DownloadIfsData(uint fileId, byte priority, ref uint taskId);
    bool DownloadLocalData(string downloadUrl, string savePath, byte priority, ref uint taskID, bool bDoBrokenResume);
    bool GetDownloadTaskInfo(uint taskId, ref DownloadInfo info);
    uint GetLastError();
}

public interface UlvexMobileDownloadCallbackInterface
{
    void OnDownloadError(uint taskId, uint errorCode);
    void OnDownloadSuccess(uint taskId);
    void OnDownloadProgress(uint taskId, DownloadInfo info);
}

/// <summary>Makes a data manager over the native library, initialised with its configuration document.</summary>
public sealed class UlvexMobileData
{
    public UlvexMobileDataManager? CreateDataMgr(string config)
    {
        var mgr = new UlvexMobileDataManager();
        return mgr.Init((uint)config.Length, UlvexMobileVersion.Ascii(config)) ? mgr : null;
    }
}

/// <summary>A native data manager by handle: the packaged archive's reader, query and downloader.</summary>
public sealed class UlvexMobileDataManager : UlvexMobileDataMgrInterface
{
    public nint mDataManager = Entry<CreateFn>("CreateDataManager")();

    public bool Init(uint bufferSize, byte[] configBuffer) =>
        mDataManager != 0 && Entry<InitDataManagerFn>("InitDataManager")(mDataManager, bufferSize, configBuffer) != 0;

    public bool Uninit() => mDataManager != 0 && Entry<HandleByteFn>("UnitDataManager")(mDataManager) != 0;

    public DataReader? GetDataReader()
    {
        if (mDataManager == 0) return null;
        var h = Entry<CreateFromFn>("GetDataReader")(mDataManager);
        return h == 0 ? null : new DataReader { mDataReader = h };
    }

    public DataQuery? GetDataQuery()
    {
        if (mDataManager == 0) return null;
        var h = Entry<CreateFromFn>("GetDataQuery")(mDataManager);
        return h == 0 ? null : new DataQuery { mDataQuery = h };
    }

    public DataDownloader? GetDataDownloader(bool openProgressCallBack)
    {
        if (mDataManager == 0) return null;
        var h = Entry<HandleFlagToHandleFn>("GetDataDownloader")(mDataManager, (byte)(openProgressCallBack ? 1 : 0));
        return h == 0 ? null : new DataDownloader { mDownloader = h };
    }

    UlvexMobileDataReaderInterface? UlvexMobileDataMgrInterface.GetDataReader() => GetDataReader();
    UlvexMobileDataQueryInterface? UlvexMobileDataMgrInterface.GetDataQuery() => GetDataQuery();
    UlvexMobileDownloaderInterface? UlvexMobileDataMgrInterface.GetDataDownloader(bool openProgressCallBack) => GetDataDownloader(openProgressCallBack);

    public uint MgrGetDataMgrLastError() => mDataManager == 0 ? 0u : Entry<HandleUIntFn>("GetLastDataMgrError")(mDataManager);
    public ulong MgrGetMemorySize() => mDataManager == 0 ? 0ul : Entry<HandleULongFn>("GetDataMgrMemorySize")(mDataManager);

    /// <summary>Delivers the downloaders' pending callbacks on the calling thread.</summary>
    public bool PollCallBack() => mDataManager != 0 && Entry<HandleByteFn>("DataMgrPollCallback")(mDataManager) != 0;

    public void Release()
    {
        if (mDataManager == 0) return;
        Entry<HandleFn>("ReleaseDataManager")(mDataManager);
        mDataManager = 0;
    }
}

public sealed class DataReader : UlvexMobileDataReaderInterface
{
    public nint mDataReader;

    public bool Read(uint fileId, ulong offset, byte[] buff, ref uint readlength)
    {
        if (mDataReader == 0) return false;
        return Entry<ReadFn>("Read")(mDataReader, fileId, offset, buff, ref readlength) != 0;
    }

    public uint GetLastReaderError() => mDataReader == 0 ? 0u : Entry<HandleUIntFn>("GetLastReaderError")(mDataReader);
}

public sealed class DataQuery : UlvexMobileDataQueryInterface
{
    public nint mDataQuery;

    public string? GetFileName(uint fileId) => mDataQuery == 0 ? null : Entry<FileNameFn>("GetIFileName")(mDataQuery, fileId);
    public uint GetFileId(string szFileName) => mDataQuery == 0 ? 0u : Entry<FileIdFn>("GetIFileId")(mDataQuery, szFileName);
    public uint GetFileSize(uint fileId) => mDataQuery == 0 ? 0u : Entry<FileUIntFn>("GetIFileSize")(mDataQuery, fileId);
    public bool IsFileReady(uint fileId) => mDataQuery != 0 && Entry<FileByteFn>("IsIFileReady")(mDataQuery, fileId) != 0;
    public bool IsDirectory(uint fileId) => mDataQuery != 0 && Entry<FileByteFn>("IsIFileDir")(mDataQuery, fileId) != 0;

    /// <summary>Opens a listing of the folder <paramref name="fileId"/> and fills its first entry; 0 when there is none.</summary>
    public uint UlvexFindFirstFile(uint fileId, ref Ulvex_FIND_FILE_INFO info) =>
        mDataQuery == 0 ? 0u : Entry<FindFirstFn>("UlvexFindFirstFile")(mDataQuery, fileId, ref info);

    public bool UlvexFindNextFile(uint findHandle, ref Ulvex_FIND_FILE_INFO info) =>
        mDataQuery != 0 && Entry<FindNextFn>("UlvexFindNextFile")(mDataQuery, findHandle, ref info) != 0;

    public bool UlvexFindClose(uint findHandle) => mDataQuery != 0 && Entry<FileByteFn>("UlvexFindClose")(mDataQuery, findHandle) != 0;

    /// <summary>Fills up to <paramref name="count"/> records (none for a missing array) and answers how many packages there are.</summary>
    public uint GetIfsPackagesInfo(Ulvex_PACKAGE_INFO[]? infos, uint count)
    {
        if (mDataQuery == 0) return 0;
        count = infos == null ? 0 : Math.Min(count, (uint)infos.Length);
        return Entry<PackagesInfoFn>("GetIfsPackagesInfo")(mDataQuery, infos, count);
    }

    public uint GetLastDataQueryError() => mDataQuery == 0 ? 0u : Entry<HandleUIntFn>("GetLastDataQueryError")(mDataQuery);
}

/// <summary>A native downloader by handle; every operation on handle 0 returns its default.</summary>
public sealed class DataDownloader : UlvexMobileDownloaderInterface
{
    public nint mDownloader;
    public DownloadCallBack? mCallback;

    public bool Init(UlvexMobileDownloadCallbackInterface callback)
    {
        if (mDownloader == 0) return false;
        mCallback?.Destroy();
        mCallback = new DownloadCallBack(callback);
        return Entry<InitDataDownloaderFn>("InitDataDownloader")(mDownloader, mCallback.mCallBack) != 0;
    }

    public bool StartDownload() => mDownloader != 0 && Entry<HandleByteFn>("StartDownload")(mDownloader) != 0;
    public bool PauseDownload() => mDownloader != 0 && Entry<HandleByteFn>("PauseDownload")(mDownloader) != 0;
    public bool ResumeDownload() => mDownloader != 0 && Entry<HandleByteFn>("ResumeDonload")(mDownloader) != 0;
    public bool CancelDownload(uint taskId) => mDownloader != 0 && Entry<FileByteFn>("CancelDownload")(mDownloader, taskId) != 0;
    public uint GetDownloadSpeed() => mDownloader == 0 ? 0u : Entry<HandleUIntFn>("GetDownloadSpeed")(mDownloader);
    public bool SetDownloadSpeed(uint downloadSpeed) => mDownloader != 0 && Entry<FileByteFn>("SetDownloadSpeed")(mDownloader, downloadSpeed) != 0;

    public bool DownloadIfsData(uint fileId, byte priority, ref uint taskId) =>
        mDownloader != 0 && Entry<DownloadIfsDataFn>("DownloadIfsData")(mDownloader, fileId, priority, ref taskId) != 0;

    public bool DownloadLocalData(string downloadUrl, string savePath, byte priority, ref uint taskID, bool bDoBrokenResume) =>
        mDownloader != 0 && Entry<DownloadLocalDataFn>("DownloadLocalData")(mDownloader, downloadUrl, savePath, priority, ref taskID, (byte)(bDoBrokenResume ? 1 : 0)) != 0;

    public bool GetDownloadTaskInfo(uint taskId, ref DownloadInfo info) =>
        mDownloader != 0 && Entry<TaskInfoFn>("GetDownloadTaskInfo")(mDownloader, taskId, ref info) != 0;

    public uint GetLastError() => mDownloader == 0 ? 0u : Entry<HandleUIntFn>("GetLastDownloaderError")(mDownloader);
}

/// <summary>
/// The callback table of one download receiver: a handle keeps the receiver alive, the native side hands it back
/// first in every callback, and the three entries call the receiver's operation of the same name.
/// </summary>
public sealed class DownloadCallBack
{
    public readonly DownloadErrorFn errFunc;
    public readonly DownloadSuccessFn succFunc;
    public readonly DownloadProgressFn progressFunc;
    public nint mCallBack;
    public static UlvexMobileDownloadCallbackInterface? mCBImp;

    private static UlvexMobileDownloadCallbackInterface R(nint h) => mCBImp = (UlvexMobileDownloadCallbackInterface)Receiver(h)!;

    public DownloadCallBack(UlvexMobileDownloadCallbackInterface receiver)
    {
        errFunc = (h, task, code) => R(h).OnDownloadError(task, code);
        succFunc = (h, task) => R(h).OnDownloadSuccess(task);
        progressFunc = (h, task, info) => R(h).OnDownloadProgress(task, info);
        mCallBack = Entry<CreateDownloadCallBackFn>("CreateDownlaodMgrCallBack")(
            new DownloadCallbackTable(errFunc, succFunc, progressFunc, NewReceiver(receiver)));
    }

    /// <summary>Frees the receiver handle the native side hands back and destroys the table.</summary>
    public void Destroy()
    {
        if (mCallBack == 0) return;
        FreeReceiver(Entry<GetCallBackGCHandleFn>("GetDownloadCallbackGCHandle")(mCallBack));
        Entry<HandleFn>("DestroyDownlaodMgrCallBack")(mCallBack);
        mCallBack = 0;
    }
}
