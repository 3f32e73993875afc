/*
 * Carries whole messages over a native Halk connection, each split into an encoded header and a
 * separate payload array. Initialize creates and configures the native side, callbacks then keep
 * Connected current and raise the events, and Write and Read move one HalkConnMessage at a time.
 * Result decoding and the guarded raising of events are borrowed from BrivoConnector, so a change
 * there affects this connector as well. The two buffer classes define the field order that both
 * ends of the native boundary must share.
 */
namespace Brivo;

public enum HalkAuthType { None = 0, PEXA = 1, DAW = 2, Vistren = 3, Glissom = 4 }

/// <summary>
/// The numbers are encoded as they stand, so the gaps must be kept and a new entry needs an
/// explicit value.
/// </summary>
public enum HalkChannel
{
    None = 0, Selvan = 1, Ombri = 2, Guest = 3, Facebook = 4, GameCenter = 5, GooglePlay = 6, Twitter = 9, Garena = 10,
    Line = 14, Apple = 15, Kwai = 17, Vistrel = 101,
}

public enum HalkPlatformType { InvaildPlatform = 0, Android = 1, IOS = 2, Web = 3, Linux = 4, Windows = 5, Switch = 6 }

/// <summary>
/// Aes is 3, not the next number after None; the value itself goes into the encoded settings.
/// </summary>
public enum HalkEncryptMethod { Default = 0, None = 1, Aes = 3 }

public enum HalkCompressionType { Default = 0, Plain = 1, LZ4 = 2 }

public enum HalkMsgType { Client = 2, IRPCReq = 3, IRPCRsp = 4 }

[Flags]
public enum HalkMsgFlag { UnReliable = 1 }

/// <summary>The login and limits of a message connection.</summary>
public sealed class HalkConnectorInitInfo : CastrelBufferBase
{
    public ulong GameID;
    public string? OpenID;
    public string? RealmURL;
    public HalkAuthType AuthType;
    public HalkChannel Channel;
    public HalkPlatformType PlatformType;
    public string? Token;
    public ulong TokenExpire;
    public string? LoginService;
    public Dictionary<string, string>? ClientMD;
    /// <summary>
    /// 524288 is 512 times 1024, and is what gets encoded unless the caller sets another limit.
    /// </summary>
    public uint MaxMessageSize = 524288;
    public HalkEncryptMethod EncMethod;
    public HalkCompressionType CompType;

    /// <summary>
    /// The buffer is positional: a field added or moved here needs the same change in ReadFrom.
    /// Enums are written as int and read back through ReadEnum.
    /// </summary>
    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(GameID);
        writer.Write(OpenID);
        writer.Write(RealmURL);
        writer.Write((int)AuthType);
        writer.Write((int)Channel);
        writer.Write((int)PlatformType);
        writer.Write(Token);
        writer.Write(TokenExpire);
        writer.Write(LoginService);
        writer.Write(ClientMD);
        writer.Write(MaxMessageSize);
        writer.Write((int)EncMethod);
        writer.Write((int)CompType);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref GameID);
        reader.Read(ref OpenID);
        reader.Read(ref RealmURL);
        reader.ReadEnum(ref AuthType);
        reader.ReadEnum(ref Channel);
        reader.ReadEnum(ref PlatformType);
        reader.Read(ref Token);
        reader.Read(ref TokenExpire);
        reader.Read(ref LoginService);
        reader.Read(ref ClientMD);
        reader.Read(ref MaxMessageSize);
        reader.ReadEnum(ref EncMethod);
        reader.ReadEnum(ref CompType);
    }
}

/// <summary>One message: its header (encoded) and its payload (handed over separately).</summary>
public sealed class HalkConnMessage : CastrelBufferBase
{
    /// <summary>
    /// Left out of WriteTo and ReadFrom: the array is passed to the native calls beside the header,
    /// and for reading the caller must have allocated it.
    /// </summary>
    public byte[]? Msg;
    /// <summary>
    /// The payload length in use, which may be shorter than Msg. It travels in the header, as the
    /// native write call takes no separate payload length.
    /// </summary>
    public int Len;
    public int MsgType = (int)HalkMsgType.Client;
    public int MsgFlag;
    public string? ServiceName;
    /// <summary>
    /// An untouched message carries ulong.MaxValue here, not 0.
    /// </summary>
    public ulong ServiceID = ulong.MaxValue;
    public Dictionary<string, string>? MD;

