/*
 * Opens a packaged archive and reads its files by id. Init turns the settings into a JSON
 * configuration through Document, creates the data manager from it, and takes a reader and a query
 * object from that manager. The lookups and Read forward to those two. Without a manager, before
 * Init or after Uninit, they answer null, false or uint.MaxValue and do not throw.
 */
using System.Text;
using System.Text.Json;
using UlvexMobile;

namespace Brivo.Drevin;

public sealed class DataIFSInitInfo
{
    public bool isHasPwd;
    public string password = "";
    public ulong ifsFileSize;
    public string ifspath = "";
    public string ifsname = "";
}

/// <summary>Reads files inside the packaged archive through the data manager.</summary>
public interface IDrevinIFSDataInterface
{
    bool Init(DataIFSInitInfo info);
    bool Uninit();
    bool IsFileNewestInIFS(string fileName);
    uint GetLastError();
    string? GetIFSPath(bool bIfsInAPK);
    string? GetFileName(uint fileId);
    uint GetFileId(string fileName);
    uint GetFileSize(uint fileId);
    bool IsDirectory(uint fileId);
    bool Read(uint fileId, ulong offsetInFile, byte[] buff, ref uint readlength);
}

public sealed class DrevinIFSDataFactory
{
    public IDrevinIFSDataInterface? mDrevinDataIfsMgr;

    /// <summary>
    /// Each call makes a new reader that still needs Init and replaces the one held in the field,
    /// so a caller using an earlier one must keep its own reference.
    /// </summary>
    public IDrevinIFSDataInterface CreateDrevinDataMgr() => mDrevinDataIfsMgr = new DrevinIFSDataImp();
}

public sealed class DrevinIFSDataImp : IDrevinIFSDataInterface
{
    private readonly UlvexMobileData mFactory = new();
    private UlvexMobileDataManager? mgr;
    private DataReader? mReader;
    private DataQuery? mFinder;
    private readonly DataIFSInitInfo mInitinfo = new();

    public bool Init(DataIFSInitInfo info)
    {
        // The settings are copied field by field, so changes the caller makes to info afterwards
        // do not reach this object.
        mInitinfo.isHasPwd = info.isHasPwd;
        mInitinfo.password = info.password;
        mInitinfo.ifsFileSize = info.ifsFileSize;
        mInitinfo.ifspath = info.ifspath;
        mInitinfo.ifsname = info.ifsname;
        mgr = mFactory.CreateDataMgr(Document(mInitinfo));
        if (mgr == null) return false;
        mReader = mgr.GetDataReader();
        mFinder = mgr.GetDataQuery();
        // False can also mean that the manager exists but lacks a reader or query object; Uninit
        // is then still needed to release it.
        return mReader != null && mFinder != null;
    }

    /// <summary>The data manager's configuration, written by a JSON writer so paths and passwords are escaped.</summary>
    public static string Document(DataIFSInitInfo info)
    {
        using var ms = new MemoryStream();
        // The inner using block ends before the stream is read, because disposing the writer
        // flushes its buffer; otherwise the text could come out incomplete.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartObject("ifs");
            w.WriteStartArray("filelist");
            w.WriteStartObject();
            w.WriteString("filemetaurl", "");
            w.WriteString("filename", info.ifsname);
            w.WriteString("filepath", info.ifspath);
            w.WriteNumber("filesize", info.ifsFileSize);
            w.WriteBoolean("readonly", true);
            w.WriteString("resfilename", "");
            // The archive path is written twice, as filepath and as url.
            w.WriteString("url", info.ifspath);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteBoolean("hasifs", true);
            w.WriteStartObject("password");
            w.WriteBoolean("haspassword", info.isHasPwd);
            // Written even when haspassword is false, so the configuration has the same shape
            // either way.
            w.WriteString("value", info.password);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public bool Uninit()
    {
        if (mgr == null) return false;
        // The result is taken before Release, since the manager must not be called after it. A
        // second Uninit finds no manager and returns false.
        var ok = mgr.Uninit();
        mgr.Release();
        // mReader and mFinder keep their old objects, so this null is what closes the archive for
        // the methods below; that is why they test mgr first.
        mgr = null;
        return ok;
    }

    public bool IsFileNewestInIFS(string fileName) => true;
    public uint GetLastError() => mgr?.MgrGetDataMgrLastError() ?? uint.MaxValue;
    /// <summary>
    /// Does not depend on Init or the opened archive; it is null whenever DrevinFunction knows no
    /// package path.
    /// </summary>
    public string? GetIFSPath(bool bIfsInAPK) => DrevinFunction.GetFirstExtractIfsPath(bIfsInAPK, false);
    public string? GetFileName(uint fileId) => mgr == null ? null : mFinder?.GetFileName(fileId);
    /// <summary>
    /// uint.MaxValue marks the missing manager or query object, so callers should test for it
    /// before using the id.
    /// </summary>
    public uint GetFileId(string fileName) => mgr == null || mFinder == null ? uint.MaxValue : mFinder.GetFileId(fileName);
    public uint GetFileSize(uint fileId) => mgr == null || mFinder == null ? uint.MaxValue : mFinder.GetFileSize(fileId);
    public bool IsDirectory(uint fileId) => mgr != null && mFinder != null && mFinder.IsDirectory(fileId);
    /// <summary>
    /// Without an open archive this returns false and leaves readlength as the caller passed it, so
    /// check the result before the length.
    /// </summary>
    public bool Read(uint fileId, ulong offsetInFile, byte[] buff, ref uint readlength) =>
        mgr != null && mReader != null && mReader.Read(fileId, offsetInFile, buff, ref readlength);
}
