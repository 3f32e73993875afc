/*
 * Wraps one native network connection as a managed object and declares the event signatures and
 * the interface that callers use. Calls go down to BrivoNative.Module keyed by the object id, and
 * answers come back as native callbacks, named ones through the Methods table and numbered ones
 * through the PerformVoidMethod overrides. The named result callbacks decode a ConnectorResult,
 * update Connected and then raise the matching event. Initialize has to come first, because it
 * creates the native connection the other calls address, and writes are refused until a callback
 * has set Connected. Incoming data is pulled: an event only announces it, and Read or ReadUDP
 * fetches it.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brivo;

public delegate void ResultEventHandler(ConnectorResult result);

public delegate void StateChangedEventHandler(ConnectorState state, ConnectorResult result);

public delegate void RouteChangedEventHandler(ulong serverId);

public delegate void PingEventHandler(int seq, ulong rtt);

/// <summary>
/// The signal carries no bytes; the handler fetches them with Read into a buffer of its own.
/// </summary>
public delegate void RecvedDataEventHandler();

public delegate void RecvedUDPDataEventHandler();

public interface IConnector
{
    event ResultEventHandler ConnectEvent;
    event ResultEventHandler DisconnectEvent;
    event ResultEventHandler RelayConnectEvent;
    event RecvedDataEventHandler RecvedDataEvent;
    event RecvedUDPDataEventHandler RecvedUDPDataEvent;
    event RouteChangedEventHandler RouteChangedEvent;
    event StateChangedEventHandler StateChangedEvent;
    event PingEventHandler PingEvent;
    bool Connected { get; }
    ConnectorResult Initialize(ConnectorInitInfo? initInfo);
    ConnectorResult Connect(int channel, string url, bool clearBuffer);
    ConnectorResult Connect(int channel, List<string>? srvUrls, bool clearBuffer);
    ConnectorResult RelayConnect();
    ConnectorResult Disconnect();
    bool Write(byte[]? data, int len);
    bool WriteRoute(byte[]? data, int dataLen, RouteInfoBase? routeInfo);
    /// <summary>
    /// On false realLength keeps the value the caller passed in, so it is meaningful only after
    /// true.
    /// </summary>
    bool Read(byte[]? buffer, ref int realLength);
    bool WriteUDP(byte[]? data, int len, uint flags);
    bool ReadUDP(byte[]? buffer, ref int realLength);
    int SendPing();
    void SetAuthInfo(AuthType type, int channel, string appid, string openid, string token, string extInfo);
    void SetProtocolVersion(int headVersion, int bodyVersion);
    void SetClientType(ClientType type);
    void SetRouteInfo(RouteInfoBase? routeInfo);
    void SetSyncInfo(uint reserve, byte[]? data, int len);
    bool GetConnectedInfo(ConnectedInfo info);
}

/// <summary>
/// The managed handle on one native connection: forwards calls keyed by the object id, turns the native callbacks
/// into events and tracks whether the connection is up.
/// </summary>
public sealed class BrivoConnector : CastrelObject, IConnector
{
    /// <summary>
    /// These numbers arrive in place of a method name and must equal the ones the native side
    /// sends. BrivoHalkConnector tests for this same constant, so changing it affects both
    /// connectors.
    /// </summary>
    public const int MethodRecvedData = 1001;
    public const int MethodRecvedUDPData = 1002;
    public const int MethodPing = 1003;

    /// <summary>
    /// One table serves all instances: its lambdas take the target object as a parameter and
    /// capture none.
    /// </summary>
    private static CastrelMethods? s_methods;

    private readonly ConnectorType connectorType;
    private readonly bool manualUpdate;
    private readonly bool autoReconnect;
    private readonly int modeMask;
    /// <summary>
    /// Set once the native create succeeds, so a repeated Initialize configures the existing
    /// connection and does not create a second one.
    /// </summary>
    private bool nativeCreated;
    private readonly PingResult pingResult = new();
    private byte[]? pingBuffer;

    public event ResultEventHandler? ConnectEvent;
    public event ResultEventHandler? DisconnectEvent;
    public event ResultEventHandler? RelayConnectEvent;
    public event RecvedDataEventHandler? RecvedDataEvent;
    public event RecvedUDPDataEventHandler? RecvedUDPDataEvent;
    public event RouteChangedEventHandler? RouteChangedEvent;
    public event StateChangedEventHandler? StateChangedEvent;
    public event PingEventHandler? PingEvent;

    /// <summary>
    /// Only stores the options; they reach the native side when Initialize first creates the
    /// connection, and cannot change afterwards.
    /// </summary>
    public BrivoConnector(ConnectorType type, bool manualUpdate, bool autoReconnect, int modeMask)
    {
        connectorType = type;
        this.manualUpdate = manualUpdate;
        this.autoReconnect = autoReconnect;
        this.modeMask = modeMask;
    }

    public ConnectorType ConnectorType => connectorType;

    public int ModeMask => modeMask;

    /// <summary>
    /// Written only by the callbacks below. A successful return from Connect or Disconnect leaves
    /// it as it was until the native side reports the outcome.
    /// </summary>
    public bool Connected { get; private set; }

    /// <summary>
    /// The keys come from nameof, so renaming a handler also changes the name a native callback
    /// must carry to reach it. The route handler spells out its parameter types to select the text
    /// form of On; the others receive bytes.
    /// </summary>
    protected internal override CastrelMethods Methods => s_methods ??= new CastrelMethods()
        .On<BrivoConnector>(nameof(OnConnected), (o, d) => o.OnConnected(d))
        .On<BrivoConnector>(nameof(OnRelayConnectedProc), (o, d) => o.OnRelayConnectedProc(d))
        .On<BrivoConnector>(nameof(OnDisconnectProc), (o, d) => o.OnDisconnectProc(d))
        .On<BrivoConnector>(nameof(OnStateChangedProc), (o, s, d) => o.OnStateChangedProc(s, d))
        .On<BrivoConnector>(nameof(OnRouteChangedProc), (BrivoConnector o, string m) => o.OnRouteChangedProc(m));

    private static BrivoNative Lib => BrivoNative.Module;

    /// <summary>
    /// Works in two stages: create the native connection if there is none yet, then encode the
    /// settings and hand them over. Because creation comes first, a null initInfo returns
    /// InvalidArgument but still leaves a created connection behind.
    /// </summary>
    public ConnectorResult Initialize(ConnectorInitInfo? initInfo)
    {
        if (!nativeCreated)
        {
            // On a non-zero code nativeCreated stays false, so the next Initialize tries the
            // creation again.
            if (Lib.brivo_connector_create(ObjectId, (int)connectorType, manualUpdate, autoReconnect, modeMask) != 0)
                return new ConnectorResult(ConnectorErrorCode.Unknown);
            nativeCreated = true;
        }
        if (initInfo is null || !initInfo.Encode(out var bytes) || bytes is null) return new ConnectorResult(ConnectorErrorCode.InvalidArgument);
        return new ConnectorResult((ConnectorErrorCode)Lib.brivo_connector_initialize(ObjectId, (int)connectorType, bytes, bytes.Length));
    }

    public ConnectorResult Connect(int channel, string url, bool clearBuffer) =>
        new((ConnectorErrorCode)Lib.brivo_connector_connect(ObjectId, channel, url ?? "", clearBuffer));

    /// <summary>
    /// Sends the whole list as one encoded StringList buffer; a null or empty list is answered with
    /// InvalidArgument without a native call.
    /// </summary>
    public ConnectorResult Connect(int channel, List<string>? srvUrls, bool clearBuffer)
    {
        if (srvUrls is null || srvUrls.Count == 0 || !new StringList(srvUrls).Encode(out var bytes) || bytes is null)
            return new ConnectorResult(ConnectorErrorCode.InvalidArgument);
        return new ConnectorResult((ConnectorErrorCode)Lib.brivo_connector_connectIPs(ObjectId, channel, bytes, bytes.Length, clearBuffer));
    }

    public ConnectorResult RelayConnect() => new((ConnectorErrorCode)Lib.brivo_connector_relayconnect(ObjectId));

    public ConnectorResult Disconnect() => new((ConnectorErrorCode)Lib.brivo_connector_disconnect(ObjectId));

    /// <summary>
    /// Keeps the length handed to native code inside the array. For a 10-byte array, -1 and 25 both
    /// become 10, while 4 stays 4 and 0 stays 0.
    /// </summary>
    private static int Clamp(byte[] data, int len) => len < 0 || len > data.Length ? data.Length : len;

    /// <summary>
    /// Returns false without a native call while the connection is down. It shares its native entry
    /// with WriteUDP, differing by the false for rawUdp and the fixed flags of 0.
    /// </summary>
    public bool Write(byte[]? data, int len)
    {
        if (data is null || !Connected) return false;
        return Lib.brivo_connector_writeData(ObjectId, data, Clamp(data, len), false, 0);
    }

    /// <summary>
    /// The route travels as its own encoded buffer beside the payload, with RouteType telling the
    /// native side which kind of route it holds.
    /// </summary>
    public bool WriteRoute(byte[]? data, int dataLen, RouteInfoBase? routeInfo)
    {
        if (data is null || !Connected || routeInfo is null || !routeInfo.Encode(out var route) || route is null) return false;
        return Lib.brivo_connector_writeRoute(ObjectId, data, Clamp(data, dataLen), (int)routeInfo.RouteType, route, route.Length);
    }

    /// <summary>A datagram; -1 sends the whole array and a length past the array is held to it.</summary>
    public bool WriteUDP(byte[]? data, int len, uint flags)
    {
        if (data is null || !Connected) return false;
        return Lib.brivo_connector_writeData(ObjectId, data, Clamp(data, len), true, flags);
    }

    public bool Read(byte[]? buffer, ref int realLength) => ReadData(buffer, ref realLength, false);

    public bool ReadUDP(byte[]? buffer, ref int realLength) => ReadData(buffer, ref realLength, true);

    /// <summary>
    /// Size goes in as the buffer's capacity and comes back as the number of bytes read. A read of
    /// zero bytes counts as no data, and realLength is assigned only on success.
    /// </summary>
    private bool ReadData(byte[]? buffer, ref int realLength, bool rawUdp)
    {
        if (buffer is null) return false;
        int size = buffer.Length;
        if (!Lib.brivo_connector_readData(ObjectId, buffer, ref size, rawUdp) || size == 0) return false;
        realLength = size;
        return true;
    }

    public int SendPing() => Lib.brivo_connector_sendPing(ObjectId);

    /// <summary>
    /// The native entry takes appid before channel, the reverse of this signature, so keep the
    /// order when editing. Null texts are sent as empty ones.
    /// </summary>
    public void SetAuthInfo(AuthType type, int channel, string appid, string openid, string token, string extInfo) =>
        Lib.brivo_connector_set_authInfo(ObjectId, (int)type, appid ?? "", channel, openid ?? "", token ?? "", extInfo ?? "");

    public void SetProtocolVersion(int headVersion, int bodyVersion) => Lib.brivo_connector_set_protocol_version(ObjectId, headVersion, bodyVersion);

    public void SetClientType(ClientType type) => Lib.brivo_connector_set_clientType(ObjectId, (int)type);

    public void SetRouteInfo(RouteInfoBase? routeInfo)
    {
        if (routeInfo is null || !routeInfo.Encode(out var bytes) || bytes is null) return;
        Lib.brivo_connector_setRouteInfo(ObjectId, (int)routeInfo.RouteType, bytes, bytes.Length);
    }

    public void SetSyncInfo(uint reserve, byte[]? data, int len) => Lib.brivo_connector_set_syncInfo(ObjectId, reserve, data, len);

    /// <summary>
    /// True needs both steps: the native side fills the 256-byte buffer, then info decodes from it.
    /// </summary>
    public bool GetConnectedInfo(ConnectedInfo info)
    {
        var buffer = new byte[256];
        return Lib.brivo_connector_get_connectedInfo(ObjectId, buffer, buffer.Length) && info.Decode(buffer);
    }

    /// <summary>
    /// The native observer is cleared while this object is still whole, before the base class takes
    /// it down.
    /// </summary>
    public override void Destroy()
    {
        Lib.brivo_connector_clear_observer(ObjectId);
        base.Destroy();
    }

    /// <summary>
    /// Null data gives InvalidArgument. Otherwise the code is preset to Success and the decoded
    /// bytes fill in the result. The Halk connector uses this too.
    /// </summary>
    internal static ConnectorResult ResultFrom(byte[]? data)
    {
        var r = new ConnectorResult(ConnectorErrorCode.InvalidArgument);
        if (data is null) return r;
        r.ErrorCode = ConnectorErrorCode.Success;
        r.Decode(data);
        return r;
    }

    /// <summary>
    /// Keeps a handler's exception from travelling back into the native caller. Handlers of one
    /// event run in turn within a single invoke, so one that throws also stops those after it.
    /// </summary>
    internal static void Raise(System.Action? raise)
    {
        try
        {
            raise?.Invoke();
        }
        catch (Exception)
        {
            // A handler's failure is the handler's; the callback ends normally.
        }
    }

    /// <summary>
    /// Connected is updated before the event is raised, so a handler may write at once. A failed
    /// result sets it to false.
    /// </summary>
    public void OnConnected(byte[]? data)
    {
        var r = ResultFrom(data);
        Connected = r.IsSuccess();
        if (ConnectEvent is { } h) Raise(() => h(r));
    }

    public void OnRelayConnectedProc(byte[]? data)
    {
        var r = ResultFrom(data);
        Connected = r.IsSuccess();
        if (RelayConnectEvent is { } h) Raise(() => h(r));
    }

    /// <summary>
    /// A disconnect that failed leaves Connected unchanged, but the event is raised either way.
    /// </summary>
    public void OnDisconnectProc(byte[]? data)
    {
        var r = ResultFrom(data);
        if (r.IsSuccess()) Connected = false;
        if (DisconnectEvent is { } h) Raise(() => h(r));
    }

    /// <summary>
    /// Only Reconnected with a successful result counts as up; any other state, or a failed result,
    /// sets Connected to false.
    /// </summary>
    public void OnStateChangedProc(int state, byte[]? resultdata)
    {
        var r = ResultFrom(resultdata);
        Connected = (ConnectorState)state == ConnectorState.Reconnected && r.IsSuccess();
        if (StateChangedEvent is { } h) Raise(() => h((ConnectorState)state, r));
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "42" gives 42, while "-1", " 42" and a number too
    /// large for ulong raise no event.
    /// </summary>
    public void OnRouteChangedProc(string msg)
    {
        // A route text that is not a decimal server id is ignored.
        if (!ulong.TryParse(msg, NumberStyles.None, CultureInfo.InvariantCulture, out var serverId)) return;
        if (RouteChangedEvent is { } h) Raise(() => h(serverId));
    }

    public override void PerformVoidMethodWithId(int methodId)
    {
        if (methodId == MethodRecvedData && RecvedDataEvent is { } d) Raise(() => d());
        else if (methodId == MethodRecvedUDPData && RecvedUDPDataEvent is { } u) Raise(() => u());
    }

    /// <summary>
    /// Accepts a ping answer of 1 to 32 bytes and drops any other. A 12-byte answer is copied to
    /// the front of the 32-byte scratch buffer, leaving 20 zero bytes behind it for the decoder.
    /// </summary>
    public override void PerformVoidMethodWithBuffer(int methodId, nint buff, int buffLen)
    {
        if (methodId != MethodPing || buff == 0 || buffLen < 1 || buffLen > 32) return;
        pingBuffer ??= new byte[32];
        // Cleared first, so a short answer never decodes the tail of an earlier one.
        Array.Clear(pingBuffer);
        Marshal.Copy(buff, pingBuffer, 0, buffLen);
        pingResult.Decode(pingBuffer);
        // The handler receives plain numbers, so reusing pingResult for the next answer cannot
        // change what it was given.
        if (PingEvent is { } h) Raise(() => h((int)pingResult.Sequence, pingResult.RTT));
    }
}

/// <summary>The connector factory of the SDK's message-queue plug-in.</summary>
public sealed class PmqPlugin
{
    private static PmqPlugin? s_instance;

    public static PmqPlugin Instance => s_instance ??= new PmqPlugin();

    /// <summary>
    /// Hands out the raw native pointer as it comes; nothing here tracks or releases it.
    /// </summary>
    public nint GetConnectorFactory() => BrivoNative.Module.pmq_connector_get_factory_instance();
}
