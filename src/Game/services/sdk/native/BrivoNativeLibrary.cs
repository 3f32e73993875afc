/*
 * Connects the managed SDK layer to two native libraries by resolving exports at run time. TryLoad
 * opens the libraries and builds the object; after that each override asks Entry for the delegate
 * of its own name and calls it, and Entry looks the export up once and caches it. Setters that
 * hand a callback down pass it to Keep first. The delegate types at the end fix how each argument
 * crosses the boundary, so an override, its delegate type and the native signature have to change
 * together. One lock guards the cache and the kept callbacks, and it is not held while native code
 * runs.
 */
using System.Runtime.InteropServices;
using Brivo;

namespace Game.Services.Sdk;

/// <summary>
/// The publisher's native game-services libraries "brivo" and "brivocore", loaded through the runtime's native
/// library loader: every entry is the export of its name, found on its first call and kept, and declared as the
/// native side takes it (texts as NUL-terminated UTF-8 for the length of the call, flags as one byte, byte buffers
/// as a pointer to the caller's pinned array and a separate length). The core library's entries ("brivocore_" and
/// "keln_") come from "brivocore", the others from "brivo"; an entry a library lacks fails its call with the
/// not-supported error that names it. The callbacks handed down are kept alive here for as long as the library is.
/// </summary>
public sealed partial class BrivoNativeLibrary : BrivoNative
{
    /// <summary>The SDK settings naming the two libraries' files; without them each is sought by its name.</summary>
    public const string LibrarySetting = "brivo_library";
    public const string CoreLibrarySetting = "brivocore_library";

    private readonly nint m_brivo;
    /// <summary>
    /// Zero when the core library did not load. Entry checks for that, so only calls to core
    /// entries fail and the rest keep working.
    /// </summary>
    private readonly nint m_core;
    /// <summary>
    /// Keyed by export name. The delegates wrap raw addresses inside the libraries, so neither
    /// library may be unloaded while this object is in use.
    /// </summary>
    private readonly Dictionary<string, Delegate> m_entries = new(StringComparer.Ordinal);
    /// <summary>
    /// The garbage collector cannot see a function pointer held by native code, so this list is the
    /// reference that keeps such a delegate from being collected. Registering a new callback does
    /// not remove the earlier one.
    /// </summary>
    private readonly List<Delegate> m_kept = new();
    private readonly Lock m_lock = new();

    /// <summary>
    /// Private, so instances come from TryLoad, which goes on only with a loaded "brivo"; m_brivo
    /// is therefore not zero.
    /// </summary>
    private BrivoNativeLibrary(nint brivo, nint core, string location)
    {
        m_brivo = brivo;
        m_core = core;
        Location = location;
    }

    /// <summary>Where "brivo" was found, and "brivocore" when it was.</summary>
    public string Location { get; }

    /// <summary>
    /// Loads "brivo" from <paramref name="path"/> (or by its name) and "brivocore" likewise when it is there; null
    /// with the reason when "brivo" cannot be loaded.
    /// </summary>
    public static BrivoNativeLibrary? TryLoad(string? path, string? corePath, out string reason)
    {
        // This library is required. The out parameter already has the cause of the failure, ready
        // for the caller to report.
        if (!TryLoadOne(path, BrivoCommon.PluginName, out var brivo, out reason)) return null;
        // The result is deliberately not tested: on failure core is 0 and the cause goes into
        // Location, not into the out parameter, which stays as the successful first load left it.
        TryLoadOne(corePath, BrivoCommon.KelnPluginName, out var core, out var coreReason);
        // With path "a.so" and the core found by name, this reads "a.so, " and the core's plugin
        // name; without the core, it names the missing library and gives the cause in brackets.
        var location = (path ?? BrivoCommon.PluginName) + (core != 0 ? ", " + (corePath ?? BrivoCommon.KelnPluginName) : $"; no \"{BrivoCommon.KelnPluginName}\" ({coreReason})");
        return new BrivoNativeLibrary(brivo, core, location);
    }

