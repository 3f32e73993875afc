/*
 * Gathers the SDK layer's helpers for network state, remote settings, Android resource ids and
 * logging. Quisp, RemoteConfig and AndroidResourceTools are thin layers over BrivoNative.Module,
 * which must therefore be in place before they are used. Network changes take the other direction:
 * the native library calls a static method of Quisp, which raises the event on the current
 * instance. Log messages pass the level check in ADebug, which registers a default sink when first
 * needed, and then go through LogManager to the registered sinks.
 */
using System.Globalization;

namespace Brivo;

public enum NetworkState { NotReachable = 0, ReachableViaWWAN = 1, ReachableViaWiFi = 2, ReachableViaOthers = 3 }

/// <summary>
/// Numbered differently from NetworkState, so the two must not be cast into each other: mobile data
/// is 1 there but 4 to 8 here, where 1 is Reserve1.
/// </summary>
public enum DetailNetworkState
{
    NotReachable = 0, Reserve1 = 1, ReachableViaWiFi = 2, ReachableViaOthers = 3, ReachableViaWWAN_UNKNOWN = 4,
    ReachableViaWWAN_2G = 5, ReachableViaWWAN_3G = 6, ReachableViaWWAN_4G = 7, ReachableViaWWAN_5G = 8,
}

public enum Carrier { None = 0, Unknown = 1, ChinaMobile = 2, ChinaUnicom = 3, ChinaTelecom = 4, ChinaSpacecom = 5 }

/// <summary>The detailed network state the native library reports.</summary>
public sealed class DetailNetworkInfo : CastrelBufferBase
{
    public DetailNetworkState DetailState;
    public Carrier Carrier;
    public string? CarrierCode;
    public string? SSID;
    public string? BSSID;
    public string? CurrentAPN;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)DetailState);
        writer.Write((int)Carrier);
        writer.Write(CarrierCode);
        writer.Write(SSID);
        writer.Write(BSSID);
        writer.Write(CurrentAPN);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref DetailState);
        reader.ReadEnum(ref Carrier);
        reader.Read(ref CarrierCode);
        reader.Read(ref SSID);
        reader.Read(ref BSSID);
        reader.Read(ref CurrentAPN);
    }
}

/// <summary>The network-state service, which also pumps the native library once a frame.</summary>
public sealed class Quisp : CastrelObject
{
    /// <summary>
    /// Leaves the registered delegate in place. It is static and looks up the instance when called,
    /// so it serves the next Quisp too; subscribers of the dropped instance hear nothing more.
    /// </summary>
    internal static void ResetForTests() => s_instance = null;

    private static Quisp? s_instance;

    // Kept alive for as long as the library may call it.
    private static NetworkChangedCallback? s_networkChanged;

    /// <summary>
    /// One buffer and one result object serve all calls of GetDetailNetworkInfo, so asking again
    /// allocates neither.
    /// </summary>
    private readonly byte[] detailData = new byte[256];
    private readonly DetailNetworkInfo detailInfo = new();

    public event Action<NetworkState>? NetworkChangedEvent;

    public static Quisp Instance
    {
        get
        {
            if (s_instance is null)
            {
                // Stored before Initialize registers the callback, so a change reported during
                // registration already finds the instance.
                s_instance = new Quisp();
                s_instance.Initialize();
            }
            return s_instance;
        }
    }

    private Quisp() : base(false, true) { }

    public void Initialize()
    {
        BrivoNative.Module.brivo_target_host_enable_ui_update();
        // The same delegate is used for repeated calls, so initialising again registers no second
        // object.
        s_networkChanged ??= OnNetworkChanged;
        BrivoNative.Module.brivo_network_SetNetworkChangedCallback(s_networkChanged);
    }

    public override void OnUpdate(float deltaTime) => BrivoNative.Module.brivo_target_host_update();

    public NetworkState GetNetworkState() => (NetworkState)BrivoNative.Module.brivo_network_GetNetworkState();

    /// <summary>
    /// Returns the shared detailInfo, which a later call overwrites; copy the values to keep them.
    /// When the native call reports false, nothing is decoded and the object still has its earlier
    /// content, or its defaults if there was none. The decoder is given the whole 256-byte buffer
    /// because the native call returns no length.
    /// </summary>
    public DetailNetworkInfo GetDetailNetworkInfo()
    {
        if (BrivoNative.Module.brivo_network_GetDetailNetworkInfo(detailData, detailData.Length)) detailInfo.Decode(detailData);
        return detailInfo;
    }

    /// <summary>
    /// Runs on whichever thread the native library calls from. Without an instance or a subscriber
    /// the change is dropped.
    /// </summary>
    private static void OnNetworkChanged(int state) => s_instance?.NetworkChangedEvent?.Invoke((NetworkState)state);
}

public interface IRemoteConfig
{
    int GetInt(string key, int defaultValue);
    long GetLong(string key, long defaultValue);
    string GetString(string key, string defaultValue);
    bool GetBool(string key, bool defaultValue);
    double GetDouble(string key, double defaultValue);
}

/// <summary>The remote configuration reader; the native side applies the defaults.</summary>
public sealed class RemoteConfig : IRemoteConfig
{
    private static RemoteConfig? s_instance;

    public static RemoteConfig Instance => s_instance ??= new RemoteConfig();

    public int GetInt(string key, int defaultValue) => BrivoNative.Module.keln_remoteconfig_GetInt(key, defaultValue);

