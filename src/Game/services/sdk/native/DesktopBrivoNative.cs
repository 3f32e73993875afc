/*
 * Takes the calls that managed code makes into the native library and answers them through
 * callbacks registered earlier. The set-callback entries store one delegate each, and the Send
 * helpers pass an object id, a method name or number and a payload to them; a callback not yet set
 * drops its message without an error. Deliveries wait as closures in three queues, and each
 * queue's update call empties it through Drain. The host queue also needs
 * brivo_target_host_enable_ui_update first. Many other entries give fixed answers.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Brivo;
using Engine;

namespace Game.Services.Sdk;

// The registry's side, the root, the core library, the per-frame pump and the callback delivery of the desktop
// stand-in for the publisher's native game-services libraries, which do not exist on the desktop. Everything the
// native side reports is queued (from any thread) and delivered on the main thread: the queue's answers during
// brivo_queue_update, the directory's during brivo_hollin_update, everything else during brivo_target_host_update.
public partial class DesktopBrivoNative : BrivoNative
{
    /// <summary>
    /// Concurrent because ObjectOf walks it while objects may be added or removed; such a walk does
    /// not throw when the contents change.
    /// </summary>
    private readonly ConcurrentDictionary<ulong, string> m_objects = new();
    private readonly ConcurrentQueue<System.Action> m_hostPending = new();
    private readonly ConcurrentQueue<System.Action> m_queuePending = new();
    private readonly ConcurrentQueue<System.Action> m_hollinPending = new();

    private SendMessageCallback? m_sendMessage;
    private SendResultCallback? m_sendResult;
    private SendResultStructCallback? m_sendResultStruct;
    private SendStructCallback? m_sendStruct;
    private SendBufferCallback? m_sendBuffer;
    private SendResultBufferCallback? m_sendResultBuffer;
    private SendResultStructBufferCallback? m_sendResultStructBuffer;
    private SendVoidMethodCallback? m_sendVoidMethod;
    private SendVoidMethodParamCallback? m_sendVoidMethodParam;
    private SendVoidMethodBufferCallback? m_sendVoidMethodBuffer;
    private NetworkChangedCallback? m_networkChanged;
    private CastrelLogCallback? m_logger;
    private LogPriority m_logLevel = LogPriority.None;
    private bool m_hostUpdates;

    /// <summary>The classes announced under each live object id.</summary>
    public IReadOnlyDictionary<ulong, string> Objects => m_objects;

    /// <summary>Calls of each entry, by name (for tests and the probe's log).</summary>
    public ConcurrentDictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts the brivo_init calls whose record could be decoded, including those then refused for
    /// an empty game key.
    /// </summary>
    public int InitCount { get; private set; }

    public bool Quit { get; private set; }

    /// <summary>
    /// AddOrUpdate may run the update function again when threads collide, which does no harm as it
    /// only computes n + 1.
    /// </summary>
    private void Count(string entry) => Calls.AddOrUpdate(entry, 1, (_, n) => n + 1);

    /// <summary>The network policy of the engine running the caller; loopback only without one.</summary>
    internal static NetPolicy CurrentPolicy()
    {
        try { return EngineContext.Current.Config.NetPolicy; }
        catch (InvalidOperationException) { return NetPolicy.LoopbackOnly; }
    }

    // ---- delivery ----

    private static void Drain(ConcurrentQueue<System.Action> pending)
    {
        // Only what was queued before the drain started: a callback that queues more waits for the next frame.
        int n = pending.Count;
        // If two actions wait and the first queues a third, n stays 2 and the third runs at the
        // next drain. TryDequeue also ends the loop early if the queue empties sooner.
        for (int i = 0; i < n && pending.TryDequeue(out var a); i++)
        {
            // Guarded one by one, so that a failing callback does not hold back those behind it.
            // It has left the queue already and is not tried again.
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "sdk stand-in: a callback failed");
            }
        }
    }

    /// <summary>
    /// Lends the bytes to the callback by address. The address holds only until use returns, so the
    /// receiver must copy what it keeps. Null is passed as address 0 and length 0, while an empty
    /// array is still pinned and has length 0.
    /// </summary>
    private static void Pinned(byte[]? bytes, Action<nint, int> use)
    {
        if (bytes is null)
        {
            use(0, 0);
            return;
        }
        var h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        // The handle must be freed even when the callback throws, or the array would stay pinned
        // and never be collected.
        try
        {
            use(h.AddrOfPinnedObject(), bytes.Length);
        }
        finally
        {
            h.Free();
        }
    }

    private void SendBuffer(ulong id, string method, byte[]? bytes) =>
        Pinned(bytes, (p, n) => m_sendBuffer?.Invoke(id, method, p, n));

    private void SendResultBuffer(ulong id, string method, int result, byte[]? bytes) =>
        Pinned(bytes, (p, n) => m_sendResultBuffer?.Invoke(id, method, result, p, n));

    private void SendMessage(ulong id, string method, string msg) => m_sendMessage?.Invoke(id, method, msg);

    private void SendVoidMethod(ulong id, int methodId) => m_sendVoidMethod?.Invoke(id, methodId);

    private void SendVoidMethodBuffer(ulong id, int methodId, byte[] bytes) =>
        Pinned(bytes, (p, n) => m_sendVoidMethodBuffer?.Invoke(id, methodId, p, n));

    /// <summary>
    /// A record that fails to encode becomes an empty array, not null; null is what the directory
    /// queries send when they find nothing.
    /// </summary>
    private static byte[] Encoded(CastrelBufferBase record) => record.Encode(out var b) && b is not null ? b : [];

    /// <summary>A line of the stand-in's own log, through the logger the root set (handed to the main thread there).</summary>
    private void NativeLog(LogPriority pri, string text)
    {
        // Read once, so the null test and the call below use the same delegate even if the logger
        // is replaced meanwhile.
        var cb = m_logger;
        if (cb is null || pri < m_logLevel || m_logLevel == LogPriority.None) return;
        // The callback gets an address without a length, so the text must end in a zero byte.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        Pinned(bytes, (p, _) => cb(pri, p));
    }

    // ---- registry ----

    public override void brivo_add_PlatformObject(ulong id, string className)
    {
        Count(nameof(brivo_add_PlatformObject));
        m_objects[id] = className;
    }

    public override void brivo_remove_PlatformObject(ulong id)
    {
        Count(nameof(brivo_remove_PlatformObject));
        m_objects.TryRemove(id, out _);
        DropLink(id);
    }

    public override void brivo_quit()
    {
        Count(nameof(brivo_quit));
        Quit = true;
        // The announced objects stay in m_objects; quitting drops only the links.
        foreach (var id in m_links.Keys) DropLink(id);
    }

    public override void brivo_tandrel_on_application_pause(bool paused) => Count(nameof(brivo_tandrel_on_application_pause));

    public override void brivo_set_SendMessageCallback(SendMessageCallback cb) => m_sendMessage = cb;
    public override void brivo_set_SendStructCallback(SendStructCallback cb) => m_sendStruct = cb;
    public override void brivo_set_SendResultCallback(SendResultCallback cb) => m_sendResult = cb;
    public override void brivo_set_SendResultStructCallback(SendResultStructCallback cb) => m_sendResultStruct = cb;
    public override void brivo_set_SendBufferCallback(SendBufferCallback cb) => m_sendBuffer = cb;
    public override void brivo_set_SendResultBufferCallback(SendResultBufferCallback cb) => m_sendResultBuffer = cb;
    public override void brivo_set_SendResultStructBufferCallback(SendResultStructBufferCallback cb) => m_sendResultStructBuffer = cb;
    public override void brivo_set_SendVoidMethodCallback(SendVoidMethodCallback cb) => m_sendVoidMethod = cb;
    public override void brivo_set_SendVoidMethodParamCallback(SendVoidMethodParamCallback cb) => m_sendVoidMethodParam = cb;
    public override void brivo_set_SendVoidMethodBufferCallback(SendVoidMethodBufferCallback cb) => m_sendVoidMethodBuffer = cb;

    // ---- root ----

    public override int brivo_init(byte[] bytes, int len)
    {
        Count(nameof(brivo_init));
        var info = new InitializeInfo(0, null);
        // The range test on len comes before the slice, which would throw otherwise. Only the
        // first len bytes are decoded: a 64-byte array with len 40 gives Decode 40 bytes.
        if (bytes is null || len < 0 || len > bytes.Length || !info.Decode(bytes.AsSpan(0, len).ToArray())) return (int)ErrorCode.InvalidArgument;
        InitCount++;
        // The key is checked for its form only and never written anywhere.
        if (string.IsNullOrEmpty(info.GameKey)) return (int)ErrorCode.InvalidGameId;
        // Reaches the log only if the logger was set before this call.
        NativeLog(LogPriority.Info, "brivo: initialised");
        return (int)ErrorCode.Success;
    }

    public override int brivo_switchplugin(string pluginName)
    {
        Count(nameof(brivo_switchplugin));
        return pluginName is BrivoCommon.PluginName or BrivoCommon.KelnPluginName ? 1 : 0;
    }

    public override void brivo_setCastrelLogger(LogPriority pri, CastrelLogCallback cb)
    {
        Count(nameof(brivo_setCastrelLogger));
        m_logLevel = pri;
        m_logger = cb;
    }

    public override void brivo_setUserInfo(byte[] bytes, int len) => Count(nameof(brivo_setUserInfo));

    public override int brivo_get_sonvex_netshareeq_apiversion() => 1;

    public override void brivo_set_sonvex_netshareeq_instance(nint instance) => Count(nameof(brivo_set_sonvex_netshareeq_instance));

    // ---- core library ----

    public override int brivocore_init(byte[]? bytes, int len) => 0;
    public override void brivocore_setLogLevel(int level) { }
    public override int brivocore_configure_seturl(string url) => 1;
    public override int brivocore_configure_clear() => 1;
    public override void brivocore_releaseInstance() { }
    public override int keln_remoteconfig_GetInt(string key, int defaultValue) => defaultValue;
    public override long keln_remoteconfig_GetLong(string key, long defaultValue) => defaultValue;
    /// <summary>
    /// False leaves the buffer unwritten, and the default is not copied into it, unlike the number
    /// and bool entries, which return the default.
    /// </summary>
    public override bool keln_remoteconfig_GetString(string key, string defaultValue, char[] buffer, int capacity) => false;
    public override bool keln_remoteconfig_GetBool(string key, bool defaultValue) => defaultValue;
    public override double keln_remoteconfig_GetDouble(string key, double defaultValue) => defaultValue;
    public override int brivo_utils_get_res_id(string resName, string typeName) => 0;

    // ---- network state and the pump ----

    public override void brivo_target_host_enable_ui_update() => m_hostUpdates = true;

    public override void brivo_target_host_update()
    {
        // Reports raised before the host enables updates are kept and go out at the first update
        // after that.
        if (!m_hostUpdates) return;
        Drain(m_hostPending);
    }

    public override void brivo_network_SetNetworkChangedCallback(NetworkChangedCallback cb) => m_networkChanged = cb;

    public override int brivo_network_GetNetworkState() => (int)NetworkState.ReachableViaOthers;

    public override bool brivo_network_GetDetailNetworkInfo(byte[] buffer, int len)
    {
        var bytes = Encoded(new DetailNetworkInfo { DetailState = DetailNetworkState.ReachableViaOthers, Carrier = Carrier.None });
        // The record must fit both the stated length and the real array; if not, the buffer is
        // left untouched.
        if (buffer is null || bytes.Length > Math.Min(len, buffer.Length)) return false;
        // Cleared in full so that no old bytes remain behind a shorter record.
        Array.Clear(buffer);
        bytes.CopyTo(buffer, 0);
        return true;
    }

    /// <summary>Tells the layer the network changed (on the main thread, at the next pump).</summary>
    public void RaiseNetworkChanged(NetworkState state) => m_hostPending.Enqueue(() => m_networkChanged?.Invoke((int)state));
}
