using System.Runtime.InteropServices;
using Engine;

namespace Brivo;

/// <summary>The native side's log levels.</summary>
public enum LogPriority { Debug = 0, Info = 1, Warning = 2, Event = 3, Error = 4, None = 5 }

public delegate void LogHandler(LogPriority pri, string msg);

/// <summary>The game's identity at the publisher, handed to the SDK's initialisation.</summary>
public sealed class InitializeInfo : CastrelBufferBase
{
    public string? PluginName;
    public long GameId;
    public string? GameKey;

    public InitializeInfo(long gameId, string? gameKey)
    {
        GameId = gameId;
        GameKey = gameKey;
    }

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(PluginName);
        writer.Write(GameId);
        writer.Write(GameKey);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref PluginName);
        reader.Read(ref GameId);
        reader.Read(ref GameKey);
    }
}

/// <summary>The layer's process-wide shared state.</summary>
public static class BrivoCommon
{
    internal static void ResetForTests() => initializeInfo = null;

    public const string PluginName = "brivo";
    public const string KelnPluginName = "brivocore";

    internal static InitializeInfo? initializeInfo;

    /// <summary>The record of the last initialisation; connectors need one.</summary>
    public static InitializeInfo InitializeInfo =>
        initializeInfo ?? throw new InvalidOperationException("IBrivo.Instance.Initialize must be called before using Brivo!");
}

/// <summary>The root of the publisher's game-services SDK for the whole process.</summary>
public abstract class IBrivo
{
    private static IBrivo? instance;

    public static IBrivo Instance => instance ??= new Brivo();

    public abstract void SetLogger(LogPriority pri, LogHandler? callback);

    public abstract Result Initialize(InitializeInfo? initInfo);

    public abstract bool SwitchPlugin(string pluginName);

    public abstract IConnector CreateConnector(ConnectorType type, bool manualUpdate, bool autoReconnect, bool autoLogin);

    public abstract IConnector CreateConnector(ConnectorType type, bool manualUpdate, bool autoReconnect, int modeMask);

    public abstract IHalkConnector CreateHalkConnector(bool manualUpdate);

    public abstract void DestroyConnector(IConnector? connector);

    public abstract void DestroyHalkConnector(IHalkConnector? connector);

    public abstract void SetUserInfo(UserInfo? userInfo);

    internal static void ResetForTests() => instance = null;
}

/// <summary>The one implementation of the root, under the class name the voice engine looks up.</summary>
public sealed class Brivo : IBrivo
{
    private LogHandler? logEvent;

    // Kept alive for as long as the library may call it.
    private static CastrelLogCallback? s_logCallback;

    public event LogHandler? LogEvent
    {
        add => logEvent += value;
        remove => logEvent -= value;
    }

    internal bool HasLogHandler => logEvent is not null;

    public Brivo() => _ = Quisp.Instance;

    public override Result Initialize(InitializeInfo? initInfo)
    {
        BrivoCommon.initializeInfo = initInfo;
        if (initInfo is null) throw new ArgumentNullException(nameof(initInfo), "CastrelInfo could not be null!!");
        if (!initInfo.Encode(out var bytes) || bytes is null) return new Result(ErrorCode.InnerError);
        int code = BrivoNative.Module.brivo_init(bytes, bytes.Length);
        return new Result((ErrorCode)code);
    }

    public override void SetLogger(LogPriority pri, LogHandler? callback)
    {
        ADebug.Level = pri switch
        {
            LogPriority.Event => ADebug.LogPriority.Event,
            LogPriority.Error => ADebug.LogPriority.Error,
            LogPriority.None => ADebug.LogPriority.None,
            _ => ADebug.LogPriority.Info,
        };
        logEvent = callback;
        s_logCallback ??= OnCastrelLogDelegate;
        BrivoNative.Module.brivo_setCastrelLogger(pri, s_logCallback);
    }

    /// <summary>
    /// A native log line. The library may log from any thread: the line is handed to the main thread, where the
    /// handler runs, and dropped when no handler is set.
    /// </summary>
    internal static void OnCastrelLogDelegate(LogPriority pri, nint msg)
    {
        if (Instance is not Brivo b || b.logEvent is null || msg == 0) return;
        var text = Marshal.PtrToStringUTF8(msg) ?? "";
        if (MainThread.IsMainThread)
        {
            b.logEvent?.Invoke(pri, text);
            return;
        }
        try
        {
            MainThread.Post(() => b.logEvent?.Invoke(pri, text));
        }
        catch (InvalidOperationException)
        {
            // No engine to hand it to: the line is dropped.
        }
    }

    public override bool SwitchPlugin(string pluginName) => BrivoNative.Module.brivo_switchplugin(pluginName) != 0;

    public override IConnector CreateConnector(ConnectorType type, bool manualUpdate, bool autoReconnect, bool autoLogin) =>
        CreateConnector(type, manualUpdate, autoReconnect, 0);

    public override IConnector CreateConnector(ConnectorType type, bool manualUpdate, bool autoReconnect, int modeMask)
    {
        _ = BrivoCommon.InitializeInfo;
        return new BrivoConnector(type, manualUpdate, autoReconnect, modeMask);
    }

    public override IHalkConnector CreateHalkConnector(bool manualUpdate)
    {
        _ = BrivoCommon.InitializeInfo;
        return new BrivoHalkConnector(manualUpdate);
    }

    public override void DestroyConnector(IConnector? connector)
    {
        if (connector is BrivoConnector c) c.Destroy();
    }

    public override void DestroyHalkConnector(IHalkConnector? connector)
    {
        if (connector is BrivoHalkConnector c) c.Destroy();
    }

    public override void SetUserInfo(UserInfo? userInfo)
    {
        if (userInfo is null) return;
        if (userInfo.Encode(out var bytes) && bytes is not null) BrivoNative.Module.brivo_setUserInfo(bytes, bytes.Length);
    }

    // The two native entries the voice engine reaches by name on this class, to share its native instance.
    public static int brivo_get_sonvex_netshareeq_apiversion() => BrivoNative.Module.brivo_get_sonvex_netshareeq_apiversion();

    public static void brivo_set_sonvex_netshareeq_instance(nint instance) => BrivoNative.Module.brivo_set_sonvex_netshareeq_instance(instance);
}

public static class BrivoCoreCommon
{
    public const string PluginName = "brivocore";
}

/// <summary>A small façade over the SDK's core library.</summary>
public sealed class BrivoCore
{
    private static BrivoCore? s_instance;

    public static BrivoCore Instance => s_instance ??= new BrivoCore();

    public int Initialize() => BrivoNative.Module.brivocore_init(null, 0);

    public void SetLogLevel(int level) => BrivoNative.Module.brivocore_setLogLevel(level);

    public bool SetRemoteConfigUrl(string url) => BrivoNative.Module.brivocore_configure_seturl(url) != 0;

    public bool ClearRemoteConfigCache() => BrivoNative.Module.brivocore_configure_clear() != 0;

    public void OnAppQuit()
    {
        ADebug.Log("brivocore: releasing the core library");
        BrivoNative.Module.brivocore_releaseInstance();
    }
}
