using Game.Core;

namespace Brivo;

public enum QueueStatusType { Invalid = 0, JoinQueue = 1, ExitQueue = 2, Status = 3 }

public enum AuthType { None = 0, PEXAv5 = 4096, Vistrel = 4101, PEXAPC = 4102, PEXAPCUID = 4105, PEXAV5UID = 4112, Glissom = 4117, PEXAv3 = 32767 }

public enum ChannelType { None = 0, Selvar = 1, Ombri = 2, Guest = 3, Facebook = 4, GameCenter = 5, GooglePlay = 6 }

/// <summary>What the queue service is started with.</summary>
public sealed class QueueInitInfo : CastrelBufferBase
{
    public string? Url = "";
    public string? AppId = "";
    public string? OpenId = "";
    public string? Token = "";
    public AuthType AuthType;
    public ChannelType Channel;
    public bool EnableManualUpdate;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Url);
        writer.Write(AppId);
        writer.Write(OpenId);
        writer.Write(Token);
        writer.Write((int)AuthType);
        writer.Write((int)Channel);
        writer.Write(EnableManualUpdate);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Url);
        reader.Read(ref AppId);
        reader.Read(ref OpenId);
        reader.Read(ref Token);
        reader.ReadEnum(ref AuthType);
        reader.ReadEnum(ref Channel);
        reader.Read(ref EnableManualUpdate);
    }
}

/// <summary>A change of the player's place in the line.</summary>
public sealed class QueueStatusInfo : CastrelBufferBase
{
    public QueueStatusType Type;
    public ErrorCode ErrCode;
    public string? ErrMsg;
    public int CurPosition;
    public int TotalCount;
    public int EstimatedTime;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)Type);
        writer.Write((int)ErrCode);
        writer.Write(ErrMsg);
        writer.Write(CurPosition);
        writer.Write(TotalCount);
        writer.Write(EstimatedTime);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref Type);
        reader.ReadEnum(ref ErrCode);
        reader.Read(ref ErrMsg);
        reader.Read(ref CurPosition);
        reader.Read(ref TotalCount);
        reader.Read(ref EstimatedTime);
    }
}

/// <summary>The end of the wait, with the token for the login.</summary>
public sealed class QueueFinishedInfo : CastrelBufferBase
{
    public ErrorCode ErrCode;
    public string? ErrMsg;
    public string? Token;
    public string? PassTime;
    public string? JoinTime;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)ErrCode);
        writer.Write(ErrMsg);
        writer.Write(Token);
        writer.Write(PassTime);
        writer.Write(JoinTime);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref ErrCode);
        reader.Read(ref ErrMsg);
        reader.Read(ref Token);
        reader.Read(ref PassTime);
        reader.Read(ref JoinTime);
    }
}

public delegate void QueueStatusHandler(Result result, QueueStatusInfo info);

public delegate void QueueFinishedHandler(Result result, QueueFinishedInfo info);

public interface IQueueService
{
    event QueueStatusHandler QueueStatusEvent;
    event QueueFinishedHandler QueueFinishedEvent;
    bool Initialize(QueueInitInfo? initInfo);
    bool JoinQueue(string zoneId, string queflag);
    bool ExitQueue();
    void Update();
    bool IsServiceEnabled();
}

/// <summary>The login queue over the native queue library.</summary>
public sealed class QueueService : CastrelObject, IQueueService
{
    internal static void ResetForTests() => s_instance = null;

    private static QueueService? s_instance;

    private static CastrelMethods? s_methods;

    public static QueueService Instance => s_instance ??= new QueueService();

    public event QueueStatusHandler? QueueStatusEvent;
    public event QueueFinishedHandler? QueueFinishedEvent;

    protected internal override CastrelMethods Methods => s_methods ??= new CastrelMethods()
        .On<QueueService>(nameof(OnQueueStatusProc), (o, e, d) => o.OnQueueStatusProc(e, d))
        .On<QueueService>(nameof(OnQueueFinishedProc), (o, e, d) => o.OnQueueFinishedProc(e, d));

    public bool Initialize(QueueInitInfo? initInfo)
    {
        if (initInfo is null || !initInfo.Encode(out var bytes) || bytes is null) return false;
        return BrivoNative.Module.brivo_queue_initialize(bytes, bytes.Length);
    }

    public bool JoinQueue(string zoneId, string queflag) => BrivoNative.Module.brivo_queue_join(zoneId ?? "", queflag ?? "");

    public bool ExitQueue() => BrivoNative.Module.brivo_queue_exit();

    public void Update() => BrivoNative.Module.brivo_queue_update();

    public bool IsServiceEnabled() => BrivoNative.Module.brivo_queue_is_service_enabled();

    public void OnQueueStatusProc(int error, byte[]? data)
    {
        var result = new Result((ErrorCode)error);
        var info = new QueueStatusInfo();
        info.Decode(data);
        QueueStatusEvent?.Invoke(result, info);
    }

    public void OnQueueFinishedProc(int error, byte[]? data)
    {
        var result = new Result((ErrorCode)error);
        var info = new QueueFinishedInfo();
        info.Decode(data);
        QueueFinishedEvent?.Invoke(result, info);
    }
}