    /// <summary>
    /// A given path is used as it stands; null searches by name with the runtime's usual probing
    /// for this assembly. False comes with a handle of 0 and a reason, and the two exception types
    /// caught below are turned into that same answer, while others go on to the caller.
    /// </summary>
    private static bool TryLoadOne(string? path, string name, out nint handle, out string reason)
    {
        reason = "";
        try
        {
            if (path != null ? NativeLibrary.TryLoad(path, out handle) : NativeLibrary.TryLoad(name, typeof(BrivoNativeLibrary).Assembly, null, out handle))
                return true;
            reason = path != null ? $"\"{path}\" did not load" : "not on the library path";
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
        {
            // The exception may have come before the load call assigned the handle, and 0 is the
            // value that TryLoad and Entry take as not loaded.
            handle = 0;
            reason = e.Message;
        }
        return false;
    }

    /// <summary>
    /// Returns the cached delegate for an export, or finds and caches it. T must describe the
    /// native signature exactly: the runtime cannot check it against the export, and a mismatch
    /// would show only as damaged arguments or a crash. A name must also be requested with the same
    /// T each time, since the cached delegate is cast to it.
    /// </summary>
    private T Entry<T>(string name) where T : Delegate
    {
        lock (m_lock)
        {
            if (m_entries.TryGetValue(name, out var known)) return (T)known;
            // The prefix alone picks the library: "brivocore_init" and "keln_remoteconfig_GetInt"
            // go to the core, while "brivo_init" and "pmq_connector_get_factory_instance" go to
            // "brivo". A new core export with another prefix needs a test here.
            var library = name.StartsWith("brivocore_", StringComparison.Ordinal) || name.StartsWith("keln_", StringComparison.Ordinal) ? m_core : m_brivo;
            // The zero check comes first so that no export is looked up on a library that is not
            // loaded. A failure is not cached, so the next call looks again and throws again.
            if (library == 0 || !NativeLibrary.TryGetExport(library, name, out var address)) throw Missing(name);
            var entry = Marshal.GetDelegateForFunctionPointer<T>(address);
            m_entries[name] = entry;
            return entry;
        }
    }

    // A callback the native side may call at any later time must outlive the call that handed it down.
    private void Keep(Delegate? callback)
    {
        // There is nothing to keep alive for null, but the setters still pass it on to the native
        // side, where it arrives as a null pointer.
        if (callback == null) return;
        lock (m_lock) m_kept.Add(callback);
    }

    /// <summary>
    /// The pattern of the overrides below: nameof makes the method's own name the export's name, so
    /// renaming a method also changes the export it looks for. The delegate type is written out
    /// separately and has to be changed by hand.
    /// </summary>
    public override void brivo_add_PlatformObject(ulong id, string className) => Entry<brivo_add_PlatformObject_fn>(nameof(brivo_add_PlatformObject))(id, className);

    public override void brivo_remove_PlatformObject(ulong id) => Entry<brivo_remove_PlatformObject_fn>(nameof(brivo_remove_PlatformObject))(id);

    public override void brivo_quit() => Entry<brivo_quit_fn>(nameof(brivo_quit))();

    public override void brivo_tandrel_on_application_pause(bool paused) => Entry<brivo_tandrel_on_application_pause_fn>(nameof(brivo_tandrel_on_application_pause))(paused);

    public override void brivo_set_SendMessageCallback(SendMessageCallback cb)
    {
        // Kept before the native call, so that the delegate is already referenced here when the
        // library first gets its pointer. The other callback setters follow the same order.
        Keep(cb);
        Entry<brivo_set_SendMessageCallback_fn>(nameof(brivo_set_SendMessageCallback))(cb);
    }

    public override void brivo_set_SendStructCallback(SendStructCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendStructCallback_fn>(nameof(brivo_set_SendStructCallback))(cb);
    }

    public override void brivo_set_SendResultCallback(SendResultCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendResultCallback_fn>(nameof(brivo_set_SendResultCallback))(cb);
    }

    public override void brivo_set_SendResultStructCallback(SendResultStructCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendResultStructCallback_fn>(nameof(brivo_set_SendResultStructCallback))(cb);
    }

    public override void brivo_set_SendBufferCallback(SendBufferCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendBufferCallback_fn>(nameof(brivo_set_SendBufferCallback))(cb);
    }

    public override void brivo_set_SendResultBufferCallback(SendResultBufferCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendResultBufferCallback_fn>(nameof(brivo_set_SendResultBufferCallback))(cb);
    }

    public override void brivo_set_SendResultStructBufferCallback(SendResultStructBufferCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendResultStructBufferCallback_fn>(nameof(brivo_set_SendResultStructBufferCallback))(cb);
    }

    public override void brivo_set_SendVoidMethodCallback(SendVoidMethodCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendVoidMethodCallback_fn>(nameof(brivo_set_SendVoidMethodCallback))(cb);
    }

    public override void brivo_set_SendVoidMethodParamCallback(SendVoidMethodParamCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendVoidMethodParamCallback_fn>(nameof(brivo_set_SendVoidMethodParamCallback))(cb);
    }

    public override void brivo_set_SendVoidMethodBufferCallback(SendVoidMethodBufferCallback cb)
    {
        Keep(cb);
        Entry<brivo_set_SendVoidMethodBufferCallback_fn>(nameof(brivo_set_SendVoidMethodBufferCallback))(cb);
    }

    /// <summary>
    /// The length is passed on unchecked, so the caller must make sure that it does not exceed the
    /// array. The array is pinned only during the call, so its address must not be used by the
    /// native side afterwards.
    /// </summary>
    public override int brivo_init(byte[] bytes, int len) => Entry<brivo_init_fn>(nameof(brivo_init))(bytes, len);

    public override int brivo_switchplugin(string pluginName) => Entry<brivo_switchplugin_fn>(nameof(brivo_switchplugin))(pluginName);

    public override void brivo_setCastrelLogger(LogPriority pri, CastrelLogCallback cb)
    {
        // The logger may be called long after this method returns, so it is kept like the other
        // callbacks.
        Keep(cb);
        Entry<brivo_setCastrelLogger_fn>(nameof(brivo_setCastrelLogger))(pri, cb);
    }

    public override void brivo_setUserInfo(byte[] bytes, int len) => Entry<brivo_setUserInfo_fn>(nameof(brivo_setUserInfo))(bytes, len);

    public override int brivo_get_sonvex_netshareeq_apiversion() => Entry<brivo_get_sonvex_netshareeq_apiversion_fn>(nameof(brivo_get_sonvex_netshareeq_apiversion))();

    /// <summary>
    /// The pointer is passed through unchanged; nothing here checks it or takes ownership of it.
    /// </summary>
    public override void brivo_set_sonvex_netshareeq_instance(nint instance) => Entry<brivo_set_sonvex_netshareeq_instance_fn>(nameof(brivo_set_sonvex_netshareeq_instance))(instance);

    /// <summary>
    /// Null is allowed for the bytes and reaches the native side as a null pointer, along with the
    /// length given.
    /// </summary>
    public override int brivocore_init(byte[]? bytes, int len) => Entry<brivocore_init_fn>(nameof(brivocore_init))(bytes, len);

    public override void brivocore_setLogLevel(int level) => Entry<brivocore_setLogLevel_fn>(nameof(brivocore_setLogLevel))(level);

    public override int brivocore_configure_seturl(string url) => Entry<brivocore_configure_seturl_fn>(nameof(brivocore_configure_seturl))(url);

    public override int brivocore_configure_clear() => Entry<brivocore_configure_clear_fn>(nameof(brivocore_configure_clear))();

    public override void brivocore_releaseInstance() => Entry<brivocore_releaseInstance_fn>(nameof(brivocore_releaseInstance))();

    public override int keln_remoteconfig_GetInt(string key, int defaultValue) => Entry<keln_remoteconfig_GetInt_fn>(nameof(keln_remoteconfig_GetInt))(key, defaultValue);

    public override long keln_remoteconfig_GetLong(string key, long defaultValue) => Entry<keln_remoteconfig_GetLong_fn>(nameof(keln_remoteconfig_GetLong))(key, defaultValue);

    /// <summary>The answer is written into the caller's buffer of 16-bit characters, pinned for the call.</summary>
    public override bool keln_remoteconfig_GetString(string key, string defaultValue, char[] buffer, int capacity)
    {
        // Resolved before the buffer is pinned, so an export that is not there throws while there
        // is no handle to free.
        var entry = Entry<keln_remoteconfig_GetString_fn>(nameof(keln_remoteconfig_GetString));
        // Passed as a raw address because a char array in the delegate's signature would by
        // default be converted to 8-bit characters; the pin keeps the array from moving while
        // native code writes to it.
        var pin = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            // The capacity counts characters, not bytes, and is cut to the real array: a capacity
            // of 2,000 with a buffer of 1,280 is passed as 1,280.
            return entry(key, defaultValue, pin.AddrOfPinnedObject(), Math.Min(capacity, buffer.Length));
        }
        finally
        {
            // In a finally block because a handle that is not freed would keep the buffer pinned
            // and in memory for the rest of the process.
            pin.Free();
        }
    }

