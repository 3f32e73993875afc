/*
 * Carries the boot settings from LoadingConfigParser, which fills a fresh record by exact member
 * name, to LoadingConfigManager, which holds it and answers queries; a member missing from the
 * document keeps the initial value given here.
 */
namespace Game.Core;

/// <summary>The boot configuration record: one field per member of "LoadingConfig.json", names as in the file.</summary>
public sealed class LoadingConfig
{
    public bool IsEnableWriteLog;
    public bool IsClearPrefs;
    public string HeadCodeUrl = "";
    public string SvnVersion = "";
    public string AppVersion4Stop = "";
    public bool UseAB;
    public bool UseLocalLuaConfigWhenUseAB;
    public bool EnableUpdate;
    public bool AutoTestPathFinding;
    public bool UseEncryptLuaConfig;
    public bool DevWinPkt;
    public bool DeviceLimit;
    public bool UseSDK;
    public bool CanLoginWithGuest;
    public bool UseQueue;
    public bool GoogleAAB;
    public bool UseCustomManifest;
    public int ClientType;
    /// <summary>
    /// The parser casts the number without a range check, so 7 would be stored although no channel
    /// is named for it.
    /// </summary>
    public CommonEnum.ChannelName Channel;
    public uint DrevinChannel;
    public string? DrevinUpdateUrl;
    public List<string>? CenterServers;
    public List<string>? Languages;
    public string? PublishChannel;
    public bool IsLeBianPkt;
    public bool IsOfficialPkt;
    public bool HasLaunchAnimation;
}