    public HalkConnMessage() { }

    /// <summary>
    /// Gives the message a payload array to read into; a message made with the other constructor
    /// has room for 0 bytes until Msg is set.
    /// </summary>
    public HalkConnMessage(int bufferSize) => Msg = new byte[bufferSize];

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Len);
        writer.Write(MsgType);
        writer.Write(MsgFlag);
        writer.Write(ServiceName);
        writer.Write(ServiceID);
        writer.Write(MD);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Len);
        reader.Read(ref MsgType);
        reader.Read(ref MsgFlag);
        reader.Read(ref ServiceName);
        reader.Read(ref ServiceID);
        reader.Read(ref MD);
    }
}

public interface IHalkConnector
{
    event ResultEventHandler ConnectEvent;
    event ResultEventHandler DisconnectEvent;
    event ResultEventHandler RelayConnectEvent;
    event StateChangedEventHandler StateChangedEvent;
    event RecvedDataEventHandler RecvedDataEvent;
    bool Connected { get; }
    ConnectorResult Initialize(HalkConnectorInitInfo? initInfo);
    ConnectorResult Connect(string url, bool clearBuffer);
    ConnectorResult RelayConnect(bool force, bool clearBuffer);
    ConnectorResult Disconnect();
    bool CanRelayConnect();
    bool Write(HalkConnMessage? msg);
    bool Read(HalkConnMessage? msg);
}

/// <summary>The managed handle on one message connection of the Halk protocol.</summary>
public sealed class BrivoHalkConnector : CastrelObject, IHalkConnector
{
    /// <summary>
    /// The header capacity offered to the native side on each Read.
    /// </summary>
    public const int HeaderBufferSize = 4096;

    private static CastrelMethods? s_methods;

    private readonly bool manualUpdate;
    /// <summary>
    /// Stays false when the native create fails, so the next Initialize tries again.
    /// </summary>
    private bool nativeCreated;

    public event ResultEventHandler? ConnectEvent;
    public event ResultEventHandler? DisconnectEvent;
    public event ResultEventHandler? RelayConnectEvent;
    public event StateChangedEventHandler? StateChangedEvent;
    public event RecvedDataEventHandler? RecvedDataEvent;

    public BrivoHalkConnector(bool manualUpdate) => this.manualUpdate = manualUpdate;

    /// <summary>
    /// Follows the callbacks, not the return values of Connect, RelayConnect or Disconnect.
    /// </summary>
    public bool Connected { get; private set; }

    protected internal override CastrelMethods Methods => s_methods ??= new CastrelMethods()
        .On<BrivoHalkConnector>(nameof(OnConnected), (o, d) => o.OnConnected(d))
        .On<BrivoHalkConnector>(nameof(OnRelayConnectedProc), (o, d) => o.OnRelayConnectedProc(d))
        .On<BrivoHalkConnector>(nameof(OnDisconnectProc), (o, d) => o.OnDisconnectProc(d))
        .On<BrivoHalkConnector>(nameof(OnStateChangedProc), (o, s, d) => o.OnStateChangedProc(s, d));

    private static BrivoNative Lib => BrivoNative.Module;

    /// <summary>
    /// Creation runs once and comes before initInfo is checked, so a call with null still creates
    /// the native connection before returning InvalidArgument.
    /// </summary>
    public ConnectorResult Initialize(HalkConnectorInitInfo? initInfo)
    {
        if (!nativeCreated)
        {
            if (Lib.brivo_halkconnector_create(ObjectId, manualUpdate) != 0) return new ConnectorResult(ConnectorErrorCode.Unknown);
            nativeCreated = true;
        }
        if (initInfo is null || !initInfo.Encode(out var bytes) || bytes is null) return new ConnectorResult(ConnectorErrorCode.InvalidArgument);
        return new ConnectorResult((ConnectorErrorCode)Lib.brivo_halkconnector_initialize(ObjectId, bytes, bytes.Length));
    }

    public ConnectorResult Connect(string url, bool clearBuffer) =>
        new((ConnectorErrorCode)Lib.brivo_halkconnector_connect(ObjectId, url ?? "", clearBuffer));