    public override bool keln_remoteconfig_GetBool(string key, bool defaultValue) => Entry<keln_remoteconfig_GetBool_fn>(nameof(keln_remoteconfig_GetBool))(key, defaultValue);

    public override double keln_remoteconfig_GetDouble(string key, double defaultValue) => Entry<keln_remoteconfig_GetDouble_fn>(nameof(keln_remoteconfig_GetDouble))(key, defaultValue);

    public override int brivo_utils_get_res_id(string resName, string typeName) => Entry<brivo_utils_get_res_id_fn>(nameof(brivo_utils_get_res_id))(resName, typeName);

    /// <summary>
    /// Quisp.Initialize calls this once, before it registers its network callback; the matching
    /// update call then comes from Quisp.OnUpdate.
    /// </summary>
    public override void brivo_target_host_enable_ui_update() => Entry<brivo_target_host_enable_ui_update_fn>(nameof(brivo_target_host_enable_ui_update))();

    public override void brivo_target_host_update() => Entry<brivo_target_host_update_fn>(nameof(brivo_target_host_update))();

    public override void brivo_network_SetNetworkChangedCallback(NetworkChangedCallback cb)
    {
        // Quisp has a static reference to the same delegate; keeping it here as well covers
        // callers that do not.
        Keep(cb);
        Entry<brivo_network_SetNetworkChangedCallback_fn>(nameof(brivo_network_SetNetworkChangedCallback))(cb);
    }

