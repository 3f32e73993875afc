using System.Runtime.InteropServices;

namespace Brivo;

// The callback entries the registry hands the native library, declared as the native side calls them: texts as
// NUL-terminated UTF-8, every byte buffer as a native pointer and a length.
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendMessageCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, [MarshalAs(UnmanagedType.LPUTF8Str)] string msg);
/// <summary>
/// Cdecl has to match the native function type, since a different convention would corrupt the
/// stack on platforms that distinguish them. The same holds for the other delegates here.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendResultCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, int result);
/// <summary>
/// The marshaller turns the method name into a managed string but leaves the bytes as a bare
/// pointer, so the receiver must copy resultLen bytes out itself.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendResultStructCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, nint resultBytes, int resultLen);
/// <summary>
/// No length comes with ptr, so the receiver has to know the size of what it points to.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendStructCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, nint ptr);
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendBufferCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, nint bytes, int len);
/// <summary>
/// A number together with a buffer, the same shape as the connectors' OnStateChangedProc handlers.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendResultBufferCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, int result, nint bytes, int len);
/// <summary>
/// Carries two independent buffers, each followed by its own length; keep the pairs in this order.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendResultStructBufferCallback(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string method, nint resultBytes, int resultLen, nint bytes, int len);
/// <summary>
/// Identifies the method by number, so no text is marshalled. Received-data signals such as
/// MethodRecvedData take this numeric form.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendVoidMethodCallback(ulong id, int methodId);
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendVoidMethodParamCallback(ulong id, int methodId, [MarshalAs(UnmanagedType.LPUTF8Str)] string param);
/// <summary>
/// The numeric form with a payload; a ping answer has this shape, with its bytes behind buff.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void SendVoidMethodBufferCallback(ulong id, int methodId, nint buff, int len);
/// <summary>
/// Has no object id, so it concerns the process as a whole and not one registered object.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void NetworkChangedCallback(int state);
/// <summary>
/// The text stays a raw pointer so that the receiver can test it for zero, and skip the UTF-8
/// conversion when nobody listens.
/// </summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void CastrelLogCallback(LogPriority pri, nint msg);

/// <summary>
/// The entries of the publisher's native game-services libraries ("brivo" and "brivocore"), by the names the
/// layer calls them. An entry the library in place does not provide fails with a not-supported error naming it.
/// </summary>
public abstract class BrivoNative
{
    /// <summary>
    /// Null until the first use of Module, and again after a test reset.
    /// </summary>
    private static BrivoNative? s_module;

    /// <summary>
    /// The library in place: on first use the native libraries when "brivo" loads (the files the "brivo_library"
    /// and "brivocore_library" settings name, else each by its name on the system's library path), otherwise the
    /// desktop stand-in; which one is logged. A test may put another.
    /// </summary>
    public static BrivoNative Module
    {
        // The choice is made once; settings changed afterwards have no effect until the field is
        // cleared.
        get => s_module ??= Bind();
        // Replaces the library for callers that read Module afterwards. The connectors read it on
        // each call, so they follow the change at once.
        set => s_module = value;
    }

    private static BrivoNative Bind()
    {
        // An empty setting is treated like a missing one: both give null, which means the library
        // is sought by its name.
        static string? Setting(string key)
        {
            // Outside a running client (no engine, so no packaged settings) the libraries are sought by name.
            try { return BrivoSettings.Get(key) is { Length: > 0 } v ? v : null; }
            catch (InvalidOperationException) { return null; }
        }
        var native = Game.Services.Sdk.BrivoNativeLibrary.TryLoad(Setting(Game.Services.Sdk.BrivoNativeLibrary.LibrarySetting),
            Setting(Game.Services.Sdk.BrivoNativeLibrary.CoreLibrarySetting), out var reason);
        if (native != null)
        {
            Engine.Log.Info($"sdk: bound the native game-services library \"{BrivoCommon.PluginName}\" ({native.Location})");
            return native;
        }
        Engine.Log.Info($"sdk: no native game-services library \"{BrivoCommon.PluginName}\" ({reason}); the desktop stand-in answers its entries");
        return new Game.Services.Sdk.DesktopBrivoNative();
    }

    /// <summary>
    /// The next read of Module binds afresh.
    /// </summary>
    internal static void ResetForTests() => s_module = null;

    /// <summary>
    /// Returns the exception and leaves the throwing to the caller, so an entry of any return type
    /// can be a single throw expression. For brivo_init the message ends in: has no entry
    /// "brivo_init".
    /// </summary>
    protected static NotSupportedException Missing(string entry) =>
        new($"the native game-services library has no entry \"{entry}\"");

