using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>Makes a data manager over the native library, initialised with its configuration document.</summary>
public sealed class UlvexMobileData
{
    public UlvexMobileDataManager? CreateDataMgr(string config)
    {
        var mgr = new UlvexMobileDataManager();
        return mgr.Init((uint)config.Length, UlvexMobileVersion.Ascii(config)) ? mgr : null;
    }
}

/// <summary>A native data manager by handle: the packaged archive's reader and query.</summary>
public sealed class UlvexMobileDataManager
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

    public uint MgrGetDataMgrLastError() => mDataManager == 0 ? 0u : Entry<HandleUIntFn>("GetLastDataMgrError")(mDataManager);

    public void Release()
    {
        if (mDataManager == 0) return;
        Entry<HandleFn>("ReleaseDataManager")(mDataManager);
        mDataManager = 0;
    }
}

public sealed class DataReader
{
    public nint mDataReader;

    public bool Read(uint fileId, ulong offset, byte[] buff, ref uint readlength)
    {
        if (mDataReader == 0) return false;
        return Entry<ReadFn>("Read")(mDataReader, fileId, offset, buff, ref readlength) != 0;
    }

    public uint GetLastReaderError() => mDataReader == 0 ? 0u : Entry<HandleUIntFn>("GetLastReaderError")(mDataReader);
}

public sealed class DataQuery
{
    public nint mDataQuery;

    public string? GetFileName(uint fileId) => mDataQuery == 0 ? null : Entry<FileNameFn>("GetIFileName")(mDataQuery, fileId);
    public uint GetFileId(string szFileName) => mDataQuery == 0 ? 0u : Entry<FileIdFn>("GetIFileId")(mDataQuery, szFileName);
    public uint GetFileSize(uint fileId) => mDataQuery == 0 ? 0u : Entry<FileUIntFn>("GetIFileSize")(mDataQuery, fileId);
    public bool IsFileReady(uint fileId) => mDataQuery != 0 && Entry<FileByteFn>("IsIFileReady")(mDataQuery, fileId) != 0;
    public bool IsDirectory(uint fileId) => mDataQuery != 0 && Entry<FileByteFn>("IsIFileDir")(mDataQuery, fileId) != 0;
    public uint GetLastDataQueryError() => mDataQuery == 0 ? 0u : Entry<HandleUIntFn>("GetLastDataQueryError")(mDataQuery);
}