    /// <summary>
    /// Returned as a plain number; Quisp casts it to NetworkState without a range check, so an
    /// unknown value comes through as an unnamed member.
    /// </summary>
    public override int brivo_network_GetNetworkState() => Entry<brivo_network_GetNetworkState_fn>(nameof(brivo_network_GetNetworkState))();

    /// <summary>
    /// A byte array is pinned and not copied, so what the library writes is in the caller's buffer
    /// when the call returns. Quisp decodes the buffer only when the answer is true.
    /// </summary>
    public override bool brivo_network_GetDetailNetworkInfo(byte[] buffer, int len) => Entry<brivo_network_GetDetailNetworkInfo_fn>(nameof(brivo_network_GetDetailNetworkInfo))(buffer, len);

    public override bool brivo_queue_initialize(byte[] bytes, int len) => Entry<brivo_queue_initialize_fn>(nameof(brivo_queue_initialize))(bytes, len);

    public override bool brivo_queue_join(string zoneId, string queflag) => Entry<brivo_queue_join_fn>(nameof(brivo_queue_join))(zoneId, queflag);

    public override bool brivo_queue_exit() => Entry<brivo_queue_exit_fn>(nameof(brivo_queue_exit))();

    public override void brivo_queue_update() => Entry<brivo_queue_update_fn>(nameof(brivo_queue_update))();

    public override bool brivo_queue_is_service_enabled() => Entry<brivo_queue_is_service_enabled_fn>(nameof(brivo_queue_is_service_enabled))();

    public override bool brivo_hollin_initialize(byte[] bytes, int len) => Entry<brivo_hollin_initialize_fn>(nameof(brivo_hollin_initialize))(bytes, len);

    public override int brivo_hollin_queryall() => Entry<brivo_hollin_queryall_fn>(nameof(brivo_hollin_queryall))();