    // ---- registry ----
    public virtual void brivo_add_PlatformObject(ulong id, string className) => throw Missing(nameof(brivo_add_PlatformObject));
    /// <summary>
    /// Takes the same id that was given to brivo_add_PlatformObject.
    /// </summary>
    public virtual void brivo_remove_PlatformObject(ulong id) => throw Missing(nameof(brivo_remove_PlatformObject));
    public virtual void brivo_quit() => throw Missing(nameof(brivo_quit));
    public virtual void brivo_tandrel_on_application_pause(bool paused) => throw Missing(nameof(brivo_tandrel_on_application_pause));
    /// <summary>
    /// For this and the setters below, the caller must hold a reference to the delegate for as long
    /// as native code may call it. A function pointer held by native code does not stop the garbage
    /// collector from reclaiming the delegate.
    /// </summary>
    public virtual void brivo_set_SendMessageCallback(SendMessageCallback cb) => throw Missing(nameof(brivo_set_SendMessageCallback));
    public virtual void brivo_set_SendStructCallback(SendStructCallback cb) => throw Missing(nameof(brivo_set_SendStructCallback));
    public virtual void brivo_set_SendResultCallback(SendResultCallback cb) => throw Missing(nameof(brivo_set_SendResultCallback));
    public virtual void brivo_set_SendResultStructCallback(SendResultStructCallback cb) => throw Missing(nameof(brivo_set_SendResultStructCallback));
    public virtual void brivo_set_SendBufferCallback(SendBufferCallback cb) => throw Missing(nameof(brivo_set_SendBufferCallback));
    public virtual void brivo_set_SendResultBufferCallback(SendResultBufferCallback cb) => throw Missing(nameof(brivo_set_SendResultBufferCallback));
    public virtual void brivo_set_SendResultStructBufferCallback(SendResultStructBufferCallback cb) => throw Missing(nameof(brivo_set_SendResultStructBufferCallback));
    public virtual void brivo_set_SendVoidMethodCallback(SendVoidMethodCallback cb) => throw Missing(nameof(brivo_set_SendVoidMethodCallback));
    public virtual void brivo_set_SendVoidMethodParamCallback(SendVoidMethodParamCallback cb) => throw Missing(nameof(brivo_set_SendVoidMethodParamCallback));
    public virtual void brivo_set_SendVoidMethodBufferCallback(SendVoidMethodBufferCallback cb) => throw Missing(nameof(brivo_set_SendVoidMethodBufferCallback));

    // ---- root ----
    public virtual int brivo_init(byte[] bytes, int len) => throw Missing(nameof(brivo_init));
    /// <summary>
    /// Returns a number where zero means failure; Brivo.SwitchPlugin turns it into a bool.
    /// </summary>
    public virtual int brivo_switchplugin(string pluginName) => throw Missing(nameof(brivo_switchplugin));
    /// <summary>
    /// Brivo keeps its callback in a static field, which satisfies the lifetime rule for delegates.
    /// </summary>
    public virtual void brivo_setCastrelLogger(LogPriority pri, CastrelLogCallback cb) => throw Missing(nameof(brivo_setCastrelLogger));
    public virtual void brivo_setUserInfo(byte[] bytes, int len) => throw Missing(nameof(brivo_setUserInfo));
    /// <summary>
    /// Reached through a static method of the same name on Brivo, as is the instance setter below,
    /// so a renaming must cover both classes.
    /// </summary>
    public virtual int brivo_get_sonvex_netshareeq_apiversion() => throw Missing(nameof(brivo_get_sonvex_netshareeq_apiversion));
    public virtual void brivo_set_sonvex_netshareeq_instance(nint instance) => throw Missing(nameof(brivo_set_sonvex_netshareeq_instance));

    // ---- core library ----
    public virtual int brivocore_init(byte[]? bytes, int len) => throw Missing(nameof(brivocore_init));
    public virtual void brivocore_setLogLevel(int level) => throw Missing(nameof(brivocore_setLogLevel));
    /// <summary>
    /// Non-zero means success, unlike brivo_connector_create, where zero does. The same reading
    /// applies to brivocore_configure_clear.
    /// </summary>
    public virtual int brivocore_configure_seturl(string url) => throw Missing(nameof(brivocore_configure_seturl));
    public virtual int brivocore_configure_clear() => throw Missing(nameof(brivocore_configure_clear));
    public virtual void brivocore_releaseInstance() => throw Missing(nameof(brivocore_releaseInstance));
    public virtual int keln_remoteconfig_GetInt(string key, int defaultValue) => throw Missing(nameof(keln_remoteconfig_GetInt));
    public virtual long keln_remoteconfig_GetLong(string key, long defaultValue) => throw Missing(nameof(keln_remoteconfig_GetLong));
    /// <summary>
    /// The text is written into the caller's array, so capacity must not exceed its length. It
    /// counts chars, not bytes.
    /// </summary>
    public virtual bool keln_remoteconfig_GetString(string key, string defaultValue, char[] buffer, int capacity) => throw Missing(nameof(keln_remoteconfig_GetString));
    public virtual bool keln_remoteconfig_GetBool(string key, bool defaultValue) => throw Missing(nameof(keln_remoteconfig_GetBool));
    public virtual double keln_remoteconfig_GetDouble(string key, double defaultValue) => throw Missing(nameof(keln_remoteconfig_GetDouble));
    public virtual int brivo_utils_get_res_id(string resName, string typeName) => throw Missing(nameof(brivo_utils_get_res_id));

