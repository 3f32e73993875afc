using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Services;
using Game.Util;
using Ravel;

namespace Game.Net;

/// <summary>
/// Drives the game-server connection from the main thread: turns the scripts' login request into a connection
/// object and a login, runs its step and delivers its out-events each frame.
/// </summary>
public class KBEMain : Behaviour
{
    public KBEngineApp? gameapp;
    public DEBUGLEVEL debugLevel = DEBUGLEVEL.DEBUG;
    public bool isMultiThreads;
    public string ip = "127.0.0.1";
    public int port = 20013;
    public KBEngineApp.CLIENT_TYPE clientType = KBEngineApp.CLIENT_TYPE.CLIENT_TYPE_MINI;
    public KBEngineApp.NETWORK_ENCRYPT_TYPE networkEncryptType = KBEngineApp.NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_BLOWFISH;
    public int syncPlayerMS = 100;
    public int threadUpdateHZ = 20;
    // Twice the heartbeat interval: 30 gives a heartbeat every 15 s, well inside the 30 s stall limit.
    public int serverHeartbeatTick = 30;
    public int TCP_SEND_BUFFER_MAX = 64 * 1024;
    public int TCP_RECV_BUFFER_MAX = 256 * 1024;
    public int UDP_SEND_BUFFER_MAX = 1472;
    public int UDP_RECV_BUFFER_MAX = 1472;
    public bool useAliasEntityID = true;
    public bool isOnInitCallPropertysSetMethods = true;
    public bool forceDisableUDP;
    public string UDP_HELLO = KBEngineArgs.DEFAULT_UDP_HELLO;
    public string UDP_HELLO_ACK = KBEngineArgs.DEFAULT_UDP_HELLO_ACK;
    public bool automaticallyUpdateSDK = true;

    /// <summary>The clock handed to the connection; the monotonic clock when none is set.</summary>
    public INetClock? clock;

    /// <summary>The per-installation identifier sent as the device identifier; never a hardware id.</summary>
    public static Func<string> installationId = DefaultInstallationId;

    private readonly EventDelegate _onLogin;

    public KBEMain()
    {
        _onLogin = OnLoginBtnClick;
    }

    protected override void OnAwake() => Object.KeepAcrossLoads();

    protected override void OnStart()
    {
        Log.Info("clientapp::start()");
        installEvents();
    }

    protected override void OnUpdate() => KBEUpdate();