    public override int brivo_hollin_querytree(int treeId) => Entry<brivo_hollin_querytree_fn>(nameof(brivo_hollin_querytree))(treeId);

    public override int brivo_hollin_queryleaf(int treeId, int leafId) => Entry<brivo_hollin_queryleaf_fn>(nameof(brivo_hollin_queryleaf))(treeId, leafId);

    public override void brivo_hollin_update() => Entry<brivo_hollin_update_fn>(nameof(brivo_hollin_update))();

    public override bool brivo_hollin_isconnected() => Entry<brivo_hollin_isconnected_fn>(nameof(brivo_hollin_isconnected))();

    public override void brivo_hollin_close() => Entry<brivo_hollin_close_fn>(nameof(brivo_hollin_close))();

    public override int brivo_connector_create(ulong id, int type, bool manualUpdate, bool autoReconnect, int modeMask) => Entry<brivo_connector_create_fn>(nameof(brivo_connector_create))(id, type, manualUpdate, autoReconnect, modeMask);

    public override int brivo_connector_initialize(ulong id, int type, byte[] bytes, int len) => Entry<brivo_connector_initialize_fn>(nameof(brivo_connector_initialize))(id, type, bytes, len);

    public override int brivo_connector_connect(ulong id, int channel, string url, bool clearBuffer) => Entry<brivo_connector_connect_fn>(nameof(brivo_connector_connect))(id, channel, url, clearBuffer);

    /// <summary>
    /// The addresses travel as one encoded byte block with its length, where
    /// brivo_connector_connect takes a single URL text.
    /// </summary>
    public override int brivo_connector_connectIPs(ulong id, int channel, byte[] bytes, int len, bool clearBuffer) => Entry<brivo_connector_connectIPs_fn>(nameof(brivo_connector_connectIPs))(id, channel, bytes, len, clearBuffer);

    public override int brivo_connector_relayconnect(ulong id) => Entry<brivo_connector_relayconnect_fn>(nameof(brivo_connector_relayconnect))(id);

    public override int brivo_connector_disconnect(ulong id) => Entry<brivo_connector_disconnect_fn>(nameof(brivo_connector_disconnect))(id);

    public override bool brivo_connector_writeData(ulong id, byte[] data, int len, bool rawUdp, uint flags) => Entry<brivo_connector_writeData_fn>(nameof(brivo_connector_writeData))(id, data, len, rawUdp, flags);

    /// <summary>
    /// Payload and route are two arrays, each with its own length; neither length is compared with
    /// its array here.
    /// </summary>
    public override bool brivo_connector_writeRoute(ulong id, byte[] data, int len, int routeType, byte[] route, int routeLen) => Entry<brivo_connector_writeRoute_fn>(nameof(brivo_connector_writeRoute))(id, data, len, routeType, route, routeLen);

    /// <summary>
    /// The size goes in and out: the library sees the value set by the caller and may replace it. A
    /// caller that loops must set it again before each call, or the last result is taken as the
    /// next input.
    /// </summary>
    public override bool brivo_connector_readData(ulong id, byte[] buffer, ref int size, bool rawUdp) => Entry<brivo_connector_readData_fn>(nameof(brivo_connector_readData))(id, buffer, ref size, rawUdp);

    public override int brivo_connector_sendPing(ulong id) => Entry<brivo_connector_sendPing_fn>(nameof(brivo_connector_sendPing))(id);

    /// <summary>
    /// The last three texts stand side by side with the same type, so swapping two of them compiles
    /// without a warning. The order must match the native side.
    /// </summary>
    public override void brivo_connector_set_authInfo(ulong id, int type, string appid, int channel, string openid, string token, string extInfo) => Entry<brivo_connector_set_authInfo_fn>(nameof(brivo_connector_set_authInfo))(id, type, appid, channel, openid, token, extInfo);

    public override void brivo_connector_set_protocol_version(ulong id, int headVersion, int bodyVersion) => Entry<brivo_connector_set_protocol_version_fn>(nameof(brivo_connector_set_protocol_version))(id, headVersion, bodyVersion);

    public override int brivo_connector_set_clientType(ulong id, int type) => Entry<brivo_connector_set_clientType_fn>(nameof(brivo_connector_set_clientType))(id, type);

