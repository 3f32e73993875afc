using Engine;
using Game.Core;
using Game.Net;
using Game.Util;
using Brivo;

namespace Game.Services;

/// <summary>
/// The scripts' handle on the publisher's account and services SDK. Its first use initialises the publisher's
/// game-services SDK and says so on the bus (10); it reports network-type changes to the player's script side, asks
/// for single permissions and keeps the assisted-play and cloud-play platform codes the logins read. Its login,
/// push, friend, notice and performance members are not bound in this edition and do nothing.
/// </summary>
public sealed class PEXABridge
{
    private static PEXABridge? s_instance;

    /// <summary>The single bridge; the first read runs its initialisation.</summary>
    public static PEXABridge Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            s_instance = new PEXABridge();
            s_instance.Initialise();
            return s_instance;
        }
    }

    /// <summary>
    /// Initialises the publisher's game-services SDK with the edition's game id and key ("pexa_game_id",
    /// "pexa_game_key" of the SDK settings); tests put their own.
    /// </summary>
    public static System.Action? InitializeSdk { get; set; } = InitializeRoot;

    private static void InitializeRoot()
    {
        long.TryParse(BrivoSettings.Get("pexa_game_id"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var gameId);
        var result = IBrivo.Instance.Initialize(new InitializeInfo(gameId, BrivoSettings.Get("pexa_game_key")));
        Log.Info($"sdk: the game-services SDK initialised for game {gameId}: {result}");
    }

    /// <summary>The channel of the signed-in account; nothing in the client sets it.</summary>
    public ChannelType CurrentChannel { get; set; } = ChannelType.None;

    public string? m_noticeTitle;
    public string? m_noticeContent;
    public string? m_networkState;

    public int AssistGamePlat { get; set; }
    public int CloudGamePlat { get; set; }

    public bool IsIOS => false;

    private EventDelegate? m_quit;

    private void Initialise()
    {
        try
        {
            InitializeSdk?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"sdk: the game-services SDK's initialisation failed: {e.Message}");
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_INIT_FINISH, EventMgr.EmptyArgs);
        m_quit = _ => ApplicationQuit();
        EventMgr.Instance.RegistListener(EventDef.EVENT_APP_ON_QUIT, m_quit);
    }

    public void SetAssistGamePlat(int plat) => AssistGamePlat = plat;

    public void SetCloudGamePlat(int plat) => CloudGamePlat = plat;

    /// <summary>Tells the player's script side the network type when it changed; the type is kept even without a player.</summary>
    public void SendNetworkState(object? obj)
    {
        var state = MyUtils.NetworkState();
        if (m_networkState != null && m_networkState == state) return;
        m_networkState = state;
        if (KBEngineApp.app?.player() is Avatar { luaAvatar: { } lua }) lua.sendNetWorkData(state);
    }

    /// <summary>Starts the system's request for one permission when it is not granted yet.</summary>
    public void RequestAndroidPermission(string permission)
    {
        if (MyUtils.HasAndroidPermission(permission)) return;
        MyUtils.RequestAndroidPermissions([permission]);
    }

    /// <summary>Takes the quit listener of the initialisation away.</summary>
    public void OnDispose()
    {
        if (m_quit != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_APP_ON_QUIT, m_quit);
        m_quit = null;
    }

    /// <summary>The web view is not part of this client: the address is logged by its scheme and host only.</summary>
    public void OpenWebview(string? url)
    {
        var where = Uri.TryCreate(url, UriKind.Absolute, out var u) ? $"{u.Scheme}://{u.Host}" : "an address that is not absolute";
        Log.Info($"sdk: a web view was asked for {where}");
    }

    // ---- not bound in this edition ----

    public void Init() { }
    public void RegisterPush(string channel, string account) { }
    public void UnregisterPush(string channel) { }
    public void SetTag(string channel, string tag) { }
    public void DeleteTag(string channel, string tag) { }
    public void ClearLocalNotifications(string channel) { }
    public void AutoLogin() { }
    public void LoginSelvan() { }
    public void LoginSelvanWithQRCode() { }
    public void LoginOmbri() { }
    public void LoginGuest() { }
    public void LoginApple() { }
    public void Logout() { }
    public void SwitchUser() { }
    public void Query() { }
    public void GetLoginRet() { }
    public void AddFriend(string fOpenID, string desc, string title) { }
    public void DulmLoginPostEvent(int stepId, int status, string msg, bool auth, bool finish) { }
    public void DulmUploadStructData(string category, object? dicInfo) { }
    public void CheckApplicationPause(bool paused) { }
    public void GetSdkCoreData() { }
    public void LoadNoticeData(string noticeGroup, string partition) { }
    public void WenlowInit() { }
    public void WenlowUpdateGameFps(object? obj) { }
    public void ApplicationQuit() { }

    internal static void ResetForTests() => s_instance = null;
}
