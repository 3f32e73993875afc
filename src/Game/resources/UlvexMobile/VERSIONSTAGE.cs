namespace UlvexMobile;

/// <summary>The stage numbers of the version manager's progress and error callbacks.</summary>
public enum VERSIONSTAGE
{
    VS_Start = 0, VS_SelfDataCheck = 1, VS_SelfDataRepair = 2, VS_GetVersionInfo = 3, VS_GetDownloadVersion = 4,
    VS_DownloadData = 5, VS_MergeData = 6, VS_ExtractData = 7, VS_DiffUpdate = 8, VS_FullUpdate = 9,
    VS_FirstExtract = 10, VS_FullUpdate_Extract = 11, VS_FullUpdate_GetFileList = 12, VS_FullUpdate_GetMetaFile = 13,
    VS_FullUpdate_CompareMetaFile = 14, VS_DownApkConfig = 15, VS_CreateApk = 16, VS_CheckApkMd5 = 17,
    VS_FullUpdate_CreateTask = 18, VS_RestoreIFS = 19, VS_MergeIFS = 20, VS_DownPackage = 21, VS_FileDiff = 22,
    VS_FileDiff_DownConfig = 23, VS_FileDiff_DownDiff = 24, VS_FileDiff_CheckLocalFile = 25, VS_FileDiff_MergeDiff = 26,
    VS_FileDiff_RetoreFullIfs = 27, VS_FileDiff_DownFullIfs = 28, VS_FileDiff_ExtractFullFile = 29,
    VS_FileDiff_CreateTask = 30, VS_Filelist_Check = 31, VS_Drevin_Version = 69, VS_ApkUpdate = 70,
    VS_ApkUpdateDownConfig = 71, VS_ApkUpdateDownDiffFile = 72, VS_ApkUpdateDownFullApk = 73,
    VS_ApkUpdateCheckCompletedApk = 74, VS_ApkUpdateCheckLocalApk = 75, VS_ApkUpdateCheckConfig = 76,
    VS_ApkUpdateCheckDiff = 77, VS_ApkUpdateMergeDiff = 78, VS_ApkUpdateCheckFull = 79,
    VS_ApkUpdateCheckPredownloadApk = 80, VS_SourceUpdateCures = 90, VS_SourceUpdateDownloadList = 91,
    VS_SourcePrepareUpdate = 92, VS_SourceAnalyseDiff = 93, VS_SourceDownload = 94, VS_SourceExtract = 95,
    VS_SourceDownload4IOSBGDownload = 96, VS_SourceCheckPredownloadPatch = 97, VS_SourceExtractPredownloadPatch = 98,
    VS_Success = 99, VS_Fail = 100, VS_SourcePrepareUpdate_KEMVFSDB = 200, VS_SourceAnalyseDiff_KEMVFSDB = 201,
    VS_SourceDownload_KEMVFSDB = 202, VS_SourceExtract_KEMVFSDB = 203, VS_SourceUpdate_KEMVFSDB = 204,
}