    public override int brivo_connector_setRouteInfo(ulong id, int routeType, byte[] bytes, int len) => Entry<brivo_connector_setRouteInfo_fn>(nameof(brivo_connector_setRouteInfo))(id, routeType, bytes, len);

    /// <summary>
    /// Null data is allowed here and becomes a null pointer, with the length still passed as given.
    /// </summary>
    public override void brivo_connector_set_syncInfo(ulong id, uint reserve, byte[]? data, int len) => Entry<brivo_connector_set_syncInfo_fn>(nameof(brivo_connector_set_syncInfo))(id, reserve, data, len);

    public override bool brivo_connector_get_connectedInfo(ulong id, byte[] buffer, int len) => Entry<brivo_connector_get_connectedInfo_fn>(nameof(brivo_connector_get_connectedInfo))(id, buffer, len);

    public override void brivo_connector_clear_observer(ulong id) => Entry<brivo_connector_clear_observer_fn>(nameof(brivo_connector_clear_observer))(id);

    /// <summary>
    /// Its "pmq_" prefix is not one of the core's, so Entry looks for it in "brivo". The pointer is
    /// returned as it comes, without a check for zero.
    /// </summary>
    public override nint pmq_connector_get_factory_instance() => Entry<pmq_connector_get_factory_instance_fn>(nameof(pmq_connector_get_factory_instance))();

    public override int brivo_halkconnector_create(ulong id, bool manualUpdate) => Entry<brivo_halkconnector_create_fn>(nameof(brivo_halkconnector_create))(id, manualUpdate);

    public override int brivo_halkconnector_initialize(ulong id, byte[] bytes, int len) => Entry<brivo_halkconnector_initialize_fn>(nameof(brivo_halkconnector_initialize))(id, bytes, len);

    public override int brivo_halkconnector_connect(ulong id, string url, bool clearBuffer) => Entry<brivo_halkconnector_connect_fn>(nameof(brivo_halkconnector_connect))(id, url, clearBuffer);

    public override int brivo_halkconnector_relayconnect(ulong id, bool force, bool clearBuffer) => Entry<brivo_halkconnector_relayconnect_fn>(nameof(brivo_halkconnector_relayconnect))(id, force, clearBuffer);

    public override int brivo_halkconnector_disconnect(ulong id) => Entry<brivo_halkconnector_disconnect_fn>(nameof(brivo_halkconnector_disconnect))(id);

    public override bool brivo_halkconnector_canRelayconnect(ulong id) => Entry<brivo_halkconnector_canRelayconnect_fn>(nameof(brivo_halkconnector_canRelayconnect))(id);

    /// <summary>
    /// Only the header has a length; the payload goes down as a bare pointer, or as null.
    /// </summary>
    public override bool brivo_halkconnector_writeData(ulong id, byte[]? payload, byte[] header, int headerLen) => Entry<brivo_halkconnector_writeData_fn>(nameof(brivo_halkconnector_writeData))(id, payload, header, headerLen);

    /// <summary>
    /// Both sizes go in and out independently, so the caller sets both before each call and reads
    /// both afterwards. The payload may be null, while its size is still passed.
    /// </summary>
    public override bool brivo_halkconnector_readData(ulong id, byte[]? payload, ref int payloadSize, byte[] header, ref int headerSize) => Entry<brivo_halkconnector_readData_fn>(nameof(brivo_halkconnector_readData))(id, payload, ref payloadSize, header, ref headerSize);

    public override int brivo_dns_localdns(ulong id, int proto, int version, string domain) => Entry<brivo_dns_localdns_fn>(nameof(brivo_dns_localdns))(id, proto, version, domain);

    /// <summary>
    /// Cdecl is stated because the default on 32-bit Windows is stdcall, where caller and callee
    /// would disagree on who clears the stack. The text needs its attribute too, since strings in a
    /// delegate are otherwise passed in the system's ANSI encoding, which can lose characters
    /// outside it.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_add_PlatformObject_fn(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string className);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_remove_PlatformObject_fn(ulong id);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_quit_fn();

