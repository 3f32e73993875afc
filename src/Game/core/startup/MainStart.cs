using Engine;
using Game.Resources;

namespace Game.Core;

/// <summary>
/// The start-up component of the first scene: takes the client from its first frame to the login screen's
/// show request, then stays for the run and relays application focus, pause and quit to the bus.
/// </summary>
public sealed partial class MainStart : Behaviour
{
    public const string LoadingConfigFileName = "LoadingConfig.json";
    public const string LuaSubPath = "Lua";
    public const string ConfigSubPath = "configs";
    public const string FmodSubPath = "fmod";
    public const string ABSubPath = "AssetBundles";
    public const string PackagedAssetsPrefix = "assets/";
    public const string InnerABMapName = "innerabmap.txt";
    public const string PatchedABListName = "patchedablist.txt";
    public const string PatchedFileMD5ListName = "patchedfilemd5list.txt";
    public const string VERSION_LASTRUN_CLIENT_VERSIOJN = "lastclientVer";
    public const string PatchVersionKey = "patchVer";

    public static Dictionary<string, string>? PatchedFileMD5List;
    public static Dictionary<string, string>? PatchedABList;
    public static Dictionary<string, AssetBundles.ABItem>? InnerABMap;
    public static string LocalDataRootPath = "";
    public static string ApplicationDataPath = "";
    public static string ApplicationStreamingAssetsPath = "";
    public static string ApplicationPersistanceDataPath = "";
    public static string WinDevPktStreamingAssetsPath = "";
    public static string PatchUpdateUrl = "";
    private static bool m_skipqrl;
    public static bool SkipQRL { get => m_skipqrl; set => m_skipqrl = value; }
    private static bool m_skipbgl;
    /// <summary>Set by the scripts; nothing in the client reads it back.</summary>
    public static bool SkipBGL { set => m_skipbgl = value; }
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

    /// <summary>Puts the run state back to its initial values; for tests that start the client more than once.</summary>
    internal static void ResetStaticsForTests()
    {
        PatchedFileMD5List = null;
        PatchedABList = null;
        InnerABMap = null;
        LocalDataRootPath = ApplicationDataPath = ApplicationStreamingAssetsPath = ApplicationPersistanceDataPath = "";
        WinDevPktStreamingAssetsPath = PatchUpdateUrl = "";
        m_skipqrl = false;
        m_skipbgl = false;
        lebianProcess = lebianSpeed = lebianExtract = lebianTwiceTotalSize = lebianTwiceDownSize = 0;
        m_channelName = CommonEnum.ChannelName.Morvath;
        m_patchVersionLocal = m_patchVersionOnline = "";
        IsAudit = IsAbandoned = IsFixClient = false;
    }

    // Set when the scene is built: the patch screen, the boot configuration text and the inactive holders.
    public PatchUIManager? m_patchUIManager;
    public string? m_loadingConfig;
    public SceneObject? m_RevlaManager;
    public SceneObject? m_FMODManager;
    public SceneObject? m_DataTopManager;
    public SceneObject? m_FrameWork;

    public AssetBundlePatcher? m_assetBundlePatcher;
    public AssetBundleInitializerForDrevin? assetBundleInitializer;
    /// <summary>Address of a server-list text file; read by the scripts only.</summary>
    public string m_serverListUrl = "";
    public List<string> m_centerServerList = new();
    public string m_noticeContent = "";
    public string m_lastRunClientVersion = "";
    public bool m_getHeadCodeAndVersionOver;
    private WaitInstruction? m_WaitForTime;

    /// <summary>
    /// Time-out of the start-up web requests. A stalled head-code server must not hold the start forever:
    /// when it runs out the request counts as failed and takes the retry path.
    /// </summary>
    public float m_webRequestTimeoutSeconds = 10f;

    /// <summary>How many times <c>EVENT_UI_SHOW_UI</c> with the login panel was sent in this run.</summary>
    public int LoginShowRequests { get; private set; }
}
