namespace Game.Core;

/// <summary>
/// The start-up component of the first scene: takes the client from its first frame to the login screen's
/// show request, then stays for the run and relays application focus, pause and quit to the bus.
/// </summary>
public sealed partial class MainStart
{
    public const string LoadingConfigFileName = "LoadingConfig.json";
    public const string LuaFolder = "Lua";
    public const string ConfigsFolder = "configs";
    public const string FmodFolder = "fmod";
    public const string AssetBundlesFolder = "AssetBundles";
    public const string PackagedAssetsPrefix = "assets/";
    public const string InnerABMapFileName = "innerabmap.txt";
    public const string PatchedABListFileName = "patchedablist.txt";
    public const string PatchedFileMD5ListFileName = "patchedfilemd5list.txt";
    public const string LastClientVersionKey = "lastclientVer";

    public static Dictionary<string, string>? PatchedFileMD5List;
    public static Dictionary<string, string>? PatchedABList;
    public static Dictionary<string, object>? InnerABMap;
    public static string LocalDataRootPath = "";
    public static string ApplicationDataPath = "";
    public static string ApplicationStreamingAssetsPath = "";
    public static string ApplicationPersistanceDataPath = "";
    public static string WinDevPktStreamingAssetsPath = "";
    public static string PatchUpdateUrl = "";
    private static bool m_skipqrl;
    public static bool SkipQRL { get => m_skipqrl; set => m_skipqrl = value; }
    public static int lebianProcess;
    public static int lebianSpeed;
    public static int lebianExtract;
    public static int lebianTwiceTotalSize;
    public static int lebianTwiceDownSize;
    public static CommonEnum.ChannelName m_channelName;
    public static string m_patchVersionLocal = "";
    public static string m_patchVersionOnline = "";
    public static bool IsAudit;
    public static bool IsAbandoned;
    public static bool IsFixClient;
}