    /// <summary>
    /// Without the attribute a bool is passed as a four-byte value; U1 makes it the single byte
    /// that the native side takes.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_tandrel_on_application_pause_fn([MarshalAs(UnmanagedType.U1)] bool paused);

    /// <summary>
    /// The runtime turns the delegate into a function pointer. How the native side calls back is
    /// set by the attributes of the callback's own type, not by this one.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendMessageCallback_fn(SendMessageCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendStructCallback_fn(SendStructCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendResultCallback_fn(SendResultCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendResultStructCallback_fn(SendResultStructCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendBufferCallback_fn(SendBufferCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendResultBufferCallback_fn(SendResultBufferCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendResultStructBufferCallback_fn(SendResultStructBufferCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendVoidMethodCallback_fn(SendVoidMethodCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendVoidMethodParamCallback_fn(SendVoidMethodParamCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_SendVoidMethodBufferCallback_fn(SendVoidMethodBufferCallback cb);

    /// <summary>
    /// The array is nullable here though the override asks for one, as the marshaller accepts null
    /// and passes a null pointer. The same holds for the other byte arrays below.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_init_fn(byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_switchplugin_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string pluginName);

    /// <summary>
    /// The enum is passed as its underlying integer, so its numbers are part of the agreement with
    /// the native side.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_setCastrelLogger_fn(LogPriority pri, CastrelLogCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_setUserInfo_fn(byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_get_sonvex_netshareeq_apiversion_fn();

    /// <summary>
    /// A native-sized integer has the width of a pointer on both 32-bit and 64-bit systems, so the
    /// address is not cut short.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_set_sonvex_netshareeq_instance_fn(nint instance);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivocore_init_fn(byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivocore_setLogLevel_fn(int level);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivocore_configure_seturl_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string url);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivocore_configure_clear_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivocore_releaseInstance_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int keln_remoteconfig_GetInt_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string key, int defaultValue);

    /// <summary>
    /// A C# long is 8 bytes on every platform, so the native parameter has to be a 64-bit type; C's
    /// own long has only 4 bytes on Windows.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate long keln_remoteconfig_GetLong_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string key, long defaultValue);

    /// <summary>
    /// The one-byte return matters: a native bool sets only the lowest byte of the return register.
    /// With 0xFFFFFF00 left there, U1 reads 0 and gives false, while the default four-byte reading
    /// would give true. The buffer is a plain address because the caller has already pinned it.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool keln_remoteconfig_GetString_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string key, [MarshalAs(UnmanagedType.LPUTF8Str)] string defaultValue, nint buffer, int capacity);

    /// <summary>
    /// Return value and parameter are marked separately, since the attribute on one does not cover
    /// the other.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool keln_remoteconfig_GetBool_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string key, [MarshalAs(UnmanagedType.U1)] bool defaultValue);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate double keln_remoteconfig_GetDouble_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string key, double defaultValue);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_utils_get_res_id_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string resName, [MarshalAs(UnmanagedType.LPUTF8Str)] string typeName);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_target_host_enable_ui_update_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_target_host_update_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_network_SetNetworkChangedCallback_fn(NetworkChangedCallback cb);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_network_GetNetworkState_fn();

    /// <summary>
    /// The buffer needs no out attribute: an array of bytes is passed by its own address, so the
    /// caller sees what was written.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_network_GetDetailNetworkInfo_fn(byte[]? buffer, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_queue_initialize_fn(byte[]? bytes, int len);

    /// <summary>
    /// Both texts are converted to temporary UTF-8 copies that are released after the call, so the
    /// library has to copy what it wants to keep.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_queue_join_fn([MarshalAs(UnmanagedType.LPUTF8Str)] string zoneId, [MarshalAs(UnmanagedType.LPUTF8Str)] string queflag);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_queue_exit_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_queue_update_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_queue_is_service_enabled_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_hollin_initialize_fn(byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_hollin_queryall_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_hollin_querytree_fn(int treeId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_hollin_queryleaf_fn(int treeId, int leafId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_hollin_update_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_hollin_isconnected_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_hollin_close_fn();

