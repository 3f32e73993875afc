/*
 * Puts a front on a resource-download plug-in that can be called whether or not the plug-in
 * exists. QuillanFactory hands out a shared QuillanResMgrCore; its InitResManager creates the
 * plug-in, registers the core as callback target and passes the settings as JSON. After that,
 * requests go down through quillanPlugin, while results come back through the OnQuillan methods to
 * the receiver given at initialisation. The owner calls InitResManager first, then Update
 * regularly, and UnInitResManager before letting the core go.
 */
using System.Text;
using System.Text.Json;
using UlvexMobile;

namespace Brivo.Quillan;

/// <summary>What the resource-download core offers its user; every operation on an uninitialised core returns its default.</summary>
public interface IQuillanMgrInterface
{
    /// <summary>
    /// The result is only the plug-in's direct answer to the call; the outcome of the
    /// initialisation is reported through the receiver's OnInitReturn.
    /// </summary>
    bool InitResManager(QuillanConfig? config, IQuillanCallBack? cb);
    void UnInitResManager();
    void Update();
    ulong GetFileId(string filePath);
    bool IsFileReady(ulong fileId);
    ulong GetFileSizeCompressed(ulong fileId);
    ulong DownloadFile(ulong fileId, bool forceDownload, uint priority);
    ulong StartRestoreFiles(uint priority);
    bool RemoveTask(ulong taskId);
    bool SetDLMaxSpeed(ulong maxSpeed);
    bool SetDLMaxTask(uint maxTask);
    bool SetDLMaxDownloadsPerTask(uint maxDownloadsPerTask);
    bool SetDLGapSize(uint gapSize);
    bool SetTaskPriority(ulong taskId, uint priority);
    double GetCurrentSpeed();
    /// <summary>
    /// On an uninitialised core the ref argument keeps the caller's value, so test the result
    /// before reading the count. The same goes for the three counters of IsBatchDirReady.
    /// </summary>
    bool GetBatchDirFileCount(string dir, bool blSubDir, ref uint nTotal);
    ulong DownloadBatchDir(string dir, bool blSubDir, bool forceSync, uint priority);
    ulong DownloadBatchList(IReadOnlyList<string>? lst, bool forceSync, uint priority);
    bool PauseTask(ulong taskId);
    bool ResumeTask(ulong taskId);
    void SetIOSBGDownloadQuillanSettings(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry, uint nMinFileSize, uint nMaxTasks);
    ulong GetBatchDirSizeCompressed(string dir, bool blSubDir);
    bool IsBatchDirReady(string dir, bool blSubDir, ref uint nTotal, ref uint nReady, ref uint nNotReady);
    string GetFileMd5(ulong fileId);
    bool RemoveFile(ulong fileId);
}

/// <summary>
/// The core over the Quillan plug-in: initialises it with a configuration document, lets its owner drive it
/// once a frame and hands the plug-in's callbacks to one receiver. Nothing in the client uses it yet.
/// </summary>
public sealed class QuillanResMgrCore : IQuillanMgrInterface, UlvexMobileQuillanCallbackInterface
{
    /// <summary>
    /// Stays set after UnInitResManager, so a callback raised while the plug-in shuts down still
    /// reaches the receiver.
    /// </summary>
    private IQuillanCallBack? quillanCB;
    /// <summary>
    /// Null means uninitialised; the forwarding methods below decide by this field alone.
    /// </summary>
    private UlvexMobileQuillanInterface? quillanPlugin;

    public bool InitResManager(QuillanConfig? config, IQuillanCallBack? cb)
    {
        // Refused before anything is created, so a call with a missing argument leaves the present
        // state as it was.
        if (config == null || cb == null) return false;
        quillanPlugin = UlvexMobileQuillan.CreateUlvexMobileQuillanMgr();
        // Set before the init call, so that a callback raised from inside it already finds its
        // receiver.
        quillanCB = cb;
        // When this returns false the plug-in is still held, and UnInitResManager remains the way
        // to release it.
        return quillanPlugin.QuillanPluginInit(this, Document(config));
    }

