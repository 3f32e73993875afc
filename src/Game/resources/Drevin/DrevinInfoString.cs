/*
 * Gives the caller a display text for the current update stage and tells it whether data is being
 * downloaded. The switch in DrevinInfoString decides both and returns fields, which the English
 * subclass refills in its constructor, so the two languages cannot differ in the flag. A new stage
 * needs a case, a field and a text in both classes.
 */
using UlvexMobile;

namespace Brivo.Drevin;

/// <summary>A short text per service stage, and whether the stage is a download.</summary>
public interface IDrevinInfoStringInterface
{
    /// <summary>
    /// The update type matters only for the version query stage; the other stages ignore it.
    /// </summary>
    string GetUpdateInfoString(VERSIONSTAGE curVersionStage, UpdateType updatetype, out bool isDownloading);
}

/// <summary>The stage texts in Chinese; <see cref="DrevinInfoStringEnglish"/> gives the same stages their English texts.</summary>
public class DrevinInfoString : IDrevinInfoStringInterface
{
    public string strUpdateInfoDefault = "正在更新中";
    public string strUpdateInfoGettingAppVersion = "获取程序版本信息";
    public string strUpdateInfoGettingSrcVersion = "获取资源版本信息";
    public string strUpdateInfoFirstExtract = "释放资源";
    public string strUpdateInfoApkDownloadConfig = "下载配置文件";
    public string strUpdateInfoApkDownDiff = "下载差异文件";
    public string strUpdateInfoApkDownFull = "下载文件";
    /// <summary>
    /// The five plain checking stages share one text but have a field each, so one can be reworded
    /// without touching the rest.
    /// </summary>
    public string strUpdateInfoApkCheckCompleted = "校验文件";
    public string strUpdateInfoApkCheckLocal = "校验文件";
    public string strUpdateInfoApkCheckConfig = "校验文件";
    public string strUpdateInfoApkCheckDiff = "校验文件";
    public string strUpdateInfoApkMergeDiff = "合并差异文件";
    public string strUpdateInfoApkCheckFull = "校验文件";
    public string strUpdateInfoApkCheckPredownload = "校验预下载文件";
    public string strUpdateInfoSourceDownloadList = "下载配置文件";
    public string strUpdateInfoSourcePrepareUpdate = "准备更新";
    public string strUpdateInfoSourceAnalyseDiff = "分析差异";
    public string strUpdateInfoSourceDownload = "下载资源";
    public string strUpdateInfoSourceExtract = "解压资源";
    public string strUpdateInfoSourceCheckPredownload = "校验预下载资源文件";
    public string strUpdateInfoSourceExtractPredownload = "解压预下载资源文件";

