using System.Collections.Concurrent;
using Engine;
using Game.Core;
using Ravel;

namespace Game.Net;

/// <summary>
/// The one connection object for the game server: arguments, current interface, account and base-app
/// addresses, versions, heartbeat clocks and handshake flags. Its handshake is in KBEngineApp.Handshake.cs,
/// its account requests in KBEngineApp.Accounts.cs, its entity side in KBEngineApp.Entities.cs.
/// </summary>
public partial class KBEngineApp
{
    public enum CLIENT_TYPE
    {
        CLIENT_TYPE_MOBILE = 1,
        CLIENT_TYPE_WIN = 2,
        CLIENT_TYPE_LINUX = 3,
        CLIENT_TYPE_MAC = 4,
        CLIENT_TYPE_BROWSER = 5,
        CLIENT_TYPE_BOTS = 6,
        CLIENT_TYPE_MINI = 7,
    }

    public enum NETWORK_ENCRYPT_TYPE
    {
        ENCRYPT_TYPE_NONE = 0,
        ENCRYPT_TYPE_BLOWFISH = 1,
    }

    public const string component = "client";
    public const long _1MS_TO_100NS = 10000;

    /// <summary>Seconds without a heartbeat sent after which a connected link is closed.</summary>
    public const int STALL_LIMIT_S = 30;
    public const int DEFAULT_HEARTBEAT_S = 15;

    public static KBEngineApp? app;

    protected NetworkInterfaceBase? _networkInterface;
    protected KBEngineArgs? _args;

    public int accountType;
    public string username = "kbengine";
    public string password = "";
    public string baseappIPv6 = "";
    public string baseappIP = "";
    public ushort baseappTcpPortIpv6;
    public ushort baseappUdpPortIpv6;
    public ushort baseappTcpPort;
    public ushort baseappUdpPort;
    public string currserver = "";
    public string currstate = "";
    protected byte[] _serverdatas = Array.Empty<byte>();
    protected byte[] _clientdatas = Array.Empty<byte>();
    protected byte[] _encryptedKey = Array.Empty<byte>();
    public string serverVersion = "";
    public string clientVersion = "2.5.8";
    public string serverScriptVersion = "";
    public string clientScriptVersion = "0.1.0";
    public string serverProtocolMD5 = "";
    public string serverEntitydefMD5 = "";
    public ulong entity_uuid;
    public int entity_id;
    public string entity_type = "";
    protected ServerErrorDescrs _serverErrs = new();

    private readonly INetClock _clock;
    protected long _lastTickTime;
    protected long _lastTickCBTime;
    protected long _lastUpdateToServerTime;
    protected float _updatePlayerToServerPeroid = 100;
    protected EncryptionFilter? _filter;
    public bool helloDone;
    public bool isReconnecting;
    // Set once the link to the base app has logged in (the login sent after its hello, or the relogin accepted);
    // cleared by a new link and by a refused login or relogin. Only such a link carries the player's world.
    private bool _loggedIn;
    private bool _worldRefusalLogged;

    /// <summary>Whether the link to the base app carries the player's world, for the tests.</summary>
    internal bool loggedIn => _loggedIn;

    // A new link starts without a login and may report its first dropped world message again.
    private void newLink()
    {
        _loggedIn = false;
        _worldRefusalLogged = false;
    }

    /// <summary>
    /// Whether an entity message received now is taken. On a connected link that has not logged in (the login
    /// app's, a base app whose login or relogin was refused or not yet answered) it is dropped: a world sent there
    /// is not the player's, and a player made from it would send on a link that takes nothing. The first dropped
    /// message of a link is logged. Without a connected link (the server's part played in-process) all are taken.
    /// </summary>
    protected bool takesWorld(string handler)
    {
        if (_loggedIn || _networkInterface?.valid() != true) return true;
        if (!_worldRefusalLogged)
        {
            _worldRefusalLogged = true;
            Dbg.ERROR_MSG("KBEngine::" + handler + ": the link has not logged in to the base app (currserver \"" + currserver +
                "\"); its entity messages are dropped");
        }
        return false;
    }