    public long GetLong(string key, long defaultValue) => BrivoNative.Module.keln_remoteconfig_GetLong(key, defaultValue);

    public string GetString(string key, string defaultValue)
    {
        var buffer = new char[1280];
        if (!BrivoNative.Module.keln_remoteconfig_GetString(key, defaultValue, buffer, buffer.Length)) return "";
        // The text ends at the first NUL: with "abc" and a NUL in the buffer, n is 3 and three
        // characters are taken. Without a NUL all 1,280 are used.
        int n = Array.IndexOf(buffer, '\0');
        var text = new string(buffer, 0, n < 0 ? buffer.Length : n);
        return text.Length > 0 ? text : "";
    }

    public bool GetBool(string key, bool defaultValue) => BrivoNative.Module.keln_remoteconfig_GetBool(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => BrivoNative.Module.keln_remoteconfig_GetDouble(key, defaultValue);
}

/// <summary>The resource kinds the resource-id lookup accepts.</summary>
public static class AndroidResourceType
{
    /// <summary>
    /// Builds a new array on each read, so a caller that changes its copy does not affect the check
    /// in GetResourceID.
    /// </summary>
    public static string[] Valied => ["id", "layout", "drawable", "menu", "string", "style"];
}

public static class AndroidResourceTools
{
    /// <summary>
    /// The type name must match an accepted kind exactly, including case: "layout" is passed to the
    /// native lookup, "Layout" gives 0 without a native call.
    /// </summary>
    public static int GetResourceID(string resName, string typeName) =>
        Array.IndexOf(AndroidResourceType.Valied, typeName) >= 0 ? BrivoNative.Module.brivo_utils_get_res_id(resName, typeName) : 0;
}

/// <summary>A log sink of the SDK layer.</summary>
public interface ILogger
{
    void Log(object message);
    void LogError(object message);
    void LogException(Exception exception);
}

/// <summary>The SDK layer's log fan-out to its registered sinks, in registration order.</summary>
public sealed class LogManager
{
    private static LogManager? s_instance;

    private readonly List<ILogger> pluginCollection = new();

    public static LogManager Instance => s_instance ??= new LogManager();

    public int Count => pluginCollection.Count;

    public void Register(ILogger? plugin)
    {
        if (plugin is null) throw new ArgumentNullException(nameof(plugin), "plugin instance could not be null");
        // Keeps a sink that is registered twice from writing each message twice.
        if (!pluginCollection.Contains(plugin)) pluginCollection.Add(plugin);
    }

    public void Log(object message)
    {
        // A sink must not register another one from inside this call, since changing the list
        // during the loop makes the enumeration throw.
        foreach (var p in pluginCollection) p.Log(message);
    }

    public void LogError(object message)
    {
        foreach (var p in pluginCollection) p.LogError(message);
    }

    public void LogException(Exception exception)
    {
        foreach (var p in pluginCollection) p.Log(exception);
    }
}

/// <summary>The SDK layer's log facade, filtered by its level.</summary>
public static class ADebug
{
    /// <summary>
    /// The order carries meaning, because the methods below compare by it. At Event, Log is dropped
    /// while LogEvent and LogError pass; at None everything is dropped. Code that calls LogManager
    /// directly is not filtered.
    /// </summary>
    public enum LogPriority { Info = 0, Event = 1, Error = 2, None = 3 }

    public static LogPriority Level = LogPriority.Info;

    private static DefaultLogger? s_default;

    /// <summary>
    /// Registers the default sink with the first message that passes the level, so sinks registered
    /// earlier receive each message before it.
    /// </summary>
    private static void EnsureDefault()
    {
        if (s_default is not null) return;
        s_default = new DefaultLogger();
        LogManager.Instance.Register(s_default);
    }

    public static void Log(object message)
    {
        if (Level > LogPriority.Info) return;
        EnsureDefault();
        LogManager.Instance.Log(message);
    }

    public static void LogEvent(object message)
    {
        if (Level > LogPriority.Event) return;
        EnsureDefault();
        // Events reach the sinks through the same Log call as plain messages; only the level check
        // tells the two apart.
        LogManager.Instance.Log(message);
    }

    public static void LogError(object message)
    {
        if (Level > LogPriority.Error) return;
        EnsureDefault();
        LogManager.Instance.LogError(message);
    }

    public static void LogException(Exception exception)
    {
        if (Level > LogPriority.Error) return;
        EnsureDefault();
        LogManager.Instance.LogException(exception);
    }

    /// <summary>Writes to the engine's log with the local time in front.</summary>
    private sealed class DefaultLogger : ILogger
    {
        /// <summary>
        /// The invariant culture keeps digits, calendar and separators the same whatever the
        /// machine's regional settings are.
        /// </summary>
        private static string Stamp() => DateTime.Now.ToString("[yyyy-MM-dd HH:mm:ss:fff] ", CultureInfo.InvariantCulture);

        public void Log(object message)
        {
            // LogManager.LogException hands its exception to the sinks' Log, so this test is what
            // brings exceptions to the engine's exception log. The stamp is an argument of its own
            // there, hence the trimmed trailing space.
            if (message is Exception ex) Engine.Log.Exception(ex, Stamp().TrimEnd());
            else Engine.Log.Info(Stamp() + message);
        }

        public void LogError(object message) => Engine.Log.Error(Stamp() + message);

        public void LogException(Exception exception) => Engine.Log.Exception(exception, Stamp().TrimEnd());
    }
}
