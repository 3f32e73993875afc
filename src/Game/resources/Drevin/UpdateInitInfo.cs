/*
 * Carries the data exchanged between the update flow and one run of the update service.
 * DrevinUpdateManger.NewInfo builds a fresh UpdateInitInfo for each run, overriding a handful of
 * the defaults below, and StartRun hands it to InitUpdateMgr before the service starts. Answers
 * come back as a NewVersionInfo value, whose flags decide whether the run ends, continues or
 * prompts.
 */
namespace Brivo.Drevin;

/// <summary>The settings of one service run, filled by the update flow.</summary>
public sealed class UpdateInitInfo
{
    public UpdateInitType updateInitType = UpdateInitType.UpdateInitType_Normal;
    public string? gameUpdateUrl;
    public string? versionUrl;
    /// <summary>
    /// Unsigned, so NewInfo raises a negative configured channel to 0 before the cast.
    /// </summary>
    public uint updateChannelId;
    public string userId = "";
    public string worldId = "";
    public bool grayUpdate;
    public bool getChannelConfig;
    public bool getRegionid;
    public bool bFirst_source_in_apk = true;
    public bool bObb_type = true;
    public string? mNeedExtractList = "";
    public bool m_append_source_action = true;
    public bool mCreateDiffFilelist;
    public bool mEnableIOSBgDownload;
    public bool mEnableApkDiffUpdate = true;
    public string sdCardPath = "";
    public bool enableCDNGetVersion;
    /// <summary>Placeholder; the real content-delivery addresses are configuration.</summary>
    public string? cdnVersionUrl = "https://cdn.invalid/version";
    public VersionUpdateMode versionGetMode = VersionUpdateMode.UpdateVersionConnectNormal;
    public MergeFilelistType mergeFilelistType = MergeFilelistType.NormalNotMergeRes;
    public JibUpdateInfo jibUpdateInfo = new();
    public bool enableSNI;
    public Dictionary<string, long> funDic = new();
    public DrevinImpType drevinType = DrevinImpType.NormalDrevin;
    public uint maxDLTask = 3;
    public uint maxDLPerTask = 3;
    public uint minDLGapSize = 262144;
}

public sealed class JibUpdateInfo
{
    public bool useDrevinJib;
    public int jibUpdateMode = 1;
    /// <summary>
    /// Null until someone assigns it, unlike jibUpdateInfo itself, which is created with its owner.
    /// </summary>
    public Dictionary<int, string>? subpatchInfo;
}

/// <summary>A version answer handed to the flow above.</summary>
public struct NewVersionInfo
{
    /// <summary>
    /// A struct's default leaves this null, so the manager substitutes empty text when it puts the
    /// version into a prompt.
    /// </summary>
    public string? versionStr;
    public ulong needDownloadSize;
    /// <summary>
    /// Decides between prompting and ending: an optional program version finishes the run, a forced
    /// one brings up the store prompt.
    /// </summary>
    public bool isForce;
    public UpdateType updateType;
    public string? userDefineStr;
    public bool isCurrentNewest;
    public bool isAuditVersion;
    public bool isGrayVersion;
    public bool isNormalVersion;
    public bool canGrayUpdate;
    public string? fileInfoStr;
}

/// <summary>The flags between the native callbacks and the per-frame drive; new for every start.</summary>
public sealed class UpdateVariables
{
    public uint uErr;
    public bool bGetVersion;
    public bool bSuccess;
    public ulong progress;
    public uint uspeed;
    public bool bNoticeInstall;
    public string ApkPath = "";
    public NewVersionInfo newVerInfo;
}
