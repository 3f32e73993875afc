/*
 * Defines the data exchanged with the resource-download service and holds no logic of its own. The
 * settings object carries plain mutable fields with defaults, and the callback interface is
 * implemented by whoever wants the results. Init, restore, single downloads and batch downloads
 * each report through a progress method with a current and a total size, and a return method with
 * a success flag and an error code. The enums give the stages, statuses and modes used in those
 * fields and calls.
 */
namespace Brivo.Quillan;

public enum QuillanUpdateInitType { Quillan_UpdateInitType_SeparateRes = 0, Quillan_UpdateInitType_Res4DrevinApp = 1, Quillan_UpdateInitType_Res4DrevinRes = 2 }
public enum ShowCurrentFileListType { Quillan_ShowCurrentFileList_None = 0, Quillan_ShowCurrentFileList_DEL = 1, Quillan_ShowCurrentFileList_ALL = 2 }
public enum QuillanImpType { NormalQuillan = 0, CustomizeQuillan_KEMVFS = 1 }
public enum QuillanInitStage { PIS_Start = 0, PIS_DownResSnapshot = 1, PIS_UpdateFileList = 2, PIS_GetResURL = 3, PIS_GETFILELIST = 4, PIS_DownloadKEMVFSDB = 5, PIS_UpdateKEMVFSDB = 6 }
/// <summary>
/// Shares the PIS_ prefix with QuillanInitStage but numbers its own steps: 1 is
/// PIS_LoadLocalFilelist here and PIS_DownResSnapshot there, so a raw number means nothing without
/// its enum.
/// </summary>
public enum QuillanRestoreStage { PIS_StartRestore = 0, PIS_LoadLocalFilelist = 1, PIS_CheckFilelistMd5 = 2, PIS_RestoreEnd = 3 }
public enum QuillanBatchDownloadType { PBT_BatchTask = 0, PBT_FileTask = 1, PBT_FileTask_Retry = 2 }
public enum QuillanFileListStatus { Quillan_FileListStatus_Normal = 0, Quillan_FileListStatus_Update = 1, Quillan_FileListStatus_Delete = 2, Quillan_FileListStatus_Add = 3 }

/// <summary>The settings of the resource-download service.</summary>
public sealed class QuillanConfig
{
    /// <summary>
    /// The default equals 10 × 1024 × 1024.
    /// </summary>
    public uint maxDownloadSpeed = 10485760;
    public uint maxDownTask = 3;
    public uint maxDownloadsPerTask = 3;
    /// <summary>
    /// Starts as null, as the server URL does, while the other string settings start empty; readers
    /// of these two must handle null.
    /// </summary>
    public string? resDir;
    public string? quillanServerUrl;
    public uint quillanProductId;
    public string quillanGroupMarkId = "";
    public bool needCheck;
    public bool needFileRestore;
    public bool removeOldWhenUpdate = true;
    public string userId = "";
    public long quillanGameId;
    public QuillanUpdateInitType quillanUpdateType = QuillanUpdateInitType.Quillan_UpdateInitType_SeparateRes;
    public uint drevinProductId;
    public string drevinAppVersion = "";
    public string drevinResVersion = "";
    public bool isAuditVersion;
    public bool enableIOSBGDownload;
    public Dictionary<string, long> funDic = new();
    public QuillanImpType quillanType = QuillanImpType.NormalQuillan;
    public ShowCurrentFileListType showFileList = ShowCurrentFileListType.Quillan_ShowCurrentFileList_None;
    public bool enableSNI;
    public bool enableNewKemVFSUpdatePackage;
}

/// <summary>The core's user: the service's results.</summary>
public interface IQuillanCallBack
{
    void OnInitReturn(bool isSuccess, uint errorCode);
    void OnInitProgress(QuillanInitStage stage, ulong nowSize, ulong totalSize);
    void OnDownloadReturn(ulong taskId, ulong fileid, bool isSuccess, uint errorCode);
    void OnDownloadProgress(ulong taskId, ulong nowSize, ulong totalSize);
    void OnRestoreReturn(bool isSuccess, uint errorCode);
    void OnRestoreProgress(QuillanRestoreStage stage, ulong nowSize, ulong totalSize);
    /// <summary>
    /// Unlike OnDownloadReturn, this carries batchType, which tells a result for the batch from one
    /// for a file or a retried file.
    /// </summary>
    void OnDownloadBatchReturn(ulong batchTaskId, ulong fileid, bool isSuccess, uint errorCode, QuillanBatchDownloadType batchType, string strRet);
    void OnDownloadBatchProgress(ulong batchTaskId, ulong nowSize, ulong totalSize);
    void OnQuillanFileListItem(string fileName, QuillanFileListStatus st);
}