    // ---- network state and the per-frame pump ----
    public virtual void brivo_target_host_enable_ui_update() => throw Missing(nameof(brivo_target_host_enable_ui_update));
    public virtual void brivo_target_host_update() => throw Missing(nameof(brivo_target_host_update));
    /// <summary>
    /// The delegate must stay referenced by the caller while it is registered.
    /// </summary>
    public virtual void brivo_network_SetNetworkChangedCallback(NetworkChangedCallback cb) => throw Missing(nameof(brivo_network_SetNetworkChangedCallback));
    public virtual int brivo_network_GetNetworkState() => throw Missing(nameof(brivo_network_GetNetworkState));
    /// <summary>
    /// The caller supplies the buffer, and len tells the native side how much it may fill.
    /// </summary>
    public virtual bool brivo_network_GetDetailNetworkInfo(byte[] buffer, int len) => throw Missing(nameof(brivo_network_GetDetailNetworkInfo));

    // ---- login queue ----
    public virtual bool brivo_queue_initialize(byte[] bytes, int len) => throw Missing(nameof(brivo_queue_initialize));
    public virtual bool brivo_queue_join(string zoneId, string queflag) => throw Missing(nameof(brivo_queue_join));
    public virtual bool brivo_queue_exit() => throw Missing(nameof(brivo_queue_exit));
    public virtual void brivo_queue_update() => throw Missing(nameof(brivo_queue_update));
    public virtual bool brivo_queue_is_service_enabled() => throw Missing(nameof(brivo_queue_is_service_enabled));

    // ---- server directory ----
    public virtual bool brivo_hollin_initialize(byte[] bytes, int len) => throw Missing(nameof(brivo_hollin_initialize));
    public virtual int brivo_hollin_queryall() => throw Missing(nameof(brivo_hollin_queryall));
    public virtual int brivo_hollin_querytree(int treeId) => throw Missing(nameof(brivo_hollin_querytree));
    /// <summary>
    /// A leaf is addressed together with its tree, so both ids are needed.
    /// </summary>
    public virtual int brivo_hollin_queryleaf(int treeId, int leafId) => throw Missing(nameof(brivo_hollin_queryleaf));
    public virtual void brivo_hollin_update() => throw Missing(nameof(brivo_hollin_update));
    public virtual bool brivo_hollin_isconnected() => throw Missing(nameof(brivo_hollin_isconnected));
    public virtual void brivo_hollin_close() => throw Missing(nameof(brivo_hollin_close));