    /// <summary>Writes a key of the local settings store, on the main thread where the engine keeps it.</summary>
    public static void storeSetting(string key, string value) => runOnMainThread(() =>
    {
        try { SettingsStore.SetString(key, value); }
        catch (InvalidOperationException e) { Dbg.WARNING_MSG("KBEngineApp::storeSetting: " + key + " not stored: " + e.Message); }
    });

    public KBEngineApp(KBEngineArgs args)
    {
        _clock = args.clock ?? MonotonicNetClock.Instance;
        _lastTickTime = _lastTickCBTime = _lastUpdateToServerTime = now();
        if (app != null) throw new InvalidOperationException("Only one instance of KBEngineApp!");
        app = this;
        Event.outEventsImmediately = !args.isMultiThreads;
        try
        {
            initialize(args);
        }
        catch
        {
            // A half-built object must not stay registered, or no later construction could succeed.
            Event.deregisterIn(this);
            _serverErrs.Clear();
            app = null;
            throw;
        }
    }

    protected long now() => _clock.NowMs;

    public static KBEngineApp getSingleton() => app ?? throw new InvalidOperationException("Please create KBEngineApp!");

    public virtual bool initialize(KBEngineArgs args)
    {
        _args = args;
        if (args.serverHeartbeatTick >= STALL_LIMIT_S)
        {
            // An interval at the stall limit closes every link before its first heartbeat goes out.
            Dbg.ERROR_MSG($"KBEngineApp::initialize: heartbeat interval {args.serverHeartbeatTick}s is not below the stall limit of {STALL_LIMIT_S}s; using {DEFAULT_HEARTBEAT_S}s");
            args.serverHeartbeatTick = DEFAULT_HEARTBEAT_S;
        }
        _updatePlayerToServerPeroid = args.syncPlayerMS;

        var digests = RavelManager.Instance?.GetLuaTable("KBEngine/generated/KBEngineLua")
                      ?? throw new InvalidOperationException("KBEngineApp::initialize: the digest module KBEngine/generated/KBEngineLua gave no table");
        digests.Get("serverEntitydefMD5", out string? entitydef);
        digests.Get("serverProtocolMD5", out string? protocol);
        serverEntitydefMD5 = entitydef ?? "";
        serverProtocolMD5 = protocol ?? "";
        EntityTypes.initEntities();

        initNetwork();
        installEvents();
        return true;
    }

    public virtual void initNetwork()
    {
        _filter = null;
        Messages.init();
        _networkInterface = new NetworkInterfaceTCP(_args);
    }