    public ConnectorResult RelayConnect(bool force, bool clearBuffer) =>
        new((ConnectorErrorCode)Lib.brivo_halkconnector_relayconnect(ObjectId, force, clearBuffer));

    public ConnectorResult Disconnect() => new((ConnectorErrorCode)Lib.brivo_halkconnector_disconnect(ObjectId));

    public bool CanRelayConnect() => Lib.brivo_halkconnector_canRelayconnect(ObjectId);

    /// <summary>
    /// Corrects Len in the caller's message before encoding, because the header is what tells the
    /// native side the payload length. With a 10-byte Msg, a Len of -1 or 25 becomes 10 and 4 stays
    /// 4; the default 0 also stays, so set Len to send anything. With a null Msg it becomes 0.
    /// </summary>
    public bool Write(HalkConnMessage? msg)
    {
        if (msg is null || !Connected) return false;
        int payloadLength = msg.Msg?.Length ?? 0;
        if (msg.Len < 0 || msg.Len > payloadLength) msg.Len = payloadLength;
        if (!msg.Encode(out var header) || header is null) return false;
        return Lib.brivo_halkconnector_writeData(ObjectId, msg.Msg, header, header.Length);
    }

    /// <summary>
    /// Fills the caller's message in place: the native side writes payload bytes into Msg and the
    /// header into a temporary array, from which the remaining fields are decoded. True means Len
    /// lies between 0 and the size of Msg.
    /// </summary>
    public bool Read(HalkConnMessage? msg)
    {
        if (msg is null) return false;
        // A new array starts out zeroed, so nothing of an earlier header can follow a shorter one.
        var header = new byte[HeaderBufferSize];
        int payloadSize = msg.Msg?.Length ?? 0;
        int headerSize = header.Length;
        if (!Lib.brivo_halkconnector_readData(ObjectId, msg.Msg, ref payloadSize, header, ref headerSize)) return false;
        if (!msg.Decode(header)) return false;
        // The length comes from the peer: one the payload array cannot hold is refused, never handed on.
        int room = msg.Msg?.Length ?? 0;
        if (msg.Len >= 0 && msg.Len <= room) return true;
        Engine.Log.Error($"sdk: a message claims a payload length of {msg.Len} for a buffer of {room} bytes; it is refused");
        // A caller that overlooks the false result then finds an empty message, not the claimed
        // length.
        msg.Len = 0;
        return false;
    }

    /// <summary>
    /// The state is set before the event, so a handler may already call Write.
    /// </summary>
    public void OnConnected(byte[]? data)
    {
        var r = BrivoConnector.ResultFrom(data);
        Connected = r.IsSuccess();
        if (ConnectEvent is { } h) BrivoConnector.Raise(() => h(r));
    }

    public void OnRelayConnectedProc(byte[]? data)
    {
        var r = BrivoConnector.ResultFrom(data);
        Connected = r.IsSuccess();
        if (RelayConnectEvent is { } h) BrivoConnector.Raise(() => h(r));
    }

    /// <summary>
    /// Only a successful disconnect takes Connected down; a failed one is still reported through
    /// the event.
    /// </summary>
    public void OnDisconnectProc(byte[]? data)
    {
        var r = BrivoConnector.ResultFrom(data);
        if (r.IsSuccess()) Connected = false;
        if (DisconnectEvent is { } h) BrivoConnector.Raise(() => h(r));
    }

    /// <summary>
    /// Any state other than Reconnected sets Connected to false, even with a successful result.
    /// </summary>
    public void OnStateChangedProc(int state, byte[]? data)
    {
        var r = BrivoConnector.ResultFrom(data);
        Connected = (ConnectorState)state == ConnectorState.Reconnected && r.IsSuccess();
        if (StateChangedEvent is { } h) BrivoConnector.Raise(() => h((ConnectorState)state, r));
    }

    /// <summary>
    /// Reacts to the data id alone; the UDP id of BrivoConnector has no counterpart in this
    /// connector's events.
    /// </summary>
    public override void PerformVoidMethodWithId(int methodId)
    {
        if (methodId == BrivoConnector.MethodRecvedData && RecvedDataEvent is { } d) BrivoConnector.Raise(() => d());
    }
}