    /// <summary>
    /// Each flag has its own attribute; one left out would be passed four bytes wide beside a
    /// one-byte neighbour.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_create_fn(ulong id, int type, [MarshalAs(UnmanagedType.U1)] bool manualUpdate, [MarshalAs(UnmanagedType.U1)] bool autoReconnect, int modeMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_initialize_fn(ulong id, int type, byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_connect_fn(ulong id, int channel, [MarshalAs(UnmanagedType.LPUTF8Str)] string url, [MarshalAs(UnmanagedType.U1)] bool clearBuffer);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_connectIPs_fn(ulong id, int channel, byte[]? bytes, int len, [MarshalAs(UnmanagedType.U1)] bool clearBuffer);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_relayconnect_fn(ulong id);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_disconnect_fn(ulong id);

    /// <summary>
    /// Three conversions meet here: the array becomes a pointer, the flag one byte, and the
    /// returned byte a bool. The uint goes down with its 32 bits unchanged.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_connector_writeData_fn(ulong id, byte[]? data, int len, [MarshalAs(UnmanagedType.U1)] bool rawUdp, uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_connector_writeRoute_fn(ulong id, byte[]? data, int len, int routeType, byte[]? route, int routeLen);

    /// <summary>
    /// The ref parameter becomes a pointer to a 32-bit integer, which lets the library both read
    /// and change the caller's value.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_connector_readData_fn(ulong id, byte[]? buffer, ref int size, [MarshalAs(UnmanagedType.U1)] bool rawUdp);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_sendPing_fn(ulong id);

    /// <summary>
    /// Each text carries its own encoding attribute, so a new text parameter needs one as well, or
    /// it would be passed in the system's ANSI encoding.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_connector_set_authInfo_fn(ulong id, int type, [MarshalAs(UnmanagedType.LPUTF8Str)] string appid, int channel, [MarshalAs(UnmanagedType.LPUTF8Str)] string openid, [MarshalAs(UnmanagedType.LPUTF8Str)] string token, [MarshalAs(UnmanagedType.LPUTF8Str)] string extInfo);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_connector_set_protocol_version_fn(ulong id, int headVersion, int bodyVersion);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_set_clientType_fn(ulong id, int type);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_connector_setRouteInfo_fn(ulong id, int routeType, byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_connector_set_syncInfo_fn(ulong id, uint reserve, byte[]? data, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_connector_get_connectedInfo_fn(ulong id, byte[]? buffer, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void brivo_connector_clear_observer_fn(ulong id);

    /// <summary>
    /// Takes no arguments and returns an address, so the result is declared with pointer width; an
    /// int would lose the upper half on 64-bit systems.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint pmq_connector_get_factory_instance_fn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_halkconnector_create_fn(ulong id, [MarshalAs(UnmanagedType.U1)] bool manualUpdate);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_halkconnector_initialize_fn(ulong id, byte[]? bytes, int len);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_halkconnector_connect_fn(ulong id, [MarshalAs(UnmanagedType.LPUTF8Str)] string url, [MarshalAs(UnmanagedType.U1)] bool clearBuffer);

    /// <summary>
    /// The two flags sit next to each other with the same type, so their order here must agree with
    /// both the override and the native function.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_halkconnector_relayconnect_fn(ulong id, [MarshalAs(UnmanagedType.U1)] bool force, [MarshalAs(UnmanagedType.U1)] bool clearBuffer);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_halkconnector_disconnect_fn(ulong id);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_halkconnector_canRelayconnect_fn(ulong id);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_halkconnector_writeData_fn(ulong id, byte[]? payload, byte[]? header, int headerLen);

    /// <summary>
    /// Both sizes are pointers to separate 32-bit integers, and both arrays are written in place.
    /// Inserting or moving a parameter would shift the ones after it without any error from the
    /// compiler or the runtime.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.U1)]
    private delegate bool brivo_halkconnector_readData_fn(ulong id, byte[]? payload, ref int payloadSize, byte[]? header, ref int headerSize);

    /// <summary>
    /// The int result is passed back to the caller unchanged; no code in this class turns it into
    /// an exception.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int brivo_dns_localdns_fn(ulong id, int proto, int version, [MarshalAs(UnmanagedType.LPUTF8Str)] string domain);
}