    public virtual void installEvents()
    {
        Event.registerIn(EventInTypes.createAccount, this, nameof(createAccount));
        Event.registerIn(EventInTypes.login, this, nameof(login));
        Event.registerIn(EventInTypes.logout, this, nameof(logout));
        Event.registerIn(EventInTypes.reloginBaseapp, this, nameof(reloginBaseapp));
        Event.registerIn(EventInTypes.resetPassword, this, nameof(resetPassword));
        Event.registerIn(EventInTypes.bindAccountEmail, this, nameof(bindAccountEmail));
        Event.registerIn(EventInTypes.newPassword, this, nameof(newPassword));
        Event.registerIn(EventInTypes._closeNetwork, this, nameof(_closeNetwork));
        EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_CREATEACCOUNT, CreateAccount);
    }

    public KBEngineArgs getInitArgs() => _args!;
    public NetworkInterfaceBase? networkInterface() => _networkInterface;
    public byte[] serverdatas() => _serverdatas;
    public string serverErr(ushort id) => _serverErrs.serverErrStr(id);
    public void onServerDigest() { }

    public virtual void process()
    {
        checkHeartBeatTimeout();
        _networkInterface?.process();
        Event.processInEvents();
        sendTick();
    }

    public bool checkHeartBeatTimeout()
    {
        if (_networkInterface == null || !_networkInterface.connected) return true;
        var span = now() - _lastTickTime;
        if (span >= 0 && span < STALL_LIMIT_S * 1000L) return false;
        Dbg.ERROR_MSG($"checkHeartBeatTimeout: no heartbeat sent for {span} ms, closing the link");
        _networkInterface.close();
        return true;
    }

    public void sendTick()
    {
        if (checkHeartBeatTimeout()) return;
        var span = now() - _lastTickTime;
        updatePlayerToServer();
        if (!helloDone || _args!.serverHeartbeatTick < 1 || span <= _args.serverHeartbeatTick * 1000L) return;

        if (_lastTickCBTime < _lastTickTime)
        {
            Dbg.ERROR_MSG("sendTick: Receive appTick timeout!");
            _networkInterface!.close();
            return;
        }

        var name = currserver == "loginapp" ? "Loginapp_onClientActiveTick" : "Baseapp_onClientActiveTick";
        if (Messages.messages.TryGetValue(name, out var msg))
        {
            var bundle = Bundle.createObject();
            bundle.newMessage(msg);
            bundle.send(_networkInterface, true);
        }
        _lastTickTime = now();
    }

    public virtual void Client_onAppActiveTickCB()
    {
        var t = now();
        _lastTickCBTime = t;
        sendBusEvent(EventDef.EVENT_NET_DELAY, [(int)(t - _lastTickTime)]);
    }

    public virtual void reset()
    {
        Event.clearFiredEvents();
        clearEntities(true);
        currserver = "";
        currstate = "";
        _serverdatas = Array.Empty<byte>();
        entity_uuid = 0;
        entity_id = 0;
        serverVersion = "";
        serverScriptVersion = "";
        entity_type = "";
        _lastTickTime = _lastTickCBTime = _lastUpdateToServerTime = now();
        resetSpace();
        _networkInterface?.reset();
        _filter = null;
        _encryptedKey = Array.Empty<byte>();
        _networkInterface = new NetworkInterfaceTCP(_args);
        helloDone = false;
        isReconnecting = false;
        newLink();
    }

    /// <summary>How long destroy lets the queued logout go out before the link is cut, in real milliseconds; tests raise it.</summary>
    internal int LogoutFlushMs { get; set; } = 500;

    public virtual void destroy()
    {
        Dbg.WARNING_MSG("KBEngine::destroy()");
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_KBE_CREATEACCOUNT, CreateAccount);
        if (currserver == "baseapp")
        {
            logout();
            // The logout is only queued; give the sender a moment so that the reset does not cut it off.
            flushSend(LogoutFlushMs);
        }
        reset();
        Event.deregisterIn(this);
        resetMessages();
        app = null;
    }

    private void flushSend(int timeoutMs)
    {
        if (_networkInterface is NetworkInterfaceKCP kcp)
        {
            kcp.drain(timeoutMs);
            return;
        }
        if (_networkInterface?.PacketSender() is not PacketSenderTCP sender) return;
        var until = Environment.TickCount64 + timeoutMs;
        while (!sender.isIdle() && Environment.TickCount64 < until) Thread.Sleep(1);
    }

    public void resetMessages()
    {
        _serverErrs.Clear();
        Messages.clear();
    }

    public void disconnect() => _networkInterface?.close();

    public void _closeNetwork(NetworkInterfaceBase networkInterface) => networkInterface.close();

    // ---- bus events from the connection's thread -----------------------------------------------------------

    private static readonly ConcurrentQueue<Action> s_mainThreadCalls = new();

    /// <summary>
    /// Runs a call that belongs to the main thread (the bus, the scripts, the settings store): at once, or, on the
    /// connection thread of threaded mode, queued until the driver's next frame.
    /// </summary>
    public static void runOnMainThread(Action call)
    {
        if (app is KBEngineAppThread threaded && threaded.isConnectionThread()) s_mainThreadCalls.Enqueue(call);
        else call();
    }

    public static void sendBusEvent(EventDef id, object[] args) => runOnMainThread(() => EventMgr.Instance.SendEvent(id, args));

    /// <summary>Runs what the connection thread queued for the main thread; called by the driver each frame.</summary>
    public static void processMainThreadEvents()
    {
        while (s_mainThreadCalls.TryDequeue(out var call)) call();
    }
}