public static class QueueServiceFactory
{
    public static IQueueService CreateInstance() => QueueService.Instance;
}

/// <summary>
/// Where the edition's login queue lives: "queue_url" (tcp://host:port) and "queue_appid" of the packaged
/// settings file "config/brivo.json". Both are settings, never code constants.
/// </summary>
public static class BrivoSettings
{
    public const string SettingsFile = "config/brivo.json";

    private static Dictionary<string, string>? s_values;

    /// <summary>The settings in place (a test may set them).</summary>
    public static Dictionary<string, string> Values
    {
        get => s_values ??= Load();
        set => s_values = value;
    }

    public static string Get(string key) => Values.TryGetValue(key, out var v) ? v : "";

    private static Dictionary<string, string> Load()
    {
        var path = Engine.AppPaths.Resolve(Engine.AppPaths.StreamingAssetsPath, SettingsFile);
        if (path is null || !File.Exists(path))
        {
            Engine.Log.Warning($"sdk: the packaged settings \"{SettingsFile}\" are missing; the SDK services stay unset");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"sdk: the packaged settings \"{SettingsFile}\" cannot be read ({ex.GetType().Name}); the SDK services stay unset");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>The members of a settings document as texts; a malformed document gives none (logged, never its content).</summary>
    public static Dictionary<string, string> Parse(byte[] utf8)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // The reader checks the text's encoding only when a name or a value is taken out: checked whole first, a
        // document that is not UTF-8 is refused like a malformed one.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            Engine.Log.Error($"sdk: the settings \"{SettingsFile}\" are not UTF-8 text; the SDK services stay unset");
            return values;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(utf8);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.String => p.Value.GetString() ?? "",
                    System.Text.Json.JsonValueKind.Number or System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False => p.Value.GetRawText(),
                    _ => "",
                };
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException)
        {
            Engine.Log.Error($"sdk: the settings \"{SettingsFile}\" are not a JSON object ({ex.GetType().Name}); the SDK services stay unset");
            values.Clear();
        }
        catch (InvalidOperationException)
        {
            // What the reader throws when a name or a value escapes half of a surrogate pair.
            Engine.Log.Error($"sdk: the settings \"{SettingsFile}\" hold a text that is no Unicode; the SDK services stay unset");
            values.Clear();
        }
        return values;
    }
}

/// <summary>The login queue for the scripts; reports on the event bus as events 11 to 16.</summary>
public sealed class BrivoQueueManager
{
    private static BrivoQueueManager? s_instance;

    public IQueueService? queueService;
    private bool m_inited;

    public static BrivoQueueManager Instance
    {
        get
        {
            if (s_instance is null)
            {
                var m = new BrivoQueueManager();
                m.queueService = QueueServiceFactory.CreateInstance();
                m.queueService.QueueStatusEvent += m.OnQueueStatusCallback;
                m.queueService.QueueFinishedEvent += m.OnQueueFinishedCallback;
            }
            return s_instance!;
        }
    }

    public BrivoQueueManager()
    {
        if (s_instance is not null) return;
        s_instance = this;
        UpdateManager.RegisterUpdate(MyUpdate);
    }

    public bool Inited => m_inited;

    public void UnregisterEvents()
    {
        if (queueService is null) return;
        queueService.QueueStatusEvent -= OnQueueStatusCallback;
        queueService.QueueFinishedEvent -= OnQueueFinishedCallback;
    }

    public void InitializeQueueService(string openid, string token, int channel)
    {
        var info = new QueueInitInfo
        {
            Url = BrivoSettings.Get("queue_url"),
            AppId = BrivoSettings.Get("queue_appid"),
            OpenId = openid,
            Token = token,
            AuthType = AuthType.PEXAv5,
            Channel = (ChannelType)channel,
            EnableManualUpdate = false,
        };
        m_inited = queueService?.Initialize(info) ?? false;
    }

    public void JoinQueue(string serverId)
    {
        if (queueService is not null && m_inited) queueService.JoinQueue(serverId, "");
    }

    public void ExitQueue()
    {
        if (queueService is not null && m_inited) queueService.ExitQueue();
    }

    public void MyUpdate()
    {
        if (queueService is not null && m_inited) queueService.Update();
    }

    private void OnQueueStatusCallback(Result result, QueueStatusInfo info)
    {
        bool ok = result.IsSuccess();
        switch (info.Type)
        {
            case QueueStatusType.JoinQueue when ok:
                EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE, [info.CurPosition, info.EstimatedTime]);
                break;
            case QueueStatusType.JoinQueue:
                EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE_FAIL, [result, info]);
                break;
            case QueueStatusType.ExitQueue when ok:
                EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_EXIT_QUEUE, []);
                break;
            case QueueStatusType.ExitQueue:
                EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_EXIT_QUEUE_FAIL, [result, info]);
                break;
        }
    }

    private void OnQueueFinishedCallback(Result result, QueueFinishedInfo info)
    {
        if (result.IsSuccess())
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE, [info.Token ?? "", info.JoinTime ?? "", info.PassTime ?? ""]);
        else
            EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_PEXA_QUEUE_ERROR, []);
    }

    internal static void ResetForTests() => s_instance = null;
}