    /// <summary>The configuration document, written by a JSON writer in the service's member order.</summary>
    public static string Document(QuillanConfig c)
    {
        // The function table becomes a JSON text of its own, which is later stored as a string
        // member. A table with a = 1 gives {"a":1}, whose quotes are escaped in the outer
        // document, so the reader has to parse func_dic a second time.
        string funcs;
        using (var fm = new MemoryStream())
        {
            // The writer buffers its output and passes it on when disposed, so the stream may be
            // read only after this block has closed. The outer document below relies on the same
            // order.
            using (var w = new Utf8JsonWriter(fm))
            {
                w.WriteStartObject();
                // For other types the table is left out and func_dic holds an empty object, "{}",
                // rather than being absent.
                if (c.quillanType == QuillanImpType.CustomizeQuillan_KEMVFS)
                    foreach (var (k, v) in c.funDic) w.WriteNumber(k, v);
                w.WriteEndObject();
            }
            funcs = Encoding.UTF8.GetString(fm.ToArray());
        }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            // A null string is written as JSON null, so the member is present either way.
            w.WriteString("res_dir", c.resDir);
            w.WriteString("quillan_server", c.quillanServerUrl);
            w.WriteString("quillan_group_mark_id", c.quillanGroupMarkId);
            w.WriteNumber("max_down_speed", c.maxDownloadSpeed);
            w.WriteNumber("max_down_task", c.maxDownTask);
            w.WriteNumber("max_download_pertask", c.maxDownloadsPerTask);
            w.WriteBoolean("need_check", c.needCheck);
            w.WriteString("user_id", c.userId);
            w.WriteNumber("quillan_product_id", c.quillanProductId);
            w.WriteNumber("quillan_game_id", c.quillanGameId);
            // Enums go out as their numbers, here and in the two members near the end, so
            // renumbering an enum changes what the plug-in receives.
            w.WriteNumber("update_type", (int)c.quillanUpdateType);
            w.WriteNumber("drevin_product_id", c.drevinProductId);
            w.WriteString("drevin_app_version", c.drevinAppVersion);
            w.WriteString("drevin_res_version", c.drevinResVersion);
            w.WriteBoolean("need_fileRestore", c.needFileRestore);
            w.WriteBoolean("isAuditVersion", c.isAuditVersion);
            w.WriteBoolean("remove_old_when_update", c.removeOldWhenUpdate);
            w.WriteBoolean("enable_ios_bgdownload", c.enableIOSBGDownload);
            w.WriteBoolean("enable_sni", c.enableSNI);
            w.WriteBoolean("enable_new_kemvfs", c.enableNewKemVFSUpdatePackage);
            w.WriteNumber("show_filelist", (int)c.showFileList);
            w.WriteNumber("quillan_imp_type", (int)c.quillanType);
            w.WriteString("func_dic", funcs);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Shuts the plug-in down, then destroys it, and only then clears the field. A second call
    /// finds null and does nothing, and InitResManager can be called again afterwards.
    /// </summary>
    public void UnInitResManager()
    {
        if (quillanPlugin == null) return;
        quillanPlugin.QuillanPluginUninit();
        UlvexMobileQuillan.DestroyUlvexMobileQuillanMgr(quillanPlugin);
        quillanPlugin = null;
    }

    public void Update() => quillanPlugin?.QuillanPluginUpdate();
    public ulong GetFileId(string filePath) => quillanPlugin?.QuillanPluginGetFileId(filePath) ?? QuillanFactory.InvalidFileId;
    public bool IsFileReady(ulong fileId) => quillanPlugin?.QuillanPluginIsFileReady(fileId) ?? false;
    public ulong GetFileSizeCompressed(ulong fileId) => quillanPlugin?.QuillanPluginGetFileSizeCompressed(fileId) ?? 0;
    /// <summary>
    /// The fallback is ulong.MaxValue and not 0, so callers have to compare with InvalidTaskId to
    /// notice that no task was started.
    /// </summary>
    public ulong DownloadFile(ulong fileId, bool forceDownload, uint priority) => quillanPlugin?.QuillanPluginDownloadFile(fileId, forceDownload, priority) ?? QuillanFactory.InvalidTaskId;
    public ulong StartRestoreFiles(uint priority) => quillanPlugin?.QuillanPluginStartRestoreFiles(priority) ?? QuillanFactory.InvalidTaskId;
    public bool RemoveTask(ulong taskId) => quillanPlugin?.QuillanPluginRemoveTask(taskId) ?? false;
    public bool SetDLMaxSpeed(ulong maxSpeed) => quillanPlugin?.QuillanPluginSetImmDLMaxSpeed(maxSpeed) ?? false;
    public bool SetDLMaxTask(uint maxTask) => quillanPlugin?.QuillanPluginSetImmDLMaxTask(maxTask) ?? false;
    public bool SetDLMaxDownloadsPerTask(uint maxDownloadsPerTask) => quillanPlugin?.QuillanPluginSetImmDLMaxDownloadsPerTask(maxDownloadsPerTask) ?? false;
    public bool SetDLGapSize(uint gapSize) => quillanPlugin?.QuillanPluginSetImmDLGapSize(gapSize) ?? false;
    public bool SetTaskPriority(ulong taskId, uint priority) => quillanPlugin?.QuillanPluginSetTaskPriority(taskId, priority) ?? false;
    public bool GetBatchDirFileCount(string dir, bool blSubDir, ref uint nTotal) => quillanPlugin?.QuillanPluginGetBatchDirFileCount(dir, blSubDir, ref nTotal) ?? false;
    public ulong DownloadBatchDir(string dir, bool blSubDir, bool forceSync, uint priority) => quillanPlugin?.QuillanPluginDownloadBatchDir(dir, blSubDir, forceSync, priority) ?? QuillanFactory.InvalidTaskId;
    public bool PauseTask(ulong taskId) => quillanPlugin?.QuillanPluginPauseTask(taskId) ?? false;
    public bool ResumeTask(ulong taskId) => quillanPlugin?.QuillanPluginResumeTask(taskId) ?? false;
    public void SetIOSBGDownloadQuillanSettings(bool bEnableCellularAccess, bool bEnableResumeData, uint nSessionTimeout, uint nRetry, uint nMinFileSize, uint nMaxTasks) =>
        quillanPlugin?.QuillanPluginSetIOSBGDownloadQuillanSettings(bEnableCellularAccess, bEnableResumeData, nSessionTimeout, nRetry, nMinFileSize, nMaxTasks);
    public ulong GetBatchDirSizeCompressed(string dir, bool blSubDir) => quillanPlugin?.QuillanPluginGetBatchDirSizeCompressed(dir, blSubDir) ?? 0;
    public bool IsBatchDirReady(string dir, bool blSubDir, ref uint nTotal, ref uint nReady, ref uint nNotReady) =>
        quillanPlugin?.QuillanPluginIsBatchDirReady(dir, blSubDir, ref nTotal, ref nReady, ref nNotReady) ?? false;
    public double GetCurrentSpeed() => quillanPlugin?.QuillanPluginGetCurrentSpeed() ?? 0;
    /// <summary>
    /// The fallback covers the whole expression, so a null from the plug-in also becomes an empty
    /// string.
    /// </summary>
    public string GetFileMd5(ulong fileId) => quillanPlugin?.QuillanPluginGetFileMd5(fileId) ?? "";
    public bool RemoveFile(ulong fileId) => quillanPlugin?.QuillanPluginRemoveFile(fileId) ?? false;

    /// <summary>
    /// Collects the files one by one in the plug-in and then starts them as one batch under a
    /// single task id. A null or empty list returns InvalidTaskId before the plug-in is touched.
    /// </summary>
    public ulong DownloadBatchList(IReadOnlyList<string>? lst, bool forceSync, uint priority)
    {
        if (lst == null || lst.Count == 0 || quillanPlugin == null) return QuillanFactory.InvalidTaskId;
        // Has to come before the first item is added, since it readies the plug-in for a new list.
        quillanPlugin.QuillanPluginPrepare4DownloadBatchList();
        var added = false;
        foreach (var path in lst)
        {
            // Paths without a valid id, and items the plug-in refuses, are skipped without notice:
            // of three paths with one unknown, the other two can still be downloaded.
            var id = GetFileId(path);
            if (id != QuillanFactory.InvalidFileId && quillanPlugin.QuillanPluginAddBatchListItem(id)) added = true;
        }
        // One accepted item is enough to start the batch; with none, no download is requested.
        return added ? quillanPlugin.QuillanPluginDownloadBatchList(forceSync, priority) : QuillanFactory.InvalidTaskId;
    }

    public void OnQuillanInitReturn(bool isSuccess, uint errorCode) => quillanCB?.OnInitReturn(isSuccess, errorCode);
    /// <summary>
    /// The cast from the plug-in's number is unchecked, so a stage with no named enum member
    /// reaches the receiver as it is. The other enum casts in these callbacks behave alike.
    /// </summary>
    public void OnQuillanInitProgress(uint stage, ulong nowSize, ulong totalSize) => quillanCB?.OnInitProgress((QuillanInitStage)stage, nowSize, totalSize);
    public void OnQuillanDownloadReturn(ulong taskId, ulong fileid, bool isSuccess, uint errorCode) => quillanCB?.OnDownloadReturn(taskId, fileid, isSuccess, errorCode);
    public void OnQuillanDownloadProgress(ulong taskId, ulong nowSize, ulong totalSize) => quillanCB?.OnDownloadProgress(taskId, nowSize, totalSize);
    public void OnQuillanRestoreReturn(bool isSuccess, uint errorCode) => quillanCB?.OnRestoreReturn(isSuccess, errorCode);
    public void OnQuillanRestoreProgress(uint stage, ulong nowSize, ulong totalSize) => quillanCB?.OnRestoreProgress((QuillanRestoreStage)stage, nowSize, totalSize);
    public void OnQuillanDownloadBatchReturn(ulong batchTaskId, ulong fileid, bool isSuccess, uint errorCode, uint batchType, string strRet) =>
        quillanCB?.OnDownloadBatchReturn(batchTaskId, fileid, isSuccess, errorCode, (QuillanBatchDownloadType)batchType, strRet);
    public void OnQuillanDownloadBatchProgress(ulong batchTaskId, ulong nowSize, ulong totalSize) => quillanCB?.OnDownloadBatchProgress(batchTaskId, nowSize, totalSize);
    /// <summary>
    /// Required by the callback interface; the receiver is not told of this event.
    /// </summary>
    public void OnQuillanDownloadIOSBackgroundDone() { }
    public void OnQuillanFileListItem(string strFileName, uint fileStatus) => quillanCB?.OnQuillanFileListItem(strFileName, (QuillanFileListStatus)fileStatus);
}

/// <summary>Keeps the one resource-download core of the process.</summary>
public sealed class QuillanFactory
{
    /// <summary>
    /// Both markers have the same value, so a number alone does not show which kind of id failed.
    /// </summary>
    public const ulong InvalidFileId = ulong.MaxValue;
    public const ulong InvalidTaskId = ulong.MaxValue;

    /// <summary>
    /// Volatile because GetInstance reads it outside the lock: a thread that sees the reference
    /// also sees the finished object.
    /// </summary>
    private static volatile QuillanFactory? _instance;
    private static readonly object lockHelper = new();
    private IQuillanMgrInterface? resManager;

    public static QuillanFactory GetInstance()
    {
        if (_instance != null) return _instance;
        // The ??= checks again inside the lock, so a thread that waited here takes the instance
        // made meanwhile instead of creating a second one.
        lock (lockHelper) return _instance ??= new QuillanFactory();
    }

    /// <summary>
    /// Returns the same core until it is released. The core comes uninitialised, so the caller
    /// still has to run InitResManager.
    /// </summary>
    public IQuillanMgrInterface CreateQuillanMgr() => resManager ??= new QuillanResMgrCore();
    public IQuillanMgrInterface? GetQuillanMgr() => resManager;
    /// <summary>
    /// Only drops the reference and does not shut the plug-in down, so call UnInitResManager on the
    /// core first. The next CreateQuillanMgr then makes a new core.
    /// </summary>
    public void ReleaseQuillanMgr() => resManager = null;
}