    // ---- connectors ----
    public virtual int brivo_connector_create(ulong id, int type, bool manualUpdate, bool autoReconnect, int modeMask) => throw Missing(nameof(brivo_connector_create));
    /// <summary>
    /// Takes the connector type again, and the caller passes the same value as at creation. The
    /// returned number is cast to ConnectorErrorCode, as are those of connect, connectIPs,
    /// relayconnect and disconnect.
    /// </summary>
    public virtual int brivo_connector_initialize(ulong id, int type, byte[] bytes, int len) => throw Missing(nameof(brivo_connector_initialize));
    public virtual int brivo_connector_connect(ulong id, int channel, string url, bool clearBuffer) => throw Missing(nameof(brivo_connector_connect));
    /// <summary>
    /// The bytes are an encoded StringList of server URLs, not raw network addresses.
    /// </summary>
    public virtual int brivo_connector_connectIPs(ulong id, int channel, byte[] bytes, int len, bool clearBuffer) => throw Missing(nameof(brivo_connector_connectIPs));
    public virtual int brivo_connector_relayconnect(ulong id) => throw Missing(nameof(brivo_connector_relayconnect));
    public virtual int brivo_connector_disconnect(ulong id) => throw Missing(nameof(brivo_connector_disconnect));
    /// <summary>
    /// Serves both stream and datagram writes, told apart by rawUdp. An implementation may rely on
    /// len lying within data, because BrivoConnector clamps it first.
    /// </summary>
    public virtual bool brivo_connector_writeData(ulong id, byte[] data, int len, bool rawUdp, uint flags) => throw Missing(nameof(brivo_connector_writeData));
    public virtual bool brivo_connector_writeRoute(ulong id, byte[] data, int len, int routeType, byte[] route, int routeLen) => throw Missing(nameof(brivo_connector_writeRoute));
    /// <summary>
    /// Size is the buffer's capacity on entry and must be set to the bytes written on return.
    /// BrivoConnector treats true with a size of 0 as nothing read.
    /// </summary>
    public virtual bool brivo_connector_readData(ulong id, byte[] buffer, ref int size, bool rawUdp) => throw Missing(nameof(brivo_connector_readData));
    public virtual int brivo_connector_sendPing(ulong id) => throw Missing(nameof(brivo_connector_sendPing));
    /// <summary>
    /// Here appid comes before channel, while BrivoConnector.SetAuthInfo has them the other way
    /// round.
    /// </summary>
    public virtual void brivo_connector_set_authInfo(ulong id, int type, string appid, int channel, string openid, string token, string extInfo) => throw Missing(nameof(brivo_connector_set_authInfo));
    public virtual void brivo_connector_set_protocol_version(ulong id, int headVersion, int bodyVersion) => throw Missing(nameof(brivo_connector_set_protocol_version));
    /// <summary>
    /// BrivoConnector discards this number, and that of brivo_connector_setRouteInfo below, so a
    /// failure there is not reported to the game.
    /// </summary>
    public virtual int brivo_connector_set_clientType(ulong id, int type) => throw Missing(nameof(brivo_connector_set_clientType));
    public virtual int brivo_connector_setRouteInfo(ulong id, int routeType, byte[] bytes, int len) => throw Missing(nameof(brivo_connector_setRouteInfo));
    /// <summary>
    /// Data may be null, and len is passed on exactly as the caller gave it.
    /// </summary>
    public virtual void brivo_connector_set_syncInfo(ulong id, uint reserve, byte[]? data, int len) => throw Missing(nameof(brivo_connector_set_syncInfo));
    /// <summary>
    /// BrivoConnector offers 256 bytes and decodes them only when this returns true.
    /// </summary>
    public virtual bool brivo_connector_get_connectedInfo(ulong id, byte[] buffer, int len) => throw Missing(nameof(brivo_connector_get_connectedInfo));
    /// <summary>
    /// Called by BrivoConnector.Destroy before the managed object is taken down.
    /// </summary>
    public virtual void brivo_connector_clear_observer(ulong id) => throw Missing(nameof(brivo_connector_clear_observer));
    public virtual nint pmq_connector_get_factory_instance() => throw Missing(nameof(pmq_connector_get_factory_instance));

    // ---- message connectors ----
    public virtual int brivo_halkconnector_create(ulong id, bool manualUpdate) => throw Missing(nameof(brivo_halkconnector_create));
    /// <summary>
    /// Takes no connector type, unlike the plain connector's entry; the encoded
    /// HalkConnectorInitInfo is the whole configuration.
    /// </summary>
    public virtual int brivo_halkconnector_initialize(ulong id, byte[] bytes, int len) => throw Missing(nameof(brivo_halkconnector_initialize));
    public virtual int brivo_halkconnector_connect(ulong id, string url, bool clearBuffer) => throw Missing(nameof(brivo_halkconnector_connect));
    public virtual int brivo_halkconnector_relayconnect(ulong id, bool force, bool clearBuffer) => throw Missing(nameof(brivo_halkconnector_relayconnect));
    public virtual int brivo_halkconnector_disconnect(ulong id) => throw Missing(nameof(brivo_halkconnector_disconnect));
    public virtual bool brivo_halkconnector_canRelayconnect(ulong id) => throw Missing(nameof(brivo_halkconnector_canRelayconnect));
    /// <summary>
    /// Only the header's length is passed; the payload's is the Len field encoded inside the
    /// header. The payload may be null, in which case BrivoHalkConnector has set Len to 0.
    /// </summary>
    public virtual bool brivo_halkconnector_writeData(ulong id, byte[]? payload, byte[] header, int headerLen) => throw Missing(nameof(brivo_halkconnector_writeData));
    /// <summary>
    /// Both sizes go in as capacities. A null payload comes with a payloadSize of 0, so an
    /// implementation must not write to it then.
    /// </summary>
    public virtual bool brivo_halkconnector_readData(ulong id, byte[]? payload, ref int payloadSize, byte[] header, ref int headerSize) => throw Missing(nameof(brivo_halkconnector_readData));

    // ---- name resolution ----
    public virtual int brivo_dns_localdns(ulong id, int proto, int version, string domain) => throw Missing(nameof(brivo_dns_localdns));
}