    public string GetUpdateInfoString(VERSIONSTAGE curVersionStage, UpdateType updatetype, out bool isDownloading)
    {
        // Set first so that only the download cases need to change it; extracting, checking,
        // merging and unknown stages report false.
        isDownloading = false;
        switch (curVersionStage)
        {
            case VERSIONSTAGE.VS_FirstExtract: return strUpdateInfoFirstExtract;
            case VERSIONSTAGE.VS_Drevin_Version:
                // Only UpdateType_Source selects the resource text. Any other type, even
                // UpdateType_SourceCheckAndSync, gets the program text.
                return updatetype == UpdateType.UpdateType_Source ? strUpdateInfoGettingSrcVersion : strUpdateInfoGettingAppVersion;
            case VERSIONSTAGE.VS_ApkUpdateDownConfig: isDownloading = true; return strUpdateInfoApkDownloadConfig;
            case VERSIONSTAGE.VS_ApkUpdateDownDiffFile: isDownloading = true; return strUpdateInfoApkDownDiff;
            case VERSIONSTAGE.VS_ApkUpdateDownFullApk: isDownloading = true; return strUpdateInfoApkDownFull;
            case VERSIONSTAGE.VS_ApkUpdateCheckCompletedApk: return strUpdateInfoApkCheckCompleted;
            case VERSIONSTAGE.VS_ApkUpdateCheckLocalApk: return strUpdateInfoApkCheckLocal;
            case VERSIONSTAGE.VS_ApkUpdateCheckConfig: return strUpdateInfoApkCheckConfig;
            case VERSIONSTAGE.VS_ApkUpdateCheckDiff: return strUpdateInfoApkCheckDiff;
            case VERSIONSTAGE.VS_ApkUpdateMergeDiff: return strUpdateInfoApkMergeDiff;
            case VERSIONSTAGE.VS_ApkUpdateCheckFull: return strUpdateInfoApkCheckFull;
            case VERSIONSTAGE.VS_ApkUpdateCheckPredownloadApk: return strUpdateInfoApkCheckPredownload;
            // Fetching the file list counts as a download too, so the flag is true here, false
            // while preparing and analysing, and true again in VS_SourceDownload.
            case VERSIONSTAGE.VS_SourceUpdateDownloadList: isDownloading = true; return strUpdateInfoSourceDownloadList;
            case VERSIONSTAGE.VS_SourcePrepareUpdate: return strUpdateInfoSourcePrepareUpdate;
            case VERSIONSTAGE.VS_SourceAnalyseDiff: return strUpdateInfoSourceAnalyseDiff;
            case VERSIONSTAGE.VS_SourceDownload: isDownloading = true; return strUpdateInfoSourceDownload;
            case VERSIONSTAGE.VS_SourceExtract: return strUpdateInfoSourceExtract;
            case VERSIONSTAGE.VS_SourceCheckPredownloadPatch: return strUpdateInfoSourceCheckPredownload;
            case VERSIONSTAGE.VS_SourceExtractPredownloadPatch: return strUpdateInfoSourceExtractPredownload;
            // A stage without a case gets the general updating text and a false flag, so an
            // unexpected value does not fail.
            default: return strUpdateInfoDefault;
        }
    }
}

public sealed class DrevinInfoStringEnglish : DrevinInfoString
{
    /// <summary>
    /// Runs after the base field initialisers and overwrites every text field. A field added to the
    /// base class must be assigned here too, or its stage would appear in Chinese.
    /// </summary>
    public DrevinInfoStringEnglish()
    {
        strUpdateInfoDefault = "Updating.";
        strUpdateInfoGettingAppVersion = "Getting Version Info";
        // Equal to the program version text, so in English the update type makes no visible
        // difference at the version stage.
        strUpdateInfoGettingSrcVersion = "Getting Version Info";
        strUpdateInfoFirstExtract = "Unpacking Game Resources";
        strUpdateInfoApkDownloadConfig = "Downloading Configuration File";
        // The difference file and the full file read the same in English, while the Chinese texts
        // tell them apart.
        strUpdateInfoApkDownDiff = "Downloading Files";
        strUpdateInfoApkDownFull = "Downloading Files";
        // The chained assignment gives all three fields the same string; the next line does the
        // same for the other two plain checks.
        strUpdateInfoApkCheckCompleted = strUpdateInfoApkCheckLocal = strUpdateInfoApkCheckConfig = "Checking Files";
        strUpdateInfoApkCheckDiff = strUpdateInfoApkCheckFull = "Checking Files";
        strUpdateInfoApkMergeDiff = "Merging Files";
        strUpdateInfoApkCheckPredownload = "Checking PreDownload Files";
        strUpdateInfoSourceDownloadList = "Downloading Configuration File";
        strUpdateInfoSourcePrepareUpdate = "Preparing to Update";
        strUpdateInfoSourceAnalyseDiff = "Analyzing Files";
        strUpdateInfoSourceDownload = "Downloading Resources";
        // Same wording as the first extraction, so the English text alone does not show which of
        // the two stages is running.
        strUpdateInfoSourceExtract = "Unpacking Game Resources";
        strUpdateInfoSourceCheckPredownload = "Checking PreDownload Resource Files";
        strUpdateInfoSourceExtractPredownload = "Unpacking Predownload Resources Files";
    }
}