    protected override void OnDestroyed()
    {
        Log.Info("clientapp::OnDestroy(): begin");
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_CLICK_LOGIN, _onLogin);
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        gameapp = null;
        Event.clear();
        Log.Info("clientapp::OnDestroy(): end");
    }

    public void installEvents() => EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_CLICK_LOGIN, _onLogin);

    public void KBEUpdate()
    {
        if (gameapp == null) return;
        if (!isMultiThreads) gameapp.process();
        KBEngineApp.processMainThreadEvents();
        Event.processOutEvents();
    }

    public void OnLoginBtnClick(object[] pSender)
    {
        var accountType = NumberText.Int(pSender[0]?.ToString(), "account type");
        var name = pSender[1]?.ToString() ?? "";
        var pwd = pSender[2]?.ToString() ?? "";

        var address = (pSender[3]?.ToString() ?? "").Split(':');
        var newIp = address[0];
        var newPort = address.Length >= 2 ? NumberText.Int(address[1], "login port") : port;
        // A connection object keeps the address it was built with; another address needs another object.
        if (gameapp != null && (newIp != ip || newPort != port))
        {
            gameapp.destroy();
            gameapp = null;
        }
        ip = newIp;
        port = newPort;

        if (pSender[4] is not LuaTable table)
        {
            Dbg.ERROR_MSG("KBEMain::OnLoginBtnClick: argument 4 is not a script table");
            throw new ArgumentException("client data must be a table");
        }
        var datas = table.Cast<Dictionary<string, object>>();

        if (gameapp == null) initKBEngine();

        var added = new (string key, object value)[]
        {
            ("deviceModel", "Desktop"),
            ("deviceUniqueIdentifier", GetDeviceUniqueIdentifier()),
            ("devicePlatId", devicePlatId()),
            ("appVersion", MainStart.GetAppVersion()),
            ("vClientIPv6", ""),
            ("UA", ""),
            ("operator", ""),
            ("netwatingSystem", RuntimeInformation.OSDescription),
            ("operorkState", MyUtils.NetworkState()),
            ("loginChannel", MyUtils.GetConfigChannel()),
            ("oaid", ""),
            ("caid", ""),
        };
        foreach (var (key, value) in added)
        {
            if (datas.ContainsKey(key))
            {
                Dbg.ERROR_MSG("KBEMain::OnLoginBtnClick: the scripts' client data already holds the key " + key);
                throw new ArgumentException("duplicate client data key " + key);
            }
            datas.Add(key, value);
        }

        var blob = JsonSerializer.SerializeToUtf8Bytes(datas);
        Event.fireIn(EventInTypes.login, accountType, name, pwd, blob);
    }

    private static int devicePlatId()
    {
        var id = 1;
        var assist = PEXABridge.Instance.AssistGamePlat;
        if (assist != 0) id = assist == 2 ? 0 : 1;
        var cloud = PEXABridge.Instance.CloudGamePlat;
        if (cloud == 1) id = 1;
        else if (cloud == 2) id = 0;
        return id;
    }

    /// <summary>
    /// The telephony id on an old phone system when it gives one; otherwise (a blank answer, as every desktop
    /// gives, some with a system version below 10) the per-installation id, so the server never sees a blank.
    /// </summary>
    public string GetDeviceUniqueIdentifier()
    {
        if (MyUtils.GetSystemVersionOfYourPhone() < 10)
        {
            var imei = MyUtils.GetAndroidDeviceIMEI();
            if (!string.IsNullOrWhiteSpace(imei)) return imei;
        }
        return installationId();
    }

    private static string? s_installationId;
    private const string InstallationIdKey = "kbeInstallationId";

    private static string DefaultInstallationId()
    {
        lock (typeof(KBEMain))
        {
            if (s_installationId != null) return s_installationId;
            // A random id kept per installation: the server needs a stable device id, not a hardware one.
            try
            {
                s_installationId = SettingsStore.GetString(InstallationIdKey);
                if (s_installationId.Length == 0)
                {
                    s_installationId = Guid.NewGuid().ToString("N");
                    SettingsStore.SetString(InstallationIdKey, s_installationId);
                }
            }
            catch (InvalidOperationException)
            {
                s_installationId = Guid.NewGuid().ToString("N");
            }
            return s_installationId;
        }
    }

    public void initKBEngine()
    {
        Dbg.debugLevel = debugLevel;
        var args = new KBEngineArgs
        {
            ip = ip,
            port = port,
            clientType = clientType,
            networkEncryptType = networkEncryptType,
            syncPlayerMS = syncPlayerMS,
            threadUpdateHZ = threadUpdateHZ,
            useAliasEntityID = useAliasEntityID,
            isOnInitCallPropertysSetMethods = isOnInitCallPropertysSetMethods,
            TCP_SEND_BUFFER_MAX = (uint)TCP_SEND_BUFFER_MAX,
            TCP_RECV_BUFFER_MAX = (uint)TCP_RECV_BUFFER_MAX,
            UDP_SEND_BUFFER_MAX = (uint)UDP_SEND_BUFFER_MAX,
            UDP_RECV_BUFFER_MAX = (uint)UDP_RECV_BUFFER_MAX,
            isMultiThreads = isMultiThreads,
            serverHeartbeatTick = serverHeartbeatTick / 2,
            forceDisableUDP = forceDisableUDP || MyUtils.IsInAudit(),
            UDP_HELLO = UDP_HELLO,
            UDP_HELLO_ACK = UDP_HELLO_ACK,
            clock = clock,
        };
        if (isMultiThreads)
        {
            // The connection thread would run the entity modules' scripts, which belong to the main thread.
            Dbg.ERROR_MSG("KBEMain::initKBEngine: threaded mode would run the entity scripts off the main thread; the connection runs on the main thread");
            isMultiThreads = args.isMultiThreads = false;
        }
        gameapp = new KBEngineApp(args);
    }

    public void onVersionNotMatch(string verInfo, string serVerInfo) { }
    public void onScriptVersionNotMatch(string verInfo, string serVerInfo) { }
}
