using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>
/// Holds the boot configuration, read once at start, and answers typed questions about it with a safe
/// default for every key while no configuration was read.
/// </summary>
public sealed class LoadingConfigManager
{
    public const string g_loadingCfgPath = "LoadingConfig.json";

    private static LoadingConfigManager? s_instance;

    public static LoadingConfigManager Instance => s_instance ??= new LoadingConfigManager();

    /// <summary>Forgets the configuration of the run; for tests that start the client more than once.</summary>
    internal static void ResetForTests() => s_instance = null;

    public LoadingConfig? Config { get; private set; }

    public int? m_lodLevel;

    /// <summary>Reads an integer local setting for <see cref="GetLodLevel"/>; the settings store unless replaced.</summary>
    public Func<string, int, int>? LodLevelReader;

    /// <summary>
    /// Parses the document and keeps it, but only while no configuration is held. A text that is not a JSON
    /// object throws and leaves <see cref="Config"/> null; a member of the wrong type is logged and defaulted.
    /// </summary>
    public void Init(string json) => Init(json, msg => Log.Error(msg));

    internal void Init(string json, Action<string> reportError)
    {
        if (Config != null) return;
        Config = LoadingConfigParser.Parse(json, reportError);
    }

    // Kept in the format but ignored: resources always come from bundles, guest login is always off.
    public bool IsUseAB() => true;
    public bool IsUseLocalLuaConfigWhenUseAB() => false;
    public bool CanLoginWithGuest() => false;

    public bool IsUseCustomManifest() => Config?.UseCustomManifest ?? false;
    public bool IsEnableUpdate() => Config?.EnableUpdate ?? false;
    public bool IsAutoPathFinding() => Config?.AutoTestPathFinding ?? false;
    public bool IsUseEncryptLuaConfig() => Config?.UseEncryptLuaConfig ?? false;
    public bool IsDevWinPkt() => Config?.DevWinPkt ?? false;
    public bool IsDeviceLimit() => Config?.DeviceLimit ?? false;
    public bool UseSDK() => Config?.UseSDK ?? false;
    public bool GoogleAAB() => Config?.GoogleAAB ?? false;
    public bool IsLeBianPkt() => Config?.IsLeBianPkt ?? false;
    public bool IsOfficialPkt() => Config?.IsOfficialPkt ?? false;
    public bool HasLaunchAnimation() => Config?.HasLaunchAnimation ?? false;
    public bool UseQueue() => Config != null && Config.UseSDK && Config.UseQueue;

    public CommonEnum.ChannelName Channel() => Config?.Channel ?? CommonEnum.ChannelName.Morvath;
    public uint DrevinChannel() => Config?.DrevinChannel ?? 0;
    public string GetSvnVersion() => Config != null ? Config.SvnVersion : "0";

    public string AppVersion4Stop() => Config?.AppVersion4Stop ?? "";
    public string DrevinUpdateUrl() => Config?.DrevinUpdateUrl ?? "";
    public string PublishChannel() => Config?.PublishChannel ?? "";

    public List<string> CenterServers() => Config?.CenterServers ?? new List<string>();
    public List<string> Languages() => Config?.Languages ?? new List<string> { "chs" };

    public string HasClientType() => (Config?.ClientType ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The head-code folder: the boot address with {0} = update-service channel, {1} = application version.
    /// A malformed format text is logged and gives the empty text, which then fails as a fetch.
    /// </summary>
    public string GetHeadCodeRootUrl()
    {
        if (Config == null) return "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Config.HeadCodeUrl,
                Config.DrevinChannel.ToString(CultureInfo.InvariantCulture), Config.AppVersion4Stop);
        }
        catch (FormatException)
        {
            Log.Error($"boot configuration: \"HeadCodeUrl\" is not a valid address format: {Config.HeadCodeUrl}");
            return "";
        }
    }

    public string GetPlatformNameLowerCase() => "android";

    /// <summary>The local setting "lodlevel" (default -1), read on the first call and kept for the run.</summary>
    public int GetLodLevel()
    {
        m_lodLevel ??= (LodLevelReader ?? SettingsStore.GetInt)("lodlevel", -1);
        return m_lodLevel.Value;
    }
}
